/*
 * Checks how an end screen total becomes coins and how those coins reach the player's balance. The
 * first two tests call the conversion directly, with a fixed or a random spill. The others build a
 * bare screen on a headless host, store a starting balance, call show and step 600 frames for the
 * count-up to finish before reading the result.
 */
using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens;

namespace Tumbledown.Game.Tests.Screens;

public sealed class EndgameCoinsTests
{
    /// <summary>
    /// One coin per 30 points, rounded down: 3010 gives 100. A new best adds 5%, making 105, and
    /// still adds 1 when the base is 0. Exactly 15000 coins draws no spill; 600000 points would be
    /// 20000, so it pays 15000 plus the spill of 500, and a new best adds 5% of that 15500, which
    /// is 775.
    /// </summary>
    [Theory]
    [InlineData(0, true, 1)]
    [InlineData(0, false, 0)]
    [InlineData(3010, false, 100)]
    [InlineData(3030, false, 101)]
    [InlineData(3010, true, 105)]
    [InlineData(30000, true, 1050)]
    [InlineData(29, true, 1)]
    [InlineData(450000, false, 15000)]
    [InlineData(600000, false, 15000 + 500)]
    [InlineData(600000, true, 15500 + 775)]
    // Totals past 32 bits go the ceiling's way; cut to 32 bits they read as tiny or negative.
    [InlineData(4294967296L + 300, false, 15000 + 500)]
    [InlineData(2147483648L + 5, false, 15000 + 500)]
    [InlineData(long.MaxValue, true, 15500 + 775)]
    [InlineData(-3000, false, 0)]
    public void CoinsFromTheTotal(long total, bool newBest, int coins)
    {
        Assert.Equal(coins, EndgameUIController.CoinsFor(total, newBest, 30f, 0.05f, 15000, () => 500));
    }

    [Fact]
    public void PastTheCeilingTheSpillIsDrawnFreshFromElevenTo999()
    {
        var host = new HeadlessHost(seed: 7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 300; i++)
        {
            // Range leaves out its upper bound, so the spill is 11 to 999 and the coins 15011 to
            // 15999. A spill drawn once and reused would leave a single value in the set.
            int coins = EndgameUIController.CoinsFor(600000, false, 30f, 0.05f, 15000, () => Rng.Range(11, 1000));
            Assert.InRange(coins, 15011, 15999);
            seen.Add(coins);
        }
        Assert.True(seen.Count > 100);
    }

    /// <summary>
    /// Needs a HeadlessHost created beforehand. The labels come back in the order of show's
    /// arguments after the total, with the coin label last.
    /// </summary>
    static (EndgameUIController Screen, UILabel[] Labels, PlayerPersistentData Data) BuildScreen()
    {
        var data = new GameObject("Data").AddComponent<PlayerPersistentData>();
        var screen = new GameObject("Endgame").AddComponent<EndgameUIController>();
        var labels = new UILabel[7];
        for (int i = 0; i < 7; i++)
            labels[i] = new GameObject("label" + i).AddComponent<UILabel>();
        (screen.damage, screen.air, screen.flip, screen.bone, screen.vehicle, screen.dismember, screen.coin) =
            (labels[0], labels[1], labels[2], labels[3], labels[4], labels[5], labels[6]);
        screen.moreCoin = new GameObject("more").AddComponent<UILabel>();
        screen.x2Group = new GameObject("x2");
        screen.replayButton = new GameObject("replay");
        screen.tomenuButton = new GameObject("tomenu");
        screen.buttonUnlock = new GameObject("unlock");
        return (screen, labels, data);
    }

    [Fact]
    public void TheCountUpCreditsTheCoinsOnceAndOffersDoublingAboveAHundred()
    {
        var host = new HeadlessHost();
        host.Runtime.Bridge = DesktopPublisher.Create(instantRewards: true);
        new GameObject("Constant").AddComponent<Constant>().isTest = false;
        var (screen, labels, data) = BuildScreen();
        StoredSettings.SetInt("Coin", 40);

        // No level in the scene plays as id -1, which is always owned.
        screen.show(3030, 1000, 900, 600, 300, 200, 30);
        // The balance is untouched right after show; the credit arrives during the count-up.
        Assert.Equal(40, data.Coin);
        host.Step(600);

        Assert.Equal(["1000", "900", "600", "300", "200", "30", "101"], labels.Select(l => l.Text));
        // 3030 / 30 is 101 coins with no new-best bonus, credited once and just past the 100
        // needed for the doubling offer.
        Assert.Equal(40 + 101, data.Coin);
        Assert.True(screen.x2Group!.ActiveSelf);
        Assert.Equal("+101", screen.moreCoin!.Text);
        Assert.True(screen.replayButton!.ActiveSelf);
        Assert.True(screen.tomenuButton!.ActiveSelf);
        Assert.False(screen.buttonUnlock!.ActiveSelf);
        Assert.Equal(0, data.getBestScore(1));
    }

    [Fact]
    public void AHugeTotalPaysTheCeilingOntoABalanceNearTheTop()
    {
        var host = new HeadlessHost();
        var (screen, _, data) = BuildScreen();
        StoredSettings.SetInt("Coin", int.MaxValue - 50);

        screen.show(long.MaxValue, 0, 0, 0, 0, 0, 0);
        host.Step(600);

        // The lower bound is the ceiling plus the smallest spill. Only 50 coins fit below
        // int.MaxValue, so the balance must stop there instead of wrapping negative.
        Assert.InRange(screen.coinEarnedAmount, 15011, 15999 * 2);
        Assert.Equal(int.MaxValue, data.Coin);
    }

    [Fact]
    public void ABalanceNearTheTopStaysAtTheTopThroughTheCountUp()
    {
        var host = new HeadlessHost();
        var (screen, _, data) = BuildScreen();
        // Leaves room for 35 coins while the game earns at least 101, so even an ordinary reward
        // crosses the limit.
        StoredSettings.SetInt("Coin", int.MaxValue - 35);

        screen.show(3030, 1000, 900, 600, 300, 200, 30);
        host.Step(600);
        Assert.Equal(int.MaxValue, data.Coin);
    }
}
