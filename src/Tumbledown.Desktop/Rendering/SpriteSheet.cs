using System.Globalization;
using SkiaSharp;
using Svg.Skia;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Every sprite of the catalogue rasterised on the CPU into atlas pages with their mip chains, each
/// group of pictures a screen draws together (<see cref="SpriteGroups"/>) on pages of its own.
/// Each sprite is drawn at the atlas pixels per viewBox unit its largest use on a 1920×1080 screen
/// needs (<see cref="PixelsPerUnitOf"/>), so it samples down there, never up, and no page holds
/// pixels nobody sees; capped at <see cref="MaxSpritePixels"/> on the longer side. The last region is
/// a small white cell that solid rectangles use, so they never switch textures. Sprites rasterise
/// side by side on all cores, each into its own bitmap, and are then copied into their cells.
/// </summary>
public static class SpriteSheet
{
    /// <summary>
    /// Pictures of the world (dolls, vehicles, hazards, level art…) are seen at most this large: the
    /// gameplay camera comes no closer than a half-height of 4.2 units, and 1080 pixels over 8.4
    /// units is 1.29 pixels per viewBox unit. Part scales above one in a template are rare and small.
    /// </summary>
    public const float WorldPixelsPerViewBoxUnit = 1.3f;

    /// <summary>
    /// Interface pictures are drawn at 1.5 pixels per unit on a 1920×1080 screen; a plain one may be
    /// stretched past its own size by its widget, so it keeps a third more. A sliced one is not: its
    /// borders are drawn at their own size and its middle is flat.
    /// </summary>
    public const float UiPixelsPerViewBoxUnit = 2f;

    public const float SlicedPixelsPerViewBoxUnit = 1.5f;

    /// <summary>Folders (the first one under the sprites folder) whose pictures live in the world.</summary>
    static readonly string[] WorldFolders = ["dolls", "vehicles", "hazards", "props", "kits", "effects", "levels", "sandbox"];

    public const int MaxSpritePixels = 1024;
    // Each group of pictures (see SpriteGroups) has pages of its own, cut to the height their
    // shelves use, so a screen holds on the GPU only the groups it draws. Wide enough for the
    // largest picture with its padding, and for most groups to fit one page.
    public const int PageSize = 2048;

    // Sixteen pixels of air keep neighbours apart down to mip level 4, a sixteenth of the picture's
    // atlas size, which is smaller than the game ever draws a sprite.
    public const int Padding = 16;

    // The trimmed quad keeps this many pixels around the visible ones, where the smaller mip
    // levels blur the edge outwards.
    const int TrimMargin = 4;

    const int WhiteCellSize = 8;

    /// <summary>Everything besides the sources that decides the pixels; part of the cache key.</summary>
    public static string Settings => string.Create(CultureInfo.InvariantCulture,
        $"world {WorldPixelsPerViewBoxUnit} ({string.Join(',', WorldFolders)}) ui {UiPixelsPerViewBoxUnit} sliced {SlicedPixelsPerViewBoxUnit} max {MaxSpritePixels} page {PageSize} widths by {WidthStep} grouped ({SpriteGroups.Settings}) padding {Padding} trim {TrimMargin} extruded white {WhiteCellSize} box-mips skia {typeof(SKBitmap).Assembly.GetName().Version} svg {typeof(SKSvg).Assembly.GetName().Version}");

    /// <summary>Atlas pixels per viewBox unit for <paramref name="sprite"/> of a catalogue read from <paramref name="folder"/>.</summary>
    public static float PixelsPerUnitOf(SpriteInfo sprite, string folder)
    {
        string relative = folder.Length > 0 ? Path.GetRelativePath(folder, sprite.FilePath) : sprite.FilePath;
        int slash = relative.IndexOfAny(['/', '\\']);
        string top = slash > 0 ? relative[..slash] : "";
        if (Array.IndexOf(WorldFolders, top) >= 0)
            return WorldPixelsPerViewBoxUnit;
        return sprite.Border != System.Numerics.Vector4.Zero ? SlicedPixelsPerViewBoxUnit : UiPixelsPerViewBoxUnit;
    }

