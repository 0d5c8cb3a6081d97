namespace Tumbledown.Desktop.Tests;

/// <summary>
/// Tests that count the bytes a loop allocates run on their own: another test stepping its own
/// physics world at the same moment shares Aether's static pools, which would make a steady loop
/// allocate now and then.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";
}
