using System.Diagnostics;
using System.Globalization;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// Where the atlas of a start came from, and the key to store it under when it was rasterised:
/// either the cache <see cref="File"/>, open for its pages to be read when needed, or the
/// <see cref="Image"/> rasterised afresh into memory.
/// </summary>
public sealed record AtlasLoad(AtlasImage? Image, AtlasFile? File, byte[] Key, string Note)
{
    public bool FromCache => File != null;
}

/// <summary>The atlas for a catalogue: the cached one when it matches, else rasterised afresh.</summary>
public static class AtlasSource
{
    public static AtlasLoad Load(SpriteCatalog catalog, AtlasCache? cache)
    {
        var watch = Stopwatch.StartNew();
        var key = AtlasCache.KeyOf(catalog.All.Select(s => (s.Name, s.FilePath)), SpriteSheet.Settings);
        string why = "no cache folder";
        if (cache?.TryOpen(key, out why, catalog.All.Count) is AtlasFile file)
        {
            return new AtlasLoad(null, file, key, string.Create(CultureInfo.InvariantCulture,
                $"{catalog.All.Count} sprites in {file.Pages.Length} atlas pages found in the cache {cache.FilePath} in {watch.ElapsedMilliseconds} ms"));
        }
        var image = SpriteSheet.Build(catalog);
        return new AtlasLoad(image, null, key, string.Create(CultureInfo.InvariantCulture,
            $"{catalog.All.Count} sprites rasterised into {image.Pages.Length} atlas page(s) in {watch.ElapsedMilliseconds} ms ({why})"));
    }
}
