namespace Tumbledown.Game.Mods;

/// <summary>
/// One folder of the mods folder: its items, its documents by content path and its pictures by
/// sprite name. Every name starts with "mods/" and the mod's own name, so nothing of a mod can
/// stand in for the game's own content or another mod's.
/// </summary>
public sealed class Mod(string name, string folder)
{
    public string Name { get; } = name;

    public string Folder { get; } = folder;

    public List<ModItem> Items { get; } = new();

    /// <summary>Content path ("mods/red/dolls/runner") → file.</summary>
    public Dictionary<string, string> Documents { get; } = new(StringComparer.Ordinal);

    public List<(string Name, string File)> Sprites { get; } = new();

    /// <summary>Where this mod's documents and pictures are named: "mods/NAME/".</summary>
    public string Prefix => ModSet.FolderName + "/" + Name + "/";
}
