using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// The parts of the window that differ from the shown picture, as a few rectangles. One bounding
/// rectangle would turn two small stirrings at opposite ends of the screen (a twitching limb, a
/// pulsing caption) into a redraw of nearly all of it. Rectangles that overlap or lie close are
/// merged: each one drawn again walks the whole frame, so a thin gap is cheaper drawn than
/// walked twice. Past <see cref="MaxRectangles"/> the region becomes its bounding rectangle.
/// Holds no more than its fixed array, so filling it every frame allocates nothing.
/// </summary>
public sealed class DamageRegion
{
    /// <summary>Rectangles kept apart at most; each costs one more pass over the frame.</summary>
    public const int MaxRectangles = 4;

    /// <summary>Rectangles closer than this many pixels are drawn as one.</summary>
    public const int MergeGap = 32;

    readonly XnaRect[] rectangles = new XnaRect[MaxRectangles];

    /// <summary>How many rectangles the region holds; 0 when nothing visible changed.</summary>
    public int Count { get; private set; }

    public bool IsEmpty => Count == 0;

    public ReadOnlySpan<XnaRect> Rectangles => rectangles.AsSpan(0, Count);

    /// <summary>Pixels covered; the rectangles never overlap, so this is their sum.</summary>
    public long Area
    {
        get
        {
            long area = 0;
            foreach (var r in Rectangles)
                area += (long)r.Width * r.Height;
            return area;
        }
    }

    /// <summary>The smallest rectangle holding the whole region (empty when the region is).</summary>
    public XnaRect Bounds
    {
        get
        {
            if (Count == 0)
                return XnaRect.Empty;
            var bounds = rectangles[0];
            for (int i = 1; i < Count; i++)
                bounds = XnaRect.Union(bounds, rectangles[i]);
            return bounds;
        }
    }

    public void Clear() => Count = 0;

    /// <summary>Adds <paramref name="area"/>, merging it with every rectangle it overlaps or nearly touches.</summary>
    public void Add(XnaRect area)
    {
        if (area.Width <= 0 || area.Height <= 0)
            return;
        // A merged rectangle is larger and may now reach others, so look again until none is near.
        for (int i = 0; i < Count; i++)
        {
            if (!Near(rectangles[i], area))
                continue;
            area = XnaRect.Union(rectangles[i], area);
            rectangles[i] = rectangles[--Count];
            i = -1;
        }
        if (Count < MaxRectangles)
        {
            rectangles[Count++] = area;
            return;
        }
        var bounds = XnaRect.Union(Bounds, area);
        Count = 1;
        rectangles[0] = bounds;
    }

    static bool Near(XnaRect a, XnaRect b) =>
        a.Left - MergeGap < b.Right && b.Left < a.Right + MergeGap
        && a.Top - MergeGap < b.Bottom && b.Top < a.Bottom + MergeGap;
}
