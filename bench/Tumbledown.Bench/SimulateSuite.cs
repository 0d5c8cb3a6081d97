using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Bench;

/// <summary>
/// Whole headless games, as the simulate verb plays them: the first game of the process (cold, the
/// JIT still compiling; the verb itself compiles the game's code at start-up instead, so its own
/// wallSeconds is the figure for a single game) and then warm games, with game time over wall time
/// for each. A second pass
/// plays the same game again with markers around the physics world, so the time and bytes per fixed
/// step split into behaviours (FixedUpdate and fixed-step sequences), physics (solver plus the
/// collision and joint-break callbacks it delivers), the frame's updates, and the rest of the frame.
/// </summary>
public sealed class SimulateSuite : IBenchSuite
{
    public string Name => "simulate";

    public string Description => "whole simulate games: cold and warm speed-up, time and bytes per step by phase (options: --level L --vehicle V --doll D --power P --seed S --games N plain games, --marked N games with phase markers; --games 0 splits a cold game, --alloc-types lists what the marked games allocate, by type)";

    public int Run(string[] args)
    {
        int level = BenchOptions.Int(args, "--level", 0);
        int doll = BenchOptions.Int(args, "--doll", 0);
        int vehicle = BenchOptions.Int(args, "--vehicle", 4);
        int seed = BenchOptions.Int(args, "--seed", 1);
        int games = Math.Max(0, BenchOptions.Int(args, "--games", 10));
        int markedGames = Math.Max(1, BenchOptions.Int(args, "--marked", 3));
        float power = OptionFloat(args, "--power", 1f);
        Log.WriteToConsole = false;
        // As the executable does at start: the cold game below is then the verb's own first game.
        CodeWarmup.Start(typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly, typeof(Runtime).Assembly, typeof(GameBoot).Assembly);
        var request = new SimulationRequest(level, doll, vehicle, -1, power, seed);

        var ratios = new List<double>();
        for (int g = 0; g < games; g++)
        {
            var result = Simulator.Run(request, out string error);
            if (result == null)
            {
                Console.Error.WriteLine($"simulate: {error}");
                return 1;
            }
            // Against the time the window takes to show the game, so a real-time slow motion counts whole.
            double ratio = result.WindowSeconds / result.WallSeconds;
            if (g == 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"cold game: {result.GameTime:0.00} game s, {result.WindowSeconds:0.00} window s, {result.Steps} steps, {result.WallSeconds * 1000:0.0} ms wall, {ratio:0}x real time"));
            else
                ratios.Add(ratio);
        }
        if (ratios.Count > 0)
        {
            ratios.Sort();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"warm games: {ratios.Count}, median {ratios[ratios.Count / 2]:0}x real time (worst {ratios[0]:0}x, best {ratios[^1]:0}x)"));
        }

        var phases = new Phases();
        using var sampler = Array.IndexOf(args, "--alloc-types") >= 0 ? new AllocationSampler() : null;
        phases.Sampler = sampler;
        for (int g = 0; g < markedGames; g++)
        {
            phases.Clear();
            if (!PlayMarked(request, phases, out string error))
            {
                Console.Error.WriteLine($"simulate: {error}");
                return 1;
            }
            // With no plain games first, the first marked game shows where a cold game's time goes.
            if (g == 0 && games == 0)
                phases.Print("cold");
        }
        if (games > 0 || markedGames > 1)
            phases.Print("warm");
        sampler?.Print(phases.Steps * markedGames);
        return 0;
    }

    /// <summary>The simulator's game, with markers placed either side of the physics world (same scene, same launch through the power bar).</summary>
    static bool PlayMarked(SimulationRequest request, Phases phases, out string error)
    {
        var driver = new GameDriver(request.Seed);
        driver.Runtime.AddSystem(new Marker(phases, null));
        driver.Runtime.AddSystem(new Marker(phases, driver.Physics));
        if (!driver.Prepare(request, out error, out _))
            return false;
        driver.Launch(request.Power);
        phases.Recording = true;
        phases.Sampler?.Begin();
        while (!driver.Ended && driver.GameSecondsSinceLaunch < request.GiveUpAfter)
        {
            phases.FrameStart();
            driver.Step();
            phases.FrameEnd();
        }
        phases.Sampler?.End();
        phases.Recording = false;
        phases.Steps = driver.Physics.StepCount;
        return true;
    }

    sealed class Phases
    {
        long mark, markBytes;
        public bool Recording;
        public AllocationSampler? Sampler;
        public long Steps, Frames, SubSteps;
        public int MaxBodies;
        public long FixedTicks, PhysicsTicks, UpdateTicks, OtherTicks;
        public long FixedBytes, PhysicsBytes, UpdateBytes, OtherBytes;
        long recordedSteps;

        public void Clear()
        {
            Frames = recordedSteps = SubSteps = 0;
            MaxBodies = 0;
            FixedTicks = PhysicsTicks = UpdateTicks = OtherTicks = 0;
            FixedBytes = PhysicsBytes = UpdateBytes = OtherBytes = 0;
        }

        void Lap(ref long ticks, ref long bytes)
        {
            long now = Stopwatch.GetTimestamp();
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            if (Recording)
            {
                ticks += now - mark;
                bytes += allocated - markBytes;
            }
            mark = now;
            markBytes = allocated;
        }

        public void FrameStart()
        {
            mark = Stopwatch.GetTimestamp();
            markBytes = GC.GetAllocatedBytesForCurrentThread();
            Frames++;
        }

        // Starts, clocks and the behaviours' FixedUpdate run before the first marker of each fixed step.
        public void PhysicsStart()
        {
            Lap(ref FixedTicks, ref FixedBytes);
            if (Recording)
                recordedSteps++;
        }

        public void PhysicsEnd() => Lap(ref PhysicsTicks, ref PhysicsBytes);

        public void UpdateStart() => Lap(ref FixedTicks, ref FixedBytes);

        public void UpdateEnd() => Lap(ref UpdateTicks, ref UpdateBytes);

        public void FrameEnd() => Lap(ref OtherTicks, ref OtherBytes);

        public void Print(string which)
        {
            long steps = Math.Max(1, recordedSteps);
            double toMicro = 1e6 / Stopwatch.Frequency / steps;
            long total = FixedTicks + PhysicsTicks + UpdateTicks + OtherTicks;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{which} game with phase markers: {recordedSteps} fixed steps in {Frames} frames, {total * toMicro:0.0} µs and {(FixedBytes + PhysicsBytes + UpdateBytes + OtherBytes) / (double)steps:0} bytes per step; {SubSteps / (double)steps:0.00} solver sub-steps per step, up to {MaxBodies} bodies"));
            Row("behaviours (starts, FixedUpdate, fixed sequences)", FixedTicks, FixedBytes);
            Row("physics (solver, callbacks)", PhysicsTicks, PhysicsBytes);
            Row("updates (Update, sequences, LateUpdate, UI)", UpdateTicks, UpdateBytes);
            Row("end of frame (destroys, compaction)", OtherTicks, OtherBytes);

            void Row(string name, long ticks, long bytes) =>
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {name,-52} {ticks * toMicro,8:0.0} µs/step {bytes / (double)steps,10:0} B/step"));
        }
    }

    /// <summary>
    /// The runtime's allocation ticks (one about every 100 KB, naming the type that crossed the mark),
    /// summed by type: a sample, not a count, but over a few games it shows which types a crash allocates.
    /// The ticks arrive late on the listener's own thread; their time stamps place them inside or
    /// outside the recorded part of a game (launch to end screen).
    /// </summary>
    sealed class AllocationSampler : EventListener
    {
        readonly ConcurrentDictionary<string, long> bytesByType = new();
        readonly List<(DateTime From, DateTime To)> windows = new();
        DateTime openedAt = DateTime.MaxValue;

        public void Begin() => openedAt = DateTime.UtcNow;

        public void End()
        {
            lock (windows)
                windows.Add((openedAt, DateTime.UtcNow));
            openedAt = DateTime.MaxValue;
        }

        bool Recorded(DateTime at)
        {
            if (at >= openedAt)
                return true;
            lock (windows)
            {
                foreach (var (from, to) in windows)
                {
                    if (at >= from && at <= to)
                        return true;
                }
            }
            return false;
        }

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null)
                return;
            int typeAt = e.PayloadNames.IndexOf("TypeName");
            int amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
            if (typeAt < 0 || amountAt < 0 || !Recorded(e.TimeStamp.ToUniversalTime()))
                return;
            string type = e.Payload![typeAt] as string ?? "?";
            long amount = Convert.ToInt64(e.Payload[amountAt], CultureInfo.InvariantCulture);
            bytesByType.AddOrUpdate(type, amount, (_, sum) => sum + amount);
        }

        public void Print(long steps)
        {
            // Late ticks may still be on their way from the runtime.
            Thread.Sleep(500);
            var rows = bytesByType.ToArray();
            Array.Sort(rows, (a, b) => b.Value.CompareTo(a.Value));
            Console.WriteLine("sampled allocations of the marked games, by type (about B per step):");
            for (int i = 0; i < Math.Min(15, rows.Length); i++)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {rows[i].Value / (double)Math.Max(1, steps),8:0}  {rows[i].Key}"));
        }
    }

    /// <summary>A fixed-step and frame system registered either side of the physics world.</summary>
    sealed class Marker(Phases phases, PhysicsWorld? after) : IFixedStepSystem, IFrameSystem
    {
        bool IsStart => after == null;

        public void FixedStep(float deltaTime)
        {
            if (after == null)
            {
                phases.PhysicsStart();
                return;
            }
            phases.PhysicsEnd();
            if (phases.Recording)
            {
                phases.SubSteps += after.LastSubSteps;
                phases.MaxBodies = Math.Max(phases.MaxBodies, after.BodyCount);
            }
        }

        public void BeforeUpdate()
        {
            if (IsStart)
                phases.UpdateStart();
        }

        public void AfterLateUpdate()
        {
            if (!IsStart)
                phases.UpdateEnd();
        }
    }


    static float OptionFloat(string[] args, string name, float fallback)
    {
        int at = Array.IndexOf(args, name);
        if (at >= 0 && at + 1 < args.Length && float.TryParse(args[at + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float value))
            return value;
        return fallback;
    }
}
