using System.Runtime.CompilerServices;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;

namespace Tumbledown.Game.Progress;

/// <summary>
/// Reads of the stored settings that notice a key holding the wrong kind of value (a string where
/// an int belongs): the caller gets its default and the log says so, instead of a silent zero.
/// Many of these keys are read every frame, so each bad key is logged once per store.
/// </summary>
internal static class StoredValue
{
    static readonly ConditionalWeakTable<ISettingsStore, HashSet<string>> reported = new();

    // A fresh string object, never interned, so a reference comparison tells "default returned" apart.
    static readonly string Missing = new('\u0001', 1);

    public static int Int(string key, int defaultValue)
    {
        int value = StoredSettings.GetInt(key, int.MinValue);
        if (value != int.MinValue)
            return value;
        if (!StoredSettings.HasKey(key))
            return defaultValue;
        // int.MinValue itself may be stored; only another kind makes the read fall back.
        if (StoredSettings.GetInt(key, int.MaxValue) == int.MinValue)
            return int.MinValue;
        WarnOnce(key, $"stored \"{key}\" is not a whole number; using {defaultValue}");
        return defaultValue;
    }

    public static float Float(string key, float defaultValue)
    {
        float value = StoredSettings.GetFloat(key, float.NaN);
        if (float.IsFinite(value))
            return value;
        if (StoredSettings.HasKey(key))
            WarnOnce(key, $"stored \"{key}\" is not a finite number; using {defaultValue}");
        return defaultValue;
    }

    public static string String(string key, string defaultValue)
    {
        string value = StoredSettings.GetString(key, Missing);
        if (!ReferenceEquals(value, Missing))
            return value;
        if (StoredSettings.HasKey(key))
            WarnOnce(key, $"stored \"{key}\" is not text; using \"{defaultValue}\"");
        return defaultValue;
    }

    static void WarnOnce(string key, string message)
    {
        var keys = reported.GetValue(Runtime.Current.Settings, static _ => new HashSet<string>(StringComparer.Ordinal));
        if (keys.Add(key))
            Log.Warning(message);
    }
}
