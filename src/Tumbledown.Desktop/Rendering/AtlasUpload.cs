using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Tumbledown.Desktop.Rendering;

/// <summary>Puts a cached atlas on the GPU as it is read, strip by strip, so its pixels never sit whole in memory.</summary>
public sealed class AtlasUpload(GraphicsDevice device) : IAtlasSink
{
    AtlasRegion[] regions = [];
    AtlasRegion white;
    Texture2D[]? pages;

    public void Begin(AtlasRegion[] regions, AtlasRegion white, (int Width, int Height)[] pages)
    {
        this.regions = regions;
        this.white = white;
        this.pages = new Texture2D[pages.Length];
        for (int p = 0; p < pages.Length; p++)
            this.pages[p] = SpriteAtlas.NewPage(device, pages[p].Width, pages[p].Height);
    }

    public void Rows(int page, int level, int y, int rows, byte[] pixels)
    {
        var texture = pages![page];
        // The GPU's chain may stop short of the file's (a driver's limit); the rest is not needed.
        if (level >= texture.LevelCount)
            return;
        int width = Math.Max(1, texture.Width >> level);
        texture.SetData(level, new Rectangle(0, y, width, rows), pixels, 0, width * rows * 4);
    }

    public void Abandon()
    {
        foreach (var t in pages ?? [])
            t.Dispose();
        pages = null;
    }

    /// <summary>The atlas received whole; null when nothing was, or it was abandoned.</summary>
    public SpriteAtlas? Finish() => pages == null ? null : new SpriteAtlas(regions, white, pages);
}
