using Tumbledown.Engine.Content;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// Plays a replay's game again, always in a driver of its own: a runtime that has played another
/// game does not repeat this one bit for bit.
/// </summary>
public static class ReplayPlayer
{
    /// <summary>A fresh game on the replay's set-up, launched, its inputs waiting for their steps; null with <paramref name="error"/> when it cannot start.</summary>
    public static GameDriver? Start(Replay replay, out string error, out bool badArgument, IDocumentSource? content = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        // A game of the window's with a mod's doll or vehicle is watched with the window's mods.
        var mods = Engine.Core.Runtime.HasCurrent ? Mods.ModSet.OfRuntime() : null;
        var driver = new GameDriver(replay.Setup.Seed, content, mods: mods) { WaitPace = replay.Waited };
        if (!driver.Prepare(replay.Setup, out error, out badArgument))
            return null;
        driver.Pace = replay.Frames;
        driver.LaunchAt = replay.Moment;
        driver.Perform(new GameInput(0, GameInputKind.SlowMotion, replay.SlowMotion ? 1f : 0f));
        if (!driver.Launch(replay.Setup.Power))
        {
            error = "the game could not be launched";
            return null;
        }
        foreach (var input in replay.Inputs)
            driver.Apply(input);
        return driver;
    }

    /// <summary>Steps a started replay to its end screen; false when it has not ended within the longest game.</summary>
    public static bool PlayToTheEnd(GameDriver driver)
    {
        long maxFrames = FrameLimit(driver);
        return driver.StepUntil(d => d.FramesSinceLaunch > maxFrames, ReplayFile.MaxSteps + 600) && driver.Ended;
    }

    /// <summary>A pause takes frames and no steps: a file that pauses and never resumes must not be stepped for ever.</summary>
    static long FrameLimit(GameDriver driver) => (driver.Pace?.Frames ?? 0) + ReplayFile.MaxSteps + 600;

    /// <summary>Steps a started replay until <paramref name="step"/> physics steps since the launch (or its end, if that comes first).</summary>
    public static void PlayTo(GameDriver driver, long step)
    {
        long maxFrames = FrameLimit(driver);
        driver.StepUntil(d => d.StepsSinceLaunch >= step || d.FramesSinceLaunch > maxFrames, step - driver.StepsSinceLaunch + 8);
    }

    /// <summary>
    /// Where a clip of the crash begins: <paramref name="leadSteps"/> before the doll first takes damage
    /// (found by playing the game headless), the launch when it never does or cannot be played.
    /// </summary>
    public static long CrashStart(Replay replay, long leadSteps)
    {
        var driver = Start(replay, out _, out _);
        if (driver == null)
            return 0;
        long maxFrames = FrameLimit(driver);
        driver.StepUntil(d => d.FirstDamageStep >= 0 || d.FramesSinceLaunch > maxFrames, ReplayFile.MaxSteps + 600);
        return driver.FirstDamageStep < 0 ? 0 : Math.Max(0, driver.FirstDamageStep - leadSteps);
    }

    /// <summary>The whole game again, its result, or null with <paramref name="error"/>.</summary>
    public static SimulationResult? Play(Replay replay, out string error, out bool badArgument)
    {
        var driver = Start(replay, out error, out badArgument);
        if (driver == null)
            return null;
        if (!PlayToTheEnd(driver))
        {
            error = $"the replayed game did not end within {ReplayFile.MaxSteps} steps";
            return null;
        }
        return driver.Result();
    }
}
