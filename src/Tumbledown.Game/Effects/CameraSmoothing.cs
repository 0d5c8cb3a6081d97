using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Effects;

/// <summary>
/// The critically damped approach the camera uses for its position and its size. The velocity
/// state lives with the caller, so one call per physics step glides without overshooting.
/// </summary>
public static class CameraSmoothing
{
    public static float Smooth(float current, float target, ref float velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity) =>
        Mathf.SmoothDamp(current, target, ref velocity, smoothTime, deltaTime, maxSpeed);

    public static Vector3 Smooth(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime, float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var offset = current - target;
        float maxOffset = maxSpeed * smoothTime;
        float length = offset.Length();
        if (length > maxOffset && length > 0f)
            offset *= maxOffset / length;
        var limitedTarget = current - offset;
        var t = (velocity + omega * offset) * deltaTime;
        velocity = (velocity - omega * t) * k;
        var result = limitedTarget + (offset + t) * k;
        // Never step past the real target: land on it and stop.
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
