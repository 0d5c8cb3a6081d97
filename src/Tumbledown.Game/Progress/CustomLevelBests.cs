using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;

namespace Tumbledown.Game.Progress;

/// <summary>
/// The best score of each of the player's own levels, by the level's key ("name#hash"), in one
/// stored text of "key:score" entries joined by '|'. Neither sign can be in a key, and a level
/// edited again is a new key, so the list is bounded: past <see cref="MaxEntries"/> the oldest goes.
/// </summary>
public static class CustomLevelBests
{
    public const string StoredKey = "CustomLevelBest";
    public const int MaxEntries = 200;
    const char Separator = '|';

    public static long Get(string key)
    {
        foreach (string entry in Entries())
        {
            if (TryParse(entry, out string k, out long score) && k == key)
                return score;
        }
        return 0;
    }

    /// <summary>Records <paramref name="score"/> when it beats the stored best; true when it did.</summary>
    public static bool Set(string key, long score)
    {
        if (key.Length == 0 || key.Contains(Separator) || key.Contains(':'))
        {
            Log.Warning($"best score {score} not stored: \"{key}\" is not a level key");
            return false;
        }
        var entries = Entries();
        for (int i = 0; i < entries.Count; i++)
        {
            if (!TryParse(entries[i], out string k, out long stored) || k != key)
                continue;
            if (stored >= score)
                return false;
            entries[i] = Entry(key, score);
            Store(entries);
            return true;
        }
        entries.Add(Entry(key, score));
        if (entries.Count > MaxEntries)
            entries.RemoveRange(0, entries.Count - MaxEntries);
        Store(entries);
        return true;
    }

    static List<string> Entries()
    {
        string text = StoredValue.String(StoredKey, "");
        return text.Length == 0 ? new List<string>() : new List<string>(text.Split(Separator));
    }

    static void Store(List<string> entries) => StoredSettings.SetString(StoredKey, string.Join(Separator, entries));

    static string Entry(string key, long score) => key + ":" + score.ToString(CultureInfo.InvariantCulture);

    /// <summary>A damaged entry is skipped with a log line; it stays in the text until the bound drops it.</summary>
    static bool TryParse(string entry, out string key, out long score)
    {
        int colon = entry.LastIndexOf(':');
        key = colon > 0 ? entry[..colon] : "";
        score = 0;
        if (colon > 0 && long.TryParse(entry.AsSpan(colon + 1), NumberStyles.Integer, CultureInfo.InvariantCulture, out score))
            return true;
        Log.Warning($"stored custom level best \"{entry}\" is not key:score; skipped");
        return false;
    }
}
