/*
 * Exercises the translation table and the components that put its texts on screen. The first tests
 * feed `Parse` a small string, or take the shipped table, and check keys, lookups and logged
 * complaints. The later ones build labels on a headless host: the language goes into
 * `StoredSettings` first, components are added, and one step lets them write their texts. A later
 * `LanguageChoice.Choose` must then rewrite the live objects within the call itself.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Localization;

namespace Tumbledown.Game.Tests.Localization;

public sealed class LocalizationTests
{
    readonly HeadlessHost host = new();

    [Fact]
    public void TheKeyTableSkipsMalformedLinesNamingEach()
    {
        using var log = Log.Capture();
        var table = LocalizationManager.Parse("a=甲=A\r\n\nno fields\nb=乙\n=空=Empty\na=又=Again\nc=丙@@丁=C@@D\nd=x=y=z", "test");

        Assert.Equal(["a", "c"], table.dic1.Keys.Order(StringComparer.Ordinal));
        // `@@` inside a field stands for a line break; `dic1` holds the Chinese field and `dic2`
        // the English one.
        Assert.Equal("丙\n丁", table.dic1["c"]);
        Assert.Equal("C\nD", table.dic2["c"]);
        Assert.Equal(["line 3", "line 4", "line 5", "line 6", "line 8"],
            log.Lines.Select(l => System.Text.RegularExpressions.Regex.Match(l.Message, @"line \d+").Value));
    }

    [Theory]
    [InlineData("zh", "甲")]
    [InlineData("en", "A")]
    [InlineData("ru", "A")]
    public void GetValueReadsTheCurrentLanguage(string lang, string expected)
    {
        var table = LocalizationManager.Parse("a=甲=A", "test");
        table.setLang(lang);

        Assert.Equal(expected, table.GetValue("a"));
        Assert.Null(table.GetValue("missing"));
        // "ru" reads the English column, yet the stored code stays "ru" rather than turning into
        // "en".
        Assert.Equal(lang, StoredSettings.GetString("lang"));
    }

    [Fact]
    public void TheShippedTableHasEveryLineWellFormed()
    {
        using var log = Log.Capture();
        var table = LocalizationManager.GetInstance;

        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.NotNull(table.GetValue("exit"));
    }

    [Theory]
    [InlineData("zh", "今天", " ")]
    [InlineData("en", "Today", "Watch a video")]
    [InlineData("ru", "Today", "Watch a video")]
    public void ALabelWithItsOwnPairShowsTheStoredLanguage(string lang, string plain, string blanked)
    {
        StoredSettings.SetString("lang", lang);
        var label = new GameObject("Label").AddComponent<UILabel>();
        var own = label.GameObject.AddComponent<UILabelChange>();
        own.textZhName = "今天";
        own.textEnName = "Today";
        var video = new GameObject("Video").AddComponent<UILabel>();
        var blank = video.GameObject.AddComponent<UILabelChange>();
        blank.textZhName = UILabelChange.BlankedUnderChinese;
        blank.textEnName = "Watch a video";
        host.Step();

        // Under Chinese the video label is expected to hold a single space, not an empty text.
        Assert.Equal(plain, label.Text);
        Assert.Equal(blanked, video.Text);
    }

    /// <summary>One switch rewrites pack captions, overlay texts, overlay pictures and own-pair labels together.</summary>
    [Fact]
    public void ASwitchRewritesEveryLiveLabelAtOnce()
    {
        StoredSettings.SetString("lang", "zh");
        var overlay = new GameObject("Exit").AddComponent<UILabel>();
        overlay.GameObject.AddComponent<LocalizationText>().key = "exit";
        var unknown = new GameObject("Unknown").AddComponent<UILabel>();
        unknown.Text = "kept";
        // A key the table lacks must leave the label's own text alone.
        unknown.GameObject.AddComponent<LocalizationText>().key = "no such key";
        var picture = new GameObject("Badge").AddComponent<LocalizationImage>();
        picture.zh = new GameObject("zh");
        picture.en = new GameObject("en");
        var own = new GameObject("Own").AddComponent<UILabel>();
        var pair = own.GameObject.AddComponent<UILabelChange>();
        pair.textZhName = "中";
        pair.textEnName = "E";
        host.Step();
        string chineseExit = overlay.Text;

        // No host step follows, so the asserts below hold only if the switch reaches live
        // components synchronously.
        LanguageChoice.Choose(LanguageChoice.Other(StoredSettings.GetString("lang")));

        Assert.Equal("en", LocalizationManager.GetInstance.language);
        Assert.Equal(LocalizationManager.GetInstance.dic2["exit"], overlay.Text);
        Assert.NotEqual(chineseExit, overlay.Text);
        Assert.Equal("kept", unknown.Text);
        Assert.True(picture.en.ActiveSelf);
        Assert.False(picture.zh.ActiveSelf);
        Assert.Equal("E", own.Text);

        // Switching back must restore the exact Chinese text saved before the first switch.
        LanguageChoice.Choose(LanguageChoice.Other(StoredSettings.GetString("lang")));
        Assert.Equal(chineseExit, overlay.Text);
        Assert.True(picture.zh.ActiveSelf);
        Assert.Equal("中", own.Text);
    }
}
