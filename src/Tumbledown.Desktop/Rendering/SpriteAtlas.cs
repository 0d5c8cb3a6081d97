using Microsoft.Xna.Framework.Graphics;

namespace Tumbledown.Desktop.Rendering;

/// <summary>The atlas on the GPU, one texture per page with its full mip chain. The CPU-side image is not kept.</summary>
public sealed class SpriteAtlas : IDisposable
{
    readonly Texture2D[] textures;

    public SpriteAtlas(GraphicsDevice device, AtlasImage image)
    {
        Regions = image.Regions;
        White = image.White;
        textures = new Texture2D[image.Pages.Length];
        for (int p = 0; p < textures.Length; p++)
            textures[p] = Upload(device, image.Pages[p]);
    }

    /// <summary>An atlas whose pages were filled elsewhere (streamed from the cache); it owns them from now on.</summary>
    internal SpriteAtlas(AtlasRegion[] regions, AtlasRegion white, Texture2D[] pages)
    {
        Regions = regions;
        White = white;
        textures = pages;
    }

    public AtlasRegion[] Regions { get; }

    public AtlasRegion White { get; }

    public Texture2D Page(int index) => textures[index];

    /// <summary>An empty page with room for its whole mip chain.</summary>
    internal static Texture2D NewPage(GraphicsDevice device, int width, int height) =>
        new(device, width, height, mipmap: true, SurfaceFormat.Color);

    static Texture2D Upload(GraphicsDevice device, AtlasPage page)
    {
        var texture = NewPage(device, page.Width, page.Height);
        int levels = Math.Min(texture.LevelCount, page.Levels.Length);
        for (int i = 0; i < levels; i++)
            texture.SetData(i, null, page.Levels[i], 0, page.Levels[i].Length);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures)
            t.Dispose();
    }
}
