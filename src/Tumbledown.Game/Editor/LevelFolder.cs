using System.Text;

namespace Tumbledown.Game.Editor;

/// <summary>
/// The player's own levels, one file each in levels/ of the data folder. A name typed by the player
/// becomes a plain file name inside that folder and nothing else; a save writes a new file beside the
/// old one and swaps it in (<see cref="AtomicFile"/>), so a crash mid-save leaves the last good level.
/// </summary>
public sealed class LevelFolder(string dataFolder)
{
    public const string FolderName = "levels";
    public const string Extension = ".json";
    public const int MaxNameLength = 48;

    static readonly HashSet<string> deviceNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
    };

    public string Folder { get; } = Path.Combine(dataFolder, FolderName);

    /// <summary>
    /// The file name (without extension) a typed name is saved under: letters, digits, spaces, '-' and
    /// '_' kept, anything else made '_', no leading or trailing dots or spaces; null when nothing usable is left.
    /// </summary>
    public static string? SafeName(string? typed)
    {
        if (typed == null)
            return null;
        var name = new StringBuilder(Math.Min(typed.Length, MaxNameLength));
        foreach (char c in typed)
        {
            if (name.Length == MaxNameLength)
                break;
            name.Append(char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' ? c : '_');
        }
        string safe = name.ToString().Trim(' ', '.', '_');
        if (safe.Length == 0 || deviceNames.Contains(safe))
            return null;
        return safe;
    }

    /// <summary>The full path of a level's file, or null when the name is not a safe one.</summary>
    public string? PathOf(string name)
    {
        if (SafeName(name) != name)
            return null;
        string path = Path.GetFullPath(Path.Combine(Folder, name + Extension));
        return Path.GetDirectoryName(path) == Path.GetFullPath(Folder) ? path : null;
    }

    /// <summary>The names of the saved levels, sorted.</summary>
    public List<string> Names()
    {
        var names = new List<string>();
        if (!Directory.Exists(Folder))
            return names;
        foreach (var file in Directory.EnumerateFiles(Folder, "*" + Extension))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (SafeName(name) == name)
                names.Add(name);
        }
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    public bool Save(string name, string text, out string error) => Write(PathOf(name), name, text, out error);

    /// <summary>The full path of a level's edit history, beside it; null when the name is not a safe one.</summary>
    public string? HistoryPathOf(string name) => PathOf(name) is { } level ? Path.ChangeExtension(level, EditHistoryFile.Extension) : null;

    public bool SaveHistory(string name, string text, out string error) => Write(HistoryPathOf(name), name, text, out error);

    /// <summary>Reads an edit history from anywhere, refusing one bigger than a history is kept.</summary>
    public static string? ReadHistoryFile(string path, string shownAs, out string error) =>
        ReadFile(path, $"the edit history of {shownAs}", "an edit history", EditHistoryFile.MaxBytes, out error);

    static bool Write(string? path, string name, string text, out string error)
    {
        if (path != null)
            return AtomicFile.Write(path, text, out error);
        error = $"\"{name}\" is not a level name that can be saved";
        return false;
    }

    /// <summary>The size in bytes of a saved level's file; 0 when there is none (opening it then says why).</summary>
    public long SizeOf(string name)
    {
        try
        {
            return PathOf(name) is { } path && new FileInfo(path) is { Exists: true } info ? info.Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    /// <summary>The text of a saved level, or null with the reason (no such level, unreadable, too big).</summary>
    public string? Open(string name, out string error) => ReadLevelFile(PathOf(name) ?? "", name, out error);

    /// <summary>Reads a level file from anywhere the player points at, refusing one too big to be a level.</summary>
    public static string? ReadLevelFile(string path, string shownAs, out string error) =>
        ReadFile(path, "the level file " + shownAs, "a level", LevelLimits.MaxFileBytes, out error);

    /// <summary>The text of a file no bigger than <paramref name="maxBytes"/>, or null with the reason.</summary>
    internal static string? ReadFile(string path, string shownAs, string kind, long maxBytes, out string error)
    {
        error = "";
        try
        {
            var info = new FileInfo(path);
            if (path.Length == 0 || !info.Exists)
            {
                error = $"{shownAs} cannot be read: there is no such file";
                return null;
            }
            if (info.Length > maxBytes)
            {
                error = $"{shownAs} is {info.Length / 1024} KiB, more than {kind} can be ({maxBytes / 1024} KiB)";
                return null;
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{shownAs} cannot be read: {e.Message}";
            return null;
        }
    }
}
