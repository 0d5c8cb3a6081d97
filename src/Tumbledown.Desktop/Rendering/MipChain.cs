namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// The smaller levels of an RGBA page, each the box average of the level above (rows in parallel).
/// Premultiplied pixels average correctly as they are.
/// </summary>
public static class MipChain
{
    /// <summary>Number of levels down to 1×1, the first included.</summary>
    public static int LevelCount(int width, int height) =>
        1 + System.Numerics.BitOperations.Log2((uint)Math.Max(width, height));

    public static byte[][] Build(byte[] level0, int width, int height)
    {
        if (level0.Length != width * height * 4)
            throw new ArgumentException($"a {width}x{height} page needs {width * height * 4} bytes, not {level0.Length}", nameof(level0));
        var levels = new byte[LevelCount(width, height)][];
        levels[0] = level0;
        int w = width, h = height;
        for (int i = 1; i < levels.Length; i++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            levels[i] = Halve(levels[i - 1], w, h, nw, nh);
            w = nw;
            h = nh;
        }
        return levels;
    }

    static byte[] Halve(byte[] source, int w, int h, int nw, int nh)
    {
        var target = new byte[nw * nh * 4];
        Parallel.For(0, nh, y =>
        {
            int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                int t = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    target[t + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
            }
        });
        return target;
    }
}
