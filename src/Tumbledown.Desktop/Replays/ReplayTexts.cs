using System.Globalization;
using Tumbledown.Engine.Content;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;

namespace Tumbledown.Desktop.Replays;

/// <summary>The viewer's words in the player's language, read once from the language pack when the viewer opens.</summary>
public sealed record ReplayTexts(string Play, string Pause, string Step, string Follow, string SaveAnimatedPicture, string Close,
    string Saving, string Saved, string Time, string OtherBuild)
{
    /// <summary>The texts of <paramref name="pack"/>; a key the pack lacks shows as itself, so the gap is seen.</summary>
    public static ReplayTexts From(LangPack pack)
    {
        ArgumentNullException.ThrowIfNull(pack);
        string Text(string key) => pack.Has(key) ? pack[key] : key;
        return new ReplayTexts(Text("replayplay"), Text("replaypause"), Text("replaystep"), Text("replayfollow"), Text("replaysavegif"),
            Text("replayclose"), Text("replaysaving"), Text("replaysaved"), Text("replaytime"), Text("replayotherbuild"));
    }

    /// <summary>
    /// The pack the window's game shows now (call with its runtime current). Opened from the command
    /// line, the viewer comes before any scene has read the packs: then the language of this start.
    /// </summary>
    public static ReplayTexts OfTheGame(string? channel)
    {
        if (GameFlowData.instance is { } data)
            return From(data.selectedLangpack);
        string lang = LanguageChoice.AtStart(channel);
        return From(LangPack.Parse(Resources.LoadText(AssetPaths.Root, "lang/" + lang), lang));
    }

    public string TimeOf(double shown, double length) => string.Format(CultureInfo.InvariantCulture, Time,
        shown.ToString("0.0", CultureInfo.InvariantCulture), length.ToString("0.0", CultureInfo.InvariantCulture));

    public string SavedAt(string path) => string.Format(CultureInfo.InvariantCulture, Saved, path);
}
