namespace Tumbledown.Engine.Core;

/// <summary>
/// Steps a runtime with exact frame times and draws nothing: every engine and game test runs on it,
/// and so does the headless simulation.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(int seed = 0, bool rethrowCallbackErrors = true)
    {
        Runtime = new Runtime(seed) { RethrowCallbackErrors = rethrowCallbackErrors };
    }

    public Runtime Runtime { get; }

    /// <summary>Real seconds per frame.</summary>
    public double FrameTime { get; set; } = 1.0 / 60.0;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Frame(FrameTime);
    }

    public void Step(int frames, double frameTime)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Frame(frameTime);
    }

    /// <summary>Runs frames for <paramref name="realSeconds"/> of real time.</summary>
    public void RunFor(double realSeconds)
    {
        int frames = (int)Math.Round(realSeconds / FrameTime);
        Step(frames);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it still fails after <paramref name="maxRealSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double maxRealSeconds)
    {
        double elapsed = 0;
        while (!condition())
        {
            if (elapsed >= maxRealSeconds)
                return false;
            Runtime.Frame(FrameTime);
            elapsed += FrameTime;
        }
        return true;
    }
}
