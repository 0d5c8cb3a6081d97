using System.Globalization;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// The player's replays folder: every game finished in the window is kept there as a file; the
/// newest <see cref="KeepNewest"/> and the best game of each level stay, older ones are removed.
/// A runtime without a shelf (headless games, tests) records nothing. Names carry the time, the
/// level and the score, so pruning never opens a file; files of other names are left alone.
/// </summary>
public sealed class ReplayShelf
{
    public const int KeepNewest = 20;

    const string Stamp = "yyyyMMdd-HHmmss-fff";

    /// <summary>The folder the replays go into; null keeps none.</summary>
    public string? Folder { get; set; }

    /// <summary>The file of the last game kept, for the end screen's Replay button; null before the first.</summary>
    public string? LastKept { get; private set; }

    /// <summary>The replay the player asked to watch (the end screen's Replay button), until the window takes it.</summary>
    public string? WatchRequested { get; private set; }

    public void AskToWatch() => WatchRequested = LastKept;

    /// <summary>Asks the window to open <paramref name="path"/> (a row of the replay list).</summary>
    public void AskToWatch(string path) => WatchRequested = path;

    /// <summary>The replay asked for, once: the window opens its viewer on it.</summary>
    public string? TakeWatchRequest()
    {
        string? path = WatchRequested;
        WatchRequested = null;
        return path;
    }

    /// <summary>The shelf of the current runtime when it keeps replays.</summary>
    public static ReplayShelf? OfCurrent => Runtime.HasCurrent && Runtime.Current.FindSystem<ReplayShelf>() is { Folder: not null } shelf ? shelf : null;

    /// <summary>Writes the replay (whole, or not at all) and prunes the folder; false with the log saying why when it cannot.</summary>
    public bool Keep(Replay replay, DateTime when)
    {
        if (Folder == null)
            return false;
        string name = string.Create(CultureInfo.InvariantCulture,
            $"{when.ToString(Stamp, CultureInfo.InvariantCulture)}_level{replay.Setup.Level}_{replay.Outcome.TotalScore}{ReplayFile.Extension}");
        string path = Path.Combine(Folder, name);
        if (!ReplayFile.TryWrite(replay, path, out string problem))
        {
            Log.Warning(problem);
            return false;
        }
        LastKept = path;
        Prune();
        return true;
    }

    /// <summary>The replays kept, newest first.</summary>
    public IReadOnlyList<string> List()
    {
        if (Folder == null || !Directory.Exists(Folder))
            return [];
        try
        {
            return Entries().OrderByDescending(e => e.Name, StringComparer.Ordinal).Select(e => e.Path).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the replays in {Folder} cannot be listed: {e.Message}");
            return [];
        }
    }

    /// <summary>The replays kept, newest first, each level's best marked (the newest of equal bests, the one pruning keeps).</summary>
    public IReadOnlyList<ShelfEntry> Listing()
    {
        if (Folder == null || !Directory.Exists(Folder))
            return [];
        try
        {
            var entries = Entries().OrderByDescending(e => e.Name, StringComparer.Ordinal).ToList();
            var best = new HashSet<string>(entries.GroupBy(e => e.Level).Select(g => g.MaxBy(e => e.Score)!.Path));
            return entries.Select(e => new ShelfEntry(e.Path, When(e.Name), e.Level, e.Score, best.Contains(e.Path))).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"the replays in {Folder} cannot be listed: {e.Message}");
            return [];
        }
    }

    static DateTime When(string name) => DateTime.ParseExact(name.Split('_')[0], Stamp, CultureInfo.InvariantCulture);

    void Prune()
    {
        try
        {
            var entries = Entries().OrderByDescending(e => e.Name, StringComparer.Ordinal).ToList();
            var keep = new HashSet<string>(entries.Take(KeepNewest).Select(e => e.Path));
            foreach (var best in entries.GroupBy(e => e.Level).Select(g => g.MaxBy(e => e.Score)!))
                keep.Add(best.Path);
            foreach (var entry in entries.Where(e => !keep.Contains(e.Path)))
                File.Delete(entry.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"old replays in {Folder} cannot be removed: {e.Message}");
        }
    }

    IEnumerable<(string Path, string Name, int Level, long Score)> Entries()
    {
        foreach (string path in Directory.EnumerateFiles(Folder!, "*" + ReplayFile.Extension))
        {
            if (Parse(Path.GetFileNameWithoutExtension(path)) is { } entry)
                yield return (path, entry.Name, entry.Level, entry.Score);
        }
    }

    /// <summary>"20261225-021500-123_level2_4100": the name's time, level and score; null for a name of another form.</summary>
    static (string Name, int Level, long Score)? Parse(string name)
    {
        var parts = name.Split('_');
        if (parts.Length != 3 || !DateTime.TryParseExact(parts[0], Stamp, CultureInfo.InvariantCulture, DateTimeStyles.None, out _)
            || !parts[1].StartsWith("level", StringComparison.Ordinal)
            || !int.TryParse(parts[1].AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int level)
            || !long.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long score))
            return null;
        return (name, level, score);
    }
}
