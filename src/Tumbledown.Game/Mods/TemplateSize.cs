using System.Text.Json;
using System.Text.Json.Nodes;
using Tumbledown.Engine.Content;

namespace Tumbledown.Game.Mods;

/// <summary>
/// How many objects a document becomes once every template and base it names is built in. A few
/// small files that each nest the next ten times would otherwise build millions of objects, so a
/// mod's documents are measured before the loader merges any of them.
/// </summary>
internal sealed class TemplateSize(Func<string, string?> read)
{
    static readonly JsonDocumentOptions options = new() { MaxDepth = ModLimits.MaxDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly Dictionary<string, long> measured = new(StringComparer.Ordinal);
    readonly HashSet<string> open = new(StringComparer.Ordinal);

    /// <summary>Objects of <paramref name="path"/>, counted no further than just past <paramref name="limit"/>; null with why for a reference that leads back to itself.</summary>
    public long? Of(string path, long limit, out string? problem)
    {
        problem = null;
        if (measured.TryGetValue(path, out long known))
            return known;
        if (!open.Add(path))
        {
            problem = $"\"{path}\" is built from itself";
            return null;
        }
        long size = 0;
        try
        {
            string? text = AssetPaths.IsSafeRelative(path) ? read(path) : null;
            var root = text == null ? null : JsonNode.Parse(text, documentOptions: options);
            // What cannot be read counts as one object; the loader says what is wrong with it.
            size = root is JsonObject o ? Count(o, limit, ref problem) : 1;
        }
        catch (JsonException)
        {
            size = 1;
        }
        finally
        {
            open.Remove(path);
        }
        if (problem != null)
            return null;
        measured[path] = size;
        return size;
    }

    long Count(JsonObject root, long limit, ref string? problem)
    {
        long size = 0;
        var pending = new Stack<JsonObject>();
        pending.Push(root);
        while (pending.Count > 0 && size <= limit)
        {
            var o = pending.Pop();
            size++;
            foreach (string key in (string[])["template", "base"])
            {
                if (o[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                {
                    // The named document stands in for this object, so it counts instead of it.
                    size--;
                    if (Of(v.GetValue<string>(), limit - size, out problem) is not long nested)
                        return size;
                    size += nested;
                }
            }
            if (o["children"] is JsonArray children)
            {
                foreach (var child in children)
                {
                    if (child is JsonObject c)
                        pending.Push(c);
                }
            }
        }
        return size;
    }
}
