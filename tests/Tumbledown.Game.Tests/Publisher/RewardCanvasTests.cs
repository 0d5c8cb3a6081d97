/*
 * Checks how the reward controller picks one of two canvases and how a canvas shows, closes and
 * pays out a reward panel. The test framework builds the class anew for each test, so the
 * constructor sets up a fresh headless game: the bridge first, then a controller with a portrait
 * and a landscape child, then one step to let the components start. The tests drive the canvas by
 * direct calls and read the result from visibility, stored coins and the bridge's call list.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Tests.Publisher;

public sealed class RewardCanvasTests
{
    readonly HeadlessHost host = new();
    readonly RewardController controller;
    readonly RewardCanvas landscape;
    readonly GameObject portrait;
    readonly RewardPanel panel;

    public RewardCanvasTests()
    {
        // Instant rewards let the click test see its payout right after the call, with no further
        // step.
        host.Runtime.Bridge = DesktopPublisher.Create(instantRewards: true);
        new GameObject("Bridge").AddComponent<Constant>().isTest = false;
        var root = new GameObject("RewardController");
        controller = root.AddComponent<RewardController>();
        controller.isPortrait = false;
        controller.isShowAni = false;
        controller.isDelayShows = false;
        // Nothing hands the variants to the controller, so it has to find them itself. The panel
        // field keeps the landscape one, the variant that isPortrait = false selects.
        portrait = Variant(root, "RewardCanvas_Portrait", out _);
        landscape = Variant(root, "RewardCanvas_Landscape", out panel).GetComponent<RewardCanvas>()!;
        host.Step();
    }

    static GameObject Variant(GameObject root, string name, out RewardPanel panel)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform);
        var background = new GameObject("RewardPanel");
        background.Transform.SetParent(go.Transform);
        var coins = new GameObject("Coins");
        coins.Transform.SetParent(go.Transform);
        panel = coins.AddComponent<RewardPanel>();
        // This value, with isChangeState set, is what the closing test expects at the bridge as
        // changeState(1).
        panel.panelState = 1;
        panel.isChangeState = true;
        var close = new GameObject("CloseBtn");
        close.Transform.SetParent(coins.Transform);
        go.AddComponent<RewardCanvas>().rewardPanels = [coins];
        return go;
    }

    [Fact]
    public void TheControllerUsesTheVariantOfItsOrientationAndAllPanelsStartHidden()
    {
        Assert.Same(landscape, controller.currentCanvas);
        Assert.False(portrait.ActiveSelf);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(landscape.rewardPanel!.ActiveSelf);
    }

    [Fact]
    public void ClosingAPanelReportsItsStateAndItsRewardPaysFiveThousandCoins()
    {
        var bridge = (Engine.Bridge.DesktopBridge)host.Runtime.Bridge;
        // Starting from 100 and not 0 shows that the reward is added to the stored coins and does
        // not replace them.
        StoredSettings.SetInt("Coin", 100);
        landscape.ShowThisRewardPanel("Coins");
        host.Step();
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(panel.closeBtn!.ActiveSelf);

        landscape.OnGetRewardBtnClick(panel);

        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(landscape.rewardPanel!.ActiveSelf);
        Assert.Equal(100 + RewardCanvas.CoinReward, StoredSettings.GetInt("Coin"));
        Assert.Contains("changeState(1)", bridge.Calls.Select(c => c.ToString()));
    }

    [Fact]
    public void WithoutItsTwoVariantsTheControllerSaysSo()
    {
        using var log = Engine.Core.Log.Capture();
        var lone = new GameObject("Lone").AddComponent<RewardController>();
        lone.OnRewardCanvasInit();
        Assert.Null(lone.currentCanvas);
        Assert.Contains(log.Lines, l => l.Message.Contains("Canvas", StringComparison.Ordinal));
    }
}
