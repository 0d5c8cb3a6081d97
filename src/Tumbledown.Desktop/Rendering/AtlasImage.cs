namespace Tumbledown.Desktop.Rendering;

/// <summary>One atlas page on the CPU: its size and every level of its mip chain as RGBA bytes (premultiplied), largest first.</summary>
public sealed record AtlasPage(int Width, int Height, byte[][] Levels);

/// <summary>
/// The atlas as the GPU receives it: each sprite's region and every page with its full mip chain.
/// Built by rasterising the sprites or read back from the cache; dropped once uploaded.
/// </summary>
public sealed record AtlasImage(AtlasRegion[] Regions, AtlasRegion White, AtlasPage[] Pages)
{
    /// <summary>Bytes of pixels over all pages and levels.</summary>
    public long PixelBytes
    {
        get
        {
            long sum = 0;
            foreach (var page in Pages)
            {
                foreach (var level in page.Levels)
                    sum += level.Length;
            }
            return sum;
        }
    }
}
