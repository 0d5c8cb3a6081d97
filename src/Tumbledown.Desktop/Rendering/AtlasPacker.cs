namespace Tumbledown.Desktop.Rendering;

/// <summary>Where one cell of the atlas landed: page, and its rectangle in pixels of that page (origin top-left).</summary>
public readonly record struct AtlasCell(int Page, int X, int Y, int Width, int Height);

/// <summary>
/// Shelf packing of rectangles into square pages. Tallest first, rows left to right; every cell keeps
/// <see cref="Padding"/> pixels of empty space around it so linear filtering and the smaller mip
/// levels never pull in a neighbour's pixels.
/// </summary>
public sealed class AtlasPacker
{
    public AtlasPacker(int pageSize, int padding)
    {
        if (pageSize < 16 || padding < 0 || padding * 4 >= pageSize)
            throw new ArgumentOutOfRangeException(nameof(pageSize), "page too small for its padding");
        PageSize = pageSize;
        Padding = padding;
    }

    public int PageSize { get; }
    public int Padding { get; }

    /// <summary>Largest cell side that fits on a page with its padding.</summary>
    public int MaxCellSize => PageSize - 2 * Padding;

    /// <summary>Places every size; a size larger than <see cref="MaxCellSize"/> is an error the caller avoids by capping.</summary>
    public AtlasCell[] Pack(IReadOnlyList<(int Width, int Height)> sizes, out int pageCount)
    {
        var order = new int[sizes.Count];
        for (int i = 0; i < order.Length; i++)
        {
            var (w, h) = sizes[i];
            if (w < 1 || h < 1 || w > MaxCellSize || h > MaxCellSize)
                throw new ArgumentException($"cell {i} of {w}x{h} does not fit a {PageSize} page", nameof(sizes));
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
            if (x + w + Padding > PageSize)
            {
                x = Padding;
                y += shelfHeight + 2 * Padding;
                shelfHeight = 0;
            }
            if (y + h + Padding > PageSize)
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
