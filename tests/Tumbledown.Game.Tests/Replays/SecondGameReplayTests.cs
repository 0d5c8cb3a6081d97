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

    /// <summary>How the second game comes about after the first has ended.</summary>
    public enum Path
    {
        /// <summary>Again, with the picker's choice made at once: the level stays, the old doll, vehicle and kit go.</summary>
        Again,

        /// <summary>Again, and the picker's choice a while later, once the level's loose pieces have settled.</summary>
        AgainThenPicker,

        /// <summary>Again, then a prop placed before the launch.</summary>
        AgainWithProp,

        /// <summary>Again twice: the game kept is the third of the run.</summary>
        AgainTwice,

        /// <summary>The level list: the scene is built again in the same world.</summary>
        LevelList,
    }

    /// <summary>First game's level and vehicle, how the next comes, its level and vehicle.</summary>
    public static TheoryData<int, int, Path, int, int> Sequences => new()
    {
        { 1, -1, Path.Again, 1, -1 },
        { 1, 3, Path.Again, 1, 3 },
        // Level 0 has hexagons scattered from the chance the first game left, and a stack of crates.
        { 0, -1, Path.Again, 0, -1 },
        { 0, 2, Path.Again, 0, 2 },
        { 1, 2, Path.Again, 1, 2 },
        { 0, 3, Path.Again, 0, 3 },
        { 0, -1, Path.AgainThenPicker, 0, 3 },
        { 1, -1, Path.AgainThenPicker, 1, 2 },
        { 1, 2, Path.AgainWithProp, 1, 2 },
        { 0, -1, Path.AgainTwice, 0, -1 },
        // A meteor shower's timers run from the level's start, through the first game, whose last meteors still fall.
        { 5, -1, Path.Again, 5, -1 },
        // The first game sets off the slow-time trigger at the kicker; it fires once in the level's lifetime.
        { 3, -1, Path.Again, 3, -1 },
        { 5, 9, Path.AgainThenPicker, 5, 2 },
        { 1, -1, Path.LevelList, 2, 1 },
        { 2, 3, Path.LevelList, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void TheSecondGameOfARunReplaysToItsResult(int levelA, int vehicleA, Path path, int levelB, int vehicleB)
    {
        var driver = new GameDriver(7);
        driver.Runtime.GetSystem<ReplayShelf>().Folder = folder;
        Assert.True(driver.Prepare(new SimulationRequest(levelA, 0, vehicleA, 0, 0.8f, 7), out string error, out _), error);
        PlayToTheEnd(driver);
        var gc = driver.Controller!;
        switch (path)
        {
            case Path.LevelList:
                Assert.True(driver.Prepare(new SimulationRequest(levelB, 0, vehicleB, 0, 0.8f, 7), out error, out _), error);
                break;
            case Path.AgainThenPicker:
                gc.ClickResetSimulate();
                driver.Step(GameDriver.SettleFrames);
                gc.remakeItems(gc.lastDollID, vehicleB, gc.lastKitID);
                driver.Step(GameDriver.SettleFrames);
                break;
            case Path.AgainWithProp:
                gc.ClickResetSimulate();
                driver.Step(GameDriver.SettleFrames);
                gc.selectProps();
                gc.placeProp(0, gc.currentLevel!.placers[0]);
                gc.readySimulate();
                driver.Step(GameDriver.SettleFrames);
                break;
            default:
                for (int game = path == Path.AgainTwice ? 2 : 1; game > 0; game--)
                {
                    gc.ClickResetSimulate();
                    gc.remakeItems(gc.lastDollID, vehicleB, gc.lastKitID);
                    driver.Step(GameDriver.SettleFrames);
                    if (game > 1)
                        PlayToTheEnd(driver);
                }
                break;
        }
        long played = PlayToTheEnd(driver);

        var replay = ReplayFile.TryRead(driver.Runtime.GetSystem<ReplayShelf>().LastKept!, out string problem);
        Assert.True(replay != null, problem);
        Assert.Equal(levelB, replay.Setup.Level);
        Assert.Equal(vehicleB, replay.Setup.Vehicle);
        Assert.Equal(path == Path.AgainWithProp ? [0] : [], replay.Setup.Props);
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