    public static AtlasImage Build(SpriteCatalog catalog)
    {
        var sprites = catalog.All;
        var cellSizes = new (int Width, int Height)[sprites.Count];
        var scales = new float[sprites.Count];
        for (int i = 0; i < sprites.Count; i++)
        {
            var viewBox = sprites[i].ViewBoxSize;
            float scale = MathF.Min(PixelsPerUnitOf(sprites[i], catalog.Folder), MaxSpritePixels / MathF.Max(viewBox.X, viewBox.Y));
            scales[i] = scale;
            cellSizes[i] = (Math.Clamp((int)MathF.Ceiling(viewBox.X * scale), 1, MaxSpritePixels),
                Math.Clamp((int)MathF.Ceiling(viewBox.Y * scale), 1, MaxSpritePixels));
        }
        var groups = SpriteGroups.Of(sprites.Select(s => s.FilePath).ToArray(), catalog.Folder);
        var bitmaps = new SKBitmap?[sprites.Count];
        try
        {
            Parallel.For(0, sprites.Count, i => bitmaps[i] = Rasterise(sprites[i], cellSizes[i].Width, cellSizes[i].Height));
            return Assemble(bitmaps, scales, groups);
        }
        finally
        {
            foreach (var b in bitmaps)
                b?.Dispose();
        }
    }

