using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumbledown.Engine.Content;

namespace Tumbledown.Game.Mods;

/// <summary>
/// What a mod's document must be before the content loader sees it: JSON no deeper than the bound,
/// every number finite and of a size the physics can take, every template or base it builds on
/// either the game's own or one of the same mod's documents, and every mod picture it names one
/// the mod holds (the game's own pictures are checked where they are drawn).
/// </summary>
internal static class ModDocumentCheck
{
    static readonly JsonDocumentOptions options = new() { MaxDepth = ModLimits.MaxDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Null when the text may go to the loader; otherwise what is wrong and where.</summary>
    public static string? Problem(string text, string ownPrefix, Func<string, bool> hasPicture)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: options);
        }
        catch (JsonException e)
        {
            return e.Message.Contains("maximum configured depth", StringComparison.Ordinal)
                ? $"it nests more than {ModLimits.MaxDepth} deep"
                : JsonSyntaxError.Describe(e);
        }
        if (root is not JsonObject)
            return "a document is a JSON object";
        var pending = new Stack<JsonNode>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            switch (pending.Pop())
            {
                case JsonObject o:
                    foreach (var (key, value) in o)
                    {
                        if (key is "template" or "base" && PathProblem(value, ownPrefix) is string path)
                            return $"{Where(value ?? o)}: {path}";
                        if (value != null)
                            pending.Push(value);
                    }
                    break;
                case JsonArray a:
                    foreach (var value in a)
                    {
                        if (value != null)
                            pending.Push(value);
                    }
                    break;
                case JsonValue v when v.GetValueKind() == JsonValueKind.String:
                    if (PictureProblem(v.GetValue<string>(), ownPrefix, hasPicture) is string picture)
                        return $"{Where(v)}: {picture}";
                    break;
                case JsonValue v when v.GetValueKind() == JsonValueKind.Number:
                    double n = v.GetValue<double>();
                    if (!double.IsFinite(n) || Math.Abs(n) > ModLimits.MaxNumber)
                        return $"{Where(v)}: {n.ToString(CultureInfo.InvariantCulture)} is outside ±{ModLimits.MaxNumber.ToString(CultureInfo.InvariantCulture)}";
                    break;
            }
        }
        return null;
    }

    static string? PathProblem(JsonNode? value, string ownPrefix)
    {
        if (value is not JsonValue v || v.GetValueKind() != JsonValueKind.String)
            return null;
        string path = v.GetValue<string>();
        if (!AssetPaths.IsSafeRelative(path))
            return $"\"{path}\" leaves the game's and the mod's folders";
        if (path.StartsWith(ModSet.FolderName + "/", StringComparison.Ordinal) && !path.StartsWith(ownPrefix, StringComparison.Ordinal))
            return $"\"{path}\" belongs to another mod; a mod builds on the game's documents and its own";
        return null;
    }

    static string? PictureProblem(string text, string ownPrefix, Func<string, bool> hasPicture)
    {
        const string Kind = "sprite:";
        if (!text.StartsWith(Kind + ModSet.FolderName + "/", StringComparison.Ordinal))
            return null;
        string name = text[Kind.Length..];
        if (!name.StartsWith(ownPrefix, StringComparison.Ordinal))
            return $"\"{text}\" is another mod's picture";
        return hasPicture(name) ? null : $"\"{text}\" names a picture the mod does not hold (a .svg file at {name[ownPrefix.Length..]}.svg)";
    }

    static string Where(JsonNode node)
    {
        string path = node.GetPath();
        return path == "$" ? "the document" : path;
    }
}
