using Tumbledown.Desktop.Platform;

namespace Tumbledown.Desktop.Tests;

public class FramePacerTests
{
    const long TicksPerSecond = 1_000_000;
    const long Ms = TicksPerSecond / 1000;

    /// <summary>Plays frames whose own work takes <paramref name="work"/> and whose sleeps overrun by <paramref name="oversleep"/>; returns the start time of each frame.</summary>
    static List<long> Play(FramePacer pacer, int frames, int target, Func<int, long> work, long oversleep = 0)
    {
        var starts = new List<long>();
        long now = 0;
        for (int i = 0; i < frames; i++)
        {
            starts.Add(now);
            now += work(i);
            long delay = pacer.Delay(now, target);
            Assert.True(delay >= 0);
            if (delay > 0)
                now += delay + oversleep;
            pacer.Woke(now);
        }
        return starts;
    }

    [Theory]
    [InlineData(1, 0, 60)]
    [InlineData(5, 0, 60)]
    // Sleeps that wake late do not slow the rate: the next deadline still falls on the period.
    [InlineData(1, 1, 60)]
    [InlineData(2, 0, 30)]
    public void FastFramesAreHeldToTheTarget(int workMs, int oversleepMs, int target)
    {
        var starts = Play(new FramePacer(TicksPerSecond), 10 * target + 1, target, _ => workMs * Ms, oversleepMs * Ms);
        // Ten seconds of frames after the first; the count is off by at most one.
        double seconds = (starts[^1] - starts[0]) / (double)TicksPerSecond;
        Assert.InRange(seconds, 10.0 - 1.0 / target, 10.0 + 1.0 / target);
    }

    [Fact]
    public void FramesPacedByTheDisplayAreNotHeldBackFurther()
    {
        var pacer = new FramePacer(TicksPerSecond);
        long refresh = TicksPerSecond / 60;
        long now = 0;
        for (int i = 0; i < 120; i++)
        {
            now += refresh;
            long delay = pacer.Delay(now, 60);
            if (i > 30)
                Assert.Equal(0, delay);
            pacer.Woke(now);
        }
        Assert.True(pacer.DisplayPaces);
    }

    [Fact]
    public void SlowUnevenFramesAreStillCapped()
    {
        // A loaded software rasteriser: frames of 11 to 17 ms, never regular enough to be the display's doing.
        var starts = Play(new FramePacer(TicksPerSecond), 601, 60, i => (11 + i * 5 % 7) * Ms);
        Assert.InRange((starts[^1] - starts[0]) / (double)TicksPerSecond, 10.0 - 1.0 / 60, 10.5);
    }

    [Fact]
    public void AStallIsNotCaughtUpWithABurstOfFrames()
    {
        var starts = Play(new FramePacer(TicksPerSecond), 200, 60, i => i == 100 ? 250 * Ms : Ms);
        for (int i = 102; i < starts.Count; i++)
            Assert.InRange(starts[i] - starts[i - 1], TicksPerSecond / 60 - Ms / 10, TicksPerSecond / 60 + Ms / 10);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void NoTargetMeansNoSleep(int target)
    {
        var pacer = new FramePacer(TicksPerSecond);
        Assert.All(Play(pacer, 10, target, _ => Ms).Zip(Enumerable.Range(0, 10)), p => Assert.Equal(p.Second * Ms, p.First));
    }
}
