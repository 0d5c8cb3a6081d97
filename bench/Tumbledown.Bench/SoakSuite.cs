using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Progress;

namespace Tumbledown.Bench;

/// <summary>
/// A long run of random whole games through the headless driver, each to its paid end screen, on
/// stores that carry their coins from game to game (and now and then a balance near the top), with
/// the due achievements collected and a locked item bought between games: no
/// exception, no negative coins, no owned item lost, and the managed heap no larger at the end than
/// after the first games. Seeded, so a failing game can be played again from its request.
/// </summary>
public sealed class SoakSuite : IBenchSuite
{
    public string Name => "soak";

    public string Description => "random whole games to the end screen, on the game's levels and players' ones: exceptions, coins, owned items, heap (options: --games N (1000) --seed S --jobs J --minutes M (30) --level-files DIR --made-levels N (4))";

    public int Run(string[] args)
    {
        int games = Math.Max(1, BenchOptions.Int(args, "--games", 1000));
        int seed = BenchOptions.Int(args, "--seed", 1);
        int jobs = Math.Clamp(BenchOptions.Int(args, "--jobs", Math.Max(1, Environment.ProcessorCount / 2)), 1, 64);
        var budget = TimeSpan.FromMinutes(Math.Max(1, BenchOptions.Int(args, "--minutes", 30)));
        Log.WriteToConsole = false;

        var catalogue = Catalogue.Read();
        var random = new Random(seed);
        string scratch = Path.Combine(Path.GetTempPath(), $"tumbledown-soak-levels-{Environment.ProcessId}");
        var madeLevels = SoakLevels.Gather(BenchOptions.Text(args, "--level-files"), Math.Max(0, BenchOptions.Int(args, "--made-levels", 4)), seed, scratch, Console.WriteLine);
        // One game in five is on a player's level, when there are any.
        var requests = Enumerable.Range(0, games)
            .Select(i => madeLevels.Count > 0 && i % 5 == 4 ? catalogue.RandomGame(random, i, madeLevels[random.Next(madeLevels.Count)]) : catalogue.RandomGame(random, i))
            .ToArray();
        var stores = Enumerable.Range(0, jobs).Select(_ => new MemorySettingsStore()).ToArray();
        var watches = stores.Select(s => new ProgressWatch(s)).ToArray();
        var errors = new ConcurrentQueue<string>();
        int played = 0, next = -1;
        var clock = Stopwatch.StartNew();

        // The first games warm the code and the caches; the heap is measured between the two halves, with no game running.
        int warmUp = Math.Min(games, 20);
        void PlayUpTo(int end) => Parallel(jobs, w =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < end && clock.Elapsed < budget)
            {
                if (Play(requests[i], stores[w], watches[w]) is string problem)
                    errors.Enqueue($"game {i} ({Describe(requests[i])}): {problem}");
                Interlocked.Increment(ref played);
            }
        });
        PlayUpTo(warmUp);
        next = warmUp - 1;
        long heapAfterWarmUp = GC.GetTotalMemory(forceFullCollection: true);
        PlayUpTo(games);
        clock.Stop();
        long heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);

        var violations = watches.SelectMany(w => w.Violations).ToList();
        long minCoins = watches.Min(w => w.MinCoins);
        Directory.Delete(scratch, recursive: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"player's levels: {madeLevels.Count} ({requests.Count(r => r.LevelFile != null)} of the games)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"soak: {played} of {games} games in {clock.Elapsed.TotalSeconds:0} s on {jobs} threads (seed {seed}); exceptions and failed games {errors.Count}; coin violations or lost items {violations.Count}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"coins: lowest {minCoins}, highest {watches.Max(w => w.MaxCoins)}; managed heap after {warmUp} games {heapAfterWarmUp / 1048576.0:0.0} MB, at the end {heapAtEnd / 1048576.0:0.0} MB"));
        foreach (string line in errors.Take(10).Concat(violations.Take(10)))
            Console.WriteLine("  " + line);
        // A heap that kept a piece of every game would have grown by far more than this over a thousand.
        bool heapFlat = heapAtEnd <= heapAfterWarmUp + 64L * 1048576;
        if (!heapFlat)
            Console.WriteLine("the managed heap grew over the run");
        return errors.IsEmpty && violations.Count == 0 && heapFlat && played == games ? 0 : 1;
    }

    static void Parallel(int threads, Action<int> work)
    {
        var workers = Enumerable.Range(0, threads).Select(w => new Thread(() => work(w)) { Name = $"soak {w}", IsBackground = true }).ToList();
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
    }

    /// <summary>One game to its paid end screen on <paramref name="store"/>; null when all went well.</summary>
    static string? Play(SimulationRequest request, ISettingsStore store, ProgressWatch watch)
    {
        try
        {
            // Now and then a balance at the top of the range, where paying a game must not wrap it.
            if (request.Seed % 50 == 0)
                store.SetInt(PlayerPersistentData.CoinKey, int.MaxValue - request.Seed % 1000);
            var driver = new GameDriver(request.Seed);
            driver.Runtime.Settings = store;
            if (!driver.Prepare(request, out string error, out _))
                return $"not ready: {error}";
            foreach (float at in request.UseKitAt)
                driver.Apply(new GameInput((long)(at * 60), GameInputKind.UseKit));
            if (request.Seed % 7 == 0)
                driver.Apply(new GameInput(90, GameInputKind.Eject));
            driver.Launch(request.Power);
            if (!driver.StepUntil(null, (long)(request.GiveUpAfter * 120)))
                return "the game did not end";
            if (!driver.StepEndScreen(60 * 30))
                return "the end screen never paid";
            watch.Check($"after seed {request.Seed}");
            SoakEconomy.Spend(request.Seed);
            watch.Check($"after spending, seed {request.Seed}");
            return null;
        }
        catch (Exception e)
        {
            return e.ToString();
        }
    }

    static string Describe(SimulationRequest r) => string.Create(CultureInfo.InvariantCulture,
        $"simulate {(r.LevelFile != null ? $"--level-file \"{r.LevelFile}\"" : $"--level {r.Level}")} --doll {r.Doll} --vehicle {r.Vehicle} --kit {r.Kit} --power {r.Power:0.###} --seed {r.Seed} --props {string.Join(",", r.Props)}");


    /// <summary>The ids the game offers, read from the real gameplay scene once.</summary>
    sealed record Catalogue(int[] Levels, int[] Dolls, int[] Vehicles, int[] Kits, int[] Props, Dictionary<int, int> Placers)
    {
        public static Catalogue Read()
        {
            var driver = new GameDriver();
            if (!driver.LoadScene(Simulator.SceneName) || GameFlowData.instance is not GameFlowData data)
                throw new InvalidOperationException("the gameplay scene does not load");
            var placers = data.levelList.ToDictionary(l => l.levelID, l => l.placers.Length);
            return new Catalogue(data.levelList.Select(l => l.levelID).ToArray(), Ids(data.dollPoolPrefab), Ids(data.vehiclePoolPrefab),
                Ids(data.kitPoolPrefab), Ids(data.propPoolPrefab), placers);
        }

        static int[] Ids(List<InstantiateObject> pool) => pool.Select(p => p.id).ToArray();

        /// <summary>A random game on a player's level: its placers counted from the file.</summary>
        public SimulationRequest RandomGame(Random random, int index, SoakLevels.LevelFile file) =>
            RandomGame(random, index, 0, file.Placers) with { LevelFile = file.Path };

        public SimulationRequest RandomGame(Random random, int index)
        {
            int level = Levels[random.Next(Levels.Length)];
            return RandomGame(random, index, level, Placers.GetValueOrDefault(level));
        }

        SimulationRequest RandomGame(Random random, int index, int level, int placerCount)
        {
            int vehicle = random.Next(4) == 0 ? -1 : Vehicles[random.Next(Vehicles.Length)];
            int kit = random.Next(2) == 0 ? -1 : Kits[random.Next(Kits.Length)];
            int[] props = placerCount == 0 || random.Next(2) == 0 ? []
                : Enumerable.Range(0, random.Next(1, placerCount + 1)).Select(_ => random.Next(3) == 0 ? -1 : Props[random.Next(Props.Length)]).ToArray();
            float[] presses = kit < 0 ? [] : Enumerable.Range(0, random.Next(4)).Select(_ => (float)(random.NextDouble() * 6)).ToArray();
            return new SimulationRequest(level, Dolls[random.Next(Dolls.Length)], vehicle, kit, (float)random.NextDouble(), index + 1)
            {
                Props = props,
                UseKitAt = presses,
            };
        }
    }
}
