namespace Tumbledown.Game.Mods;

/// <summary>
/// One doll, vehicle or level of a mod. <see cref="OwnId"/> is "mod/item", which no built-in item and
/// no other mod's item can have; <see cref="Id"/> is the catalogue number made from it.
/// </summary>
public sealed record ModItem(string Mod, string Name, ModKind Kind, string DocumentPath, string? Picture)
{
    public string OwnId => Mod + "/" + Name;

    public int Id { get; } = ModItemId.Of(Kind, Mod + "/" + Name);

    /// <summary>The document's file as the player sees it, inside the mods folder.</summary>
    public string File => $"{Mod}/{ModLimits.FolderOf(Kind)}/{Name}.json";
}
