using System.Numerics;

namespace Tumbledown.Engine.UI;

/// <summary>
/// Where a UI object sits on the virtual screen: position in virtual pixels (origin at the centre,
/// y up), turn about z in radians and the scale accumulated down from its root.
/// </summary>
public readonly record struct UIPose(Vector2 Position, float Rotation, Vector2 Scale)
{
    public static readonly UIPose Identity = new(Vector2.Zero, 0f, Vector2.One);

    /// <summary>The pose of a child placed at <paramref name="local"/> (with its own turn and scale) under this one.</summary>
    public UIPose Child(Vector2 local, float localRotation, Vector2 localScale)
    {
        var scaled = local * Scale;
        float c = MathF.Cos(Rotation), s = MathF.Sin(Rotation);
        var turned = new Vector2(scaled.X * c - scaled.Y * s, scaled.X * s + scaled.Y * c);
        return new UIPose(Position + turned, Rotation + localRotation, Scale * localScale);
    }

    public Vector2 AbsScale => new(MathF.Abs(Scale.X), MathF.Abs(Scale.Y));
}
