/*
 * Checks two pieces of geometry against numbers that can be worked by hand: the triangles
 * SpriteGeometry.Build makes for a draw command, and the cells AtlasPacker lays out on pages. The
 * sprite tests take a command from Sprite, set the fields that matter, build, and compare the
 * extent from Bounds, the size from Area and the texture coordinates. Area and Bounds complete
 * each other: with the right bounds, too large an area betrays overlapping triangles and too small
 * an area a gap. Positions have y upwards, while texture v runs down from the top of the picture.
 */
using System.Numerics;
using Tumbledown.Desktop.Rendering;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Tests;

public class RenderingGeometryTests
{
    /// <summary>
    /// Fields not set here keep what DrawList.Add gives them. Tests that leave the pivot alone rely
    /// on that being the centre: a 1 x 1 box then starts at (-0.5, -0.5).
    /// </summary>
    static DrawCommand Sprite(Vector2 size, SpriteDrawMode mode = SpriteDrawMode.Simple)
    {
        var list = new DrawList();
        ref var c = ref list.Add();
        c.Kind = DrawKind.Sprite;
        c.Size = size;
        c.Mode = mode;
        return c;
    }

    /// <summary>
    /// Takes each three positions as one triangle and adds half the size of the cross product of
    /// two edges. The absolute value makes winding irrelevant, so mirrored triangles cannot cancel
    /// others out, and overlaps count twice.
    /// </summary>
    static float Area(SpriteGeometry g)
    {
        float area = 0;
        var p = g.Positions;
        for (int i = 0; i < p.Length; i += 3)
        {
            var a = p[i + 1] - p[i];
            var b = p[i + 2] - p[i];
            area += MathF.Abs(a.X * b.Y - a.Y * b.X) / 2f;
        }
        return area;
    }

