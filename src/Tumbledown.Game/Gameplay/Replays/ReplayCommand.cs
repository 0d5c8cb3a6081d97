/*
 * Plays a recorded game again from the command line and turns the comparison with its recording
 * into an exit code. Run reads the replay, warns when another build made it, lets SimulateCommand
 * drive Played, and sets the fresh outcome against the stored one.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary><c>simulate --replay FILE</c>: plays a replay again headless and says whether it came to the recorded result.</summary>
public static class ReplayCommand
{
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        var replay = ReplayFile.TryRead(path, out string problem);
        if (replay == null)
        {
            ConsoleOutput.Complain($"simulate: {problem}", errors, output);
            return SimulateCommand.ExitBadArgument;
        }
        var current = BuildIdentity.Current;
        // Records compare by value, so a different version or content hash alone brings the
        // warning. Play goes on: the comparison of outcomes decides the exit code.
        if (replay.Build != current)
        {
            ConsoleOutput.TryWriteLine(errors,
                $"simulate: warning: the replay {path} was recorded by build {replay.Build.Version} on content {replay.Build.ContentHash}; " +
                $"this is build {current.Version} on content {current.ContentHash}, so it may play differently");
        }
        int exit = SimulateCommand.Play((out string error, out bool badArgument) => Played(replay, path, out error, out badArgument), output, errors, out var result);
        if (exit != SimulateCommand.ExitOk)
            return exit;
        // ExitOk is taken to mean that a result was handed out, hence the null-forgiving mark; an
        // empty text means no difference.
        string differences = ReplayOutcome.Of(result!).Differences(replay.Outcome);
        if (differences.Length == 0)
            return SimulateCommand.ExitOk;
        ConsoleOutput.TryWriteLine(errors, $"simulate: the replay {path} played differently from its recording: {differences}");
        return SimulateCommand.ExitReplayDiffers;
    }

    static SimulationResult? Played(Replay replay, string path, out string error, out bool badArgument)
    {
        var result = ReplayPlayer.Play(replay, out error, out badArgument);
        // The new text is built from the player's own error before it replaces it.
        if (result == null)
            error = $"the replay {path} cannot be played: {error}";
        return result;
    }
}
