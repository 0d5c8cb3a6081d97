namespace Tumbledown.Engine.Storage;

/// <summary>
/// The game's save data: a typed key–value store of 32-bit integers, floats and strings.
/// A read names the value to return when the key is absent, and also gets that value when the key
/// holds another kind (an int read of a key written as a string). Keys are case-sensitive.
/// Main thread only.
/// </summary>
public interface ISettingsStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    float GetFloat(string key, float defaultValue = 0f);

    void SetFloat(string key, float value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any kind.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);

    void DeleteAll();

    /// <summary>
    /// Every write is already durable when it returns; this only folds pending journal pages into the
    /// main file (a good moment is when the game loses focus or quits).
    /// </summary>
    void Flush();
}
