using System.Diagnostics;
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Bench;

/// <summary>
/// What a seek in the replay viewer costs: a game is recorded, then played again from its set-up in
/// a fresh driver up to its end (the longest seek there is) and back to its middle, each several
/// times; the replay file's size comes with it.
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
        toEnd.Sort();
        backToMiddle.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"seek from the start to the end: median {toEnd[runs / 2]:0} ms (best {toEnd[0]:0}, worst {toEnd[^1]:0}); from the end back to the middle: median {backToMiddle[runs / 2]:0} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"per second of game: {toEnd[runs / 2] / (result.Steps / 60.0):0.0} ms"));
        return 0;
    }
}
