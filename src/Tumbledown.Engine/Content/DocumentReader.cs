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

    readonly Dictionary<string, ObjectSpec> merged = new(StringComparer.Ordinal);
    readonly List<string> reading = new();

    /// <summary>The merged tree of a document, shared: clone it before changing or compiling it. Null when there is no such document.</summary>
    public ObjectSpec? Read(string path)
    {
        if (merged.TryGetValue(path, out var done))
            return done;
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
            throw new ContentException(path, "", $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}): {e.Message}");
        }
        if (node is not JsonObject root)
            throw new ContentException(path, "", "a document is a JSON object");
        reading.Add(path);
        try
        {
            var spec = ReadObject(root, new Origin(path, ""), outerScope: null);
            merged[path] = spec;
            return spec;
        }
        finally
        {
            reading.RemoveAt(reading.Count - 1);
        }
    }

    /// <summary>Reads one object; <paramref name="outerScope"/> is null for a document's root.</summary>
    ObjectSpec ReadObject(JsonObject node, Origin origin, ObjectSpec? outerScope)
    {
        bool hasTemplate = node.ContainsKey("template");
        bool hasBase = node.ContainsKey("base");
        if (hasTemplate && hasBase)
            throw origin.Error("an object has a template or a base, not both");
        ObjectSpec spec;
        if (hasTemplate || hasBase)
        {
            string key = hasTemplate ? "template" : "base";
            spec = Nested(node[key], origin.Then(key)).Clone();
            spec.Origin = origin;
        }
        else
        {
            spec = new ObjectSpec(origin) { IsSceneRoot = outerScope == null && node.ContainsKey("objects") };
        }
        Apply(spec, node, origin, outerScope ?? spec);
        return spec;
    }

    ObjectSpec Nested(JsonNode? reference, Origin origin)
    {
        if (reference is not JsonValue v || !v.TryGetValue(out string? path) || string.IsNullOrWhiteSpace(path))
            throw origin.Error("expected the path of a document, such as \"prefabs/props/ramp\"");
        if (reading.Contains(path))
            throw origin.Error($"template cycle: {string.Join(" -> ", reading)} -> {path}");
        var spec = Read(path) ?? throw origin.Error($"unknown template {path}");
        if (spec.IsSceneRoot)
            throw origin.Error($"{path} is a scene, not a template");
        return spec;
    }

    void Apply(ObjectSpec spec, JsonObject node, Origin origin, ObjectSpec scope)
    {
        foreach (var (key, value) in node)
        {
            var at = origin.Then(key);
            switch (key)
            {
                case "template":
                case "base":
                    break;
                case "name":
                    spec.Name = value is JsonValue nv && nv.TryGetValue(out string? name) ? name : throw at.Error("a name is a string");
                    break;
                case "tag":
                    spec.Tag = new FieldSpec(key, value, at, scope);
                    break;
                case "layer":
                    spec.Layer = new FieldSpec(key, value, at, scope);
                    break;
                case "active":
                    spec.Active = new FieldSpec(key, value, at, scope);
                    break;
                case "position":
                    spec.Position = new FieldSpec(key, value, at, scope);
                    break;
                case "rotation":
                    spec.Rotation = new FieldSpec(key, value, at, scope);
                    break;
                case "scale":
                    spec.Scale = new FieldSpec(key, value, at, scope);
                    break;
                case "components":
                    ApplyComponents(spec, Array(value, at), at, scope);
                    break;
                case "children":
                    ApplyChildren(spec, Array(value, at), at, scope);
                    break;
                case "objects" when spec.IsSceneRoot:
                    var objects = Array(value, at);
                    for (int i = 0; i < objects.Count; i++)
                        Adopt(spec, ReadObject(Object(objects[i], at.At(i)), at.At(i), spec));
                    break;
                default:
                    // "$comment" and the like are notes for the people who write the documents.
                    if (key.StartsWith('$'))
                        break;
                    throw at.Error(spec.IsSceneRoot ? "unknown property (a scene document holds \"objects\")" : "unknown property");
            }
        }
    }

    void ApplyComponents(ObjectSpec spec, JsonArray list, Origin origin, ObjectSpec scope)
    {
        int inherited = spec.Components.Count;
        var matched = new bool[inherited];
        for (int i = 0; i < list.Count; i++)
        {
            var at = origin.At(i);
            var node = Object(list[i], at);
            var typeAt = at.Then("type");
            if (node["type"] is not JsonValue tv || !tv.TryGetValue(out string? typeName))
                throw typeAt.Error("a component names its type: {\"type\": \"Doll\", ...}");
            var type = ComponentTypes.Find(typeName, out string? problem) ?? throw typeAt.Error(problem!);
            ComponentSpec? target = null;
            for (int j = 0; j < inherited; j++)
            {
                if (!matched[j] && spec.Components[j].Type == type)
                {
                    matched[j] = true;
                    target = spec.Components[j];
                    break;
                }
            }
            if (target == null)
            {
                target = new ComponentSpec(type, at);
                spec.Components.Add(target);
            }
            foreach (var (field, value) in node)
            {
                if (field == "type" || field.StartsWith('$'))
                    continue;
                target.Set(new FieldSpec(field, value, at.Then(field), scope));
            }
        }
    }

    void ApplyChildren(ObjectSpec spec, JsonArray list, Origin origin, ObjectSpec scope)
    {
        int inherited = spec.Children.Count;
        var matched = new bool[inherited];
        for (int i = 0; i < list.Count; i++)
        {
            var at = origin.At(i);
            var node = Object(list[i], at);
            string? name = node["name"] is JsonValue nv && nv.TryGetValue(out string? n) ? n : null;
            int match = -1;
            for (int j = 0; name != null && j < inherited; j++)
            {
                if (!matched[j] && spec.Children[j].Name == name)
                {
                    match = j;
                    matched[j] = true;
                    break;
                }
            }
            bool replaces = node.ContainsKey("template") || node.ContainsKey("base");
            if (match >= 0 && !replaces)
            {
                Apply(spec.Children[match], node, at, scope);
                continue;
            }
            var child = ReadObject(node, at, scope);
            if (match >= 0)
            {
                // A child of the same name built from its own template takes the inherited one's place.
                child.Parent = spec;
                spec.Children[match] = child;
            }
            else
            {
                Adopt(spec, child);
            }
        }
    }

    static void Adopt(ObjectSpec parent, ObjectSpec child)
    {
        child.Parent = parent;
        parent.Children.Add(child);
    }

    static JsonArray Array(JsonNode? node, Origin at) => node as JsonArray ?? throw at.Error("expected a list [...]");

    static JsonObject Object(JsonNode? node, Origin at) => node as JsonObject ?? throw at.Error("expected an object {...}");
}
