using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;

namespace Tumbledown.Game.Localization;

/// <summary>
/// The overlay's key table: per key a Chinese and an English text, read once per run from the
/// resource "My/lang", whose lines read <c>key=中文=English</c> ("@@" is a line break), and the
/// language the overlay shows.
/// </summary>
public sealed class LocalizationManager
{
    public const string chinese = LanguageChoice.Chinese;
    public const string english = LanguageChoice.English;

    public const string TablePath = "My/lang";

    const string LineBreak = "@@";

    // One manager per game run; a test host or a second window is a run of its own.
    static readonly RuntimeSlot<LocalizationManager> Slot = new();

    public string language = chinese;

    /// <summary>Key to Chinese text, line breaks already in place.</summary>
    public readonly Dictionary<string, string> dic1 = new(StringComparer.Ordinal);

    /// <summary>Key to English text, line breaks already in place.</summary>
    public readonly Dictionary<string, string> dic2 = new(StringComparer.Ordinal);

    public static LocalizationManager GetInstance
    {
        get
        {
            var runtime = Runtime.Current;
            var manager = Slot.Get(runtime);
            if (manager == null)
            {
                manager = Create();
                Slot.Set(runtime, manager);
            }
            return manager;
        }
    }

    /// <summary>The manager of this run, or null before anything asked for it.</summary>
    public static LocalizationManager? Existing => Slot.Get(Runtime.Current);

    static LocalizationManager Create()
    {
        var manager = Parse(Resources.LoadText(TablePath), TablePath);
        if (!StoredSettings.HasKey(LanguageChoice.LangKey))
            StoredSettings.SetString(LanguageChoice.LangKey, LanguageChoice.ChannelLanguage(Publisher.Constant.instance?.getChannel() ?? Publisher.Constant.DesktopChannel()));
        manager.setLang(StoredSettings.GetString(LanguageChoice.LangKey, chinese));
        return manager;
    }

    /// <summary>
    /// Reads a key table. A line without three fields, with an empty key, or repeating a key is
    /// skipped with a log line naming it; blank lines are allowed.
    /// </summary>
    public static LocalizationManager Parse(string? text, string name)
    {
        var manager = new LocalizationManager();
        if (text == null)
        {
            Log.Error($"overlay key table {name} is missing; overlay texts keep what they show");
            return manager;
        }
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0)
                continue;
            string[] fields = line.Split('=');
            if (fields.Length != 3 || fields[0].Trim().Length == 0)
            {
                Log.Warning($"overlay key table {name}, line {i + 1}: not key=中文=English; skipped");
                continue;
            }
            string key = fields[0].Trim();
            if (manager.dic1.ContainsKey(key))
            {
                Log.Warning($"overlay key table {name}, line {i + 1}: key \"{key}\" was given before; skipped");
                continue;
            }
            manager.dic1[key] = fields[1].Replace(LineBreak, "\n", StringComparison.Ordinal);
            manager.dic2[key] = fields[2].Replace(LineBreak, "\n", StringComparison.Ordinal);
        }
        return manager;
    }

    /// <summary>Sets the language the overlay shows and stores it as the game's language.</summary>
    public void setLang(string lan)
    {
        language = lan;
        StoredSettings.SetString(LanguageChoice.LangKey, lan);
    }

    /// <summary>The text of <paramref name="key"/> in the current language, or null when the table lacks it.</summary>
    public string? GetValue(string key)
    {
        var table = language == chinese ? dic1 : dic2;
        return table.TryGetValue(key, out var text) ? text : null;
    }
}
