using System.Globalization;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Storage.Json;

/// <summary>
/// One value of a parsed JSON document. Asking for something that is not there never fails: a
/// missing member or index gives <see cref="Missing"/>, which reads as 0, 0.0 and the empty text,
/// so lookups chain (<c>doc["a"]["b"][2].AsInt</c>) without checks. Immutable once parsed.
/// </summary>
public sealed class JsonNode
{
    public static readonly JsonNode Missing = new(JsonNodeKind.Missing);

    static readonly IReadOnlyList<string> NoKeys = [];
    static readonly IReadOnlyList<JsonNode> NoItems = [];

    readonly string text = "";
    readonly double number;
    readonly bool boolean;
    readonly Dictionary<string, JsonNode>? members;
    readonly List<string>? keys;
    readonly List<JsonNode>? items;

    JsonNode(JsonNodeKind kind) => Kind = kind;

    JsonNode(JsonNodeKind kind, string text, double number, bool boolean)
    {
        Kind = kind;
        this.text = text;
        this.number = number;
        this.boolean = boolean;
    }

    JsonNode(Dictionary<string, JsonNode> members, List<string> keys)
    {
        Kind = JsonNodeKind.Object;
        this.members = members;
        this.keys = keys;
    }

    JsonNode(List<JsonNode> items)
    {
        Kind = JsonNodeKind.Array;
        this.items = items;
    }

    internal static JsonNode Null { get; } = new(JsonNodeKind.Null);

    internal static JsonNode String(string value) => new(JsonNodeKind.String, value, 0, false);

    /// <summary><paramref name="raw"/> is the number as written, kept for <see cref="AsString"/>.</summary>
    internal static JsonNode Number(string raw, double value) => new(JsonNodeKind.Number, raw, value, false);

    internal static JsonNode Bool(bool value) => new(JsonNodeKind.Bool, value ? "true" : "false", value ? 1 : 0, value);

    internal static JsonNode Object(Dictionary<string, JsonNode> members, List<string> keys) => new(members, keys);

    internal static JsonNode Array(List<JsonNode> items) => new(items);

    public JsonNodeKind Kind { get; }

    /// <summary>False for <see cref="Missing"/> only; a JSON null exists.</summary>
    public bool Exists => Kind != JsonNodeKind.Missing;

    /// <summary>The member under <paramref name="key"/> (case-sensitive); <see cref="Missing"/> when this is no object or has no such member.</summary>
    public JsonNode this[string key] =>
        members != null && key != null && members.TryGetValue(key, out var value) ? value : Missing;

    /// <summary>The item at <paramref name="index"/>; <see cref="Missing"/> when this is no array or the index is outside it.</summary>
    public JsonNode this[int index] =>
        items != null && (uint)index < (uint)items.Count ? items[index] : Missing;

    public bool Has(string key) => members != null && key != null && members.ContainsKey(key);

    /// <summary>Member names in document order, each once; empty for anything but an object.</summary>
    public IReadOnlyList<string> Keys => keys ?? NoKeys;

    /// <summary>The items of an array; empty for anything else.</summary>
    public IReadOnlyList<JsonNode> Items => items ?? NoItems;

    /// <summary>Members of an object or items of an array; 0 otherwise.</summary>
    public int Count => keys?.Count ?? items?.Count ?? 0;

    /// <summary>A string's text, a number as written, "true" or "false"; empty for the rest.</summary>
    public string AsString => text;

    /// <summary>
    /// A number, truncated toward zero, or a string holding a number; 0 for anything else and for
    /// numbers outside the 32-bit range (which are logged: a value that far out is a broken document).
    /// </summary>
    public int AsInt
    {
        get
        {
            double value = Kind switch
            {
                JsonNodeKind.Number => number,
                JsonNodeKind.Bool => number,
                JsonNodeKind.String => ParseNumber(text),
                _ => 0,
            };
            value = Math.Truncate(value);
            if (value is >= int.MinValue and <= int.MaxValue)
                return (int)value;
            Log.Warning($"JSON value {text} does not fit a 32-bit integer; it reads as 0");
            return 0;
        }
    }

    /// <summary>A number, or a string holding a number, in single precision; 0 for anything else and for numbers too large for a float.</summary>
    public float AsFloat
    {
        get
        {
            double value = Kind switch
            {
                JsonNodeKind.Number => number,
                JsonNodeKind.Bool => number,
                JsonNodeKind.String => ParseNumber(text),
                _ => 0,
            };
            float f = (float)value;
            if (float.IsFinite(f))
                return f;
            Log.Warning($"JSON value {text} does not fit a float; it reads as 0");
            return 0f;
        }
    }

    public double AsDouble => Kind switch
    {
        JsonNodeKind.Number => number,
        JsonNodeKind.Bool => number,
        JsonNodeKind.String => ParseNumber(text),
        _ => 0,
    };

    /// <summary>true, a non-zero number, or the text "true" (any case); false otherwise.</summary>
    public bool AsBool => Kind switch
    {
        JsonNodeKind.Bool => boolean,
        JsonNodeKind.Number => number != 0,
        JsonNodeKind.String => text.Equals("true", StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    static double ParseNumber(string s) =>
        double.TryParse(s.AsSpan().Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : 0;

    public override string ToString() => Kind switch
    {
        JsonNodeKind.Object => $"{{object of {Count}}}",
        JsonNodeKind.Array => $"[array of {Count}]",
        JsonNodeKind.String => $"\"{text}\"",
        _ => Kind == JsonNodeKind.Missing ? "(missing)" : Kind == JsonNodeKind.Null ? "null" : text,
    };
}
