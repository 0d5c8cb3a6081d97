using System.Reflection;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Tests.Menu;

public sealed class RoundTripTests
{
    /// <summary>What stays behind after a trip: live objects, running sequences, pending delayed calls and coin listeners.</summary>
    static (int Objects, int Sequences, int Calls, int CoinListeners) Leftovers(GameDriver driver) =>
        (driver.Runtime.ObjectCount, driver.Runtime.Scheduler.RunningCount, driver.Runtime.Scheduler.PendingCallCount, CoinListeners());

    static int CoinListeners()
    {
        var field = typeof(PlayerPersistentData).GetField(nameof(PlayerPersistentData.OnCoinChange), BindingFlags.Instance | BindingFlags.NonPublic);
        return (field!.GetValue(PlayerPersistentData.instance) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>Games entered from the level list and left by Levels and Menu in turn leave nothing of theirs behind.</summary>
    [Fact]
    public void LeavingAndReenteringAGameLeavesNothingBehind()
    {
        var driver = new GameDriver(seed: 3) { StepsPerFrame = 4 };
        Assert.True(driver.OpenMenu());
        driver.Menu!.FreeUnlock();
        var afterFirst = default((int, int, int, int));
        const int trips = 8;
        for (int trip = 1; trip <= trips; trip++)
        {
            Assert.True(driver.PlayFromLevelList(trip % 2), $"trip {trip}: the level did not start");
            Assert.True(driver.Launch(1f));
            driver.Step(30);
            Assert.True(driver.LeaveGame(toLevels: trip % 3 != 0), $"trip {trip}: the menu did not come back");
            // Counted on the title, which holds the same objects at every visit (the menu's crash draws its vehicle at random).
            Assert.True(driver.BackToTitle());
            if (trip == 2)
                afterFirst = Leftovers(driver);
            if (trip < trips)
                Assert.True(driver.OpenMenu());
        }
        Assert.Equal(afterFirst, Leftovers(driver));
    }
}
