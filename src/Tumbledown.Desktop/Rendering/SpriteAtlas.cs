using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// The atlas on the GPU, one texture per page with its full mip chain. A page read from the cache
/// file goes to the GPU when a picture on it is first drawn, and leaves it when none has been drawn
/// for <see cref="KeepUnused"/>: a screen holds only the groups of pictures it shows (the software
/// renderer keeps textures in the game's own memory). A rasterised atlas is uploaded whole and
/// stays until its cache file is written and handed over with <see cref="Attach"/>.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Long enough that a picker opened again soon, or a screen drawn only where it changes, rarely reloads.</summary>
    public static readonly TimeSpan KeepUnused = TimeSpan.FromSeconds(5);

    readonly GraphicsDevice device;
    readonly (int Width, int Height)[] sizes;
    readonly Texture2D?[] textures;
    readonly long[] lastDrawn;
    readonly bool[] unreadable;
    readonly long keepTicks = (long)(KeepUnused.TotalSeconds * Stopwatch.Frequency);
    readonly Action<int, int, int, byte[]> uploadRows;
    AtlasFile? file;
    AtlasFile? arriving;
    Texture2D? empty;
    Texture2D? loading;
    long now;

    /// <summary>A rasterised atlas, every page uploaded now.</summary>
    public SpriteAtlas(GraphicsDevice device, AtlasImage image)
        : this(device, image.Regions, image.White, image.Pages.Select(p => (p.Width, p.Height)).ToArray())
    {
        for (int p = 0; p < textures.Length; p++)
        {
            var page = image.Pages[p];
            var texture = NewPage(page.Width, page.Height);
            int levels = Math.Min(texture.LevelCount, page.Levels.Length);
            for (int i = 0; i < levels; i++)
                texture.SetData(i, null, page.Levels[i], 0, page.Levels[i].Length);
            textures[p] = texture;
        }
    }

    /// <summary>A cached atlas whose pages are read from <paramref name="file"/> when first drawn; it owns the file from now on.</summary>
    public SpriteAtlas(GraphicsDevice device, AtlasFile file)
        : this(device, file.Regions, file.White, file.Pages) => this.file = file;

    SpriteAtlas(GraphicsDevice device, AtlasRegion[] regions, AtlasRegion white, (int Width, int Height)[] sizes)
    {
        this.device = device;
        this.sizes = sizes;
        Regions = regions;
        White = white;
        textures = new Texture2D?[sizes.Length];
        lastDrawn = new long[sizes.Length];
        unreadable = new bool[sizes.Length];
        uploadRows = UploadRows;
        now = Stopwatch.GetTimestamp();
    }

    public AtlasRegion[] Regions { get; }

    public AtlasRegion White { get; }

    /// <summary>Pages on the GPU now.</summary>
    public int ResidentPages
    {
        get
        {
            int n = 0;
            foreach (var t in textures)
                n += t != null ? 1 : 0;
            return n;
        }
    }

    /// <summary>
    /// Hands over the cache file of a rasterised atlas (from any thread), so its pages may leave
    /// the GPU and come back from the file; the atlas owns the file from now on.
    /// </summary>
    public void Attach(AtlasFile written) => Interlocked.Exchange(ref arriving, written)?.Dispose();

    /// <summary>Marks the start of a frame: pages drawn from now on count as drawn now.</summary>
    public void BeginFrame()
    {
        now = Stopwatch.GetTimestamp();
        if (Interlocked.Exchange(ref arriving, null) is AtlasFile written)
        {
            file?.Dispose();
            file = written;
        }
    }

    /// <summary>The texture of <paramref name="index"/>, read from the cache file first when it is not on the GPU.</summary>
    public Texture2D Page(int index)
    {
        lastDrawn[index] = now;
        return textures[index] ?? Load(index);
    }

    /// <summary>
    /// Lets go of the pages nothing drew for <see cref="KeepUnused"/>, when they can come back from
    /// the cache file. True when any went: their memory is freed once the device lets them go.
    /// </summary>
    public bool EvictUnused()
    {
        if (file == null)
            return false;
        int gone = 0;
        for (int p = 0; p < textures.Length; p++)
        {
            if (textures[p] is { } texture && now - lastDrawn[p] > keepTicks)
            {
                texture.Dispose();
                textures[p] = null;
                gone++;
            }
        }
        if (gone > 0)
            Log.Info($"atlas: {gone} page(s) nothing drew for {KeepUnused.TotalSeconds:0} s left the GPU; {ResidentPages} remain");
        return gone > 0;
    }

    Texture2D Load(int index)
    {
        if (file == null || unreadable[index])
            return Empty();
        long started = Stopwatch.GetTimestamp();
        var (w, h) = sizes[index];
        var texture = NewPage(w, h);
        loading = texture;
        bool ok = file.ReadPage(index, uploadRows, out string why);
        loading = null;
        // Uploading bound the new texture; the batch's next draw must bind its own again.
        device.Textures[0] = null;
        if (!ok)
        {
            // Never drawn half-read: its pictures stay invisible for the rest of the run.
            texture.Dispose();
            unreadable[index] = true;
            Log.Error($"atlas page {index} cannot be read back from the cache ({why}); its pictures stay invisible");
            return Empty();
        }
        textures[index] = texture;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"atlas page {index} ({w}x{h}) read from the cache in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms; {ResidentPages} on the GPU"));
        return texture;
    }

    void UploadRows(int level, int y, int rows, byte[] pixels)
    {
        var texture = loading!;
        // The GPU's chain may stop short of the file's (a driver's limit); the rest is not needed.
        if (level >= texture.LevelCount)
            return;
        int width = Math.Max(1, texture.Width >> level);
        texture.SetData(level, new Rectangle(0, y, width, rows), pixels, 0, width * rows * 4);
    }

    Texture2D Empty()
    {
        if (empty == null)
        {
            empty = new Texture2D(device, 1, 1, mipmap: false, SurfaceFormat.Color);
            empty.SetData(new[] { Color.Transparent });
            device.Textures[0] = null;
        }
        return empty;
    }

    /// <summary>An empty page with room for its whole mip chain.</summary>
    Texture2D NewPage(int width, int height) => new(device, width, height, mipmap: true, SurfaceFormat.Color);

    public void Dispose()
    {
        foreach (var t in textures)
            t?.Dispose();
        empty?.Dispose();
        file?.Dispose();
        Interlocked.Exchange(ref arriving, null)?.Dispose();
    }
}
