using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// What a sprite file may ask of the rasteriser. A few kilobytes of nested &lt;use&gt; references
/// expand to billions of elements, and a huge canvas to gigabytes, so a picture is measured before
/// it is drawn: file size, elements after every reference is expanded, nesting, and the size it
/// declares. The shipped sprites stay far inside these (at most about a hundred elements and 4000
/// units a side); the bounds are there for faces and mods the player brings.
/// </summary>
public static class SvgLimits
{
    public const long MaxFileBytes = 2 * 1024 * 1024;
    public const long MaxExpandedElements = 20_000;
    public const int MaxDepth = 64;
    public const float MaxSide = 16_384f;

    /// <summary>As <see cref="Check"/>, with a file that is not readable XML said in the answer rather than thrown.</summary>
    public static string? CheckQuietly(string path)
    {
        try
        {
            return Check(path);
        }
        catch (Exception e) when (e is XmlException or IOException or UnauthorizedAccessException)
        {
            return $"it is not a readable SVG file ({e.Message})";
        }
    }

    /// <summary>Null when <paramref name="path"/> is within every bound; otherwise which bound it passes.</summary>
    public static string? Check(string path)
    {
        long bytes = new FileInfo(path).Length;
        if (bytes > MaxFileBytes)
            return $"the file is {bytes} bytes, more than {MaxFileBytes}";
        var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null, MaxCharactersInDocument = MaxFileBytes };
        if (StreamedProblem(path, settings) is string streamed)
            return streamed;
        XDocument doc;
        using (var reader = XmlReader.Create(path, settings))
            doc = XDocument.Load(reader);
        var root = doc.Root;
        if (root == null)
            return "the file has no root element";
        if (SizeProblem(root) is string size)
            return size;
        var ids = new Dictionary<string, XElement>(StringComparer.Ordinal);
        foreach (var e in root.DescendantsAndSelf())
        {
            if (e.Attribute("id")?.Value is string id)
                ids.TryAdd(id, e);
        }
        var counter = new Expansion(ids);
        long elements = counter.Count(root, 1);
        if (counter.Problem != null)
            return counter.Problem;
        return elements > MaxExpandedElements ? $"it expands to more than {MaxExpandedElements} elements" : null;
    }

    /// <summary>Nesting and the plain element count, read as a stream, so a hostile file is refused before a tree of it is built.</summary>
    static string? StreamedProblem(string path, XmlReaderSettings settings)
    {
        using var reader = XmlReader.Create(path, settings);
        long elements = 0;
        while (reader.Read())
        {
            if (reader.NodeType != XmlNodeType.Element)
                continue;
            if (reader.Depth >= MaxDepth)
                return $"it nests more than {MaxDepth} deep";
            if (++elements > MaxExpandedElements)
                return $"it expands to more than {MaxExpandedElements} elements";
        }
        return null;
    }

    static string? SizeProblem(XElement svg)
    {
        foreach (string name in (string[])["width", "height"])
        {
            if (Length(svg.Attribute(name)?.Value) is float v && v > MaxSide)
                return $"its {name} {v.ToString(CultureInfo.InvariantCulture)} is more than {MaxSide}";
        }
        var box = svg.Attribute("viewBox")?.Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (box is { Length: 4 })
        {
            for (int i = 2; i < 4; i++)
            {
                if (Length(box[i]) is float v && v > MaxSide)
                    return $"its viewBox is {box[2]}×{box[3]}, more than {MaxSide} a side";
            }
        }
        return null;
    }

    static float? Length(string? text)
    {
        if (text == null)
            return null;
        string number = text.TrimEnd('p', 'x', 't', 'm', 'c', 'i', 'n', '%', ' ');
        return float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : null;
    }

    /// <summary>Counts elements as drawn: a reference counts its target again, wherever it points.</summary>
    sealed class Expansion(Dictionary<string, XElement> ids)
    {
        readonly Dictionary<XElement, (long Count, int Height)> measured = new();
        readonly HashSet<XElement> open = new();

        public string? Problem { get; private set; }

        /// <summary>Elements under and including <paramref name="e"/> once expanded; descends no deeper than the bound, so a hostile file cannot exhaust the stack.</summary>
        public long Count(XElement e, int depth) => Measure(e, depth).Count;

        (long Count, int Height) Measure(XElement e, int depth)
        {
            if (Problem != null)
                return (0, 0);
            if (measured.TryGetValue(e, out var known))
            {
                if (depth + known.Height - 1 > MaxDepth)
                    Problem = $"it nests more than {MaxDepth} deep";
                return known;
            }
            if (depth > MaxDepth)
            {
                Problem = $"it nests more than {MaxDepth} deep";
                return (0, 0);
            }
            if (!open.Add(e))
            {
                Problem = "a reference leads back to itself";
                return (0, 0);
            }
            long count = 1;
            int height = 0;
            foreach (var child in e.Elements())
                Include(Measure(child, depth + 1), ref count, ref height);
            if (Target(e) is XElement target)
                Include(Measure(target, depth + 1), ref count, ref height);
            open.Remove(e);
            var result = (count, height + 1);
            measured[e] = result;
            return result;
        }

        static void Include((long Count, int Height) part, ref long count, ref int height)
        {
            count = Math.Min(count + part.Count, MaxExpandedElements + 1);
            height = Math.Max(height, part.Height);
        }

        XElement? Target(XElement e)
        {
            string? href = e.Attribute(XName.Get("href", "http://www.w3.org/1999/xlink"))?.Value ?? e.Attribute("href")?.Value;
            if (href == null || href.Length < 2 || href[0] != '#')
                return null;
            return ids.GetValueOrDefault(href[1..]);
        }
    }
}
