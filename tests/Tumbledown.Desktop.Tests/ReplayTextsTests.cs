/*
 * Checks that both language packs hold the replay viewer's words, by reading the real JSON files
 * under the asset root and building the viewer's texts from them. A lookup that finds nothing
 * gives back the key, and the tests rest on that.
 */
using Tumbledown.Desktop.Replays;
using Tumbledown.Engine.Content;
using Tumbledown.Game.Localization;

namespace Tumbledown.Desktop.Tests;

public sealed class ReplayTextsTests
{
    /// <summary>
    /// The file name and the language passed to Parse come from the same code, so "zh" reads
    /// lang/zh.json.
    /// </summary>
    static LangPack Pack(string lang) => LangPack.Parse(File.ReadAllText(Path.Combine(AssetPaths.Root, "lang", lang + ".json")), lang);

    /// <summary>Every word of the viewer is in both packs; a missing one would show as its key.</summary>
    [Theory]
    [InlineData("en", "Pause", "1.5 s of 12.0 s")]
    [InlineData("zh", "暂停", "1.5 秒 / 共 12.0 秒")]
    public void TheViewerSpeaksThePlayersLanguage(string lang, string pause, string time)
    {
        var texts = ReplayTexts.From(Pack(lang));

        string[] all = [texts.Play, texts.Pause, texts.Step, texts.Follow, texts.SaveAnimatedPicture, texts.Close, texts.Saving, texts.Saved, texts.Time, texts.OtherBuild];
        // A fallen-back key is caught by its prefix: a missing close text would come out as
        // "replayclose".
        Assert.DoesNotContain(all, text => text.StartsWith("replay", StringComparison.Ordinal) || text.Length == 0);
        Assert.Equal(pause, texts.Pause);
        Assert.Equal(time, texts.TimeOf(1.5, 12.0));
        Assert.Contains("/tmp/a.gif", texts.SavedAt("/tmp/a.gif"));
    }

    /// <summary>
    /// This pins the fallback that the prefix check in the other test depends on.
    /// </summary>
    [Fact]
    public void AKeyThePackLacksShowsAsItself() => Assert.Equal("replayclose", ReplayTexts.From(LangPack.Empty).Close);
}