    /// <summary>
    /// One sprite drawn to fill a <paramref name="width"/>×<paramref name="height"/> bitmap, or null
    /// (logged) when its file cannot be read or has nothing to draw; such a sprite stays invisible.
    /// A file past the rasteriser's bounds (<see cref="SvgLimits"/>) is drawn as a placeholder.
    /// </summary>
    public static SKBitmap? Rasterise(SpriteInfo info, int width, int height)
    {
        try
        {
            // Measured before it is parsed: a picture past a bound would hang or exhaust the start.
            if (SvgLimits.Check(info.FilePath) is string refused)
            {
                Log.Error($"sprite \"{info.Name}\" ({info.FilePath}) is refused: {refused}; a placeholder shows instead");
                return SpritePlaceholder.Draw(width, height);
            }
            using var svg = SKSvg.CreateFromFile(info.FilePath);
            var picture = svg.Picture;
            if (picture == null || picture.CullRect.Width <= 0 || picture.CullRect.Height <= 0)
            {
                Log.Error($"sprite \"{info.Name}\" ({info.FilePath}) has nothing to draw; it stays invisible");
                return null;
            }
            var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            bitmap.Erase(SKColors.Transparent);
            using var canvas = new SKCanvas(bitmap);
            var cull = picture.CullRect;
            canvas.Scale(width / cull.Width, height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
            canvas.Flush();
            return bitmap;
        }
        catch (Exception e)
        {
            Log.Error($"sprite \"{info.Name}\" ({info.FilePath}) could not be read; it stays invisible", e);
            return null;
        }
    }

    static AtlasImage Assemble(SKBitmap?[] bitmaps, float[] scales, string[] groups)
    {
        var sizes = new List<(int Width, int Height)>(bitmaps.Length + 1);
        foreach (var b in bitmaps)
            sizes.Add(b == null ? (1, 1) : (b.Width, b.Height));
        sizes.Add((WhiteCellSize, WhiteCellSize));
        var cells = PackByGroup(sizes, [.. groups, WhiteCellGroup], out int pageCount);
        var widths = new int[pageCount];
        var heights = new int[pageCount];
        foreach (var c in cells)
        {
            widths[c.Page] = Math.Max(widths[c.Page], c.X + c.Width + Padding);
            heights[c.Page] = Math.Max(heights[c.Page], c.Y + c.Height + Padding);
        }
        // A page only as large as its shelves.
        var pixels = new byte[pageCount][];
        for (int p = 0; p < pageCount; p++)
        {
            widths[p] = Math.Min(PageSize, widths[p]);
            heights[p] = Math.Min(PageSize, heights[p]);
            pixels[p] = new byte[widths[p] * heights[p] * 4];
        }

        var regions = new AtlasRegion[bitmaps.Length];
        for (int i = 0; i < bitmaps.Length; i++)
        {
            var bitmap = bitmaps[i];
            if (bitmap == null)
                continue;
            var cell = cells[i];
            CopyInto(bitmap, pixels[cell.Page], widths[cell.Page], cell);
            CellBorder.Extrude(pixels[cell.Page], widths[cell.Page], heights[cell.Page], cell, Padding);
            var (trim, opaque) = Measure(bitmap);
            regions[i] = RegionOf(cell, widths[cell.Page], heights[cell.Page], scales[i]) with { Trim = trim, Opaque = opaque };
        }
        var whiteCell = cells[^1];
        var whitePage = pixels[whiteCell.Page];
        for (int y = whiteCell.Y; y < whiteCell.Y + whiteCell.Height; y++)
            whitePage.AsSpan((y * widths[whiteCell.Page] + whiteCell.X) * 4, whiteCell.Width * 4).Fill(255);
        // Sample the white cell's middle only, so filtering never reaches its transparent rim.
        float cx = (whiteCell.X + whiteCell.Width / 2f) / widths[whiteCell.Page], cy = (whiteCell.Y + whiteCell.Height / 2f) / heights[whiteCell.Page];
        var white = new AtlasRegion(whiteCell.Page, cx, cy, cx, cy, 1f) { Opaque = true };

        var pages = new AtlasPage[pageCount];
        for (int p = 0; p < pageCount; p++)
            pages[p] = new AtlasPage(widths[p], heights[p], MipChain.Build(pixels[p], widths[p], heights[p]));
        return new AtlasImage(regions, white, pages);
    }

    // Solid rectangles are mostly the interface's: panels, bars, dims.
    const string WhiteCellGroup = "ui";

    /// <summary>Each group packed onto pages of its own, groups in name order, pages numbered on.</summary>
    static AtlasCell[] PackByGroup(List<(int Width, int Height)> sizes, string[] groups, out int pageCount)
    {
        var cells = new AtlasCell[sizes.Count];
        pageCount = 0;
        foreach (var group in groups.Distinct().Order(StringComparer.Ordinal))
        {
            var members = Enumerable.Range(0, sizes.Count).Where(i => groups[i] == group).ToArray();
            var packed = PackTightly(members.Select(i => sizes[i]).ToArray(), out int pages);
            for (int k = 0; k < members.Length; k++)
                cells[members[k]] = packed[k] with { Page = packed[k].Page + pageCount };
            pageCount += pages;
        }
        return cells;
    }

    // Shelves of pictures of unlike heights leave gaps; of the page widths tried, the one whose
    // pages cover the fewest pixels wins.
    const int WidthStep = 64;

    static AtlasCell[] PackTightly((int Width, int Height)[] sizes, out int pageCount)
    {
        int widest = sizes.Max(s => s.Width) + 2 * Padding;
        AtlasCell[] best = [];
        long bestArea = long.MaxValue;
        pageCount = 0;
        int narrowest = Math.Clamp((widest + WidthStep - 1) / WidthStep * WidthStep, 2 * WidthStep, PageSize);
        for (int width = narrowest; ; width = Math.Min(PageSize, width + WidthStep))
        {
            var cells = new AtlasPacker(width, PageSize, Padding).Pack(sizes, out int pages);
            long area = CoveredArea(cells, pages);
            if (area < bestArea)
            {
                (best, bestArea, pageCount) = (cells, area, pages);
            }
            if (width == PageSize)
                return best;
        }
    }

    /// <summary>Pixels of the pages <paramref name="cells"/> need, each cut to its shelves.</summary>
    static long CoveredArea(AtlasCell[] cells, int pages)
    {
        var right = new int[pages];
        var bottom = new int[pages];
        foreach (var c in cells)
        {
            right[c.Page] = Math.Max(right[c.Page], c.X + c.Width + Padding);
            bottom[c.Page] = Math.Max(bottom[c.Page], c.Y + c.Height + Padding);
        }
        long area = 0;
        for (int p = 0; p < pages; p++)
            area += (long)right[p] * bottom[p];
        return area;
    }

    static void CopyInto(SKBitmap bitmap, byte[] page, int pageWidth, AtlasCell cell)
    {
        var source = bitmap.GetPixelSpan();
        int rowBytes = bitmap.RowBytes, width = cell.Width * 4;
        for (int y = 0; y < cell.Height; y++)
            source.Slice(y * rowBytes, width).CopyTo(page.AsSpan(((cell.Y + y) * pageWidth + cell.X) * 4, width));
    }

    /// <summary>Where the bitmap's visible pixels are (with a margin), and whether all of them are solid.</summary>
    static (TrimRect Trim, bool Opaque) Measure(SKBitmap bitmap)
    {
        var pixels = bitmap.GetPixelSpan();
        int w = bitmap.Width, h = bitmap.Height, rowBytes = bitmap.RowBytes;
        int minX = w, minY = h, maxX = -1, maxY = -1;
        bool opaque = true;
        for (int y = 0; y < h; y++)
        {
            var row = pixels.Slice(y * rowBytes, w * 4);
            for (int x = 0; x < w; x++)
            {
                byte alpha = row[x * 4 + 3];
                if (alpha != 255)
                    opaque = false;
                if (alpha == 0)
                    continue;
                minX = Math.Min(minX, x);
                maxX = Math.Max(maxX, x);
                minY = Math.Min(minY, y);
                maxY = Math.Max(maxY, y);
            }
        }
        if (maxX < 0)
            return (TrimRect.Full, false);
        minX = Math.Max(0, minX - TrimMargin);
        minY = Math.Max(0, minY - TrimMargin);
        maxX = Math.Min(w, maxX + 1 + TrimMargin);
        maxY = Math.Min(h, maxY + 1 + TrimMargin);
        var trim = new TrimRect((float)minX / w, (float)minY / h, (float)maxX / w, (float)maxY / h);
        return (trim with { Hidden = opaque ? 0 : HiddenTiles(pixels, rowBytes, w, h, trim) }, opaque);
    }

    /// <summary>The tiles of <paramref name="trim"/> without a visible pixel within <see cref="TrimMargin"/> of them.</summary>
    static ulong HiddenTiles(ReadOnlySpan<byte> pixels, int rowBytes, int w, int h, TrimRect trim)
    {
        ulong hidden = 0;
        float tileW = (trim.X1 - trim.X0) / TrimRect.Tiles, tileH = (trim.Y1 - trim.Y0) / TrimRect.Tiles;
        for (int row = 0; row < TrimRect.Tiles; row++)
        {
            int y0 = Math.Max(0, (int)MathF.Floor((trim.Y0 + row * tileH) * h) - TrimMargin);
            int y1 = Math.Min(h, (int)MathF.Ceiling((trim.Y0 + (row + 1) * tileH) * h) + TrimMargin);
            for (int column = 0; column < TrimRect.Tiles; column++)
            {
                int x0 = Math.Max(0, (int)MathF.Floor((trim.X0 + column * tileW) * w) - TrimMargin);
                int x1 = Math.Min(w, (int)MathF.Ceiling((trim.X0 + (column + 1) * tileW) * w) + TrimMargin);
                if (Clear(pixels, rowBytes, x0, y0, x1, y1))
                    hidden |= 1UL << (row * TrimRect.Tiles + column);
            }
        }
        return hidden;
    }

    static bool Clear(ReadOnlySpan<byte> pixels, int rowBytes, int x0, int y0, int x1, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            var row = pixels.Slice(y * rowBytes, x1 * 4);
            for (int x = x0; x < x1; x++)
            {
                if (row[x * 4 + 3] != 0)
                    return false;
            }
        }
        return true;
    }

    static AtlasRegion RegionOf(AtlasCell cell, int pageWidth, int pageHeight, float scale) => new(
        cell.Page,
        (float)cell.X / pageWidth,
        (float)cell.Y / pageHeight,
        (float)(cell.X + cell.Width) / pageWidth,
        (float)(cell.Y + cell.Height) / pageHeight,
        scale);
}
