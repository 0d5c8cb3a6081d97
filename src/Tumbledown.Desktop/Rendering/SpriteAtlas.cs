using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Tumbledown.Desktop.Rendering;

/// <summary>The sprite sheet uploaded to the GPU, one texture per page, with a full mip chain built on the CPU.</summary>
public sealed class SpriteAtlas : IDisposable
{
    readonly Texture2D[] textures;

    public SpriteAtlas(GraphicsDevice device, SpriteSheet sheet)
    {
        Regions = sheet.Regions;
        White = sheet.White;
        textures = new Texture2D[sheet.Pages.Count];
        for (int p = 0; p < textures.Length; p++)
            textures[p] = Upload(device, sheet.Pages[p]);
    }

    public AtlasRegion[] Regions { get; }

    public AtlasRegion White { get; }

    public Texture2D Page(int index) => textures[index];

    static Texture2D Upload(GraphicsDevice device, SKBitmap page)
    {
        var texture = new Texture2D(device, page.Width, page.Height, mipmap: true, SurfaceFormat.Color);
        var level = page;
        byte[] buffer = new byte[page.ByteCount];
        for (int i = 0; i < texture.LevelCount; i++)
        {
            if (i > 0)
            {
                var smaller = new SKBitmap(new SKImageInfo(Math.Max(1, level.Width / 2), Math.Max(1, level.Height / 2), SKColorType.Rgba8888, SKAlphaType.Premul));
                level.ScalePixels(smaller, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
                if (level != page)
                    level.Dispose();
                level = smaller;
            }
            int bytes = level.ByteCount;
            level.GetPixelSpan().CopyTo(buffer);
            texture.SetData(i, null, buffer, 0, bytes);
        }
        if (level != page)
            level.Dispose();
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures)
            t.Dispose();
    }
}
