using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbledown.Game.Editor;

/// <summary>
/// What a player's own level is known by for its best score: its file name and a hash of its
/// text. Every such level plays under one level id, so the id cannot tell them apart; and a level
/// changed under the same name is another level, whose best starts again.
/// </summary>
public static class CustomLevelKey
{
    /// <summary>The field of the Level component the key travels in, so every copy of the level carries it.</summary>
    public const string Field = "bestKey";

    const int HashChars = 16;

    /// <summary>"name#hash": the file name made safe (or "level"), and the first hex digits of SHA-256 of the text.</summary>
    public static string Of(string fileName, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string name = LevelFolder.SafeName(fileName) ?? "level";
        return name + "#" + Hash(text);
    }

    /// <summary>The first hex digits of SHA-256 of the text: enough to tell two versions of a level apart.</summary>
    public static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..HashChars];

    /// <summary>The level document ready to play: stamped with the key of its file name and text.</summary>
    public static string Keyed(string fileName, string text) => Stamp(text, Of(fileName, text));

    /// <summary>
    /// The level document with the key written into its Level component. A text that is not such a
    /// document is handed back unchanged: the content loader says what is wrong with it.
    /// </summary>
    public static string Stamp(string text, string key)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = LevelLimits.MaxDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            return text;
        }
        if (root is not JsonObject doc || doc["components"] is not JsonArray components)
            return text;
        foreach (var node in components)
        {
            if (node is JsonObject c && c["type"] is JsonValue type && type.TryGetValue(out string? name) && name == "Level")
            {
                c[Field] = key;
                return doc.ToJsonString();
            }
        }
        return text;
    }
}
