using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// The game in flight as a replay: its set-up at the launch, each press at the physics step and
/// frame it acts on, and the length of every frame, handed to the runtime's <see cref="ReplayShelf"/>
/// when the game ends. Nothing is written before: a program that stops mid-game loses that game's
/// replay and nothing else. The window's frames are whole sixtieths (<see cref="WholeFrames"/>) and
/// presses act between frames (<see cref="PressQueue"/>), so the replay repeats the game exactly.
/// </summary>
public sealed class GameRecording
{
    readonly List<GameInput> inputs = new(16);
    readonly FramePace frames = new();
    readonly FramePace waited = new();
    readonly List<long> propFrames = new(4);
    long setupFrame = long.MaxValue, lastWaitedFrame = -1, framesBeforeSetupFrame;
    bool waitTooLong;
    SimulationRequest? setup;
    LaunchMoment? moment;
    FramePace? launchWaited;
    bool slow;
    long launchStep;
    long launchFrame;
    double launchTime;

    /// <summary>A game is being recorded: launched in a runtime that keeps replays, not yet ended.</summary>
    public bool Live => setup != null;

    /// <summary>
    /// The doll, vehicle and kit have just been made (a new game, a choice in the picker): the frames
    /// from here to the launch are the wait a replay repeats. Made before this frame's physics steps
    /// (as a scene's start is), this frame is the wait's first; made after them, the next one is,
    /// and the wait begins with a frame of no time: a replay sets up in its first frame's start, after
    /// that frame's clock has moved, and the timers set up then must have as long to the launch.
    /// </summary>
    public void SetUp(bool beforeThisFramesSteps)
    {
        waited.Clear();
        propFrames.Clear();
        waitTooLong = false;
        setupFrame = beforeThisFramesSteps ? Time.FrameCount : Time.FrameCount + 1;
        if (!beforeThisFramesSteps)
            waited.Add(0);
        framesBeforeSetupFrame = waited.Frames;
        lastWaitedFrame = -1;
    }

    /// <summary>A prop was put on placer <paramref name="placer"/> now, in the wait before the launch.</summary>
    public void PropPlaced(int placer)
    {
        if (setupFrame == long.MaxValue || placer < 0 || placer >= ReplayFile.MaxProps)
            return;
        while (propFrames.Count <= placer)
            propFrames.Add(0);
        // Placed in this frame's update, after its steps: the waiting frames up to this one had run.
        propFrames[placer] = framesBeforeSetupFrame + Math.Max(0, Time.FrameCount - setupFrame + 1);
    }

    /// <summary>The launch of <paramref name="gc"/>'s game at <paramref name="power"/>: recording starts when the runtime keeps replays.</summary>
    public void Launched(GameController gc, float power, LaunchMoment? moment)
    {
        setup = null;
        this.moment = moment;
        inputs.Clear();
        frames.Clear();
        launchWaited = waitTooLong || setupFrame == long.MaxValue ? null : new FramePace(waited.Runs);
        setupFrame = long.MaxValue;
        if (ReplayShelf.OfCurrent == null || gc.currentDoll is not { } doll || gc.currentLevel is not { } level)
            return;
        launchStep = PhysicsWorld.Of(Runtime.Current).StepCount;
        launchTime = Time.GameTime;
        // The launch acts between frames; the frames that follow it are the game's.
        launchFrame = Time.FrameCount;
        slow = StoredSettings.GetInt(PlayerPersistentData.SlowKey, 1) == 1;
        var props = new int[level.placers.Length];
        for (int i = 0; i < props.Length; i++)
            props[i] = level.placers[i].currentProp is { } prop ? prop.id : -1;
        int placed = props.Length;
        while (placed > 0 && props[placed - 1] == -1)
            placed--;
        setup = new SimulationRequest(level.levelID, gc.lastDollID, gc.lastVehicleID, gc.lastKitID, power, Runtime.Current.Random.Seed)
        {
            Pose = doll.currentPose,
            Props = props[..placed],
            PropFrames = launchWaited == null ? [] : PropFramesOf(placed),
            RenewedWorld = PhysicsWorld.Of(Runtime.Current).Renewed,
            LevelRandom = gc.LevelRandom,
            SetupRandom = gc.SetupRandom,
            ItemsRandom = gc.ItemsRandom,
            SpentSlowTimes = level.SpentSlowTimes(),
            WaitSteps = Math.Min(launchStep - gc.SetupStep, ReplayFile.MaxWaitSteps),
        };
    }

    long[] PropFramesOf(int placed)
    {
        var at = new long[placed];
        for (int i = 0; i < placed && i < propFrames.Count; i++)
            at[i] = Math.Min(propFrames[i], ReplayFile.MaxWaitSteps);
        return at;
    }

    /// <summary>The game will not end: nothing of it is kept.</summary>
    public void Abandon() => setup = null;

    /// <summary>Notes the frame under way, once, however often it is told.</summary>
    public void FrameSeen()
    {
        if (setup == null)
        {
            WaitedFrameSeen();
            return;
        }
        long due = Time.FrameCount - launchFrame;
        if (frames.Frames >= due)
            return;
        if (due > ReplayFile.MaxFrames)
        {
            Log.Warning($"this game has run more than {ReplayFile.MaxFrames} frames; its replay is not kept");
            setup = null;
            return;
        }
        frames.Add(FramePace.OfThisFrame());
    }

    void WaitedFrameSeen()
    {
        long frame = Time.FrameCount;
        if (frame < setupFrame || frame == lastWaitedFrame || waitTooLong)
            return;
        lastWaitedFrame = frame;
        waited.Add(FramePace.OfThisFrame());
        // Too long a wait to repeat, or too uneven to keep: the replay prepares as it can.
        waitTooLong = waited.Frames > ReplayFile.MaxWaitSteps || waited.Runs.Count > ReplayFile.MaxFrameRuns;
    }

    /// <summary>A button pressed in flight, acting now.</summary>
    public void Pressed(GameInputKind kind, float value = 0f)
    {
        if (setup == null || inputs.Count >= ReplayFile.MaxInputs)
            return;
        inputs.Add(new GameInput(PhysicsWorld.Of(Runtime.Current).StepCount - launchStep, kind, value, frames.Frames));
    }

    /// <summary>The end screen: the game's replay goes on the shelf.</summary>
    public void Ended(GameController gc)
    {
        // The end comes in a physics step, before the frame's update would have noted the frame.
        FrameSeen();
        if (setup == null || ReplayShelf.OfCurrent is not { } shelf)
            return;
        var score = gc.score;
        long steps = Math.Min(PhysicsWorld.Of(Runtime.Current).StepCount - launchStep, ReplayFile.MaxSteps);
        string end = SimulationResult.EndReasonOf(true, Time.GameTime - launchTime);
        var outcome = new ReplayOutcome(score.totalScore, score.damageScore, score.airScore, score.flipScore, score.boneBreakScore,
            score.vehicleScore, score.dismemberScore, end, steps);
        shelf.Keep(new Replay(BuildIdentity.Current, setup, slow, inputs.ToArray(), outcome, new FramePace(frames.Runs), moment, launchWaited), DateTime.Now);
        setup = null;
    }
}
