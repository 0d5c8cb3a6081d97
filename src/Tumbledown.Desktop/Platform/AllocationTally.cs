using System.Globalization;

namespace Tumbledown.Desktop.Platform;

/// <summary>
/// Bytes one phase of the frame allocated over a measured run, and in which frames: an average
/// alone cannot tell a steady trickle from a few frames at the start (a pile of bodies settling).
/// </summary>
public sealed class AllocationTally
{
    public long Bytes { get; private set; }

    /// <summary>Measured frames in which this phase allocated anything.</summary>
    public int FramesAllocating { get; private set; }

    /// <summary>The last measured frame (counted from 1) that allocated; 0 when none did.</summary>
    public int LastFrameAllocating { get; private set; }

    public void Add(int frame, long bytes)
    {
        if (bytes <= 0)
            return;
        Bytes += bytes;
        FramesAllocating++;
        LastFrameAllocating = frame;
    }

    public string Summary(string what, int frames) => string.Create(CultureInfo.InvariantCulture,
        $"  {what}: {Bytes / (double)Math.Max(1, frames):F0} bytes per frame, in {FramesAllocating} of {frames} frames{(FramesAllocating > 0 ? $", last in frame {LastFrameAllocating}" : "")}");
}
