/*
 * Copies the strips of an atlas into zeroed level arrays that Begin allocates, so Begin must come
 * before Rows. Image wraps those same arrays from Begin on, and Rows fills them in place until
 * Abandon drops it.
 */
namespace Tumbledown.Desktop.Rendering;

/// <summary>Gathers a cached atlas into memory whole, as an <see cref="AtlasImage"/>.</summary>
public sealed class AtlasImageSink : IAtlasSink
{
    AtlasRegion[] regions = [];
    AtlasRegion white;
    AtlasPage[] pages = [];

    /// <summary>The atlas received, once it has all arrived; null after <see cref="Abandon"/>.</summary>
    public AtlasImage? Image { get; private set; }

    public void Begin(AtlasRegion[] regions, AtlasRegion white, (int Width, int Height)[] pages)
    {
        this.regions = regions;
        this.white = white;
        this.pages = new AtlasPage[pages.Length];
        for (int p = 0; p < pages.Length; p++)
        {
            var (w, h) = pages[p];
            var levels = new byte[MipChain.LevelCount(w, h)][];
            for (int l = 0; l < levels.Length; l++)
                levels[l] = new byte[Math.Max(1, w >> l) * Math.Max(1, h >> l) * 4];
            this.pages[p] = new AtlasPage(w, h, levels);
        }
        Image = new AtlasImage(this.regions, this.white, this.pages);
    }

    public void Rows(int page, int level, int y, int rows, byte[] pixels)
    {
        int rowBytes = Math.Max(1, pages[page].Width >> level) * 4;
        // The array may be longer than the strip, so only the counted rows are copied. On a page
        // 256 wide, level 1 has 512-byte rows, so y = 10 lands at byte 5120.
        pixels.AsSpan(0, rows * rowBytes).CopyTo(pages[page].Levels[level].AsSpan(y * rowBytes));
    }

    public void Abandon() => Image = null;
}
