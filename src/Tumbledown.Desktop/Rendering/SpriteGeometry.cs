using System.Numerics;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Turns one sprite command into triangles: positions in layer units relative to the pivot (before
/// rotation, y up) and texture coordinates relative to the sprite's own cell (0..1, origin top-left).
/// Kept apart from the GPU so every drawing mode can be checked without a window.
/// </summary>
public sealed class SpriteGeometry
{
    // A sparse picture's tiles: at most four runs in each of eight rows, two triangles each.
    const int MaxTriangles = 64;

    readonly Vector2[] positions = new Vector2[MaxTriangles * 3];
    readonly Vector2[] uvs = new Vector2[MaxTriangles * 3];

    /// <summary>Vertices written by the last <see cref="Build"/>, three per triangle.</summary>
    public int VertexCount { get; private set; }

    public ReadOnlySpan<Vector2> Positions => positions.AsSpan(0, VertexCount);

    public ReadOnlySpan<Vector2> Uvs => uvs.AsSpan(0, VertexCount);

    /// <summary>
    /// Builds the triangles of <paramref name="c"/>. <paramref name="viewBoxSize"/> and
    /// <paramref name="spriteBorder"/> are the sprite's own (viewBox units) and say where its slices are.
    /// A simple sprite covers only <paramref name="trim"/> of its rectangle (the part of its cell with
    /// visible pixels, origin top-left), which draws the same picture with less fill.
    /// </summary>
    public void Build(in DrawCommand c, Vector2 viewBoxSize, Vector4 spriteBorder, TrimRect trim = default)
    {
        VertexCount = 0;
        var size = c.Size;
        if (size.X == 0 || size.Y == 0)
            return;
        var origin = new Vector2(-c.Pivot.X * size.X, -c.Pivot.Y * size.Y);
        switch (c.Mode)
        {
            case SpriteDrawMode.Sliced:
                Sliced(c, origin, viewBoxSize, spriteBorder);
                break;
            case SpriteDrawMode.Filled:
                Filled(c, origin);
                break;
            default:
                Trimmed(c, origin, trim == default ? TrimRect.Full : trim);
                break;
        }
    }

    void Trimmed(in DrawCommand c, Vector2 origin, TrimRect trim)
    {
        if (trim.Hidden == 0)
        {
            Part(c, origin, trim.X0, trim.Y0, trim.X1, trim.Y1);
            return;
        }
        float w = (trim.X1 - trim.X0) / TrimRect.Tiles, h = (trim.Y1 - trim.Y0) / TrimRect.Tiles;
        for (int row = 0; row < TrimRect.Tiles; row++)
        {
            int column = 0;
            while (column < TrimRect.Tiles)
            {
                if (trim.IsHidden(column, row))
                {
                    column++;
                    continue;
                }
                int end = column + 1;
                while (end < TrimRect.Tiles && !trim.IsHidden(end, row))
                    end++;
                Part(c, origin, trim.X0 + column * w, trim.Y0 + row * h, trim.X0 + end * w, trim.Y0 + (row + 1) * h);
                column = end;
            }
        }
    }

    /// <summary>The part (x0, y0)–(x1, y1) of the cell in texture terms; the rectangle's shares run from the bottom-left, mirrored by the flips.</summary>
    void Part(in DrawCommand c, Vector2 origin, float x0, float y0, float x1, float y1)
    {
        float s0 = c.FlipX ? 1 - x1 : x0, s1 = c.FlipX ? 1 - x0 : x1;
        float t0 = c.FlipY ? y0 : 1 - y1, t1 = c.FlipY ? y1 : 1 - y0;
        Rect(c, origin, s0, t0, s1, t1);
    }

    /// <summary>The part (s0, t0)–(s1, t1) of the sprite, in shares of its width and height from the bottom-left.</summary>
    void Rect(in DrawCommand c, Vector2 origin, float s0, float t0, float s1, float t1)
    {
        if (s1 <= s0 || t1 <= t0)
            return;
        var a = Point(c, origin, s0, t0);
        var b = Point(c, origin, s1, t0);
        var d = Point(c, origin, s1, t1);
        var e = Point(c, origin, s0, t1);
        Triangle(a, b, d, Uv(c, s0, t0), Uv(c, s1, t0), Uv(c, s1, t1));
        Triangle(a, d, e, Uv(c, s0, t0), Uv(c, s1, t1), Uv(c, s0, t1));
    }

    void Sliced(in DrawCommand c, Vector2 origin, Vector2 viewBoxSize, Vector4 spriteBorder)
    {
        var size = new Vector2(MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));
        // The command's borders are in layer units; a command that names none uses the picture's
        // own, which at the UI's scale of one are the same numbers.
        var border = c.Border == Vector4.Zero ? spriteBorder : c.Border;
        if (border == Vector4.Zero || viewBoxSize.X <= 0 || viewBoxSize.Y <= 0)
        {
            Rect(c, origin, 0, 0, 1, 1);
            return;
        }
        float left = border.X, bottom = border.Y, right = border.Z, top = border.W;
        // A box smaller than its borders shrinks all four by one factor rather than folding over:
        // shrinking only the short side would squash the corners into ovals.
        float k = MathF.Min(Shrink(size.X, left + right), Shrink(size.Y, bottom + top));
        left *= k;
        right *= k;
        bottom *= k;
        top *= k;
        // Cut positions in layer units, so a border that fills the box leaves no sliver of a middle.
        Span<float> xs = [0, left, size.X - right, size.X];
        Span<float> ys = [0, bottom, size.Y - top, size.Y];
        Span<float> us = [0, spriteBorder.X / viewBoxSize.X, 1 - spriteBorder.Z / viewBoxSize.X, 1];
        Span<float> vs = [0, spriteBorder.Y / viewBoxSize.Y, 1 - spriteBorder.W / viewBoxSize.Y, 1];
        // A middle squeezed below its picture's size would make the GPU pick a tiny mip level and
        // pull in the atlas neighbours; the middle of a sliced picture is plain, so a narrower strip
        // of it looks the same at a sane level.
        NarrowMiddle(us, (xs[2] - xs[1]) / viewBoxSize.X, Ratio(left + right, spriteBorder.X + spriteBorder.Z));
        NarrowMiddle(vs, (ys[2] - ys[1]) / viewBoxSize.Y, Ratio(bottom + top, spriteBorder.Y + spriteBorder.W));
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] <= xs[col] || ys[row + 1] <= ys[row])
                    continue;
                var a = origin + Signed(c, xs[col], ys[row]);
                var b = origin + Signed(c, xs[col + 1], ys[row]);
                var d = origin + Signed(c, xs[col + 1], ys[row + 1]);
                var e = origin + Signed(c, xs[col], ys[row + 1]);
                var ua = Uv(c, us[col], vs[row]);
                var ub = Uv(c, us[col + 1], vs[row]);
                var ud = Uv(c, us[col + 1], vs[row + 1]);
                var ue = Uv(c, us[col], vs[row + 1]);
                Triangle(a, b, d, ua, ub, ud);
                Triangle(a, d, e, ua, ud, ue);
            }
        }
    }

    static float Shrink(float room, float borders) => borders > room ? room / borders : 1f;

    static float Ratio(float drawn, float picture) => picture > 0f && drawn > 0f ? drawn / picture : 1f;

    /// <summary>Shrinks the middle span of <paramref name="cuts"/> about its centre to <paramref name="drawnShare"/> / <paramref name="unitsPerViewBox"/> when that is smaller.</summary>
    static void NarrowMiddle(Span<float> cuts, float drawnShare, float unitsPerViewBox)
    {
        float wanted = drawnShare / unitsPerViewBox;
        float have = cuts[2] - cuts[1];
        if (wanted >= have || have <= 0f)
            return;
        float centre = (cuts[1] + cuts[2]) / 2f;
        cuts[1] = centre - wanted / 2f;
        cuts[2] = centre + wanted / 2f;
    }

    void Filled(in DrawCommand c, Vector2 origin)
    {
        float f = Math.Clamp(c.FillAmount, 0f, 1f);
        if (f <= 0f)
            return;
        switch (c.Fill)
        {
            case FillMethod.Horizontal:
                if (c.FillInvert)
                    Rect(c, origin, 1 - f, 0, 1, 1);
                else
                    Rect(c, origin, 0, 0, f, 1);
                break;
            case FillMethod.Vertical:
                if (c.FillInvert)
                    Rect(c, origin, 0, 1 - f, 1, 1);
                else
                    Rect(c, origin, 0, 0, 1, f);
                break;
            default:
                Radial(c, origin, f);
                break;
        }
    }

    /// <summary>A pie from twelve o'clock, counter-clockwise (clockwise when inverted), as a fan around the centre.</summary>
    void Radial(in DrawCommand c, Vector2 origin, float amount)
    {
        if (amount >= 1f)
        {
            Rect(c, origin, 0, 0, 1, 1);
            return;
        }
        const float start = MathF.PI / 2f;
        float sweep = amount * MathF.Tau;
        float direction = c.FillInvert ? -1f : 1f;
        Span<Vector2> boundary = stackalloc Vector2[6];
        int n = 0;
        boundary[n++] = OnSquare(start);
        // The corners sit at 45°, 135°, 225° and 315°; walk them in the fill's direction.
        Span<float> corners = [MathF.PI / 4f, 3f * MathF.PI / 4f, 5f * MathF.PI / 4f, 7f * MathF.PI / 4f];
        Span<float> offsets = stackalloc float[4];
        for (int i = 0; i < 4; i++)
        {
            float rel = (corners[i] - start) * direction;
            rel %= MathF.Tau;
            if (rel < 0)
                rel += MathF.Tau;
            offsets[i] = rel;
        }
        for (int pass = 0; pass < 4; pass++)
        {
            int next = -1;
            for (int i = 0; i < 4; i++)
            {
                if (offsets[i] < sweep && (next < 0 || offsets[i] < offsets[next]))
                    next = i;
            }
            if (next < 0)
                break;
            boundary[n++] = OnSquare(corners[next]);
            offsets[next] = float.MaxValue;
        }
        boundary[n++] = OnSquare(start + direction * sweep);

        var centre = Point(c, origin, 0.5f, 0.5f);
        var centreUv = Uv(c, 0.5f, 0.5f);
        for (int i = 0; i + 1 < n; i++)
        {
            var p = boundary[i];
            var q = boundary[i + 1];
            Triangle(centre, Point(c, origin, p.X, p.Y), Point(c, origin, q.X, q.Y), centreUv, Uv(c, p.X, p.Y), Uv(c, q.X, q.Y));
        }
    }

    /// <summary>Where the ray from the centre at <paramref name="angle"/> leaves the unit square.</summary>
    static Vector2 OnSquare(float angle)
    {
        float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
        float t = 0.5f / MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(Math.Clamp(0.5f + dx * t, 0f, 1f), Math.Clamp(0.5f + dy * t, 0f, 1f));
    }

    /// <summary>A distance from the bottom-left in layer units, pointing the way the (possibly negative) size does.</summary>
    static Vector2 Signed(in DrawCommand c, float x, float y) => new(MathF.CopySign(x, c.Size.X), MathF.CopySign(y, c.Size.Y));

    static Vector2 Point(in DrawCommand c, Vector2 origin, float s, float t) => origin + new Vector2(s * c.Size.X, t * c.Size.Y);

    static Vector2 Uv(in DrawCommand c, float s, float t)
    {
        float u = c.FlipX ? 1 - s : s;
        float v = c.FlipY ? t : 1 - t;
        return new Vector2(u, v);
    }

    void Triangle(Vector2 a, Vector2 b, Vector2 d, Vector2 ua, Vector2 ub, Vector2 ud)
    {
        int i = VertexCount;
        positions[i] = a;
        positions[i + 1] = b;
        positions[i + 2] = d;
        uvs[i] = ua;
        uvs[i + 1] = ub;
        uvs[i + 2] = ud;
        VertexCount = i + 3;
    }
}
