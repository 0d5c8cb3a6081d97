using System.Diagnostics;
using System.Globalization;
using Tumbledown.Engine.Core;

namespace Tumbledown.Bench;

/// <summary>
/// The bare frame loop: 1,000 behaviours with an empty Update on a headless host. Steady-state
/// frames must allocate nothing, or the collector would stall play at random.
/// </summary>
public sealed class FrameLoopSuite : IBenchSuite
{
    public string Name => "frame";

    public string Description => "bytes allocated and time per frame with 1,000 idle behaviours (options: --behaviours N --frames N)";

    sealed class Idle : Behaviour
    {
        protected internal override void Update()
        {
        }
    }

    public int Run(string[] args)
    {
        int behaviours = Option(args, "--behaviours", 1000);
        int frames = Option(args, "--frames", 10_000);
        var host = new HeadlessHost();
        for (int i = 0; i < behaviours; i++)
            new GameObject($"idle {i}").AddComponent<Idle>();

        // Warm-up: Start runs, lists settle their capacity, the JIT compiles the loop.
        host.Step(600);

        var watch = new Stopwatch();
        int collections = GC.CollectionCount(0);
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Start();
        host.Step(frames);
        watch.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        collections = GC.CollectionCount(0) - collections;

        double perFrame = (double)allocated / frames;
        double microseconds = watch.Elapsed.TotalMilliseconds * 1000.0 / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frame: {behaviours} idle behaviours, {frames} frames: {perFrame:0.###} bytes allocated per frame ({allocated} in all), mean frame {microseconds:0.0} µs, gen0 collections {collections}"));
        return allocated == 0 ? 0 : 1;
    }

    static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        if (at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value > 0)
            return value;
        return fallback;
    }
}
