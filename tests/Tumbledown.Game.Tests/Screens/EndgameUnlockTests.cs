using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>The end screen of a level played as a free trial (level 2 is not owned on a fresh install).</summary>
public sealed class EndgameUnlockTests
{
    const string Buttons = EndPanel + "/Buttons";

    static GameplayScene EndedTrial(int coins, bool videos = true)
    {
        var scene = new GameplayScene(level: 2, instantRewards: videos);
        scene.RestorePicker();
        scene.Controller.startSimulate(0f);
        scene.Host.Step(10);
        scene.Controller.endGame();
        // The count-up, the credit and the two short waits.
        scene.Host.Step(240);
        PlayerPersistentData.instance!.Coin = coins;
        Assert.True(Shown(Buttons + "/Unlock"));
        return scene;
    }

    [Fact]
    public void UnlockingWithExactlyThePriceShowsReplayInItsOwnPlace()
    {
        var scene = EndedTrial(coins: 0);
        int price = scene.Controller.currentLevel!.price;
        PlayerPersistentData.instance!.Coin = price;

        scene.Tap(Buttons + "/Unlock");

        Assert.Equal(0, PlayerPersistentData.instance!.Coin);
        Assert.True(PlayerPersistentData.instance.hasShopItem("LEVEL2", 2));
        Assert.False(Shown(Buttons + "/Unlock"));
        Assert.True(Shown(Buttons + "/Replay"));
        // The level is owned now: one Again, not a free one beside a video one.
        Assert.False(Shown(Buttons + "/TryMore"));
        var replay = Get<UIWidget>(Buttons + "/Replay").ScreenRect;
        var toLevels = Get<UIWidget>(Buttons + "/ToLevels").ScreenRect;
        Assert.False(replay.X < toLevels.X + toLevels.Width && toLevels.X < replay.X + replay.Width,
            $"replay {replay} overlaps the level list button {toLevels}");
    }

    [Fact]
    public void AShortBalanceWithoutAVideoKeepsTheLevelLockedAndShowsTheTip()
    {
        var scene = EndedTrial(coins: 10, videos: false);

        scene.Tap(Buttons + "/Unlock");

        Assert.Equal(10, PlayerPersistentData.instance!.Coin);
        Assert.False(PlayerPersistentData.instance.hasShopItem("LEVEL2", 2));
        Assert.True(Shown(Buttons + "/Unlock"));
        Assert.True(Shown("UI Root/PanelShop/TipsPanel"));
    }

    [Fact]
    public void WithoutVideosNoOfferThatNeedsOneIsShown()
    {
        // 3030 points as a first best are 106 coins, past the doubling threshold.
        var scene = EndedTrial(coins: 0, videos: false);
        var screen = Get<Tumbledown.Game.Screens.EndgameUIController>(UIs + "/Endgame");
        screen.show(3030, 3030, 0, 0, 0, 0, 0);
        scene.Host.Step(240);

        Assert.True(screen.coinEarnedAmount > 100);
        Assert.False(screen.x2Group!.ActiveSelf);
        Assert.False(Shown(Buttons + "/TryMore"));
        Assert.True(Shown(Buttons + "/Unlock"));
    }
}
