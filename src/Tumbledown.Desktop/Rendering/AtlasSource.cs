using System.Diagnostics;
using System.Globalization;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>Where the atlas of a start came from, and the key to store it under when it was rasterised.</summary>
public sealed record AtlasLoad(AtlasImage Image, bool FromCache, byte[] Key, string Note);

/// <summary>The atlas for a catalogue: the cached one when it matches, else rasterised afresh.</summary>
public static class AtlasSource
{
    public static AtlasLoad Load(SpriteCatalog catalog, AtlasCache? cache)
    {
        var watch = Stopwatch.StartNew();
        var key = AtlasCache.KeyOf(catalog.All.Select(s => (s.Name, s.FilePath)), SpriteSheet.Settings);
        string why = "no cache folder";
        if (cache != null && cache.TryRead(key, out why) is { } cached && cached.Regions.Length == catalog.All.Count)
        {
            return new AtlasLoad(cached, true, key, string.Create(CultureInfo.InvariantCulture,
                $"{catalog.All.Count} sprites read from the atlas cache {cache.FilePath} in {watch.ElapsedMilliseconds} ms"));
        }
        var image = SpriteSheet.Build(catalog);
        return new AtlasLoad(image, false, key, string.Create(CultureInfo.InvariantCulture,
            $"{catalog.All.Count} sprites rasterised into {image.Pages.Length} atlas page(s) in {watch.ElapsedMilliseconds} ms ({why})"));
    }
}
