namespace Tumbledown.Engine.Core;

/// <summary>The clocks of one runtime. The host feeds real frame times; everything else derives from them.</summary>
public sealed class Clock
{
    float timeScale = 1f;
    float fixedDeltaTime = 1f / 60f;

    /// <summary>Game seconds per real second; 0 stops game time and fixed steps.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be finite and not negative");
    }

    /// <summary>Length of one fixed (physics) step in game seconds; may change at any moment.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be positive");
    }

    /// <summary>Longest real frame the game simulates; a longer stall is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>
    /// Frames per real second the host should show at most; 0 or less leaves the choice to the host.
    /// Only the pacing of frames follows it: fixed steps and game time stay tied to real time.
    /// </summary>
    public int TargetFrameRate { get; set; }

    /// <summary>Fixed steps run at most this many times per frame; game time slows rather than run ahead of them.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public double FrameTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public float FrameDeltaTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    internal double Accumulator;

    /// <summary>Fixed steps run since start; a sequence waiting for the fixed step resumes in a later one.</summary>
    internal long FixedStepCount;

    /// <summary>Game seconds: the fixed time inside a fixed step, the frame time otherwise.</summary>
    public double Time => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Game seconds of this step: the fixed step inside a fixed step, the scaled frame time otherwise.</summary>
    public float DeltaTime => InFixedStep ? fixedDeltaTime : FrameDeltaTime;

    /// <summary>The clock now, to carry over to another runtime's clock with <see cref="Restore"/>.</summary>
    public ClockState Capture() => new(FrameTime, FixedTime, UnscaledTime, Accumulator, FrameDeltaTime, UnscaledDeltaTime, timeScale, fixedDeltaTime);

    /// <summary>Sets every value to <paramref name="state"/>: a game started from here runs on as the captured one did.</summary>
    public void Restore(in ClockState state)
    {
        FrameTime = state.FrameTime;
        FixedTime = state.FixedTime;
        UnscaledTime = state.UnscaledTime;
        Accumulator = state.Accumulator;
        FrameDeltaTime = state.FrameDeltaTime;
        UnscaledDeltaTime = state.UnscaledDeltaTime;
        TimeScale = state.TimeScale;
        FixedDeltaTime = state.FixedDeltaTime;
    }
}