    /// <summary>
    /// With no points the result is inverted, Min at float.MaxValue and Max at float.MinValue, so
    /// it suits only geometry that has vertices.
    /// </summary>
    static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<Vector2> points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, -1f, -0.5f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, -2f, -1f)]
    public void ASimpleSpriteCoversItsBoxAroundThePivot(float pivotX, float pivotY, float left, float bottom)
    {
        // The box starts at minus pivot times size: a pivot of (0.5, 0.5) on 2 x 1 gives (-1,
        // -0.5), and (1, 1) gives (-2, -1).
        var c = Sprite(new Vector2(2, 1));
        c.Pivot = new Vector2(pivotX, pivotY);
        var g = new SpriteGeometry();
        g.Build(c, new Vector2(200, 100), Vector4.Zero);
        var (min, max) = Bounds(g.Positions);
        Assert.Equal(new Vector2(left, bottom), min);
        Assert.Equal(new Vector2(left + 2, bottom + 1), max);
        Assert.Equal(2f, Area(g), 4);
    }

    [Theory]
    [InlineData(false, false, 0f, 1f)]
    [InlineData(true, false, 1f, 1f)]
    [InlineData(false, true, 0f, 0f)]
    [InlineData(true, true, 1f, 0f)]
    public void FlipsMirrorTheTextureNotThePlace(bool flipX, bool flipY, float u, float v)
    {
        var c = Sprite(new Vector2(1, 1));
        c.FlipX = flipX;
        c.FlipY = flipY;
        var g = new SpriteGeometry();
        g.Build(c, new Vector2(100, 100), Vector4.Zero);
        // The first vertex is the bottom-left corner of the box whatever the flips.
        Assert.Equal(new Vector2(-0.5f, -0.5f), g.Positions[0]);
        // Unflipped, the bottom-left corner has v = 1 because v counts from the top; FlipX turns u
        // from 0 to 1, and FlipY turns v from 1 to 0.
        Assert.Equal(new Vector2(u, v), g.Uvs[0]);
    }

    [Fact]
    public void ASlicedSpriteKeepsItsCornersAndStretchesItsMiddle()
    {
        var c = Sprite(new Vector2(400, 100), SpriteDrawMode.Sliced);
        c.Pivot = Vector2.Zero;
        c.Border = new Vector4(20, 20, 20, 20);
        var g = new SpriteGeometry();
        g.Build(c, new Vector2(80, 80), new Vector4(20, 20, 20, 20));
        // Three columns by three rows, each cell two triangles of three vertices.
        Assert.Equal(9 * 6, g.VertexCount);
        // The sets merge only values that are exactly equal, so neighbouring cells must share
        // identical edge coordinates to leave just four cuts.
        var xs = new SortedSet<float>();
        var us = new SortedSet<float>();
        foreach (var p in g.Positions)
            xs.Add(p.X);
        foreach (var uv in g.Uvs)
            us.Add(uv.X);
        Assert.Equal([0f, 20f, 380f, 400f], xs);
        // A border of 20 in an 80 wide texture cuts at 20 / 80 = 0.25 and 60 / 80 = 0.75, while in
        // the 400 wide box the cuts stay 20 from each end.
        Assert.Equal([0f, 0.25f, 0.75f, 1f], us);
        Assert.Equal(400f * 100f, Area(g), 1);
    }

    [Fact]
    public void ASlicedSpriteSmallerThanItsBordersShrinksThemInsteadOfFolding()
    {
        var c = Sprite(new Vector2(30, 100), SpriteDrawMode.Sliced);
        c.Pivot = Vector2.Zero;
        // Left 20 and right 40 need 60 but the box is 30 wide, so both are halved to 10 and 20.
        // They meet at x = 10 and the middle column has no width, which is why three x values
        // remain instead of four.
        c.Border = new Vector4(20, 20, 40, 20);
        var g = new SpriteGeometry();
        g.Build(c, new Vector2(80, 80), new Vector4(20, 20, 40, 20));
        var (min, max) = Bounds(g.Positions);
        Assert.Equal(0f, min.X);
        Assert.Equal(30f, max.X);
        Assert.Equal(30f * 100f, Area(g), 1);
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        foreach (var p in g.Positions)
        {
            xs.Add(p.X);
            ys.Add(p.Y);
        }
        Assert.Equal([0f, 10f, 30f], xs);
        // The corners keep their shape: the tall side's borders shrink by the same half.
        Assert.Equal([0f, 10f, 90f, 100f], ys);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, 0f, 0f, 0.5f, 2f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 1.5f, 0f, 2f, 2f)]
    [InlineData(FillMethod.Vertical, false, 0.5f, 0f, 0f, 2f, 1f)]
    [InlineData(FillMethod.Vertical, true, 0.5f, 0f, 1f, 2f, 2f)]
    public void ALinearFillCutsTheBoxFromOneEnd(FillMethod fill, bool invert, float amount, float x0, float y0, float x1, float y1)
    {
        // A quarter of the width 2 keeps 0 to 0.5 from the left; inverted, it keeps 1.5 to 2 from
        // the right. Vertical fills grow from the bottom, or from the top when inverted.
        var c = Sprite(new Vector2(2, 2), SpriteDrawMode.Filled);
        c.Pivot = Vector2.Zero;
        c.Fill = fill;
        c.FillInvert = invert;
        c.FillAmount = amount;
        var g = new SpriteGeometry();
        g.Build(c, new Vector2(200, 200), Vector4.Zero);
        var (min, max) = Bounds(g.Positions);
        Assert.Equal(new Vector2(x0, y0), min);
        Assert.Equal(new Vector2(x1, y1), max);
        // The texture is cut with the box, so the picture does not squash.
        var (uvMin, uvMax) = Bounds(g.Uvs);
        // The top edge y1 gives the smallest v: keeping y from 0 to 1 of 2 leaves v from 0.5 to 1.
        Assert.Equal(new Vector2(x0 / 2f, 1f - y1 / 2f), uvMin);
        Assert.Equal(new Vector2(x1 / 2f, 1f - y0 / 2f), uvMax);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void ARadialFillCoversItsShareOfTheSquareAtEveryEighth(float amount)
    {
        foreach (bool invert in new[] { false, true })
        {
            var c = Sprite(new Vector2(2, 2), SpriteDrawMode.Filled);
            c.Fill = FillMethod.Radial360;
            c.FillAmount = amount;
            c.FillInvert = invert;
            var g = new SpriteGeometry();
            g.Build(c, new Vector2(100, 100), Vector4.Zero);
            // Rays at multiples of 45 degrees cut the square into equal eighths, so those amounts
            // cover exactly 4 times their share. 0.9 falls between them: the missing 36 degrees
            // stay within the top edge and take 0.5 * tan(36°), about 0.363, leaving about 3.637.
            float expected = amount switch
            {
                0.9f => 4f - Wedge(0.1f),
                _ => 4f * amount,
            };
            Assert.Equal(expected, Area(g), 3);
        }

        // The missing tenth from twelve o'clock back towards eleven: a triangle of the top edge.
        static float Wedge(float share) => 0.5f * 1f * MathF.Tan(share * MathF.Tau);
    }

    [Fact]
    public void ARadialFillStartsAtTwelveAndTurnsCounterClockwiseUnlessInverted()
    {
        var c = Sprite(new Vector2(2, 2), SpriteDrawMode.Filled);
        c.Fill = FillMethod.Radial360;
        c.FillAmount = 0.25f;
        var g = new SpriteGeometry();
        g.Build(c, new Vector2(100, 100), Vector4.Zero);
        var (min, max) = Bounds(g.Positions);
        // A quarter turn counter-clockwise from twelve ends at nine, which is the upper left
        // quadrant. Near allows for rounding in the computed corners.
        Near(new Vector2(-1, 0), min);
        Near(new Vector2(0, 1), max);

        // The same geometry object is built again, so Build must replace its earlier vertices;
        // left-overs would keep the minimum x at -1.
        c.FillInvert = true;
        g.Build(c, new Vector2(100, 100), Vector4.Zero);
        (min, max) = Bounds(g.Positions);
        Near(new Vector2(0, 0), min);
        Near(new Vector2(1, 1), max);

        static void Near(Vector2 expected, Vector2 actual) =>
            Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void TheAtlasPackerKeepsCellsApartAndOnTheirPage()
    {
        var packer = new AtlasPacker(256, 4);
        // The fixed seed gives the same sizes on a given runtime, from 1 to 119 because the upper
        // bound is exclusive.
        var rng = new Random(5);
        var sizes = new List<(int, int)>();
        for (int i = 0; i < 60; i++)
            sizes.Add((rng.Next(1, 120), rng.Next(1, 120)));
        // The largest cell a page can hold, 256 less a padding of 4 on both sides. It fills a page
        // alone, so the other cells force at least a second one.
        sizes.Add((248, 248));
        var cells = packer.Pack(sizes, out int pages);
        Assert.True(pages >= 2);
        for (int i = 0; i < cells.Length; i++)
        {
            var a = cells[i];
            // Cells come back in the order of the sizes given, neither sorted nor turned on their
            // side.
            Assert.Equal(sizes[i], (a.Width, a.Height));
            Assert.InRange(a.X, 4, 256 - 4 - a.Width);
            Assert.InRange(a.Y, 4, 256 - 4 - a.Height);
            Assert.InRange(a.Page, 0, pages - 1);
            for (int j = i + 1; j < cells.Length; j++)
            {
                var b = cells[j];
                if (a.Page != b.Page)
                    continue;
                // Being clear on one axis is enough. The 8 is the padding of 4 around each of the
                // two cells.
                bool apart = a.X + a.Width + 8 <= b.X || b.X + b.Width + 8 <= a.X || a.Y + a.Height + 8 <= b.Y || b.Y + b.Height + 8 <= a.Y;
                Assert.True(apart, $"cells {i} {a} and {j} {b} are closer than twice the padding");
            }
        }
    }

    [Fact]
    public void TheAtlasPackerRefusesACellLargerThanAPage()
    {
        var packer = new AtlasPacker(256, 4);
        // One more than fits: 249 + 2 * 4 = 257.
        Assert.Throws<ArgumentException>(() => packer.Pack([(249, 10)], out _));
    }

    [Theory]
    // A 4 x 2 sprite about its centre, trimmed to the right half of its cell without the top
    // quarter: the quad covers just that, and the texture coordinates still meet the same texels
    // (a flip mirrors where they land).
    [InlineData(false, false, 0f, 2f, -1f, 0.5f, 0.5f, 1f, 0.25f, 1f)]
    [InlineData(true, false, -2f, 0f, -1f, 0.5f, 0.5f, 1f, 0.25f, 1f)]
    [InlineData(false, true, 0f, 2f, -0.5f, 1f, 0.5f, 1f, 0.25f, 1f)]
    public void ASimpleSpriteIsCutToItsTrim(bool flipX, bool flipY, float x0, float x1, float y0, float y1, float u0, float u1, float v0, float v1)
    {
        var c = Sprite(new Vector2(4f, 2f));
        c.FlipX = flipX;
        c.FlipY = flipY;
        var g = new SpriteGeometry();
        // The trim is in fractions of the picture, measured from its top left. Dropping the top
        // quarter of a height of 2 moves the upper edge from 1 to 0.5; with FlipY the cut is at
        // the bottom instead, at -0.5.
        g.Build(c, new Vector2(400f, 200f), Vector4.Zero, new TrimRect(0.5f, 0.25f, 1f, 1f));
        var (min, max) = Bounds(g.Positions);
        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), (min, max));
        var (uvMin, uvMax) = Bounds(g.Uvs);
        Assert.Equal((new Vector2(u0, v0), new Vector2(u1, v1)), (uvMin, uvMax));
    }

    /// <summary>Every tile hidden but the listed ones (column, row from the top).</summary>
    static ulong AllHiddenBut(params (int Column, int Row)[] shown)
    {
        ulong hidden = ulong.MaxValue;
        // One bit for each tile, row by row from the top: with eight to a row, column 1 of row 7
        // is bit 57. A cleared bit means visible.
        foreach (var (column, row) in shown)
            hidden &= ~(1UL << (row * TrimRect.Tiles + column));
        return hidden;
    }

    [Theory]
    // An 8 x 8 sprite about its centre: each visible tile is a unit square; runs in a row share one quad.
    [InlineData(false, -4f, 3f, -3f, 4f)]
    [InlineData(true, 3f, 3f, 4f, 4f)]
    public void ASparseSpriteDrawsOnlyItsVisibleTiles(bool flipX, float x0, float y0, float x1, float y1)
    {
        var c = Sprite(new Vector2(8f, 8f));
        c.FlipX = flipX;
        var g = new SpriteGeometry();
        g.Build(c, new Vector2(800f, 800f), Vector4.Zero, TrimRect.Full with { Hidden = AllHiddenBut((0, 0)) });
        Assert.Equal(6, g.VertexCount);
        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), Bounds(g.Positions));
        // The flip moves the quad from the left end to the right, but it still shows the top-left
        // eighth of the texture.
        Assert.Equal((new Vector2(0f, 0f), new Vector2(0.125f, 0.125f)), Bounds(g.Uvs));

        // Two runs in the bottom row (columns 1-3 and 6) and one tile on top: three quads, the area of five tiles.
        g.Build(c, new Vector2(800f, 800f), Vector4.Zero, TrimRect.Full with { Hidden = AllHiddenBut((1, 7), (2, 7), (3, 7), (6, 7), (4, 0)) });
        // Without joining runs, the five tiles would take 30 vertices instead of 18.
        Assert.Equal(3 * 6, g.VertexCount);
        Assert.Equal(5f, Area(g), 3);
    }
}
