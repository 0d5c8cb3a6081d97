namespace Tumbledown.Game.Editor;

/// <summary>
/// One of the player's own levels as the level list shows it: its file name, the key its best goes
/// by, the level read from the file, and the document a game on it loads.
/// </summary>
public sealed record CustomLevel(string Name, string Key, EditedLevel Level, string Document)
{
    /// <summary>At most this many are listed: a folder of thousands would stall the menu.</summary>
    public const int MaxListed = 60;

    /// <summary>
    /// At most this much of the folder is read for the list: sixty files at a level's largest would
    /// make the menu read 120 MiB. The player's levels are a few KiB each.
    /// </summary>
    public const long MaxListedBytes = 8 * 1024 * 1024;

    /// <summary>
    /// The playable levels of the data folder's levels/, by name. A file that cannot be read, is not a
    /// level or cannot be played is left out with a log line naming it and why, and so is one that
    /// would take the bytes read past <paramref name="maxBytes"/>.
    /// </summary>
    public static List<CustomLevel> ReadAll(string dataFolder, EditorPalette palette, Action<string> skipped, long maxBytes = MaxListedBytes)
    {
        var folder = new LevelFolder(dataFolder);
        var levels = new List<CustomLevel>();
        var names = folder.Names();
        if (names.Count > MaxListed)
            skipped($"{names.Count} levels in {folder.Folder}; the first {MaxListed} are listed");
        long read = 0;
        foreach (string name in names.Take(MaxListed))
        {
            long size = folder.SizeOf(name);
            if (read + size > maxBytes)
            {
                skipped($"the level {name} is left out of the list: the list reads at most {maxBytes / 1024} KiB of levels and {read / 1024} KiB are read");
                continue;
            }
            read += size;
            if (Read(folder, name, palette, out string why) is { } level)
                levels.Add(level);
            else
                skipped(why);
        }
        return levels;
    }

    static CustomLevel? Read(LevelFolder folder, string name, EditorPalette palette, out string why)
    {
        string? text = folder.Open(name, out why);
        return text == null ? null : FromText(name, text, palette, out why);
    }

    /// <summary>
    /// The level a document holds, listed under <paramref name="name"/>, or null with why when it is
    /// not a level or cannot be played (each problem told by <paramref name="describe"/>, by its key
    /// and detail when none). A mod's levels come this way too.
    /// </summary>
    public static CustomLevel? FromText(string name, string text, EditorPalette palette, out string why, Func<LevelProblem, string>? describe = null)
    {
        why = "";
        var problems = new List<LevelProblem>();
        var level = LevelDocument.Read(text, problems);
        if (level != null)
            problems.AddRange(LevelCheck.Problems(level, palette));
        if (level == null || problems.Count > 0)
        {
            why = $"the level {name} is left out of the list: {string.Join("; ", problems.Select(p => describe?.Invoke(p) ?? p.ToString()))}";
            return null;
        }
        // The game loads the level as the editor would write it, so only what a level may hold is played.
        string key = CustomLevelKey.Of(name, text);
        return new CustomLevel(name, key, level, CustomLevelKey.Stamp(LevelDocument.Write(level, name), key));
    }
}
