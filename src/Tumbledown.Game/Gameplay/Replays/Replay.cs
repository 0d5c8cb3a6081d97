using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// One game as data: the build that played it, its set-up (level, items, pose, props, seed, power,
/// the slow-motion setting at the launch), every input after the launch at its physics step, and
/// what it came to; a game played in the window also keeps the length of each of its frames and
/// the clocks and chance at its launch, and the frames the player waited between the set-up and the launch.
/// Playing the set-up, inputs and frames in a fresh game repeats the game.
/// </summary>
public sealed record Replay(BuildIdentity Build, SimulationRequest Setup, bool SlowMotion, IReadOnlyList<GameInput> Inputs, ReplayOutcome Outcome, FramePace? Frames = null, LaunchMoment? Moment = null, FramePace? Waited = null)
{
    public const int FormatVersion = 2;

    /// <summary>The replay of a game the driver played to its end.</summary>
    public static Replay Of(SimulationResult result, BuildIdentity? build = null)
    {
        ArgumentNullException.ThrowIfNull(result);
        var setup = new SimulationRequest(result.Request.Level, result.Request.Doll, result.Request.Vehicle, result.Request.Kit, result.Request.Power, result.Request.Seed)
        {
            StepsPerFrame = result.Request.StepsPerFrame,
            Pose = result.Request.Pose,
            Props = result.Request.Props.ToArray(),
        };
        return new Replay(build ?? BuildIdentity.Current, setup, result.SlowMotion, result.Inputs, ReplayOutcome.Of(result));
    }
}
