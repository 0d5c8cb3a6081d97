using Microsoft.Xna.Framework;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Counts the pixels a frame's triangles cover (each clipped to its scissor), blended and opaque
/// apart: the fill a software rasteriser pays for. Only measured runs switch it on.
/// </summary>
public sealed class FillMeter
{
    public bool Enabled { get; set; }

    /// <summary>Pixels covered by blended triangles since the last <see cref="Clear"/>.</summary>
    public double BlendedPixels { get; private set; }

    /// <summary>Pixels covered by triangles drawn without blending since the last <see cref="Clear"/>.</summary>
    public double OpaquePixels { get; private set; }

    public double Pixels => BlendedPixels + OpaquePixels;

    public void Clear() => BlendedPixels = OpaquePixels = 0;

    public void Add(Vector2 a, Vector2 b, Vector2 c, Rectangle clip, bool opaque)
    {
        double area = ScreenArea.ClippedTriangle(new(a.X, a.Y), new(b.X, b.Y), new(c.X, c.Y),
            new System.Numerics.Vector2(clip.Left, clip.Top), new System.Numerics.Vector2(clip.Right, clip.Bottom));
        if (opaque)
            OpaquePixels += area;
        else
            BlendedPixels += area;
    }
}
