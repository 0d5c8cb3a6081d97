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
        runtime.Clock.Restore(Clock);
        runtime.Random.State = Random;
    }
}
