using System.Globalization;
using System.Numerics;
using System.Xml;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// Every picture under the sprites folder, by name. A file "ui/btn_xanh.svg" is "btn_xanh"; a picture
/// in a folder of its own kind ("doll0/Head.svg") is also reachable as "doll0/Head", which is the
/// only name when the bare name is taken twice. The host rasterises the same files into its atlas.
/// </summary>
public sealed class SpriteCatalog
{
    readonly List<SpriteInfo> sprites = new();
    readonly Dictionary<string, int> byName = new(StringComparer.Ordinal);

    public static SpriteCatalog Current { get; set; } = new();

    public IReadOnlyList<SpriteInfo> All => sprites;

    /// <summary>The folder the pictures were read from; empty for a catalogue built in memory.</summary>
    public string Folder { get; private set; } = "";

    public static SpriteCatalog Load(string spritesFolder)
    {
        var catalog = new SpriteCatalog { Folder = spritesFolder };
        if (!Directory.Exists(spritesFolder))
        {
            Log.Warning($"sprites folder {spritesFolder} not found; no pictures");
            return catalog;
        }
        var files = Directory.GetFiles(spritesFolder, "*.svg", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        var bareCounts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var f in files)
        {
            string bare = Path.GetFileNameWithoutExtension(f);
            bareCounts[bare] = bareCounts.GetValueOrDefault(bare) + 1;
        }
        foreach (var f in files)
        {
            string relative = Path.GetRelativePath(spritesFolder, f).Replace('\\', '/');
            string full = relative[..^4];
            string bare = Path.GetFileNameWithoutExtension(f);
            string name = bareCounts[bare] == 1 ? bare : full;
            var info = ReadHeader(catalog.sprites.Count, name, f);
            if (info == null)
                continue;
            catalog.sprites.Add(info);
            catalog.byName[name] = info.Id;
            catalog.byName.TryAdd(full, info.Id);
        }
        return catalog;
    }

    /// <summary>
    /// Adds a picture file from outside the sprites folder (a mod's) under its full
    /// <paramref name="name"/> only; false (logged) when the name is taken or the file has no usable header.
    /// </summary>
    public bool AddFile(string name, string path)
    {
        if (byName.ContainsKey(name))
        {
            Log.Error($"sprite {path} skipped: the name \"{name}\" is taken");
            return false;
        }
        var info = ReadHeader(sprites.Count, name, path);
        if (info == null)
            return false;
        sprites.Add(info);
        byName[name] = info.Id;
        return true;
    }

    readonly Dictionary<int, RuntimePicture> runtime = new();

    public bool Contains(string name) => byName.ContainsKey(name);

    /// <summary>
    /// Adds a picture made at run time under <paramref name="name"/>, <paramref name="size"/> world
    /// units across, or replaces the one already there (same id, next revision). A name taken by a
    /// picture of the sprites folder is refused.
    /// </summary>
    public int SetRuntimePicture(string name, Vector2 size, RuntimePicture picture)
    {
        if (byName.TryGetValue(name, out int id))
        {
            if (!runtime.TryGetValue(id, out var old))
                throw new InvalidOperationException($"sprite \"{name}\" is a file of the sprites folder");
            picture.Revision = old.Revision + 1;
            runtime[id] = picture;
            return id;
        }
        id = sprites.Count;
        sprites.Add(new SpriteInfo(id, name, "", size, new Vector2(0.5f, 0.5f), Vector4.Zero));
        byName[name] = id;
        runtime[id] = picture;
        return id;
    }

    /// <summary>The pixels of a picture made at run time, or none for a file's sprite.</summary>
    public RuntimePicture? Runtime(int id) => runtime.TryGetValue(id, out var picture) ? picture : null;

    /// <summary>The sprite's id, or -1 (and nothing drawn) when there is none of that name.</summary>
    public int IdOf(string? name) => name != null && byName.TryGetValue(name, out int id) ? id : -1;

    public SpriteInfo? Get(string? name) => name != null && byName.TryGetValue(name, out int id) ? sprites[id] : null;

    public SpriteInfo? Get(int id) => id >= 0 && id < sprites.Count ? sprites[id] : null;

    static SpriteInfo? ReadHeader(int id, string name, string path)
    {
        try
        {
            using var reader = XmlReader.Create(path, new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            reader.MoveToContent();
            if (reader.LocalName != "svg")
                throw new FormatException("root element is not <svg>");
            var box = Numbers(reader.GetAttribute("viewBox"), 4) ?? throw new FormatException("no viewBox");
            var size = new Vector2(box[2], box[3]);
            if (size.X <= 0 || size.Y <= 0)
                throw new FormatException("empty viewBox");
            var pivot = new Vector2(0.5f, 0.5f);
            var pivotAttr = Numbers(reader.GetAttribute("data-pivot"), 2);
            if (pivotAttr != null)
                pivot = new Vector2((pivotAttr[0] - box[0]) / size.X, 1f - (pivotAttr[1] - box[1]) / size.Y);
            var border = Vector4.Zero;
            var slice = Numbers(reader.GetAttribute("data-slice"), 4);
            if (slice != null)
                border = new Vector4(slice[0], slice[1], slice[2], slice[3]);
            return new SpriteInfo(id, name, path, size / SpriteInfo.ViewBoxUnitsPerWorldUnit, pivot, border);
        }
        catch (Exception e) when (e is XmlException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"sprite {path} skipped", e);
            return null;
        }
    }

    static float[]? Numbers(string? text, int count)
    {
        if (string.IsNullOrWhiteSpace(text))
            return null;
        var parts = text.Split([' ', ',', '\t'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count)
            return null;
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                return null;
        }
        return values;
    }
}
