/*
 * Opens the health, home, menu and gameplay screens in two languages at two window heights,
 * measures the texts of the labels found there, inactive ones included, and lists those that are
 * cut, shrunk too far or larger than their box. EveryLabelFitsItsBox gets a running screen from
 * Open, the texts of a label from TextsOf and a verdict on each from Fault. A second test hands
 * Fault a caption directly, to prove that it can report. Both tests swap the static
 * TextMetrics.Measurer for the shipped font and put the old one back in a finally.
 */
using Tumbledown.Desktop.Rendering;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens;

namespace Tumbledown.Desktop.Tests;

/// <summary>
/// Every label of every screen, in Chinese and in English, measured with the shipped font: a text
/// that shrinks stays readable, a clamped one loses nothing, and none spills out of its box.
/// </summary>
[Collection(SharedTextMeasurer.Name)]
public sealed class TextFitTests
{
    /// <summary>Below this glyph height (virtual pixels, 720 lines high) a shrunk caption is no longer read at a glance.</summary>
    const float SmallestReadable = 14f;

    /// <summary>
    /// Loaded once for the class. A font that does not load fails the tests here through this
    /// exception, instead of letting them measure with something else.
    /// </summary>
    static readonly GameFont Font = GameFont.Load(Path.Combine(RepoPaths.Assets, "fonts"))
        ?? throw new InvalidOperationException("the shipped font does not load");

