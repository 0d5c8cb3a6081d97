/*
 * Records games to replay files, plays them again and checks that they end the same, both through
 * the classes directly and through the simulate command. Recording goes from a SimulationResult
 * through Replay.Of to ReplayFile.TryWrite; playing goes from TryRead to ReplayPlayer.Play, whose
 * outcome is compared with the one stored in the file. The later tests alter a replay and check
 * the exit code and message. Files live in a temporary folder that Dispose removes after each test
 * case.
 */
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Integration;

public sealed class ReplayGamesTests : IDisposable
{
    /// <summary>
    /// xUnit makes one instance per test case, so cases never share files even where the names
    /// match.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("replay-games-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Keeps only the part of the JSON before the wall time, which changes from run to run. A
    /// missing key makes the slice throw.
    /// </summary>
    static string WithoutWallTime(SimulationResult result)
    {
        string json = result.ToJson();
        return json[..json.IndexOf(",\"wallSeconds\":", StringComparison.Ordinal)];
    }

    /// <summary>
    /// The twelve games with a kit press and an eject, recorded to files and played again from them,
    /// each after the others in the same process: every one ends exactly as it was recorded.
    /// </summary>
    [Fact]
    public void EveryRecordedGamePlaysAgainToTheSameResult()
    {
        // Recording finishes before any replay starts, so a game is played again after others have
        // run in between, and leftovers from those would show.
        var recorded = new List<(string Path, SimulationResult Result)>();
        foreach (var game in PhysicsFingerprint.Games())
        {
            var request = game with { Kit = 0, UseKitAt = [0.8f], EjectAt = [1.2f] };
            var result = Simulator.Run(request, out string error);
            Assert.True(result != null, error);
            // The inputs must be listed in the order they were made, the kit at 0.8 before the
            // eject at 1.2; a missing one would leave the replay testing less than it claims.
            Assert.Equal([GameInputKind.UseKit, GameInputKind.Eject], result.Inputs.Select(i => i.Kind));
            string path = Path.Combine(folder, $"{game.Level}_{game.Vehicle}{ReplayFile.Extension}");
            Assert.True(ReplayFile.TryWrite(Replay.Of(result), path, out error), error);
            recorded.Add((path, result));
        }

        foreach (var (path, original) in recorded)
        {
            var replay = ReplayFile.TryRead(path, out string problem);
            Assert.True(replay != null, problem);
            var again = ReplayPlayer.Play(replay, out string error, out _);
            Assert.True(again != null, error);
            Assert.Equal(WithoutWallTime(original), WithoutWallTime(again));
            Assert.Equal(original.Inputs, again.Inputs);
            // An empty text means that no figure differs from the outcome read back from the file.
            Assert.Equal("", ReplayOutcome.Of(again).Differences(replay.Outcome));
        }
    }

    /// <summary>An input that changes the crash is in the replay: dropping it plays another game, which the verb reports.</summary>
    [Fact]
    public void TheVerbRecordsAndReplaysAndTellsADifferentEnding()
    {
        string path = Path.Combine(folder, "cli" + ReplayFile.Extension);
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(SimulateCommand.ExitOk, SimulateCommand.Run(["--level", "1", "--vehicle", "0", "--kit", "0", "--use-kit", "1.5", "--eject", "2", "--seed", "1", "--record", path], output, errors));
        string first = output.ToString();

        output = new StringWriter();
        Assert.Equal(SimulateCommand.ExitOk, SimulateCommand.Run(["--replay", path], output, errors));
        // Both outputs are cut at the wall time, the part that may differ between two equal games.
        Assert.Equal(first[..first.IndexOf("wallSeconds", StringComparison.Ordinal)], output.ToString()[..output.ToString().IndexOf("wallSeconds", StringComparison.Ordinal)]);

        var replay = ReplayFile.TryRead(path, out string problem)!;
        Assert.True(replay != null, problem);
        // The file is overwritten with its inputs removed but its recorded outcome kept, so
        // playing it leads to an ending the recording does not match.
        Assert.True(ReplayFile.TryWrite(replay with { Inputs = [] }, path, out problem), problem);
        // A new writer keeps messages from the earlier runs out of the check.
        errors = new StringWriter();
        Assert.Equal(SimulateCommand.ExitReplayDiffers, SimulateCommand.Run(["--replay", path], new StringWriter(), errors));
        Assert.Contains($"the replay {path} played differently from its recording: total", errors.ToString());
    }

    /// <summary>A well-formed replay the game cannot play (ids it lacks, another build) says so and never stops the program.</summary>
    [Theory]
    [InlineData("level", "unknown level 99")]
    [InlineData("vehicle", "unknown vehicle 99")]
    [InlineData("kit", "unknown kit 99")]
    [InlineData("prop", "unknown prop 99")]
    [InlineData("pose", "unknown pose 99")]
    [InlineData("slow time", "level 0 has no slow-time trigger 0")]
    [InlineData("build", "warning: the replay")]
    public void AReplayTheGameCannotPlayIsNamed(string field, string expected)
    {
        var setup = new SimulationRequest(Level: 0, Seed: 1);
        // A sound replay with no inputs and a made-up outcome of zeros; each case below then
        // spoils one thing in it.
        var replay = new Replay(BuildIdentity.Current, setup, true, [], new ReplayOutcome(0, 0, 0, 0, 0, 0, 0, SimulationResult.EndRest, 0));
        // The last arm takes the "build" case: the setup stays playable and only the build
        // identity is foreign.
        replay = field switch
        {
            "level" => replay with { Setup = setup with { Level = 99 } },
            "vehicle" => replay with { Setup = setup with { Vehicle = 99 } },
            "kit" => replay with { Setup = setup with { Kit = 99 } },
            "prop" => replay with { Setup = setup with { Props = [99] } },
            "pose" => replay with { Setup = setup with { Pose = 99 } },
            "slow time" => replay with { Setup = setup with { SpentSlowTimes = [0] } },
            _ => replay with { Build = new BuildIdentity("0.0.0.1", "ffffffffffffffff") },
        };
        string path = Path.Combine(folder, field + ReplayFile.Extension);
        Assert.True(ReplayFile.TryWrite(replay, path, out string problem), problem);
        var errors = new StringWriter();

        int code = SimulateCommand.Run(["--replay", path], new StringWriter(), errors);

        Assert.Contains(expected, errors.ToString());
        Assert.Contains(path, errors.ToString());
        // Unknown ids are refused as bad arguments. A foreign build only brings a warning, so the
        // game is played, and it then differs from the zero outcome.
        Assert.Equal(field == "build" ? SimulateCommand.ExitReplayDiffers : SimulateCommand.ExitBadArgument, code);
    }
}
