using System.Numerics;

namespace Tumbledown.Engine.Rendering;

public enum DrawKind : byte
{
    /// <summary>A sprite from the catalogue, or a solid rectangle when <see cref="DrawCommand.Sprite"/> is -1.</summary>
    Sprite,

    /// <summary>A text block in the game's font.</summary>
    Text,

    /// <summary>Starts clipping everything after it to <see cref="DrawCommand.Clip"/> (nested clips intersect).</summary>
    PushClip,

    /// <summary>Ends the innermost clip.</summary>
    PopClip,
}

public enum SpriteDrawMode : byte { Simple, Sliced, Filled }

public enum FillMethod : byte { Horizontal, Vertical, Radial360 }

public enum TextAlign : byte { Left, Center, Right }

/// <summary>An axis-aligned rectangle in layer units, y up.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;

    public static RectF Intersect(RectF a, RectF b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.Right, b.Right), t = MathF.Min(a.Top, b.Top);
        return new RectF(x, y, MathF.Max(0, r - x), MathF.Max(0, t - y));
    }
}

/// <summary>
/// One thing to draw. Coordinates are in the units of the layer it belongs to (world units for
/// the world, virtual pixels with the origin at the screen centre for the UI), y up, angles
/// counter-clockwise in radians. The engine fills these; the host only draws them.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;

    /// <summary>Sprite id in the <see cref="SpriteCatalog"/>, or -1 for a solid rectangle.</summary>
    public int Sprite;

    /// <summary>Where the pivot lands.</summary>
    public Vector2 Position;

    /// <summary>Drawn width and height (before rotation). For text, the box the text is laid out in.</summary>
    public Vector2 Size;

    /// <summary>The point of the rectangle placed at <see cref="Position"/>: (0, 0) bottom-left, (1, 1) top-right.</summary>
    public Vector2 Pivot;

    public float Rotation;

    public Color Color;

    public SpriteDrawMode Mode;

    /// <summary>Sliced borders in layer units: left, bottom, right, top (X, Y, Z, W).</summary>
    public Vector4 Border;

    public FillMethod Fill;

    /// <summary>Share of a filled sprite that is drawn, 0 to 1.</summary>
    public float FillAmount;

    /// <summary>Fill from the other end (right to left, top to bottom, clockwise).</summary>
    public bool FillInvert;

    public bool FlipX;

    public bool FlipY;

    public string? Text;

    /// <summary>Glyph height in layer units.</summary>
    public float FontSize;

    public TextAlign Align;

    /// <summary>Wrap text at the box width.</summary>
    public bool Wrap;

    /// <summary>Outline or shadow colour for text; transparent for none.</summary>
    public Color Effect;

    /// <summary>The rectangle of a <see cref="DrawKind.PushClip"/>.</summary>
    public RectF Clip;

    /// <summary>
    /// Whether <paramref name="a"/> and <paramref name="b"/> draw the same picture, no corner of it
    /// further than <paramref name="tolerance"/> layer units from the other's (field by field, without boxing).
    /// </summary>
    public static bool Same(in DrawCommand a, in DrawCommand b, float tolerance = 0f) =>
        a.Kind == b.Kind && a.Sprite == b.Sprite && Near(a.Position, b.Position, tolerance) && Near(a.Size, b.Size, tolerance)
        && a.Pivot == b.Pivot && MathF.Abs(a.Rotation - b.Rotation) * (MathF.Abs(a.Size.X) + MathF.Abs(a.Size.Y)) <= tolerance
        && a.Color == b.Color && a.Mode == b.Mode
        && a.Border == b.Border && a.Fill == b.Fill && a.FillAmount == b.FillAmount && a.FillInvert == b.FillInvert
        && a.FlipX == b.FlipX && a.FlipY == b.FlipY && string.Equals(a.Text, b.Text, StringComparison.Ordinal)
        && a.FontSize == b.FontSize && a.Align == b.Align && a.Wrap == b.Wrap && a.Effect == b.Effect && a.Clip == b.Clip;

    static bool Near(Vector2 a, Vector2 b, float tolerance) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;
}
