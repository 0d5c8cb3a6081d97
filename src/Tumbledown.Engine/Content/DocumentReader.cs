/*
 * Turns document text into one merged outline per path. Read parses the JSON and passes it to
 * ReadObject, which starts from a clone of the named template or base, or from an empty outline,
 * and then lets Apply lay the written properties over it. Resolving a template goes back through
 * Read, so chains of documents merge from the innermost outwards, and children recurse through
 * ReadObject or Apply. The merged cache and the stack of paths being read are shared by these
 * nested calls and have no lock here; the loader calls in while holding its own.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbledown.Engine.Content;

/// <summary>
/// Reads documents into object trees with their templates and bases merged in: the override's
/// properties replace the template's, its components override the fields of the template's
/// components of the same type (in order) or are appended, and its children merge by name or are
/// appended. Values stay JSON here; <see cref="TreeCompiler"/> turns them into field values.
/// </summary>
internal sealed class DocumentReader(ContentLoader loader)
{
    static readonly JsonDocumentOptions jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly Dictionary<string, ObjectOutline> merged = new(StringComparer.Ordinal);
    /// <summary>
    /// The paths whose reads are under way, outermost first. Only template and base references nest
    /// here, since references held in fields stay JSON until compiling.
    /// </summary>
    readonly List<string> reading = new();

    /// <summary>The merged tree of a document, shared: clone it before changing or compiling it. Null when there is no such document.</summary>
    public ObjectOutline? Read(string path)
    {
        if (merged.TryGetValue(path, out var done))
            return done;
        var root = ReadJson(path);
        if (root == null)
            return null;
        reading.Add(path);
        try
        {
            var outline = ReadObject(root, new Origin(path, ""), outerScope: null);
            // Stored only after the whole tree has merged, so a document that fails is read afresh
            // on the next request.
            merged[path] = outline;
            return outline;
        }
        finally
        {
            // Runs on failure too: the reader outlives the error, and a path left behind would
            // make a later reference to it look like a cycle.
            reading.RemoveAt(reading.Count - 1);
        }
    }

    /// <summary>The JSON object of a document as written, or null when there is no such document.</summary>
    public JsonObject? ReadJson(string path)
    {
        string? text = loader.Source.Read(path);
        if (text == null)
            return null;
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: jsonOptions);
        }
        catch (JsonException e)
        {
            // Rethrown as a content error so that callers catching ContentException, such as
            // TryLoad, also handle malformed JSON.
            throw new ContentException(path, "", JsonSyntaxError.Describe(e));
        }
        // The text "null" parses to a null node and gets the same error as a list or a number.
        return node as JsonObject ?? throw new ContentException(path, "", "a document is a JSON object");
    }

    /// <summary>Reads one object; <paramref name="outerScope"/> is null for a document's root.</summary>
    ObjectOutline ReadObject(JsonObject node, Origin origin, ObjectOutline? outerScope)
    {
        bool hasTemplate = node.ContainsKey("template");
        bool hasBase = node.ContainsKey("base");
        if (hasTemplate && hasBase)
            throw origin.Error("an object has a template or a base, not both");
        ObjectOutline outline;
        if (hasTemplate || hasBase)
        {
            string key = hasTemplate ? "template" : "base";
            // Nested returns the cached tree that other users of the template share, so Apply must
            // work on a clone or its overrides would leak into them.
            outline = Nested(node[key], origin.Then(key)).Clone();
            // The object now counts as written where the template is used, not at the template's
            // own root.
            outline.Origin = origin;
        }
        else
        {
            // Only a document's root can be a scene root, and only without a template or base;
            // "objects" anywhere else is rejected by Apply as an unknown property.
            outline = new ObjectOutline(origin) { IsSceneRoot = outerScope == null && node.ContainsKey("objects") };
        }
        // Fields written in one document carry that document's root outline as their scope,
        // however deep the child they sit in; a root has no outer scope and serves as its own.
        Apply(outline, node, origin, outerScope ?? outline);
        return outline;
    }

    ObjectOutline Nested(JsonNode? reference, Origin origin)
    {
        if (reference is not JsonValue v || !v.TryGetValue(out string? path) || string.IsNullOrWhiteSpace(path))
            throw origin.Error("expected the path of a document, such as \"prefabs/props/ramp\"");
        // A path enters the cache only when finished, so a cycle would otherwise recurse without
        // end. If a uses b and b uses a, the stack holds a, b when a is named again, and the
        // message reads "a -> b -> a".
        if (reading.Contains(path))
            throw origin.Error($"template cycle: {string.Join(" -> ", reading)} -> {path}");
        var outline = Read(path) ?? throw origin.Error($"unknown template {path}");
        if (outline.IsSceneRoot)
            throw origin.Error($"{path} is a scene, not a template");
        return outline;
    }

    /// <summary>
    /// Lays the written properties over an outline that may already hold inherited ones. A property
    /// that is not written keeps its inherited value, and values other than the name are stored
    /// without checking their type.
    /// </summary>
    void Apply(ObjectOutline outline, JsonObject node, Origin origin, ObjectOutline scope)
    {
        foreach (var (key, value) in node)
        {
            var at = origin.Then(key);
            switch (key)
            {
                // Already dealt with by ReadObject before the overrides are applied.
                case "template":
                case "base":
                    break;
                case "name":
                    outline.Name = value is JsonValue nv && nv.TryGetValue(out string? name) ? name : throw at.Error("a name is a string");
                    break;
                case "tag":
                    outline.Tag = new FieldOutline(key, value, at, scope);
                    break;
                case "layer":
                    outline.Layer = new FieldOutline(key, value, at, scope);
                    break;
                case "active":
                    outline.Active = new FieldOutline(key, value, at, scope);
                    break;
                case "position":
                    outline.Position = new FieldOutline(key, value, at, scope);
                    break;
                case "rotation":
                    outline.Rotation = new FieldOutline(key, value, at, scope);
                    break;
                case "scale":
                    outline.Scale = new FieldOutline(key, value, at, scope);
                    break;
                case "components":
                    ApplyComponents(outline, Array(value, at), at, scope);
                    break;
                case "children":
                    ApplyChildren(outline, Array(value, at), at, scope);
                    break;
                case "objects" when outline.IsSceneRoot:
                    var objects = Array(value, at);
                    for (int i = 0; i < objects.Count; i++)
                        Adopt(outline, ReadObject(Object(objects[i], at.At(i)), at.At(i), outline));
                    break;
                default:
                    // "$comment" and the like are notes for the people who write the documents.
                    if (key.StartsWith('$'))
                        break;
                    throw at.Error(outline.IsSceneRoot ? "unknown property (a scene document holds \"objects\")" : "unknown property");
            }
        }
    }

    void ApplyComponents(ObjectOutline outline, JsonArray list, Origin origin, ObjectOutline scope)
    {
        // Fixed before the loop so that components appended by this list are never matched. With
        // one inherited Doll and two Doll entries, the first entry overrides the inherited one and
        // the second is appended as a new component.
        int inherited = outline.Components.Count;
        var matched = new bool[inherited];
        for (int i = 0; i < list.Count; i++)
        {
            var at = origin.At(i);
            var node = Object(list[i], at);
            var typeAt = at.Then("type");
            if (node["type"] is not JsonValue tv || !tv.TryGetValue(out string? typeName))
                throw typeAt.Error("a component names its type: {\"type\": \"Doll\", ...}");
            var type = ComponentTypes.Find(typeName, out string? problem) ?? throw typeAt.Error(problem!);
            ComponentOutline? target = null;
            for (int j = 0; j < inherited; j++)
            {
                // The type must be exactly the same; an entry naming a base class does not
                // override an inherited subclass.
                if (!matched[j] && outline.Components[j].Type == type)
                {
                    matched[j] = true;
                    target = outline.Components[j];
                    break;
                }
            }
            if (target == null)
            {
                target = new ComponentOutline(type, at);
                outline.Components.Add(target);
            }
            foreach (var (field, value) in node)
            {
                if (field == "type" || field.StartsWith('$'))
                    continue;
                // The value is replaced whole: a list or nested object written here is not merged
                // with the inherited one.
                target.Set(new FieldOutline(field, value, at.Then(field), scope));
            }
        }
    }

    void ApplyChildren(ObjectOutline outline, JsonArray list, Origin origin, ObjectOutline scope)
    {
        // Later additions stay out of matching, as with components. Inherited A, B and written B,
        // C, B give A, merged B, C and a second B.
        int inherited = outline.Children.Count;
        var matched = new bool[inherited];
        for (int i = 0; i < list.Count; i++)
        {
            var at = origin.At(i);
            var node = Object(list[i], at);
            // A child without a string name matches nothing. A missing name means it is appended,
            // while a name of another kind is reported when Apply reaches it.
            string? name = node["name"] is JsonValue nv && nv.TryGetValue(out string? n) ? n : null;
            int match = -1;
            for (int j = 0; name != null && j < inherited; j++)
            {
                if (!matched[j] && outline.Children[j].Name == name)
                {
                    match = j;
                    matched[j] = true;
                    break;
                }
            }
            // A child naming its own template starts from that template, so nothing of the
            // inherited child of the same name, its children included, is kept.
            bool replaces = node.ContainsKey("template") || node.ContainsKey("base");
            if (match >= 0 && !replaces)
            {
                // Merges in place, so the child keeps its position in the list and whatever the
                // override leaves unwritten.
                Apply(outline.Children[match], node, at, scope);
                continue;
            }
            var child = ReadObject(node, at, scope);
            if (match >= 0)
            {
                // A child of the same name built from its own template takes the inherited one's place.
                child.Parent = outline;
                outline.Children[match] = child;
            }
            else
            {
                Adopt(outline, child);
            }
        }
    }

    /// <summary>
    /// Sets both directions of the link together; ReadObject returns an outline whose parent its
    /// caller still has to set.
    /// </summary>
    static void Adopt(ObjectOutline parent, ObjectOutline child)
    {
        child.Parent = parent;
        parent.Children.Add(child);
    }

    /// <summary>
    /// JSON null fails here as well, so "children": null is an error and not a way to drop
    /// inherited children.
    /// </summary>
    static JsonArray Array(JsonNode? node, Origin at) => node as JsonArray ?? throw at.Error("expected a list [...]");

    static JsonObject Object(JsonNode? node, Origin at) => node as JsonObject ?? throw at.Error("expected an object {...}");
}