    /// <summary>
    /// Gives 4 screens × 2 languages × 2 heights = 16 rows, so a failure names the exact
    /// combination.
    /// </summary>
    public static TheoryData<string, string, int> Screens()
    {
        var data = new TheoryData<string, string, int>();
        foreach (string screen in new[] { Health.HEALTH_SCENE, Health.HOME_SCENE, LoadUIAsync.MENU_SCENE, LoadUIAsync.GAMEPLAY_SCENE })
        {
            foreach (string lang in new[] { LanguageChoice.Chinese, LanguageChoice.English })
            {
                data.Add(screen, lang, 720);
                data.Add(screen, lang, 1080);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryLabelFitsItsBox(string screen, string lang, int windowHeight)
    {
        var previous = TextMetrics.Measurer;
        // Set before the screen opens, so nothing in it is laid out with another measurer. The
        // property is static and outlives this test, hence the restore in the finally.
        TextMetrics.Measurer = Font;
        try
        {
            // The width follows from 16:9, and multiplying first keeps the integer division exact:
            // 720 × 16 / 9 = 1280 and 1080 × 16 / 9 = 1920.
            var driver = Open(screen, lang, windowHeight * 16 / 9, windowHeight);
            var packs = Packs(lang);
            // Faults are gathered and asserted once at the end, so a single run lists every label
            // that does not fit.
            var faults = new List<string>();
            foreach (var label in EngineObject.FindObjectsOfType<UILabel>(includeInactive: true))
            {
                foreach (string text in TextsOf(label, packs))
                {
                    string? fault = Fault(label, text);
                    if (fault != null)
                        faults.Add($"{PathOf(label.GameObject)} \"{text}\": {fault}");
                }
            }
            Assert.True(faults.Count == 0, $"{screen} in {lang} at {windowHeight} lines:\n" + string.Join("\n", faults));
            // Nothing else uses the driver after Open, so this keeps it from being collected while
            // its labels are still being read.
            GC.KeepAlive(driver);
        }
        finally
        {
            TextMetrics.Measurer = previous;
        }
    }

    /// <summary>The check itself, on labels that do not fit: it must be able to fail.</summary>
    [Theory]
    [InlineData(UILabelOverflow.ClampContent, 30f, 100f, 36f, "cut to")]
    [InlineData(UILabelOverflow.ShrinkContent, 40f, 60f, 20f, "shrunk to")]
    [InlineData(UILabelOverflow.ShrinkContent, 24f, 400f, 60f, null)]
    public void ALabelThatDoesNotFitIsNamed(UILabelOverflow overflow, float size, float width, float height, string? fault)
    {
        // Built only for its side effect: the GameObject below is created without being handed a
        // runtime.
        _ = new Engine.Core.HeadlessHost();
        var previous = TextMetrics.Measurer;
        TextMetrics.Measurer = Font;
        try
        {
            var label = new GameObject("Caption").AddComponent<UILabel>();
            label.Overflow = overflow;
            label.FontSize = size;
            label.Width = width;
            label.Height = height;

            string? found = Fault(label, "Daily Login Reward");

            // Only the start of the message is compared, because the cut text or the final size
            // after it depends on the font. The row without a fault must give null.
            if (fault == null)
                Assert.Null(found);
            else
                Assert.StartsWith(fault, found);
        }
        finally
        {
            TextMetrics.Measurer = previous;
        }
    }

    /// <summary>What the label shows now, and what its pack key gives when a panel that is not open yet would show it.</summary>
    static IEnumerable<string> TextsOf(UILabel label, LangPack pack)
    {
        // The caller runs Fault on this text before the iterator goes on. Fault writes to
        // label.Text, so the comparison below holds only because Fault restores it first.
        yield return label.Text;
        var own = label.GameObject.GetComponent<PackText>();
        if (own != null && pack[own.key] != label.Text)
            yield return pack[own.key];
    }

    /// <summary>
    /// Returns null when the text fits. The text is put on the label itself, because the printed
    /// text, font size and extent are read from there, and the finally restores what it showed. The
    /// cases are tried in order: a cut or over-shrunk text is named as such before its extent is
    /// looked at.
    /// </summary>
    static string? Fault(UILabel label, string text)
    {
        if (text.Trim().Length == 0)
            return null;
        string kept = label.Text;
        label.Text = text;
        try
        {
            switch (label.Overflow)
            {
                case UILabelOverflow.ClampContent when label.PrintedText != text:
                    return $"cut to \"{label.PrintedText}\"";
                // A label designed smaller than the readable limit is held to its own size: at 24
                // px the floor is 14, at 12 px it is 12 and any shrinking counts.
                case UILabelOverflow.ShrinkContent when label.PrintedFontSize < Math.Min(SmallestReadable, label.FontSize):
                    return $"shrunk to {label.PrintedFontSize:0.#} px";
                // One pixel of slack on each axis: a box 100 wide accepts 101. Labels with another
                // overflow mode fall through to the default and are not checked.
                case UILabelOverflow.ShrinkContent or UILabelOverflow.ClampContent
                    when label.PrintedSize.X > label.Width + 1f || label.PrintedSize.Y > label.Height + 1f:
                    return $"{label.PrintedSize.X:0}x{label.PrintedSize.Y:0} in a box of {label.Width:0}x{label.Height:0}";
                default:
                    return null;
            }
        }
        finally
        {
            label.Text = kept;
        }
    }

    static LangPack Packs(string lang) =>
        LangPack.Parse(File.ReadAllText(Path.Combine(RepoPaths.Assets, "lang", lang + ".json")), lang);

    /// <summary>
    /// Brings the game to the wanted screen by the same steps a player takes, asserting each one,
    /// so a broken path fails here and not as an empty label list. The language is stored before
    /// the game starts, so the screens come up in it.
    /// </summary>
    static GameDriver Open(string screen, string lang, int width, int height)
    {
        var driver = new GameDriver(1);
        driver.Host.Runtime.Bridge = DesktopPublisher.Create("oppo");
        driver.Host.Runtime.GetSystem<InputSystem>().State.SetWindowSize(width, height);
        StoredSettings.SetString(LanguageChoice.LangKey, lang);
        StoredSettings.SetInt(LanguageChoice.ChosenKey, 1);
        // Gameplay goes through the menu into the first level and returns from here, without the
        // StartGame path below.
        if (screen == LoadUIAsync.GAMEPLAY_SCENE)
        {
            Assert.True(driver.OpenMenu());
            Assert.True(driver.PlayFromLevelList(0));
            return driver;
        }
        Assert.True(driver.StartGame());
        // The remaining screens lie on one path: health is where StartGame leaves off, home comes
        // after it, and the menu is opened from home.
        if (screen != Health.HEALTH_SCENE)
            Assert.True(driver.StepUntilScene(Health.HOME_SCENE));
        if (screen == LoadUIAsync.MENU_SCENE)
            Assert.True(driver.OpenMenu());
        driver.Step();
        return driver;
    }

    /// <summary>
    /// Climbs from the object to its root and reverses the names, giving a path such as
    /// Root/Panel/Caption that finds the label in a failure message.
    /// </summary>
    static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent)
            names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
