using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Bench;

/// <summary>
/// The batch verb as a user runs it: set-ups like the tuning table's (every level and vehicle at
/// three powers and five seeds, shuffled), played by the Release executable with each job count,
/// with games per second, the CPU time of all its processes and the machine's load either side.
/// The results of every job count must agree, and the first set-ups must give the single verb's
/// results. Before that, in this process: what preparing a game (opening the gameplay scene,
/// settling the doll) and playing it costs, on the templates every driver shares and on templates
/// of the driver's own, as every game compiled them before they were shared.
/// </summary>
public sealed class BatchSuite : IBenchSuite
{
    public string Name => "batch";

    public string Description => "simulate --batch: games/s and CPU per job count, results against the single verb, per-game preparation with shared and own templates (options: --games N set-ups (400), --jobs 1,4,8, --check N single-verb games (20), --prepare N in-process games (40), --game PATH/Tumbledown.dll)";

    static readonly float[] Powers = [0.5f, 0.8f, 1f];
    const int Seeds = 5;

    public int Run(string[] args)
    {
        int games = Math.Max(1, BenchOptions.Int(args, "--games", 400));
        int check = Math.Max(0, BenchOptions.Int(args, "--check", 20));
        int prepare = Math.Max(0, BenchOptions.Int(args, "--prepare", 40));
        var jobs = Option(args, "--jobs", "1,4,8").Split(',').Select(j => int.Parse(j, CultureInfo.InvariantCulture)).ToArray();
        string game = Option(args, "--game", Path.Combine(PinnedPhysicsSuite.RepoRoot(), "src/Tumbledown.Desktop/bin/Release/net10.0/Tumbledown.dll"));
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"batch: no {game}; build it first: dotnet build -c Release src/Tumbledown.Desktop");
            return 2;
        }
        Log.WriteToConsole = false;
        var setups = Setups(games);
        if (prepare > 0)
            MeasurePreparation(setups.Take(prepare).ToList());

        string file = Path.Combine(Path.GetTempPath(), $"tumbledown-batch-{Environment.ProcessId}.jsonl");
        File.WriteAllLines(file, setups);
        try
        {
            string[]? first = null;
            foreach (int n in jobs)
            {
                var answers = PlayBatch(game, file, n, setups.Count);
                if (answers == null)
                    return 1;
                first ??= answers;
                int differ = Differences(first, answers);
                if (differ > 0)
                {
                    Console.WriteLine($"  {differ} results differ from those of --jobs {jobs[0]}");
                    return 1;
                }
            }
            return CompareWithSingleVerb(game, setups, first!, check) ? 0 : 1;
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Set-up lines over the catalogue's levels (those on sale) and vehicles (and on foot), shuffled the same way every run.</summary>
    static List<string> Setups(int count)
    {
        var driver = new GameDriver();
        if (!driver.OpenGameplay(new SimulationRequest(), out string error, out _))
            throw new InvalidOperationException(error);
        var catalogue = GameFlowData.instance!;
        var levels = catalogue.levelList.Where(l => l.price >= 0).Select(l => l.levelID).ToList();
        var vehicles = new[] { -1 }.Concat(catalogue.vehiclePoolPrefab.Select(v => v.id)).ToList();
        var all = new List<string>();
        for (int seed = 1; seed <= Seeds; seed++)
        {
            foreach (float power in Powers)
            {
                foreach (int level in levels)
                {
                    foreach (int vehicle in vehicles)
                        all.Add(new JsonObject { ["level"] = level, ["doll"] = 0, ["vehicle"] = vehicle, ["kit"] = -1, ["power"] = power, ["seed"] = seed }.ToJsonString());
                }
            }
        }
        var random = new Random(7);
        random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(all));
        return all.Take(count).ToList();
    }

    /// <summary>Each set-up prepared and played twice, on shared and on own templates, alternately so the machine's load falls on both alike.</summary>
    static void MeasurePreparation(List<string> setups)
    {
        var shared = new Timings();
        var own = new Timings();
        // The first game of each kind compiles the code; it is left out of the figures.
        for (int i = -1; i < setups.Count; i++)
        {
            SimulateBatch.TryRequest(setups[Math.Max(i, 0)], out var request, out _);
            shared.Play(request, null, record: i >= 0);
            own.Play(request, new FolderDocumentSource(AssetPaths.Root), record: i >= 0);
        }
        Console.WriteLine($"one process, {setups.Count} games (load {Load()}), median ms per game:");
        shared.Print("shared templates");
        own.Print("own templates");
    }

    sealed class Timings
    {
        readonly List<double> open = new(), settle = new(), play = new();

        public void Play(SimulationRequest request, IDocumentSource? content, bool record)
        {
            long start = Stopwatch.GetTimestamp();
            var driver = new GameDriver(request.Seed, content);
            if (!driver.OpenGameplay(request, out string error, out _))
                throw new InvalidOperationException(error);
            long opened = Stopwatch.GetTimestamp();
            driver.Step(GameDriver.SettleFrames);
            long settled = Stopwatch.GetTimestamp();
            driver.Launch(request.Power);
            driver.StepUntil(null, (long)(request.GiveUpAfter * 120));
            long ended = Stopwatch.GetTimestamp();
            if (!record)
                return;
            open.Add(Stopwatch.GetElapsedTime(start, opened).TotalMilliseconds);
            settle.Add(Stopwatch.GetElapsedTime(opened, settled).TotalMilliseconds);
            play.Add(Stopwatch.GetElapsedTime(settled, ended).TotalMilliseconds);
        }

        public void Print(string name) =>
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {name,-17} open the scene {Median(open),6:0.0}   settle {Median(settle),5:0.0}   play {Median(play),6:0.0}   (preparation {Median(open.Zip(settle, (a, b) => a + b)),6:0.0})"));
    }

    static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    /// <summary>The executable's answers for the file, with its games per second and CPU time; null when it failed.</summary>
    static string[]? PlayBatch(string game, string file, int jobs, int count)
    {
        string loadBefore = Load();
        double cpuBefore = ChildrenCpuSeconds();
        var watch = Stopwatch.StartNew();
        var (exit, output, errors) = Run(game, "simulate", "--batch", file, "--jobs", jobs.ToString(CultureInfo.InvariantCulture));
        double wall = watch.Elapsed.TotalSeconds;
        double cpu = ChildrenCpuSeconds() - cpuBefore;
        var answers = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (exit != 0 || answers.Length != count)
        {
            Console.Error.WriteLine($"batch: --jobs {jobs} exited {exit} with {answers.Length} of {count} answers: {errors[^Math.Min(errors.Length, 2000)..]}");
            return null;
        }
        int failed = answers.Count(a => a.Contains("\"error\"", StringComparison.Ordinal));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"--jobs {jobs,2}: {count} games in {wall:0.00} s, {count / wall:0.0} games/s, CPU {(cpu >= 0 ? $"{cpu:0.0} s" : "unknown")}, {failed} error lines, load {loadBefore} -> {Load()}"));
        return answers;
    }

    /// <summary>The first <paramref name="count"/> set-ups played one per process by the single verb, against the batch's answers.</summary>
    static bool CompareWithSingleVerb(string game, List<string> setups, string[] answers, int count)
    {
        int differ = 0;
        count = Math.Min(count, setups.Count);
        for (int i = 0; i < count; i++)
        {
            var (exit, output, errors) = Run(game, ["simulate", .. SingleVerbArguments(setups[i])]);
            if (exit != 0 || Played(output.Trim()) != Played(answers[i]))
            {
                differ++;
                Console.WriteLine($"  line {i + 1}: the single verb says {(exit != 0 ? errors.Trim() : output.Trim())}, the batch {answers[i]}");
            }
        }
        if (count > 0)
            Console.WriteLine($"single verb, one process per game: {count - differ} of {count} results identical to the batch's");
        return differ == 0;
    }

    static IEnumerable<string> SingleVerbArguments(string setup)
    {
        using var doc = JsonDocument.Parse(setup);
        foreach (var field in doc.RootElement.EnumerateObject())
        {
            yield return "--" + field.Name;
            yield return field.Value.GetRawText();
        }
    }

    static int Differences(string[] a, string[] b) => a.Zip(b).Count(p => Played(p.First) != Played(p.Second));

    /// <summary>An answer without its wall time, which no two runs share.</summary>
    static string Played(string json)
    {
        var fields = JsonNode.Parse(json)!.AsObject();
        fields.Remove("wallSeconds");
        return fields.ToJsonString();
    }

    static (int Exit, string Output, string Errors) Run(string game, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(game);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, errors.Result);
    }

    /// <summary>User and system seconds of the finished child processes (and theirs), from /proc; −1 where there is none.</summary>
    static double ChildrenCpuSeconds()
    {
        try
        {
            string stat = File.ReadAllText("/proc/self/stat");
            // Fields after the command name, which is in parentheses and may hold spaces; cutime and cstime are fields 16 and 17.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[13], CultureInfo.InvariantCulture) + long.Parse(fields[14], CultureInfo.InvariantCulture);
            return ticks / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return -1;
        }
    }

    static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "?";
        }
    }

    static string Option(string[] args, string name, string fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : fallback;
    }
}
