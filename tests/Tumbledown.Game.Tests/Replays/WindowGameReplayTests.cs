using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Replays;

/// <summary>
/// A game played as the window plays it — uneven frame times, buttons pressed in the middle of a
/// frame's updates, a pause — is kept on the shelf and replays in a fresh runtime to the same result.
/// </summary>
public sealed class WindowGameReplayTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("window-replay-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Presses made from a behaviour's update, as the window's keys and buttons are, at frames counted from the launch.</summary>
    public sealed class MidFramePresses : Behaviour
    {
        public float power = 0.8f;
        public int waitBeforeLaunch;
        public (int Frame, Action<GameController> Press)[] presses = [];
        int frame = -1, waited = -1;

        protected override void Update()
        {
            var gc = GameController.instance!;
            if (frame < 0)
            {
                if (gc.State == GAMESTATE.PREGAME_READY && ++waited >= waitBeforeLaunch)
                {
                    gc.startSimulate(power);
                    frame = 0;
                }
                return;
            }
            frame++;
            foreach (var (at, press) in presses)
            {
                if (at == frame)
                    press(gc);
            }
        }
    }

    static readonly Action<GameController> UseKit = gc => gc.UseKit();
    static readonly Action<GameController> Eject = gc => gc.Eject();
    static readonly Action<GameController> Pause = gc => gc.pauseGame();
    static readonly Action<GameController> Resume = gc => gc.resumeGame();

    /// <summary>
    /// Level, vehicle, kit, frame times and frames the player waits before launching: a long wait
    /// puts the clocks far from where a replay's launch has them.
    /// </summary>
    public static TheoryData<int, int, int, double[], int> Games => new()
    {
        // A display that keeps up with a little jitter, then stalls; another too slow for 60 a second.
        { 0, 0, 0, [0.0166, 0.0171, 0.0162, 0.009, 0.025, 0.0166, 0.05, 0.004], 0 },
        { 1, 2, 1, [0.021, 0.013, 0.033, 0.0166], 0 },
        { 2, -1, 0, [0.0166, 0.0167, 0.016, 0.0175, 0.1], 0 },
        { 1, 3, -1, [0.007, 0.007, 0.03], 0 },
        { 0, -1, -1, [0.0166, 0.0171, 0.0162], 4000 },
        { 2, 0, 0, [0.0166, 0.0171, 0.0162, 0.03], 3000 },
        // Waited a few seconds: the level's crates still settled after the half second a replay prepares
        // for, its bouncing balls never rest, so the replay must wait as long.
        { 5, -1, 0, [0.0166, 0.0171, 0.0162, 0.03], 300 },
        { 7, -1, 0, [0.0166, 0.0171, 0.0162, 0.03], 300 },
        { 10, 9, -1, [0.0166, 0.0171, 0.0162, 0.03], 300 },
        { 17, 9, 0, [0.0166, 0.0171, 0.0162, 0.03], 300 },
    };

    [Theory]
    [MemberData(nameof(Games))]
    public void AGamePlayedInUnevenFramesReplaysToItsResult(int level, int vehicle, int kit, double[] frameTimes, int waitBeforeLaunch)
    {
        var driver = new GameDriver(7);
        var shelf = driver.Runtime.GetSystem<ReplayShelf>();
        shelf.Folder = folder;
        Assert.True(driver.Prepare(new SimulationRequest(level, 0, vehicle, kit, 0.8f, 7), out string error, out _), error);
        var presses = new GameObject("Presses").AddComponent<MidFramePresses>();
        presses.presses = [(40, UseKit), (70, Eject), (75, UseKit), (90, Pause), (150, Resume), (200, UseKit)];
        presses.waitBeforeLaunch = waitBeforeLaunch;
        var gc = driver.Controller!;
        var clock = new WholeFrames();
        for (int i = 0; gc.State != GAMESTATE.POSTGAME && i < 40_000; i++)
            driver.Host.Step(1, WholeFrames.Seconds(clock.Take(frameTimes[i % frameTimes.Length])));
        Assert.Equal(GAMESTATE.POSTGAME, gc.State);
        var played = gc.score;

        var replay = ReplayFile.TryRead(shelf.LastKept!, out string problem);
        Assert.True(replay != null, problem);
        Assert.Contains(replay.Inputs, input => input.Kind == GameInputKind.Resume);
        var again = ReplayPlayer.Play(replay, out error, out _);

        Assert.True(again != null, error);
        Assert.Equal("", ReplayOutcome.Of(again).Differences(replay.Outcome));
        Assert.Equal(played.totalScore, again.TotalScore);
    }
    /// <summary>
    /// The window's clock has run (the menu, an earlier game) before the level begins, a replay's has
    /// not: the timers the level's hazards set as it began must keep their time left across the
    /// launch, where the replay's clock is set to the window's. The level's first frame may be long
    /// (it was built in it) and the player waits in frames of the display's own lengths: a replay
    /// waits in the same frames.
    /// </summary>
    [Theory]
    [InlineData(5, -1, 90, 1)]
    [InlineData(5, 9, 200, 1)]
    [InlineData(5, -1, 90, 8)]
    public void AGameWhoseLevelBeganLaterOnTheClockReplaysToItsResult(int level, int vehicle, int framesBefore, int firstFrameSixtieths)
    {
        var driver = new GameDriver(7);
        var shelf = driver.Runtime.GetSystem<ReplayShelf>();
        shelf.Folder = folder;
        driver.Step(framesBefore);
        Assert.True(driver.OpenGameplay(new SimulationRequest(level, 0, vehicle, -1, 0.8f, 7), out string error, out _), error);
        driver.Host.Step(1, WholeFrames.Seconds(firstFrameSixtieths));
        var clock = new WholeFrames();
        for (int i = 0; i < 200; i++)
            driver.Host.Step(1, WholeFrames.Seconds(clock.Take(0.0166 + 0.004 * (i % 3))));
        var gc = driver.Controller!;
        var bar = EngineObject.FindObjectOfType<PowerBar>()!;
        bar.dismountDown();
        bar.Value = 0.8f;
        bar.dismountUp();
        for (int i = 0; gc.State != GAMESTATE.POSTGAME && i < 40_000; i++)
            driver.Host.Step(1, 1.0 / 60.0);
        Assert.Equal(GAMESTATE.POSTGAME, gc.State);

        var replay = ReplayFile.TryRead(shelf.LastKept!, out string problem);
        Assert.True(replay != null, problem);
        var again = ReplayPlayer.Play(replay, out error, out _);

        Assert.True(again != null, error);
        Assert.Equal("", ReplayOutcome.Of(again).Differences(replay.Outcome));
    }
    /// <summary>
    /// A prop with a body placed late in the wait has only begun to settle at the launch: a replay
    /// places it after as many waiting frames as the player did.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 180, 190)]
    public void APropPlacedLateInTheWaitReplaysToItsResult(int level, int prop, int placedAt, int launchAt)
    {
        var driver = new GameDriver(7);
        var shelf = driver.Runtime.GetSystem<ReplayShelf>();
        shelf.Folder = folder;
        Assert.True(driver.OpenGameplay(new SimulationRequest(level, 0, -1, -1, 0.8f, 7), out string error, out _), error);
        var clock = new WholeFrames();
        for (int i = 0; i < launchAt; i++)
        {
            driver.Host.Step(1, WholeFrames.Seconds(clock.Take(0.0166 + 0.004 * (i % 3))));
            if (i != placedAt)
                continue;
            var gc = driver.Controller!;
            gc.selectProps();
            gc.placeProp(prop, gc.currentLevel!.placers[0]);
            gc.readySimulate();
        }
        var bar = EngineObject.FindObjectOfType<PowerBar>()!;
        bar.dismountDown();
        bar.Value = 0.8f;
        bar.dismountUp();
        for (int i = 0; driver.Controller!.State != GAMESTATE.POSTGAME && i < 40_000; i++)
            driver.Host.Step(1, 1.0 / 60.0);

        var replay = ReplayFile.TryRead(shelf.LastKept!, out string problem);
        Assert.True(replay != null, problem);
        Assert.Equal([prop], replay.Setup.Props);
        var again = ReplayPlayer.Play(replay, out error, out _);

        Assert.True(again != null, error);
        Assert.Equal("", ReplayOutcome.Of(again).Differences(replay.Outcome));
    }
    /// <summary>
    /// The window's chance has been drawn on before the level is built (the menu's vehicles), a
    /// replay's starts from the seed: the level's saws must draw their directions as they did.
    /// </summary>
    [Theory]
    [InlineData(3, -1)]
    [InlineData(9, 9)]
    public void ALevelBuiltAfterOtherDrawsReplaysToItsResult(int level, int vehicle)
    {
        var driver = new GameDriver(7);
        var shelf = driver.Runtime.GetSystem<ReplayShelf>();
        shelf.Folder = folder;
        Assert.True(driver.OpenGameplay(new SimulationRequest(level, 0, vehicle, -1, 0.8f, 7), out string error, out _), error);
        for (int i = 0; i < 3; i++)
            driver.Runtime.Random.NextDouble();
        driver.Step(GameDriver.SettleFrames);
        var gc = driver.Controller!;
        var bar = EngineObject.FindObjectOfType<PowerBar>()!;
        bar.dismountDown();
        bar.Value = 0.8f;
        bar.dismountUp();
        for (int i = 0; gc.State != GAMESTATE.POSTGAME && i < 40_000; i++)
            driver.Host.Step(1, 1.0 / 60.0);

        var replay = ReplayFile.TryRead(shelf.LastKept!, out string problem);
        Assert.True(replay != null, problem);
        var again = ReplayPlayer.Play(replay, out error, out _);

        Assert.True(again != null, error);
        Assert.Equal("", ReplayOutcome.Of(again).Differences(replay.Outcome));
    }
}
