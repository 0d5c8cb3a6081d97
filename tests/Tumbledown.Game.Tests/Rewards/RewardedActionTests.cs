/*
 * Follows the controller's rewarded buttons, restart and picker buttons through what they leave
 * behind: stored coins, the picker kind, the offer objects and the commands sent to the publisher.
 * With videos on, a reward completes inside the call, so coins are checked straight after it. The
 * pause that follows a coin video runs on game time, so tests step whole frames to get through it.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Tests.ItemPicker;

namespace Tumbledown.Game.Tests.Rewards;

public sealed class RewardedActionTests
{
    public static TheoryData<string, E_ChangeName> CoinActions => new()
    {
        { nameof(GameController.selectDollss), E_ChangeName.selectDolls },
        { nameof(GameController.selectVehicless), E_ChangeName.selectVehicles },
        { nameof(GameController.selectKitss), E_ChangeName.selectKits },
    };

    /// <summary>
    /// GetMethod finds public methods by name alone, so an action must be public, take no
    /// parameters and have no overloads.
    /// </summary>
    static void Run(GameController gc, string action) =>
        typeof(GameController).GetMethod(action)!.Invoke(gc, null);

    [Theory]
    [MemberData(nameof(CoinActions))]
    public void ACoinVideoGrantsAHundredThousandAndPausesTheRewardButtonsForThirtyGameSeconds(string action, E_ChangeName kind)
    {
        var w = new PickerWorld(videos: true);
        var gc = w.Controller;
        // Starts from a kind that no case uses, so the check below shows that the action set it.
        w.Names.changeName = E_ChangeName.nextPose;
        StoredSettings.SetInt("Coin", 250);
        int events = 0;
        w.Data.OnCoinChange += _ => events++;
        w.GameReward_2.SetActive(true);

        // Adds 100000 to the 250 in the store without raising OnCoinChange.
        Run(gc, action);

        Assert.Equal(100250, StoredSettings.GetInt("Coin"));
        Assert.Equal(0, events);
        Assert.Equal(kind, w.Names.changeName);
        Assert.False(w.GameReward_2.ActiveSelf);
        Assert.False(gc.ShowProps);

        // A pause in between holds the 30 s back by exactly its own length.
        w.Host.Step(600);
        gc.pauseGame();
        w.Host.Step(1200);
        gc.resumeGame();
        // At 60 frames a second 30 seconds are 1800 frames. 600 before the pause and 1190 after it
        // make 1790, just short; the 1200 paused frames do not count. The 20 below bring it to
        // 1810.
        w.Host.Step(1190);
        Assert.False(gc.ShowProps);
        Assert.False(w.GameReward_2.ActiveSelf);
        w.Host.Step(20);
        Assert.True(gc.ShowProps);
        Assert.True(w.GameReward_2.ActiveSelf);
    }

    [Fact]
    public void TheRewardOfferStaysAwayAtAPickerCloseDuringThePauseAndReturnsAfter()
    {
        var w = new PickerWorld(videos: true);
        w.Controller.selectVehicless();
        w.Controller.selectDolls();
        w.Picker.hide();
        Assert.False(w.GameReward.ActiveSelf);
        // 1805 frames outlast the pause, yet the offer does not come back by itself: it takes the
        // next close of a picker to show it.
        w.Host.Step(30 * 60 + 5);
        Assert.False(w.GameReward.ActiveSelf);
        w.Controller.selectKits();
        w.Picker.hide();
        Assert.True(w.GameReward.ActiveSelf);
    }

    [Fact]
    public void TheRewardedRestartStartsAFreshGameAndGrantsThirtyThousand()
    {
        var w = new PickerWorld(videos: true);
        var gc = w.Controller;
        // Puts a game in progress with its end countdown running, so that the restart has both to
        // undo.
        gc.State = GAMESTATE.SIMULATING;
        gc.startCountEndGame();
        w.GameReward_2.SetActive(false);

        gc.ClickResetSimulates();

        Assert.Equal(30000, StoredSettings.GetInt("Coin"));
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        Assert.False(gc.counting);
        Assert.True(w.GameReward_2.ActiveSelf);
    }

    [Fact]
    public void EveryRewardMessageOfAPendingCoinVideoGrantsAgain()
    {
        // The bridge keeps the completion until the next request, so a doubled message pays twice.
        var w = new PickerWorld(videos: true);
        w.Controller.selectDollss();
        Assert.Equal(100000, StoredSettings.GetInt("Coin"));
        // Stands for the doubled message: no new request is made, yet another 100000 is paid.
        w.Constant.RewardSuccess();
        Assert.Equal(200000, StoredSettings.GetInt("Coin"));
    }

    /// <summary>
    /// The last number is the screen state that the button reports to the publisher through
    /// changeState.
    /// </summary>
    public static TheoryData<string, E_ChangeName, int> PickerButtons => new()
    {
        { nameof(GameController.selectDolls), E_ChangeName.selectDolls, 9 },
        { nameof(GameController.selectVehicles), E_ChangeName.selectVehicles, 10 },
        { nameof(GameController.selectKits), E_ChangeName.selectKits, 11 },
    };

    [Theory]
    [MemberData(nameof(PickerButtons))]
    public void ThePickerButtonsSetTheKindOpenTheListReportTheScreenAndHideTheOffer(string action, E_ChangeName kind, int state)
    {
        var w = new PickerWorld();
        w.CloseStartList();
        w.GameReward.SetActive(true);
        Run(w.Controller, action);
        Assert.Equal(kind, w.Names.changeName);
        // The kind and the picker's t are compared as numbers, so reordering either enum would
        // break the match.
        Assert.Equal((int)kind, (int)w.Picker.t);
        Assert.True(w.Dialog.ActiveSelf);
        Assert.Equal($"changeState({state})", w.Commands().Last());
        Assert.False(w.GameReward.ActiveSelf);
    }

    [Fact]
    public void OnlyTheNextPoseButtonCallsThePublisherHook()
    {
        var w = new PickerWorld();
        w.Controller.nextPose();
        w.Controller.nextPose();
        w.Controller.prevPose();
        // Three presses but two commands: prevPose adds none.
        Assert.Equal(2, w.Commands().Count(c => c == "wuchu()"));
    }
}
