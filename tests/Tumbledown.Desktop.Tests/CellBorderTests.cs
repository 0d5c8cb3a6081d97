using Tumbledown.Desktop.Rendering;

namespace Tumbledown.Desktop.Tests;

public sealed class CellBorderTests
{
    /// <summary>
    /// Around the cell, as far as the border reaches, every pixel is the nearest pixel of the cell
    /// (what clamped sampling would read); further out the page stays untouched, and a cell against
    /// the page's edge extrudes only as far as the page goes.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 3, 2, 2)]
    [InlineData(0, 0, 2, 3, 3)]
    [InlineData(6, 3, 3, 3, 1)]
    public void TheBorderRepeatsTheNearestEdgePixel(int x, int y, int width, int height, int pixels)
    {
        const int pageWidth = 9, pageHeight = 6;
        var page = new byte[pageWidth * pageHeight * 4];
        var cell = new AtlasCell(0, x, y, width, height);
        for (int cy = 0; cy < height; cy++)
            for (int cx = 0; cx < width; cx++)
                page.AsSpan(((y + cy) * pageWidth + x + cx) * 4, 4).Fill((byte)(1 + cy * width + cx));

        CellBorder.Extrude(page, pageWidth, pageHeight, cell, pixels);

        for (int py = 0; py < pageHeight; py++)
        {
            for (int px = 0; px < pageWidth; px++)
            {
                bool reached = px >= x - pixels && px < x + width + pixels && py >= y - pixels && py < y + height + pixels;
                int nearest = 1 + (Math.Clamp(py, y, y + height - 1) - y) * width + Math.Clamp(px, x, x + width - 1) - x;
                Assert.True(page[(py * pageWidth + px) * 4 + 3] == (reached ? nearest : 0), $"pixel {px},{py}");
            }
        }
    }
}
