/*
 * Copies x and y between the engine's vectors and the solver's, with ToAether on the way in and
 * ToNumerics or ToVector3 on the way out; Rotate stays in engine vectors.
 */
using System.Runtime.CompilerServices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumbledown.Engine.Physics;

/// <summary>Conversions between the engine's System.Numerics vectors and Aether's own vector type.</summary>
internal static class AetherMath
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVector2 ToAether(this System.Numerics.Vector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Z is dropped here, so a caller that needs the depth again must pass it to ToVector3.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVector2 ToAether(this System.Numerics.Vector3 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static System.Numerics.Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static System.Numerics.Vector3 ToVector3(this AVector2 v, float z = 0f) => new(v.X, v.Y, z);

    /// <summary>Rotates <paramref name="v"/> counter-clockwise by <paramref name="radians"/>.</summary>
    public static System.Numerics.Vector2 Rotate(System.Numerics.Vector2 v, float radians)
    {
        float c = MathF.Cos(radians);
        float s = MathF.Sin(radians);
        // For (1, 0) and π/2, c is about 0 and s is 1, which gives about (0, 1).
        return new System.Numerics.Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }
}
