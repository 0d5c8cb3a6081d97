namespace Tumbledown.Engine.Core;

/// <summary>The current runtime's clocks, the way game code reads and sets them.</summary>
public static class Time
{
    static Clock Clock => Runtime.Current.Clock;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Scaled game seconds since start (the fixed time during a fixed step).</summary>
    public static float GameTime => (float)Clock.Time;

    public static float DeltaTime => Clock.DeltaTime;

    public static float FixedTime => (float)Clock.FixedTime;

    public static float UnscaledTime => (float)Clock.UnscaledTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static int FrameCount => Clock.FrameCount;

    /// <summary>Frames per second the host should show at most; 0 or less lets the host choose.</summary>
    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
