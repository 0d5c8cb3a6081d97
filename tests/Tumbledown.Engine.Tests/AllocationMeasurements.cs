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
}
