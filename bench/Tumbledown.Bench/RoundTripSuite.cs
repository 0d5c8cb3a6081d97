using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Bench;

/// <summary>
/// Menu to game and back, many times, through the headless driver: each trip taps a level in the
/// list, launches, plays a second, leaves by Levels or Menu and goes back to the title, where the
/// live objects and the managed heap are counted (the title holds the same objects at every visit).
/// </summary>
public sealed class RoundTripSuite : IBenchSuite
{
    public string Name => "roundtrips";

    public string Description => "menu <-> gameplay trips: live objects and managed heap after the first and the last trip (options: --trips N, default 200)";

    public int Run(string[] args)
    {
        int trips = 200;
        int at = Array.IndexOf(args, "--trips");
        if (at >= 0 && at + 1 < args.Length)
            trips = Math.Max(2, int.Parse(args[at + 1], CultureInfo.InvariantCulture));
        Log.WriteToConsole = false;
        var driver = new GameDriver(seed: 1) { StepsPerFrame = 4 };
        if (!driver.OpenMenu())
            return Fail("the menu did not open");
        driver.Menu!.FreeUnlock();
        (int Objects, long Heap) first = default, last = default;
        for (int trip = 1; trip <= trips; trip++)
        {
            if (!driver.PlayFromLevelList(trip % 3) || !driver.Launch(1f))
                return Fail($"trip {trip}: the level did not start");
            driver.Step(15);
            if (!driver.LeaveGame(toLevels: trip % 2 == 0) || !driver.BackToTitle())
                return Fail($"trip {trip}: the way back failed");
            if (trip == 1 || trip == trips)
            {
                var counted = (driver.Runtime.ObjectCount, GC.GetTotalMemory(forceFullCollection: true));
                if (trip == 1)
                    first = counted;
                else
                    last = counted;
            }
            if (trip < trips && !driver.OpenMenu())
                return Fail($"trip {trip}: the menu did not open again");
        }
        double objects = Change(first.Objects, last.Objects);
        double heap = Change(first.Heap, last.Heap);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trips {trips}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"live objects after trip 1: {first.Objects}, after trip {trips}: {last.Objects} ({objects:+0.0;-0.0;0.0} %)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"managed heap after trip 1: {first.Heap / 1024.0:F0} KiB, after trip {trips}: {last.Heap / 1024.0:F0} KiB ({heap:+0.0;-0.0;0.0} %)"));
        bool within = Math.Abs(objects) <= 5 && Math.Abs(heap) <= 5;
        Console.WriteLine(within ? "within 5 %" : "MORE THAN 5 % APART");
        return within ? 0 : 1;
    }

    static double Change(long from, long to) => from == 0 ? 0 : (to - from) * 100.0 / from;

    static int Fail(string why)
    {
        Console.Error.WriteLine($"roundtrips: {why}");
        return 1;
    }
}
