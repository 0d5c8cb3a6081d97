using System.Diagnostics;
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Bench;

/// <summary>
/// What a seek in the replay viewer costs: a game is recorded, then played again from its set-up in
/// a fresh driver up to its end (the longest seek there is) and back to its middle, each several
/// times; then the same two seeks once the viewer has built its checkpoints, and what those hold in
/// memory. The replay file's size comes with it.
/// </summary>
public sealed class ReplaySeekSuite : IBenchSuite
{
    public string Name => "replay-seek";

    public string Description => "replay viewer seeks: a fresh game played to the recorded game's end and to its middle, median of --runs N (options: --level L --vehicle V --kit K --power-percent P --seed S)";

    public int Run(string[] args)
    {
        Log.WriteToConsole = false;
        CodeWarmup.Start(typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly, typeof(Runtime).Assembly, typeof(GameBoot).Assembly);
        int kit = BenchOptions.Int(args, "--kit", -1);
        var request = new SimulationRequest(BenchOptions.Int(args, "--level", 1), 0, BenchOptions.Int(args, "--vehicle", 2), kit,
            BenchOptions.Int(args, "--power-percent", 80) / 100f, BenchOptions.Int(args, "--seed", 1))
        { UseKitAt = kit >= 0 ? [0.8f] : [] };
        int runs = Math.Max(1, BenchOptions.Int(args, "--runs", 7));
        var result = Simulator.Run(request, out string error);
        if (result == null)
        {
            Console.Error.WriteLine($"replay-seek: {error}");
            return 1;
        }
        var replay = Replay.Of(result);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game: level {request.Level} vehicle {request.Vehicle} power {request.Power}, {result.Steps} steps, {result.GameTime:0.00} game s; replay file {ReplayFile.ToBytes(replay).Length} bytes"));
        var toEnd = new List<double>();
        var backToMiddle = new List<double>();
        for (int i = 0; i < runs + 1; i++)
        {
            var clock = Stopwatch.StartNew();
            var playback = ReplayPlayback.Open(replay, out error) ?? throw new InvalidOperationException(error);
            playback.Seek(playback.Length, out _);
            double end = clock.Elapsed.TotalMilliseconds;
            clock.Restart();
            playback.Seek(playback.Length / 2, out _);
            double middle = clock.Elapsed.TotalMilliseconds;
            // The first run compiles the game's code as it goes.
            if (i == 0)
                continue;
            toEnd.Add(end);
            backToMiddle.Add(middle);
        }
        Report("seek", toEnd, backToMiddle);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per second of game: {toEnd[runs / 2] / (result.Steps / 60.0):0.0} ms"));
        SeekFromCheckpoints(replay, runs);
        return 0;
    }

    static void SeekFromCheckpoints(Replay replay, int runs)
    {
        var toEnd = new List<double>();
        var backToMiddle = new List<double>();
        long held = 0;
        int built = 0;
        for (int i = 0; i < runs; i++)
        {
            var playback = ReplayPlayback.Open(replay, out string error) ?? throw new InvalidOperationException(error);
            long before = GC.GetTotalMemory(forceFullCollection: true);
            while (playback.Checkpoints.Ready < playback.Checkpoints.Capacity)
                playback.BuildCheckpoints(600);
            held = GC.GetTotalMemory(forceFullCollection: true) - before;
            built = playback.Checkpoints.Ready;
            var clock = Stopwatch.StartNew();
            playback.Seek(playback.Length, out _);
            toEnd.Add(clock.Elapsed.TotalMilliseconds);
            // The checkpoint the last seek took is built again before the next, as watching gives it time to be.
            while (playback.Checkpoints.Ready < playback.Checkpoints.Capacity)
                playback.BuildCheckpoints(600);
            clock.Restart();
            playback.Seek(playback.Length / 2, out _);
            backToMiddle.Add(clock.Elapsed.TotalMilliseconds);
        }
        Report($"with {built} checkpoints built ({held / (1024.0 * 1024.0) / Math.Max(1, built):0.0} MB each), seek", toEnd, backToMiddle);
    }

    static void Report(string what, List<double> toEnd, List<double> backToMiddle)
    {
        toEnd.Sort();
        backToMiddle.Sort();
        int m = toEnd.Count / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what} from the start to the end: median {toEnd[m]:0} ms (best {toEnd[0]:0}, worst {toEnd[^1]:0}); from the end back to the middle: median {backToMiddle[m]:0} ms"));
    }
}
