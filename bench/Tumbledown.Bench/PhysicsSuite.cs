using System.Diagnostics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Scenarios;

namespace Tumbledown.Bench;

/// <summary>
/// Steps the physics benchmark scene (a 14-part doll on 13 spring hinges, a 5-body vehicle on two
/// motor wheels, 60 boxes on an edge-chain terrain) at 1/60 s, built once through the engine's
/// physics layer and once straight in Aether, and compares the step times and allocations. Each
/// round builds both scenes afresh several times and times the same stretch of steps in each; the
/// median round counts. The stretch ends before the scene settles (later the two scenes fall asleep
/// at different moments and compare different work; the suite reports how far they drifted apart),
/// and each round sums several stretches, so one sample is long enough to be more than timer noise.
/// The layer's cost in real games is the physics-games suite's figure.
/// </summary>
public sealed class PhysicsSuite : IBenchSuite
{
    const float Step = 1f / 60f;
    const int Warmup = 60;

    public string Name => "physics";

    public string Description => "physics step: doll, vehicle, 60 boxes; layer against raw Aether while both stay in step (median time, bytes per step; options: STEPS ROUNDS SCENES-PER-ROUND)";

    public int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 11;
        int stretches = args.Length > 2 && int.TryParse(args[2], out int k) && k > 0 ? k : 8;
        Log.WriteToConsole = false;
        var description = PhysicsScenarios.RagdollVehicleBoxes();

        // Untimed rounds first, so both paths run fully optimised code (tiered JIT) before anything is measured.
        for (int i = 0; i < 3; i++)
        {
            MeasureRaw(description, steps, out _, out _);
            MeasureLayer(description, steps, out _, out _);
        }

        var rawTimes = new List<double>();
        var layerTimes = new List<double>();
        var rawBytes = new List<long>();
        RawAetherScene? rawScene = null;
        List<Rigidbody>? layerBodies = null;
        var layerBytes = new List<long>();
        for (int i = 0; i < rounds; i++)
        {
            double rawTime = 0, layerTime = 0;
            long rb = 0, lb = 0;
            for (int s = 0; s < stretches; s++)
            {
                rawTime += MeasureRaw(description, steps, out long b, out rawScene);
                rb += b;
                layerTime += MeasureLayer(description, steps, out b, out layerBodies);
                lb += b;
            }
            rawTimes.Add(rawTime / stretches);
            rawBytes.Add(rb / stretches);
            layerTimes.Add(layerTime / stretches);
            layerBytes.Add(lb / stretches);
        }
        float drift = 0f;
        for (int i = 0; i < layerBodies!.Count; i++)
        {
            var p = layerBodies[i].Transform.Position;
            drift = MathF.Max(drift, System.Numerics.Vector2.Distance(new System.Numerics.Vector2(p.X, p.Y), rawScene!.PositionOf(i)));
        }
        double raw = Median(rawTimes);
        double layer = Median(layerTimes);
        Console.WriteLine($"scene: {description.Bodies.Count} bodies, {description.Joints.Count} joints, {description.Terrain.Length}-point terrain; {steps} steps of 1/60 s after {Warmup} warm-up steps, {stretches} fresh scenes per round, {rounds} rounds");
        Console.WriteLine($"raw Aether step:    {raw * 1000.0:0.000} ms (median), {Median(rawBytes) / (double)steps:0.0} bytes allocated per step");
        Console.WriteLine($"physics layer step: {layer * 1000.0:0.000} ms (median), {Median(layerBytes) / (double)steps:0.0} bytes allocated per step");
        Console.WriteLine($"adapter/raw step ratio: {layer / raw:0.000} (rounds: raw {rawTimes.Min() * 1000.0:0.000}-{rawTimes.Max() * 1000.0:0.000} ms, layer {layerTimes.Min() * 1000.0:0.000}-{layerTimes.Max() * 1000.0:0.000} ms)");
        Console.WriteLine(drift < 0.5f
            ? $"the two scenes stayed in step: no body further than {drift:0.000} units from its twin"
            : $"WARNING: the scenes drifted apart (a body {drift:0.0} units from its twin): the ratio compares different work");
        return 0;
    }

    static double MeasureRaw(ScenarioDescription d, int steps, out long bytes, out RawAetherScene scene)
    {
        scene = new RawAetherScene(d);
        for (int i = 0; i < Warmup; i++)
            scene.Step(Step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
            scene.Step(Step);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return watch.Elapsed.TotalSeconds / steps;
    }

    static double MeasureLayer(ScenarioDescription d, int steps, out long bytes, out List<Rigidbody> bodies)
    {
        var host = new HeadlessHost();
        bodies = PhysicsScenarios.Build(d);
        var world = PhysicsWorld.Of(host.Runtime);
        for (int i = 0; i < Warmup; i++)
            world.FixedStep(Step);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < steps; i++)
            world.FixedStep(Step);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return watch.Elapsed.TotalSeconds / steps;
    }

    static T Median<T>(List<T> values)
    {
        var sorted = new List<T>(values);
        sorted.Sort();
        return sorted[sorted.Count / 2];
    }
}
