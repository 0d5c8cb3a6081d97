using System.Diagnostics;
using System.Globalization;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Where the atlas of a start came from, and the key to store it under when it was rasterised.
/// <see cref="Image"/> is null when the cache was read straight into the caller's sink.
/// </summary>
public sealed record AtlasLoad(AtlasImage? Image, bool FromCache, byte[] Key, string Note);

/// <summary>The atlas for a catalogue: the cached one when it matches, else rasterised afresh.</summary>
public static class AtlasSource
{
    /// <summary>
    /// The cached atlas when it matches (into <paramref name="into"/> when given, else into memory),
    /// else the catalogue rasterised afresh into memory.
    /// </summary>
    public static AtlasLoad Load(SpriteCatalog catalog, AtlasCache? cache, IAtlasSink? into = null)
    {
        var watch = Stopwatch.StartNew();
        var key = AtlasCache.KeyOf(catalog.All.Select(s => (s.Name, s.FilePath)), SpriteSheet.Settings);
        string why = "no cache folder";
        var sink = into ?? new AtlasImageSink();
        if (cache != null && cache.TryRead(key, sink, out why, catalog.All.Count))
        {
            return new AtlasLoad((sink as AtlasImageSink)?.Image, true, key, string.Create(CultureInfo.InvariantCulture,
                $"{catalog.All.Count} sprites read from the atlas cache {cache.FilePath} in {watch.ElapsedMilliseconds} ms"));
        }
        var image = SpriteSheet.Build(catalog);
        return new AtlasLoad(image, false, key, string.Create(CultureInfo.InvariantCulture,
            $"{catalog.All.Count} sprites rasterised into {image.Pages.Length} atlas page(s) in {watch.ElapsedMilliseconds} ms ({why})"));
    }
}
