using System.Globalization;

namespace Tumbledown.Desktop.Platform;

/// <summary>Frame times of a measured run, kept in a preallocated array so measuring costs nothing per frame.</summary>
public sealed class FrameTimes
{
    readonly double[] samples;

    public FrameTimes(int capacity) => samples = new double[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public void Add(double milliseconds)
    {
        if (Count < samples.Length)
            samples[Count++] = milliseconds;
    }

    /// <summary>The value below which <paramref name="share"/> of the samples lie (0.5 is the median).</summary>
    public double Percentile(double share)
    {
        if (Count == 0)
            return double.NaN;
        var sorted = samples.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        double rank = Math.Clamp(share, 0, 1) * (Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public string Summary(string what) => string.Create(CultureInfo.InvariantCulture,
        $"{what}: median {Percentile(0.5):F2} ms, p10 {Percentile(0.1):F2} ms, p90 {Percentile(0.9):F2} ms over {Count} frames");
}
