/*
 * Stateless helpers that compute from their arguments alone; the one value carried between calls
 * is the velocity that a caller of SmoothDamp keeps and passes back each step.
 */
namespace Tumbledown.Engine.Core;

/// <summary>Scalar helpers in the single precision the game computes in.</summary>
public static class Mathf
{
    public const float Epsilon = 1e-6f;

    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);

    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Equal ends would divide by zero, so they give 0. The ends may run downwards: (20, 10, 15)
    /// gives -5 / -10 = 0.5.
    /// </summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    /// <summary>Nearest integer, an exact half going to the even neighbour.</summary>
    public static int RoundToInt(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>
    /// The tolerance grows with the larger magnitude but never drops below Epsilon, so values near
    /// zero can still match.
    /// </summary>
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Epsilon);

    /// <summary>A critically damped approach to <paramref name="target"/> that keeps its speed in <paramref name="velocity"/>.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        // The floor keeps omega finite when the smooth time is zero or negative.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A rational approximation of e^-x, which stays between 0 and 1 for a non-negative x.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTarget = target;
        float maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        // The target is pulled closer to match the clamped change, which is how maxSpeed limits
        // the step.
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (originalTarget - current > 0f == output > originalTarget)
        {
            // The step reached or crossed the real target, so it lands exactly there and its
            // velocity becomes 0.
            output = originalTarget;
            velocity = deltaTime > 0 ? (output - originalTarget) / deltaTime : 0f;
        }
        return output;
    }
}
