namespace Tumbledown.Desktop.Rendering;

/// <summary>Where one cell of the atlas landed: page, and its rectangle in pixels of that page (origin top-left).</summary>
public readonly record struct AtlasCell(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Shelf packing of rectangles into pages. Tallest first, rows left to right; every cell keeps
/// <see cref="Padding"/> pixels of empty space around it so linear filtering and the smaller mip
/// levels never pull in a neighbour's pixels.
/// </summary>
public sealed class AtlasPacker
{
    public AtlasPacker(int pageSize, int padding)
        : this(pageSize, pageSize, padding)
    {
    }

    public AtlasPacker(int pageWidth, int pageHeight, int padding)
    {
        if (Math.Min(pageWidth, pageHeight) < 16 || padding < 0 || padding * 4 >= Math.Min(pageWidth, pageHeight))
            throw new ArgumentOutOfRangeException(nameof(pageWidth), "page too small for its padding");
        PageWidth = pageWidth;
        PageHeight = pageHeight;
        Padding = padding;
    }

    public int PageWidth { get; }
    public int PageHeight { get; }
    public int Padding { get; }

    /// <summary>Widest cell that fits on a page with its padding.</summary>
    public int MaxCellWidth => PageWidth - 2 * Padding;

    public int MaxCellHeight => PageHeight - 2 * Padding;

    /// <summary>Places every size; a size larger than <see cref="MaxCellWidth"/> or <see cref="MaxCellHeight"/> is an error the caller avoids by capping.</summary>
    public AtlasCell[] Pack(IReadOnlyList<(int Width, int Height)> sizes, out int pageCount)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
        {
            var (w, h) = sizes[i];
            if (w < 1 || h < 1 || w > MaxCellWidth || h > MaxCellHeight)
                throw new ArgumentException($"cell {i} of {w}x{h} does not fit a {PageWidth}x{PageHeight} page", nameof(sizes));
            order[i] = i;
        }
        Array.Sort(order, (a, b) =>
        {
            int byHeight = sizes[b].Height.CompareTo(sizes[a].Height);
            return byHeight != 0 ? byHeight : a.CompareTo(b);
        });

        var cells = new AtlasCell[sizes.Count];
        int page = 0, x = Padding, y = Padding, shelfHeight = 0;
        foreach (int i in order)
        {
            var (w, h) = sizes[i];
            if (x + w + Padding > PageWidth)
            {
                x = Padding;
                y += shelfHeight + 2 * Padding;
                shelfHeight = 0;
            }
            if (y + h + Padding > PageHeight)
            {
                page++;
                x = Padding;
                y = Padding;
                shelfHeight = 0;
            }
            cells[i] = new AtlasCell(page, x, y, w, h);
            x += w + 2 * Padding;
            shelfHeight = Math.Max(shelfHeight, h);
        }
        pageCount = sizes.Count == 0 ? 0 : page + 1;
        return cells;
    }
}
