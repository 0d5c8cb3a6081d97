using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// The runtime's clocks and chance at a launch. A window's game launches after however long the
/// player took, its clocks far along and rounding as large numbers round; a replay settles for half a
/// second. Set to the same moment at the launch, the replay's game rounds, waits and draws as the
/// window's did.
/// </summary>
public sealed record LaunchMoment(ClockState Clock, ulong Random)
{
    public static LaunchMoment Now() => new(Runtime.Current.Clock.Capture(), Runtime.Current.Random.State);

    public void Restore(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var before = runtime.Clock.Capture();
        runtime.Clock.Restore(Clock);
        // Timers set before the launch (a meteor shower's, armed as the level began) keep what they had
        // left to run, as the window's had: the clock jumps to the window's moment, their due times with it.
        runtime.Scheduler.Shift(Clock.FrameTime - before.FrameTime, Clock.UnscaledTime - before.UnscaledTime);
        runtime.Random.State = Random;
    }
}
