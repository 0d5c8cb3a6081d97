namespace Tumbledown.Engine.Core;

/// <summary>
/// Every value of a <see cref="Clock"/> that a frame reads or carries on, at one moment: a clock set
/// to it runs on exactly as the one it was taken from, to the last bit of its rounding.
/// </summary>
public readonly record struct ClockState(
    double FrameTime,
    double FixedTime,
    double UnscaledTime,
    double Accumulator,
    float FrameDeltaTime,
    float UnscaledDeltaTime,
    float TimeScale,
    float FixedDeltaTime);
