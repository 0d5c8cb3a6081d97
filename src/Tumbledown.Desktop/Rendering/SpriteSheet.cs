using SkiaSharp;
using Svg.Skia;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Every sprite of the catalogue rasterised once, on the CPU, into atlas pages. Sprites are drawn at
/// <see cref="PixelsPerViewBoxUnit"/> atlas pixels per viewBox unit (twice the UI's 1280×720 size, so
/// a 1920×1080 window and the camera's usual zoom still sample down, never up), capped at
/// <see cref="MaxSpritePixels"/> on the longer side. The last region is a small white cell that
/// solid rectangles use, so they never switch textures.
/// </summary>
public sealed class SpriteSheet : IDisposable
{
    public const float PixelsPerViewBoxUnit = 2f;
    public const int MaxSpritePixels = 1024;
    // Large pages keep the sprites of one scene on one texture, so the batch rarely switches;
    // pages are cut to the height their shelves use.
    public const int PageSize = 4096;

    // Sixteen pixels of air keep neighbours apart down to mip level 4, a sixteenth of the picture's
    // atlas size, which is smaller than the game ever draws a sprite.
    public const int Padding = 16;

    const int WhiteCellSize = 8;

    SpriteSheet(List<SKBitmap> pages, AtlasRegion[] regions, AtlasRegion white)
    {
        Pages = pages;
        Regions = regions;
        White = white;
    }

    public IReadOnlyList<SKBitmap> Pages { get; }

    /// <summary>By sprite id; an empty region for a sprite whose file could not be drawn.</summary>
    public AtlasRegion[] Regions { get; }

    public AtlasRegion White { get; }

    public static SpriteSheet Build(SpriteCatalog catalog)
    {
        var sprites = catalog.All;
        var pictures = new SKPicture?[sprites.Count];
        var svgs = new SKSvg?[sprites.Count];
        var sizes = new List<(int Width, int Height)>(sprites.Count + 1);
        var scales = new float[sprites.Count];
        for (int i = 0; i < sprites.Count; i++)
        {
            var info = sprites[i];
            var viewBox = info.ViewBoxSize;
            float scale = MathF.Min(PixelsPerViewBoxUnit, MaxSpritePixels / MathF.Max(viewBox.X, viewBox.Y));
            int w = Math.Clamp((int)MathF.Ceiling(viewBox.X * scale), 1, MaxSpritePixels);
            int h = Math.Clamp((int)MathF.Ceiling(viewBox.Y * scale), 1, MaxSpritePixels);
            scales[i] = scale;
            try
            {
                var svg = SKSvg.CreateFromFile(info.FilePath);
                if (svg.Picture == null || svg.Picture.CullRect.Width <= 0 || svg.Picture.CullRect.Height <= 0)
                {
                    Log.Error($"sprite \"{info.Name}\" ({info.FilePath}) has nothing to draw; it stays invisible");
                    svg.Dispose();
                }
                else
                {
                    svgs[i] = svg;
                    pictures[i] = svg.Picture;
                }
            }
            catch (Exception e)
            {
                Log.Error($"sprite \"{info.Name}\" ({info.FilePath}) could not be read; it stays invisible", e);
            }
            sizes.Add(pictures[i] == null ? (1, 1) : (w, h));
        }
        sizes.Add((WhiteCellSize, WhiteCellSize));

        var packer = new AtlasPacker(PageSize, Padding);
        var cells = packer.Pack(sizes, out int pageCount);
        int[] pageHeights = new int[pageCount];
        foreach (var c in cells)
            pageHeights[c.Page] = Math.Max(pageHeights[c.Page], c.Y + c.Height + Padding);

        var pages = new List<SKBitmap>(pageCount);
        var canvases = new SKCanvas[pageCount];
        for (int p = 0; p < pageCount; p++)
        {
            // A page only as tall as its shelves (rounded to a power of two for the mip chain).
            int height = Math.Min(PageSize, (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)pageHeights[p]));
            var bitmap = new SKBitmap(new SKImageInfo(PageSize, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            bitmap.Erase(SKColors.Transparent);
            pages.Add(bitmap);
            canvases[p] = new SKCanvas(bitmap);
        }

        var regions = new AtlasRegion[sprites.Count];
        for (int i = 0; i < sprites.Count; i++)
        {
            var picture = pictures[i];
            if (picture == null)
                continue;
            var cell = cells[i];
            var canvas = canvases[cell.Page];
            canvas.Save();
            canvas.Translate(cell.X, cell.Y);
            canvas.ClipRect(new SKRect(0, 0, cell.Width, cell.Height));
            var cull = picture.CullRect;
            canvas.Scale(cell.Width / cull.Width, cell.Height / cull.Height);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
            canvas.Restore();
            regions[i] = RegionOf(cell, pages[cell.Page], scales[i]);
        }
        var whiteCell = cells[^1];
        using (var paint = new SKPaint { Color = SKColors.White })
            canvases[whiteCell.Page].DrawRect(new SKRect(whiteCell.X, whiteCell.Y, whiteCell.X + whiteCell.Width, whiteCell.Y + whiteCell.Height), paint);
        // Sample the white cell's middle only, so filtering never reaches its transparent rim.
        var whitePage = pages[whiteCell.Page];
        float cx = (whiteCell.X + whiteCell.Width / 2f) / whitePage.Width, cy = (whiteCell.Y + whiteCell.Height / 2f) / whitePage.Height;
        var white = new AtlasRegion(whiteCell.Page, cx, cy, cx, cy, 1f);

        foreach (var c in canvases)
        {
            c.Flush();
            c.Dispose();
        }
        foreach (var svg in svgs)
            svg?.Dispose();
        return new SpriteSheet(pages, regions, white);
    }

    static AtlasRegion RegionOf(AtlasCell cell, SKBitmap page, float scale) => new(
        cell.Page,
        (float)cell.X / page.Width,
        (float)cell.Y / page.Height,
        (float)(cell.X + cell.Width) / page.Width,
        (float)(cell.Y + cell.Height) / page.Height,
        scale);

    public void Dispose()
    {
        foreach (var p in Pages)
            p.Dispose();
    }
}
