namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Repeats a cell's outermost pixels outwards into the padding around it. Filtering at a picture's
/// edge then blends the edge with itself instead of with transparent padding, so two pictures drawn
/// edge to edge (the repeating tiles of a backdrop, the slabs of the ground) meet without a faint
/// see-through line, at any sub-pixel placement and on every mip level the padding survives to.
/// </summary>
public static class CellBorder
{
    /// <summary>Fills <paramref name="pixels"/> of padding on every side of <paramref name="cell"/> (RGBA rows of <paramref name="pageWidth"/>), corners from the corner pixels.</summary>
    public static void Extrude(byte[] page, int pageWidth, int pageHeight, AtlasCell cell, int pixels)
    {
        int left = Math.Max(0, cell.X - pixels), right = Math.Min(pageWidth, cell.X + cell.Width + pixels);
        for (int y = cell.Y; y < cell.Y + cell.Height; y++)
        {
            int row = y * pageWidth;
            Repeat(page, row + cell.X, row + left, cell.X - left);
            Repeat(page, row + cell.X + cell.Width - 1, row + cell.X + cell.Width, right - cell.X - cell.Width);
        }
        int span = (right - left) * 4;
        var top = page.AsSpan((cell.Y * pageWidth + left) * 4, span);
        for (int y = Math.Max(0, cell.Y - pixels); y < cell.Y; y++)
            top.CopyTo(page.AsSpan((y * pageWidth + left) * 4, span));
        int last = cell.Y + cell.Height - 1;
        var bottom = page.AsSpan((last * pageWidth + left) * 4, span);
        for (int y = last + 1; y < Math.Min(pageHeight, last + 1 + pixels); y++)
            bottom.CopyTo(page.AsSpan((y * pageWidth + left) * 4, span));
    }

    static void Repeat(byte[] page, int sourcePixel, int firstPixel, int count)
    {
        var source = page.AsSpan(sourcePixel * 4, 4);
        for (int i = 0; i < count; i++)
            source.CopyTo(page.AsSpan((firstPixel + i) * 4, 4));
    }
}
