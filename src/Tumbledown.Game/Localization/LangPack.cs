using System.Text.Json;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Localization;

/// <summary>
/// One parsed language pack: key to text. A key the pack lacks reads as the empty text, so a label
/// with a missing translation shows nothing rather than failing.
/// </summary>
public sealed class LangPack
{
    readonly Dictionary<string, string> texts;

    LangPack(Dictionary<string, string> texts, string name)
    {
        this.texts = texts;
        Name = name;
    }

    public static LangPack Empty { get; } = new(new Dictionary<string, string>(StringComparer.Ordinal), "empty");

    /// <summary>Where the pack came from, for log lines.</summary>
    public string Name { get; }

    public int Count => texts.Count;

    public string this[string key] => texts.TryGetValue(key, out var text) ? text : "";

    public bool Has(string key) => texts.ContainsKey(key);

    /// <summary>Parses a pack; text that is not a JSON object of strings is logged and yields the members it could read.</summary>
    public static LangPack Parse(string? json, string name)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"language pack {name} is empty");
            return new LangPack(texts, name);
        }
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"language pack {name} is not a JSON object");
                return new LangPack(texts, name);
            }
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind == JsonValueKind.String)
                    texts[member.Name] = member.Value.GetString()!;
                else
                    Log.Warning($"language pack {name}: \"{member.Name}\" is not text; ignored");
            }
        }
        catch (JsonException e)
        {
            Log.Error($"language pack {name} is not valid JSON", e);
        }
        return new LangPack(texts, name);
    }
}
