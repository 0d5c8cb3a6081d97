using System.Diagnostics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Scenarios;

namespace Tumbledown.Bench;

/// <summary>
/// Steps the physics benchmark scene (a 14-part doll on 13 spring hinges, a 5-body vehicle on two
/// motor wheels, 60 boxes on an edge-chain terrain) at 1/60 s, built once through the engine's
/// physics layer and once straight in Aether, and compares the step times and allocations. Each
/// round builds both scenes afresh and times the same stretch of steps; the median round counts.
/// </summary>
public sealed class PhysicsSuite : IBenchSuite
{
    const float Step = 1f / 60f;
    const int Warmup = 60;

    public string Name => "physics";

    public string Description => "physics step: doll, vehicle, 60 boxes; layer against raw Aether (median time, bytes per step)";

    public int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 600;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 15;
        Log.WriteToConsole = false;
        var description = PhysicsScenarios.RagdollVehicleBoxes();

        // Untimed rounds first, so both paths run fully optimised code (tiered JIT) before anything is measured.
        for (int i = 0; i < 3; i++)
        {
            MeasureRaw(description, steps, out _);
            MeasureLayer(description, steps, out _);
        }

        var rawTimes = new List<double>();
        var layerTimes = new List<double>();
        var rawBytes = new List<long>();
        var layerBytes = new List<long>();
        for (int i = 0; i < rounds; i++)
        {
            rawTimes.Add(MeasureRaw(description, steps, out long rb));
            rawBytes.Add(rb);
            layerTimes.Add(MeasureLayer(description, steps, out long lb));
            layerBytes.Add(lb);
        }
        double raw = Median(rawTimes);
        double layer = Median(layerTimes);
        Console.WriteLine($"scene: {description.Bodies.Count} bodies, {description.Joints.Count} joints, {description.Terrain.Length}-point terrain; {steps} steps of 1/60 s after {Warmup} warm-up steps, {rounds} rounds");
        Console.WriteLine($"raw Aether step:    {raw * 1000.0:0.000} ms (median), {Median(rawBytes) / (double)steps:0.0} bytes allocated per step");
        Console.WriteLine($"physics layer step: {layer * 1000.0:0.000} ms (median), {Median(layerBytes) / (double)steps:0.0} bytes allocated per step");
        Console.WriteLine($"adapter/raw step ratio: {layer / raw:0.000}");
        return 0;
    }

    static double MeasureRaw(ScenarioDescription d, int steps, out long bytes)
    {
        var scene = new RawAetherScene(d);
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

    static double MeasureLayer(ScenarioDescription d, int steps, out long bytes)
    {
        var host = new HeadlessHost();
        PhysicsScenarios.Build(d);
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
