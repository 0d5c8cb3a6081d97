/*
 * Tags each value with the kind it was written as; a typed read needs both key and kind to match.
 * The SQLite store fills it at opening and updates it before each file write, so a failed write
 * still reads back in this run. The memory store wraps an empty one, or one filled from an
 * unwritable file's copy.
 */
namespace Tumbledown.Engine.Storage;

/// <summary>
/// The in-memory copy every store reads from. Lookups are one dictionary probe and return values
/// already held, so a read each frame allocates nothing.
/// </summary>
internal sealed class SettingsMirror
{
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    internal readonly struct Entry(SettingKind kind, int intValue, float floatValue, string? stringValue)
    {
        public SettingKind Kind { get; } = kind;
        public int IntValue { get; } = intValue;
        public float FloatValue { get; } = floatValue;
        public string? StringValue { get; } = stringValue;
    }

    public int Count => entries.Count;

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && e.Kind == SettingKind.Int ? e.IntValue : defaultValue;
    }

    public float GetFloat(string key, float defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.TryGetValue(key, out var e) && e.Kind == SettingKind.Float ? e.FloatValue : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Both stores turn null into empty text before SetString, so a String entry holds no null.
        return entries.TryGetValue(key, out var e) && e.Kind == SettingKind.String ? e.StringValue! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return entries.ContainsKey(key);
    }

    public bool TryGetKind(string key, out SettingKind kind)
    {
        bool found = entries.TryGetValue(key, out var e);
        // An absent key leaves a default entry, whose kind is Int (0); only the returned flag
        // tells the two apart.
        kind = e.Kind;
        return found;
    }

    /// <summary>
    /// Replaces the whole entry, kind included: after SetInt on a key that held text, GetString
    /// gives its default.
    /// </summary>
    public void SetInt(string key, int value) => entries[key] = new Entry(SettingKind.Int, value, 0f, null);

    public void SetFloat(string key, float value) => entries[key] = new Entry(SettingKind.Float, 0, value, null);

    public void SetString(string key, string value) => entries[key] = new Entry(SettingKind.String, 0, 0f, value);

    public void Remove(string key) => entries.Remove(key);

    public void Clear() => entries.Clear();
}
