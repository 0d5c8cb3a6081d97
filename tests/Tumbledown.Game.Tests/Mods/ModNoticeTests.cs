/*
 * Checks the menu's notice about mods that were left out, by loading the real menu scene
 * headlessly over a temporary mod folder. The scene tests follow one path: write broken mod files,
 * scan the folder, hand the resulting set to a GameDriver, load "menu", step once, then look
 * objects up by name and compare their screen rectangles or active state. The files must be
 * written before the scan, since the driver sees just the scanned set. The last test leaves the
 * scene out and checks how the notice's text is put together and how many lines it reports.
 */
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Mods;

namespace Tumbledown.Game.Tests.Mods;

public sealed class ModNoticeTests
{
    [Fact]
    public void TheMenuNamesEachModLeftOutUntilTappedAwayForTheRun()
    {
        using var folder = new ModFolderFixture();
        // The text breaks off after the key, so the scan must report this file as invalid JSON.
        folder.Write("broken/dolls/ghost.json", "{\"base\": ");
        var mods = folder.Scan();
        var driver = new GameDriver(1, new FolderDocumentSource(AssetPaths.Root), mods: mods);
        Assert.True(driver.LoadScene("menu"));
        driver.Step();

        var notice = GameObject.Find("UI Root")!.Transform.Find("ModNotice")!.GameObject;
        var label = notice.Transform.Find("Label")!.GameObject.GetComponent<UILabel>()!;
        Assert.True(notice.ActiveInHierarchy);
        Assert.StartsWith("Mods left out:\nbroken/dolls/ghost.json: not valid JSON", label.Text, StringComparison.Ordinal);

        // The flag sits on the mod set, which the driver keeps across scene loads. The reloaded
        // menu therefore still holds a ModNotice object, but an inactive one.
        mods.NoticeClosed = true;
        Assert.True(driver.LoadScene("menu"));
        driver.Step();
        Assert.False(GameObject.Find("UI Root")!.Transform.Find("ModNotice")!.GameObject.ActiveSelf);
    }

    /// <summary>At its tallest the strip used to cover the title panel until tapped.</summary>
    [Fact]
    public void TheTallestNoticeLeavesTheMenusButtonsTitleAndBalanceUncovered()
    {
        using var folder = new ModFolderFixture();
        // Two problems more than are shown give the full list plus the line that counts the rest,
        // which is the tallest text the notice makes.
        for (int i = 0; i < ModNotice.ShownProblems + 2; i++)
            folder.Write($"broken{i}/dolls/ghost.json", "{\"base\": ");
        var driver = new GameDriver(1, new FolderDocumentSource(AssetPaths.Root), mods: folder.Scan());
        Assert.True(driver.LoadScene("menu"));
        driver.Step();

        var strip = GameObject.Find("UI Root")!.Transform.Find("ModNotice/Strip")!.GameObject.GetComponent<UISprite>()!;
        Assert.True(strip.GameObject.ActiveInHierarchy);
        // The coin panel is looked up apart from the menu panel because the balance is not among
        // that panel's children.
        var covered = GameObject.Find("UI Root/MenuPanel")!.GetComponentsInChildren<UIWidget>()
            .Concat(GameObject.Find("CoinPanel")!.GetComponentsInChildren<UIWidget>());
        foreach (var widget in covered)
        {
            var a = strip.ScreenRect;
            var b = widget.ScreenRect;
            // Two rectangles overlap when each starts before the other ends on both axes. The
            // comparisons are strict, so a widget that starts exactly where the strip ends passes.
            Assert.False(a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top, $"the notice at {a} covers {widget.GameObject.Name} at {b}");
        }
    }

    /// <summary>The strip lay over the level list's back button and over the loading screen: a panel the player opens comes in front of it.</summary>
    [Fact]
    public void APanelThePlayerOpensLiesInFrontOfTheNotice()
    {
        using var folder = new ModFolderFixture();
        for (int i = 0; i < ModNotice.ShownProblems; i++)
            folder.Write($"broken{i}/dolls/ghost.json", "{\"base\": ");
        var driver = new GameDriver(1, new FolderDocumentSource(AssetPaths.Root), mods: folder.Scan());
        // Today's login reward collected, so its panel is not what lies in front.
        Tumbledown.Engine.Storage.StoredSettings.SetString(Tumbledown.Game.Progress.PlayerPersistentData.DailyRewardKey,
            new Tumbledown.Game.Progress.DailyRewardRecord(Tumbledown.Game.Progress.GameClock.Current.Today, 0).ToString());
        Assert.True(driver.LoadScene("menu"));
        driver.Step();
        EngineObject.FindObjectOfType<Tumbledown.Game.Screens.Menu.MenuUIController>()!.ShowLevels();
        driver.Host.RunFor(1.0);

        var root = GameObject.Find("UI Root")!;
        var strip = root.Transform.Find("ModNotice/Strip")!.GameObject.GetComponent<UISprite>()!;
        var back = root.Transform.Find("PanelLevel/level bg/Back")!.GameObject;
        var a = strip.ScreenRect;
        var b = back.GetComponent<UISprite>()!.ScreenRect;
        // Guards the test itself: if the two did not overlap, the point computed next would lie
        // outside at least one of them and the tap would prove nothing.
        Assert.True(a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top, "the fixture needs the strip over the back button");
        // The middle of the shared area: the larger of the low edges and the smaller of the high
        // edges, averaged. A strip from 0 to 100 and a button from 80 to 140 share 80 to 100, so x
        // is 90.
        var both = new System.Numerics.Vector2((Math.Max(a.X, b.X) + Math.Min(a.Right, b.Right)) / 2f, (Math.Max(a.Y, b.Y) + Math.Min(a.Top, b.Top)) / 2f);

        // ScreenRect is in the UI's virtual units while HitTest takes window coordinates, so the
        // point goes through the letterbox first.
        var hit = Runtime.Current.GetSystem<UISystem>().HitTest(root.GetComponent<UIRoot>()!.Letterbox.VirtualToWindow(both));

        Assert.NotNull(hit);
        Assert.True(hit.Transform.IsChildOf(back.Transform) || hit == back, $"a tap there reaches {hit.Name}");
    }

    /// <summary>
    /// The line count includes the heading: three problems make 1 + 3 = 4 lines, and five make 1 +
    /// 3 + 1 = 5, the last being the counting line.
    /// </summary>
    [Theory]
    [InlineData(1, "H\na: 0", 2)]
    [InlineData(3, "H\na: 0\na: 1\na: 2", 4)]
    [InlineData(5, "H\na: 0\na: 1\na: 2\n2 more", 5)]
    public void PastThreeProblemsTheRestAreCounted(int count, string text, int lines)
    {
        var problems = Enumerable.Range(0, count).Select(i => new ModProblem("a", i.ToString(System.Globalization.CultureInfo.InvariantCulture))).ToList();
        Assert.Equal(text, ModNotice.Text("H", "{0} more", problems, out int made));
        Assert.Equal(lines, made);
    }
}
