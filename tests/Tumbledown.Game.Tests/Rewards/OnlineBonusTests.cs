/*
 * Tests the bonus that falls due after five minutes of real time. The controller holds the next
 * amount, while the UI shows the countdown, opens the panel and pays. The constructor wires the
 * two together and steps one frame; tests then move time with host.RunFor or by advancing the
 * clock, and call the UI directly. After a clock advance the label changes only once ShowTime or a
 * frame has run.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens.Panels;

namespace Tumbledown.Game.Tests.Rewards;

public sealed class OnlineBonusTests
{
    /// <summary>
    /// Must stay above the clock field: initialisers run in textual order, and the current clock is
    /// read once the host exists.
    /// </summary>
    readonly HeadlessHost host = new(seed: 3);
    readonly GameClock clock = GameClock.Current;
    readonly PlayerPersistentData data;
    readonly OnlineBonusController controller;
    readonly OnlineBonusUI ui;
    readonly TweenScale pulse;

    public OnlineBonusTests()
    {
        var services = new GameObject("Services");
        data = services.AddComponent<PlayerPersistentData>();
        var catalogue = services.AddComponent<GameFlowData>();
        // Gives the payout an achievement to count towards, which the test of taking the bonus
        // reads back.
        catalogue.achievementPool.Add(new GameAchievement(7, 1000000, 1, "Earn"));
        services.AddComponent<Constant>().isTest = false;
        services.AddComponent<GOAD>();
        controller = new GameObject("Bonus").AddComponent<OnlineBonusController>();
        ui = new GameObject("BonusUI").AddComponent<OnlineBonusUI>();
        ui.lbTime = new GameObject("Time").AddComponent<UILabel>();
        pulse = ui.lbTime.GameObject.AddComponent<TweenScale>();
        // Off at the start, so finding it enabled means that the UI played it.
        pulse.Enabled = false;
        ui.lbAmount = new GameObject("Amount").AddComponent<UILabel>();
        ui.panelOnlineBonus = new GameObject("Panel");
        ui.panelOnlineBonus.SetActive(false);
        host.Step();
    }

    [Fact]
    public void TheCountdownStartsJustUnderFiveMinutesAndTicksInRealTime()
    {
        Assert.Equal("04:59", ui.lbTime!.Text);
        // Time stands still in the game, not on the clock.
        Time.TimeScale = 0f;
        // The constructor's frame has already used a little of the 300 seconds, hence 04:59.
        // Another 61.2 leave about 238.8, shown rounded down as 03:58.
        host.RunFor(61.2);
        Assert.Equal("03:58", ui.lbTime.Text);
    }

    [Fact]
    public void ReadyIsShownAFractionEarlyButThePanelWaitsForTheFullWait()
    {
        // Subtracting RealTime lands on 299.4 seconds whatever the constructor used. The label is
        // already ready with 0.6 seconds left, but the panel opens only after the further second,
        // at 300.4.
        clock.Advance(TimeSpan.FromSeconds(299.4 - clock.RealTime));
        ui.ShowTime();
        Assert.Equal(OnlineBonusUI.ReadyText, ui.lbTime!.Text);
        ui.OpenPanelOnlineBonus();
        Assert.False(ui.panelOnlineBonus!.ActiveSelf);

        clock.Advance(TimeSpan.FromSeconds(1));
        ui.OpenPanelOnlineBonus();
        Assert.True(ui.panelOnlineBonus.ActiveSelf);
        Assert.Equal("You got " + controller.nextReward, ui.lbAmount!.Text);
    }

    [Fact]
    public void TheReadyPulsePlaysOncePerTransition()
    {
        int plays = 0;
        clock.Advance(TimeSpan.FromSeconds(301));
        for (int i = 0; i < 3; i++)
        {
            ui.ShowTime();
            if (pulse.Enabled)
                plays++;
            // Switched off after each pass, so a pulse started again by a later ShowTime would be
            // counted.
            pulse.Enabled = false;
        }
        Assert.Equal(1, plays);
    }

    [Fact]
    public void TakingTheBonusPaysThroughTheBalanceOnceAndStartsANewWait()
    {
        // Replaces the random amount so that the total can be checked exactly.
        controller.nextReward = 2500;
        clock.Advance(TimeSpan.FromMinutes(6));
        ui.OpenPanelOnlineBonus();
        int events = 0;
        data.OnCoinChange += _ => events++;

        // The first call pays and begins a new wait, so the next two, the doubled one included,
        // find nothing due. Unlike a video's coins, this payment raises OnCoinChange, once.
        ui.TakeReward();
        ui.TakeReward();
        ui.TakeRewardx2();

        Assert.Equal(2500, data.Coin);
        Assert.Equal(1, events);
        Assert.Equal(2500, GameFlowData.instance!.achievementPool[0].currentPlayingAmount);
        Assert.False(ui.panelOnlineBonus!.ActiveSelf);
        host.Step();
        Assert.Equal("04:59", ui.lbTime!.Text);
    }

    [Fact]
    public void DoubleNeedsAWatchedVideo()
    {
        clock.Advance(TimeSpan.FromMinutes(6));
        ui.OpenPanelOnlineBonus();
        // Without a video nothing is paid and the bonus is not used up: the same call pays below
        // once the bridge can complete one.
        ui.TakeRewardx2();
        Assert.Equal(0, data.Coin);

        host.Runtime.Bridge = DesktopPublisher.Create(instantRewards: true);
        int amount = controller.nextReward;
        ui.TakeRewardx2();
        Assert.Equal(2 * amount, data.Coin);
    }

    [Fact]
    public void AmountsRunFromAThousandTo4999()
    {
        var seen = new HashSet<int>();
        // 2000 draws over 4000 possible amounts should give roughly 1570 different ones, so asking
        // for more than 1000 leaves ample room for chance while still catching a narrow range.
        for (int i = 0; i < 2000; i++)
        {
            controller.CreateNewReward();
            Assert.InRange(controller.nextReward, 1000, 4999);
            seen.Add(controller.nextReward);
        }
        Assert.True(seen.Count > 1000);
    }
}
