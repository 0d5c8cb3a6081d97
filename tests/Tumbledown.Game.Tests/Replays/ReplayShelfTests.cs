using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Replays;

public sealed class ReplayShelfTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("replay-shelf-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    static Replay Game(int level, long score) => new(
        new BuildIdentity("1", "0"), new SimulationRequest(Level: level), true, [],
        new ReplayOutcome(score, 0, 0, 0, 0, 0, 0, SimulationResult.EndRest, 100));

    /// <summary>The newest twenty stay, and so does each level's best however old; a file the shelf did not name is left alone.</summary>
    [Fact]
    public void TheShelfKeepsTheNewestAndEachLevelsBest()
    {
        var shelf = new ReplayShelf { Folder = folder };
        string foreign = Path.Combine(folder, "mine" + ReplayFile.Extension);
        File.WriteAllText(foreign, "a player's own file");
        var start = new DateTime(2026, 12, 25, 1, 0, 0);
        // Game 0 is level 1's best, game 1 level 2's best; both are soon among the oldest.
        Assert.True(shelf.Keep(Game(1, 9000), start));
        Assert.True(shelf.Keep(Game(2, 7000), start.AddMinutes(1)));
        for (int i = 2; i < 30; i++)
            Assert.True(shelf.Keep(Game(i % 2 == 0 ? 1 : 0, i), start.AddMinutes(i)));

        var kept = shelf.List();

        Assert.Equal(22, kept.Count);
        Assert.Contains(kept, p => p.EndsWith("_level1_9000" + ReplayFile.Extension, StringComparison.Ordinal));
        Assert.Contains(kept, p => p.EndsWith("_level2_7000" + ReplayFile.Extension, StringComparison.Ordinal));
        Assert.EndsWith("_level1_28" + ReplayFile.Extension, kept[1]);
        Assert.Equal(shelf.LastKept, kept[0]);
        Assert.True(File.Exists(foreign));
        Assert.Empty(Directory.GetFiles(folder, "*.part"));
    }

    /// <summary>The list shows what the shelf keeps, newest first, with each level's best marked once.</summary>
    [Fact]
    public void TheListingIsNewestFirstWithEachLevelsBestMarked()
    {
        var shelf = new ReplayShelf { Folder = folder };
        var start = new DateTime(2026, 12, 25, 1, 0, 0);
        // Level 1: 500 then 900 then 900 again (the newer of equal bests is the one marked, as pruning keeps it); level 2: one game.
        Assert.True(shelf.Keep(Game(1, 500), start));
        Assert.True(shelf.Keep(Game(1, 900), start.AddMinutes(1)));
        Assert.True(shelf.Keep(Game(2, 100), start.AddMinutes(2)));
        Assert.True(shelf.Keep(Game(1, 900), start.AddMinutes(3)));
        File.WriteAllText(Path.Combine(folder, "mine" + ReplayFile.Extension), "not the shelf's");

        var listing = shelf.Listing();

        Assert.Equal([(1, 900L, true), (2, 100L, true), (1, 900L, false), (1, 500L, false)], listing.Select(e => (e.Level, e.Score, e.Best)));
        Assert.Equal(start.AddMinutes(3), listing[0].When);
        Assert.Empty(new ReplayShelf().Listing());
    }

    /// <summary>A game started again mid-flight is not kept, and with no game recorded a press acts at once.</summary>
    [Fact]
    public void AGameGivenUpIsNotKept()
    {
        var driver = new GameDriver(2);
        var shelf = driver.Runtime.GetSystem<ReplayShelf>();
        shelf.Folder = folder;
        Assert.True(driver.Prepare(new SimulationRequest(Level: 0, Seed: 2), out string error, out _), error);
        driver.Launch(1f);
        driver.Step(30);
        var gc = driver.Controller!;

        gc.ClickResetSimulate();
        driver.Step(5);
        gc.pauseGame();

        Assert.Equal(GAMESTATE.PAUSE, gc.State);
        Assert.Empty(shelf.List());
    }

    /// <summary>A game played in a runtime with a shelf lands on it, and played again from there ends as it did.</summary>
    [Fact]
    public void AGamePlayedWithAShelfIsKeptAndPlaysAgainTheSame()
    {
        var driver = new GameDriver(3);
        driver.Runtime.GetSystem<ReplayShelf>().Folder = folder;
        var request = new SimulationRequest(Level: 1, Vehicle: 0, Kit: 0, Seed: 3) { Props = [0] };
        Assert.True(driver.Prepare(request, out string error, out _), error);
        driver.Launch(0.8f);
        driver.Apply(new GameInput(50, GameInputKind.UseKit));
        driver.Apply(new GameInput(70, GameInputKind.Eject));
        Assert.True(driver.StepUntil(null, ReplayFile.MaxSteps));
        var played = driver.Result();

        string path = Assert.Single(driver.Runtime.GetSystem<ReplayShelf>().List());
        var replay = ReplayFile.TryRead(path, out string problem);
        Assert.True(replay != null, problem);
        // A step a frame: each press came at the frame of its step.
        Assert.Equal([new GameInput(50, GameInputKind.UseKit, 0f, 50), new GameInput(70, GameInputKind.Eject, 0f, 70)], replay.Inputs);
        // Prepared as the driver prepares: half a second to settle, another after the prop is placed.
        var expected = new SimulationRequest(1, 0, 0, 0, 0.8f, 3)
        {
            Props = replay.Setup.Props,
            PropFrames = replay.Setup.PropFrames,
            LevelRandom = driver.Controller!.LevelRandom,
            SetupRandom = driver.Controller!.SetupRandom,
            ItemsRandom = driver.Controller!.ItemsRandom,
            WaitSteps = 2 * GameDriver.SettleFrames,
        };
        Assert.Equal(expected, replay.Setup);
        Assert.Equal([GameDriver.SettleFrames], replay.Setup.PropFrames);
        Assert.Equal([0], replay.Setup.Props);
        Assert.Equal(ReplayOutcome.Of(played), replay.Outcome);

        var again = ReplayPlayer.Play(replay, out error, out _);
        Assert.True(again != null, error);
        Assert.Equal("", ReplayOutcome.Of(again).Differences(replay.Outcome));
    }

    /// <summary>The end screen offers the game just kept, and only where games are kept.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheEndScreenOffersTheReplayOfTheGameJustKept(bool keeping)
    {
        var driver = new GameDriver(1);
        if (keeping)
            driver.Runtime.GetSystem<ReplayShelf>().Folder = folder;
        Assert.True(driver.Prepare(new SimulationRequest(Level: 0, Seed: 1), out string error, out _), error);
        driver.Launch(1f);
        Assert.True(driver.StepUntil(null, ReplayFile.MaxSteps));
        Assert.True(driver.StepEndScreen(600));
        var screen = Tumbledown.Engine.Core.EngineObject.FindObjectOfType<Tumbledown.Game.Screens.EndgameUIController>()!;

        Assert.Equal(keeping, screen.watchButton!.ActiveSelf);
        screen.WatchReplay();
        var shelf = driver.Runtime.FindSystem<ReplayShelf>();
        Assert.Equal(keeping ? shelf!.LastKept : null, shelf?.TakeWatchRequest());
        Assert.Null(shelf?.TakeWatchRequest());
    }
}
