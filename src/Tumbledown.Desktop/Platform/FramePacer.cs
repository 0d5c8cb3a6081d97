namespace Tumbledown.Desktop.Platform;

/// <summary>
/// Holds the window to its frame-rate target. Where the display's vertical sync already holds each
/// present back to the target's pace, the pacer stays out of the way (sleeping as well would beat
/// against the display and drop frames); where it does not (a virtual display, a driver that ignores
/// the swap interval) it tells the host how long to sleep. Deadlines follow each other at exact
/// periods, so a late wake-up is made good by the next frame instead of slowing the rate, and a
/// stall is not caught up with a burst of frames.
/// </summary>
public sealed class FramePacer
{
    // The display paces the frames when each of the last few took about one period on its own
    // (present included): vertical sync makes them that regular, a loaded software rasteriser does not.
    const int PacedFrames = 16;
    const double PacedTolerance = 0.1;

    readonly long ticksPerSecond;
    long nextDue;
    long lastWake;
    readonly long[] recentWork = new long[PacedFrames];
    int recentCount;
    int lastTarget;

    public FramePacer(long ticksPerSecond)
    {
        if (ticksPerSecond <= 0)
            throw new ArgumentOutOfRangeException(nameof(ticksPerSecond));
        this.ticksPerSecond = ticksPerSecond;
    }

    /// <summary>True when recent frames each took about one period on their own: the display waits for its refresh.</summary>
    public bool DisplayPaces { get; private set; }

    /// <summary>
    /// Called once a frame is presented, at <paramref name="now"/>: the ticks to sleep before the next
    /// frame starts, 0 for none. <see cref="Woke"/> is to be called after the sleep.
    /// </summary>
    public long Delay(long now, int framesPerSecond)
    {
        if (framesPerSecond <= 0)
            return 0;
        long period = ticksPerSecond / framesPerSecond;
        if (framesPerSecond != lastTarget || lastWake == 0)
        {
            lastTarget = framesPerSecond;
            recentCount = 0;
            lastWake = now;
            nextDue = now + period;
            DisplayPaces = false;
            return 0;
        }
        recentWork[recentCount++ % PacedFrames] = now - lastWake;
        DisplayPaces = recentCount >= PacedFrames && AllNear(period);
        long delay = DisplayPaces ? 0 : nextDue - now;
        if (delay <= 0)
        {
            // Late or paced by the display: the next deadline counts from now.
            nextDue = now + period;
            return 0;
        }
        nextDue += period;
        return delay;
    }

    bool AllNear(long period)
    {
        long tolerance = (long)(period * PacedTolerance);
        foreach (long work in recentWork)
        {
            if (Math.Abs(work - period) > tolerance)
                return false;
        }
        return true;
    }

    /// <summary>The frame after a sleep starts at <paramref name="now"/>; its own work is timed from here.</summary>
    public void Woke(long now) => lastWake = now;
}
