namespace Tumbledown.Engine.Storage;

/// <summary>
/// A store that lives only as long as the process: the default of a fresh runtime (tests) and the
/// fall-back when no settings file can be written.
/// </summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly SettingsMirror mirror;

    public MemorySettingsStore()
        : this(new SettingsMirror())
    {
    }

    /// <summary>Starts from values read elsewhere (a settings file that cannot be written).</summary>
    internal MemorySettingsStore(SettingsMirror values) => mirror = values;

    public int GetInt(string key, int defaultValue = 0) => mirror.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        mirror.SetInt(key, value);
    }

    public float GetFloat(string key, float defaultValue = 0f) => mirror.GetFloat(key, defaultValue);

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        mirror.SetFloat(key, value);
    }

    public string GetString(string key, string defaultValue = "") => mirror.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        mirror.SetString(key, value ?? "");
    }

    public bool HasKey(string key) => mirror.HasKey(key);

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        mirror.Remove(key);
    }

    public void DeleteAll() => mirror.Clear();

    public void Flush()
    {
    }

    public void Dispose()
    {
    }
}
