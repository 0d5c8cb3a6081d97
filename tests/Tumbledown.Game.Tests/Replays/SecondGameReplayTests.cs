using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Replays;

/// <summary>
/// A game played after another in the same runtime — the physics world has held and lost the first
/// game's bodies, the level has been crashed through — replays in a fresh runtime to the same result.
/// </summary>
public sealed class SecondGameReplayTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("second-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static readonly double[] Frames = [0.0166, 0.0171, 0.0162, 0.021];

    /// <summary>First game's level and vehicle, whether the second comes from Again or the level list, its level and vehicle.</summary>
    public static TheoryData<int, int, bool, int, int> Sequences => new()
    {
        // Again: the level stays; the old doll, vehicle and kit go, the picker's choice makes new ones.
        { 1, -1, true, 1, -1 },
        { 1, 3, true, 1, 3 },
        // The level list: the scene is built again in the same world.
        { 1, -1, false, 2, 1 },
        { 2, 3, false, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheSecondGameOfARunReplaysToItsResult(int levelA, int vehicleA, bool again, int levelB, int vehicleB)
    {
        var driver = new GameDriver(7);
        driver.Runtime.GetSystem<ReplayShelf>().Folder = folder;
        Assert.True(driver.Prepare(new SimulationRequest(levelA, 0, vehicleA, 0, 0.8f, 7), out string error, out _), error);
        PlayToTheEnd(driver);
        if (again)
        {
            var gc = driver.Controller!;
            gc.ClickResetSimulate();
            gc.remakeItems(gc.lastDollID, vehicleB, gc.lastKitID);
            driver.Step(GameDriver.SettleFrames);
        }
        else
        {
            Assert.True(driver.Prepare(new SimulationRequest(levelB, 0, vehicleB, 0, 0.8f, 7), out error, out _), error);
        }
        long played = PlayToTheEnd(driver);

        var replay = ReplayFile.TryRead(driver.Runtime.GetSystem<ReplayShelf>().LastKept!, out string problem);
        Assert.True(replay != null, problem);
        Assert.Equal(levelB, replay.Setup.Level);
        Assert.True(replay.Setup.RenewedWorld);
        var fresh = ReplayPlayer.Play(replay, out error, out _);

        Assert.True(fresh != null, error);
        Assert.Equal("", ReplayOutcome.Of(fresh).Differences(replay.Outcome));
        Assert.Equal(played, fresh.TotalScore);
    }

    /// <summary>Launches through the power bar, as the window does, and plays in uneven frames with a kit use and an eject.</summary>
    static long PlayToTheEnd(GameDriver driver)
    {
        var gc = driver.Controller!;
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        var bar = EngineObject.FindObjectOfType<PowerBar>()!;
        bar.dismountDown();
        bar.Value = 0.8f;
        bar.dismountUp();
        var clock = new WholeFrames();
        for (int i = 0; gc.State != GAMESTATE.POSTGAME && i < 20_000; i++)
        {
            driver.Host.Step(1, WholeFrames.Seconds(clock.Take(Frames[i % Frames.Length])));
            if (i == 50)
                gc.UseKit();
            if (i == 80)
                gc.Eject();
        }
        Assert.Equal(GAMESTATE.POSTGAME, gc.State);
        return gc.score.totalScore;
    }
}
