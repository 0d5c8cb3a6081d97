/*
 * Checks which day's login reward is offered, that a day pays only once, and that doubling it
 * needs a watched video. The clock is set to a fixed noon, and OpenMenu builds a new panel that
 * compares the stored "DailyReward" record with that clock as it starts. Records and clock changes
 * must therefore be in place before OpenMenu is called. Stored settings outlive a panel, so
 * calling OpenMenu again within a test acts as a later visit to the menu.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens.Panels;

namespace Tumbledown.Game.Tests.Rewards;

public sealed class DailyRewardTests
{
    static readonly DateTime Christmas = new(2026, 12, 25, 12, 0, 0);
    /// <summary>
    /// The index is the position in the cycle: position 0 pays 100 and position 5, the last, pays
    /// 1000. OpenMenu makes one cell for each entry.
    /// </summary>
    static readonly int[] Rewards = [100, 200, 300, 400, 500, 1000];

    readonly HeadlessHost host = new();
    readonly GameClock clock;
    readonly GameObject services;

    public DailyRewardTests()
    {
        // Field initialisers run before this body, so the host already exists when the current
        // clock is read.
        clock = GameClock.Current;
        clock.SetNow(Christmas);
        services = new GameObject("Services");
        services.AddComponent<PlayerPersistentData>();
        services.AddComponent<GameFlowData>();
        services.AddComponent<Constant>().isTest = false;
        services.AddComponent<GOAD>();
    }

    /// <summary>A menu start: the panel with its six cells, checked as the component starts.</summary>
    DailyRewardUI OpenMenu()
    {
        var ui = new GameObject("Daily").AddComponent<DailyRewardUI>();
        ui.loginRewardPanel = new GameObject("Panel");
        // Hidden before the first frame, so a visible panel afterwards means that the check itself
        // opened it.
        ui.loginRewardPanel.SetActive(false);
        ui.listReward = [.. Rewards];
        for (int i = 0; i < Rewards.Length; i++)
        {
            var cell = new GameObject("Cell" + i);
            var item = cell.AddComponent<LoginItem>();
            item.lbDay = cell.AddComponent<UILabel>();
            item.button = cell.AddComponent<UIButton>();
            item.menu = ui;
            ui.listLoginItem.Add(item);
        }
        // The component starts in this step, so the rewards, cells and labels must all be filled
        // in before it.
        host.Step();
        return ui;
    }

    static int Coins => StoredSettings.GetInt("Coin", 0);

    /// <summary>
    /// A record is year:month:day:position of the last reward collected. An earlier day offers the
    /// next position, however many days were missed: 20 December at position 2 gives 3. After
    /// position 5 the cycle wraps to 0, and a position that is unreadable or out of range, such as
    /// x or 9, also gives 0.
    /// </summary>
    public static TheoryData<string?, int?> Offers => new()
    {
        // stored record (null: none), position offered today (null: no panel)
        { null, 0 },
        { "2026:12:24:5", 0 },
        { "2026:12:20:2", 3 },
        { "2026:12:24:0", 1 },
        { "2026:12:25:1", null },
        // The clock was turned back after collecting: nothing until the calendar passes that day.
        { "2026:12:26:1", null },
        { "2099:1:1:1", null },
        { "2026:12:24:x", 0 },
        { "2026:12:24:9", 0 },
        // A damaged date is taken as today, so it cannot pay a second time today.
        { "garbage", null },
        { "2026:13:40:2", null },
        { "2026:12", null },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void WhatTodayOffers(string? stored, int? position)
    {
        if (stored != null)
            StoredSettings.SetString("DailyReward", stored);
        var ui = OpenMenu();
        Assert.Equal(position != null, ui.loginRewardPanel!.ActiveSelf);
        if (position != null)
        {
            Assert.Equal(position, ui.checkOrder);
            Assert.True(ui.listLoginItem[position.Value].button!.IsEnabled);
            Assert.Equal(1, ui.listLoginItem.Count(c => c.button!.IsEnabled));
        }
    }

    [Fact]
    public void CollectingOnAFreshInstallPaysTheFirstDayOnTopOfNothing()
    {
        var ui = OpenMenu();
        Assert.Equal("Today", ui.listLoginItem[0].lbDay!.Text);
        Assert.Equal("Day 2", ui.listLoginItem[1].lbDay!.Text);

        // Pays Rewards[0], stores today's date with position 0 and closes the panel.
        ui.listLoginItem[0].ClickItem();

        Assert.Equal(100, Coins);
        Assert.Equal("2026:12:25:0", StoredSettings.GetString("DailyReward"));
        Assert.False(ui.loginRewardPanel!.ActiveSelf);
    }

    [Fact]
    public void ADayPaysOnceHoweverThePanelIsOpened()
    {
        var ui = OpenMenu();
        ui.CollectReward();
        // The panel can be opened again after collecting, with every button off. The calls below
        // go round the buttons, so the refusal must come from the record and not just from the
        // disabled cells.
        ui.OpenGift();
        Assert.True(ui.loginRewardPanel!.ActiveSelf);
        Assert.DoesNotContain(ui.listLoginItem, c => c.button!.IsEnabled);
        ui.CollectReward();
        ui.listLoginItem[0].ClickItem();
        OpenMenu().CollectReward();

        Assert.Equal(100, Coins);
    }

    [Fact]
    public void TheNextDayStartsAtMidnightAndATurnedBackClockPaysNothingMore()
    {
        clock.SetNow(new DateTime(2026, 12, 25, 23, 59, 59));
        OpenMenu().CollectReward();
        // The record now holds the 25th, a day ahead of the clock, so nothing is offered.
        // Returning to the 25th offers nothing either, as that day is already paid.
        clock.SetNow(new DateTime(2026, 12, 24, 9, 0, 0));
        Assert.False(OpenMenu().loginRewardPanel!.ActiveSelf);
        clock.SetNow(new DateTime(2026, 12, 25, 23, 59, 59));
        Assert.False(OpenMenu().loginRewardPanel!.ActiveSelf);

        // One second takes 23:59:59 to midnight on the 26th, so position 1 is due although hardly
        // any time has passed since collecting: 100 + 200 = 300.
        clock.Advance(TimeSpan.FromSeconds(1));
        var next = OpenMenu();
        Assert.True(next.loginRewardPanel!.ActiveSelf);
        Assert.Equal(1, next.checkOrder);
        next.CollectReward();
        Assert.Equal(100 + 200, Coins);
    }

    [Fact]
    public void ANewDayClearsTheVideoLevelCountEvenUncollected()
    {
        StoredSettings.SetInt(GOAD.RewardedLevelPlayTodayKey, 9);
        // The count is cleared while the menu opens; hiding the panel collects nothing.
        OpenMenu().HideDailyPanel();
        Assert.Equal(0, StoredSettings.GetInt(GOAD.RewardedLevelPlayTodayKey));
    }

    [Fact]
    public void DoubleCoinsNeedAWatchedVideo()
    {
        var ui = OpenMenu();
        ui.x2Button = new GameObject("x2");
        // The button is assigned after the panel has started, so the panel is shown once more to
        // set the button's visibility.
        ui.ShowDailyLoginReward();
        Assert.False(ui.x2Button.ActiveSelf);

        ui.CollectX2Reward();
        ui.CollectX2Reward();

        Assert.Equal(0, Coins);
        // This is what the property gives while nothing has been collected. Its position of -1
        // makes the next one 0, the first day.
        Assert.Equal("2017:12:20:-1", services.GetComponent<PlayerPersistentData>()!.DailyReward);
        Assert.True(ui.loginRewardPanel!.ActiveSelf);
    }

    [Fact]
    public void WithAWatchedVideoDoubleCoinsArePaidOnceAndTheDayIsStored()
    {
        // This publisher completes a video inside the call, so the first press pays 2 x 100 at
        // once and stores the day; the second finds the day taken.
        host.Runtime.Bridge = DesktopPublisher.Create(instantRewards: true);
        var ui = OpenMenu();
        ui.CollectX2Reward();
        ui.CollectX2Reward();
        Assert.Equal(200, Coins);
        Assert.Equal("2026:12:25:0", StoredSettings.GetString("DailyReward"));
        Assert.False(ui.loginRewardPanel!.ActiveSelf);
    }
}
