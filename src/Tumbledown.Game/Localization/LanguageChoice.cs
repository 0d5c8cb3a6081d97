using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Localization;

/// <summary>
/// The stored language "lang": decided at start from the publisher channel ("overseas" plays in
/// English, every other channel in Chinese) unless the player picked one on the main menu, which
/// then holds at every later start.
/// </summary>
public static class LanguageChoice
{
    public const string LangKey = "lang";

    /// <summary>1 once the player chose the language themselves.</summary>
    public const string ChosenKey = "langChosen";

    public const string Chinese = "zh";
    public const string English = "en";

    public static string ChannelLanguage(string? channel) => channel == "overseas" ? English : Chinese;

    /// <summary>The language a start with <paramref name="channel"/> plays in.</summary>
    public static string AtStart(string? channel)
    {
        if (StoredSettings.GetInt(ChosenKey, 0) == 1)
        {
            string chosen = StoredSettings.GetString(LangKey, "");
            if (chosen is Chinese or English)
                return chosen;
            Log.Warning($"stored language \"{chosen}\" is neither {Chinese} nor {English}; the channel decides");
        }
        return ChannelLanguage(channel);
    }

    /// <summary>Stores the language of a start with <paramref name="channel"/> and returns it.</summary>
    public static string StoreAtStart(string? channel)
    {
        string lang = AtStart(channel);
        StoredSettings.SetString(LangKey, lang);
        return lang;
    }

    public static bool IsChinese => StoredSettings.GetString(LangKey, "") == Chinese;

    /// <summary>The other of the two languages: from "zh" to "en", from anything else to "zh".</summary>
    public static string Other(string? lang) => lang == Chinese ? English : Chinese;

    /// <summary>
    /// The player's choice: stored and kept for later starts, the catalogue's pack and the overlay's
    /// language switched, and every live label (pack captions, overlay texts and pictures, labels
    /// with their own pair) rewritten at once. The one way the language changes while the game runs.
    /// </summary>
    public static void Choose(string lang)
    {
        if (lang is not (Chinese or English))
        {
            Log.Error($"language \"{lang}\" is not offered; staying in {StoredSettings.GetString(LangKey, "")}");
            return;
        }
        StoredSettings.SetString(LangKey, lang);
        StoredSettings.SetInt(ChosenKey, 1);
        LocalizationManager.Existing?.setLang(lang);
        var catalogue = GameFlowData.instance;
        if (catalogue != null)
            catalogue.selectedLangpack = lang == Chinese ? catalogue.langCN : catalogue.langEN;
        foreach (var captions in EngineObject.FindObjectsOfType<ICaptionSet>(includeInactive: true))
            captions.ChangeLanguage(catalogue?.selectedLangpack);
    }
}
