using Tumbledown.Engine.Core;

namespace Tumbledown.Desktop.Platform;

/// <summary>
/// A fixed-step system the measured run adds after the physics world: it notes the thread's
/// allocation count at the end of each fixed step, so the report can tell what the fixed steps
/// (FixedUpdate, physics, contact callbacks) allocated from what the rest of the frame did.
/// </summary>
public sealed class FixedStepAllocationProbe : IFixedStepSystem
{
    /// <summary>The thread's allocated bytes at the end of the last fixed step.</summary>
    public long AllocatedAtLastStep { get; private set; }

    public int Steps { get; private set; }

    public void FixedStep(float deltaTime)
    {
        AllocatedAtLastStep = GC.GetAllocatedBytesForCurrentThread();
        Steps++;
    }
}
