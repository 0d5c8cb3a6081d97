namespace Tumbledown.Engine.Tests;

/// <summary>
/// Tests that count the bytes a loop allocates run on their own: other tests stepping their own
/// physics worlds at the same moment share Aether's static pools and scratch objects, which would
/// make a steady loop allocate now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";

    /// <summary>
    /// The fewest bytes the loop allocated over a few runs of it. The runtime's per-thread count
    /// now and then picks up a stray allocation of its own under a loaded machine; a loop that
    /// really allocates does so on every run, so the least of three still catches it.
    /// </summary>
    public static long FewestBytes(Action loop, int runs = 3)
    {
        long fewest = long.MaxValue;
        for (int run = 0; run < runs && fewest > 0; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            loop();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
