using System.Numerics;

namespace Tumbledown.Game.Editor;

/// <summary>One stretch of ground as the line of its top surface, left to right (units).</summary>
public sealed class GroundChain
{
    public List<Vector2> Points { get; } = new();

    /// <summary>Depth of the solid under the line (units).</summary>
    public float Thickness { get; set; } = DefaultThickness;

    public const float DefaultThickness = 4f;

    public GroundChain Clone()
    {
        var copy = new GroundChain { Thickness = Thickness };
        copy.Points.AddRange(Points);
        return copy;
    }

    /// <summary>The height of the line at <paramref name="x"/>, or null where the line does not reach.</summary>
    public float? HeightAt(float x)
    {
        for (int i = 0; i + 1 < Points.Count; i++)
        {
            var a = Points[i];
            var b = Points[i + 1];
            float lo = MathF.Min(a.X, b.X), hi = MathF.Max(a.X, b.X);
            if (x < lo || x > hi)
                continue;
            if (hi - lo < 1e-6f)
                return MathF.Max(a.Y, b.Y);
            return a.Y + (b.Y - a.Y) * (x - a.X) / (b.X - a.X);
        }
        return null;
    }
}
