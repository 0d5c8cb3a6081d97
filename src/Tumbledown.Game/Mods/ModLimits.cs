namespace Tumbledown.Game.Mods;

/// <summary>
/// How much a mod may hold: far past any mod made by hand, far short of what would stall the start.
/// A mods folder is whatever the player dropped there, so everything read from it is bounded first.
/// </summary>
public static class ModLimits
{
    public const int MaxMods = 64;

    /// <summary>Documents and pictures of one mod, together.</summary>
    public const int MaxFilesPerMod = 512;

    /// <summary>Largest document read (bytes); a doll of the game is about 40 KiB.</summary>
    public const long MaxDocumentBytes = 1024 * 1024;

    /// <summary>Deepest nesting of a document's JSON; the game's own dolls reach about 20.</summary>
    public const int MaxDepth = 48;

    /// <summary>Objects one document may build, its templates and bases built in; the game's biggest doll has 65.</summary>
    public const long MaxObjects = 2000;

    /// <summary>Longest mod or item name (characters).</summary>
    public const int MaxNameLength = 40;

    public const int MaxPrice = 100_000;

    /// <summary>Largest magnitude of any number in a document: positions, forces and masses of the game stay far below.</summary>
    public const double MaxNumber = 1_000_000;

    /// <summary>Folder names of the kinds, inside a mod.</summary>
    public static string FolderOf(ModKind kind) => kind switch
    {
        ModKind.Doll => "dolls",
        ModKind.Vehicle => "vehicles",
        _ => "levels",
    };
}
