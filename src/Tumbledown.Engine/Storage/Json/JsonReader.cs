using System.Text.Json;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Storage.Json;

/// <summary>
/// Parses JSON text into <see cref="JsonNode"/>s. Text that does not parse gives an empty document
/// (<see cref="JsonNode.Missing"/>) and a log line, never an exception: documents come from files
/// and from the network. Comments and trailing commas are accepted, as hand-edited packs have them.
/// </summary>
public static class JsonReader
{
    static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 64,
    };

    /// <param name="text">The document.</param>
    /// <param name="source">Names the document in the log line when it does not parse.</param>
    public static JsonNode Parse(string? text, string source = "JSON text")
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Error($"{source} is empty; read as an empty document");
            return JsonNode.Missing;
        }
        // A byte-order mark survives in text read without decoding it away.
        ReadOnlyMemory<char> body = text.AsMemory();
        if (body.Span[0] == '\uFEFF')
            body = body[1..];
        try
        {
            using var document = JsonDocument.Parse(body, Options);
            return Convert(document.RootElement);
        }
        // A string escape naming half a surrogate pair passes the parser and fails when read.
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.Error($"{source} is not valid JSON ({e.Message}); read as an empty document");
            return JsonNode.Missing;
        }
    }

    static JsonNode Convert(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                var members = new Dictionary<string, JsonNode>(StringComparer.Ordinal);
                var keys = new List<string>();
                foreach (var property in element.EnumerateObject())
                {
                    // A repeated name keeps its first place in the key order and its last value.
                    if (!members.ContainsKey(property.Name))
                        keys.Add(property.Name);
                    members[property.Name] = Convert(property.Value);
                }
                return JsonNode.Object(members, keys);
            case JsonValueKind.Array:
                var items = new List<JsonNode>(element.GetArrayLength());
                foreach (var item in element.EnumerateArray())
                    items.Add(Convert(item));
                return JsonNode.Array(items);
            case JsonValueKind.String:
                return JsonNode.String(element.GetString() ?? "");
            case JsonValueKind.Number:
                return JsonNode.Number(element.GetRawText(), element.TryGetDouble(out double d) ? d : 0);
            case JsonValueKind.True:
                return JsonNode.Bool(true);
            case JsonValueKind.False:
                return JsonNode.Bool(false);
            default:
                return JsonNode.Null;
        }
    }
}
