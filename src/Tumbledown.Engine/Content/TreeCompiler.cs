/*
 * Checks a document's JSON against the engine's types and leaves the outcome on the outlines:
 * compiled tag, layer and placement on each object, member, setter and plan on each field. Compile
 * walks the tree, and Plan does the central work: it picks a conversion by the member's type and
 * calls itself for the parts of lists, dictionaries and data objects. PlanData enters the same
 * recursion for a document that has no object tree. The plans become values only later, when
 * ValuePlan.Make runs. Errors come from an Origin that is narrowed with At or Then on the way
 * down, so they point at the innermost bad value.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.Content;

/// <summary>
/// Turns the JSON values of a merged tree into values for the members they name: an unknown
/// field, an enum name, an asset or a reference that does not exist is an error at the place it was written.
/// </summary>
internal sealed class TreeCompiler(ContentLoader loader)
{
    /// <summary>
    /// Works in place and stops at the first error, so a throw leaves the outlines partly compiled.
    /// </summary>
    public void Compile(ObjectOutline root)
    {
        root.Walk(outline =>
        {
            // The tag, layer, position and other object values of a scene root are neither
            // converted nor checked; its components are compiled like those of other objects.
            if (!outline.IsSceneRoot)
                CompileObject(outline);
            foreach (var component in outline.Components)
            {
                foreach (var field in component.Fields)
                    CompileField(component.Type, field);
            }
        });
        // Operation names are checked once every field is compiled, because the target they are
        // looked up on may be written after them.
        root.Walk(outline =>
        {
            foreach (var component in outline.Components)
            {
                foreach (var field in component.Fields)
                    CheckOperation(outline, component, field);
            }
        });
    }

    /// <summary>
    /// Relies on CompileField having set Member and Plan, on this field and on the sibling that
    /// names the target.
    /// </summary>
    static void CheckOperation(ObjectOutline outline, ComponentOutline component, FieldOutline field)
    {
        // A null value does not match the string pattern and an empty name counts as no operation,
        // so both pass unchecked.
        if (field.Member?.GetCustomAttribute<OperationNameAttribute>() is not { } names
            || field.Plan is not ConstantPlan { Value: string name } || name.Length == 0)
            return;
        // The component's own object stays the target when the attribute names no target field,
        // when the document leaves that field out, or when it is null and so has a ConstantPlan.
        var target = outline;
        if (names.TargetField != null && component.Fields.Find(f => f.Name == names.TargetField)?.Plan is ReferencePlan reference)
            target = reference.Target;
        if (Operations.FindOwner(target.Components.Select(c => c.Type), name) == null)
            throw field.Origin.Error($"no component of {target.Name} offers an operation \"{name}\"");
    }

    /// <summary>
    /// A value the outline does not hold is skipped, and its compiled counterpart stays as it was.
    /// </summary>
    void CompileObject(ObjectOutline outline)
    {
        if (outline.Tag != null)
            outline.CompiledTag = Text(outline.Tag.Value, outline.Tag.Origin);
        if (outline.Active != null)
            outline.CompiledActive = Bool(outline.Active.Value, outline.Active.Origin);
        if (outline.Layer != null)
            outline.CompiledLayer = Layer(outline.Layer.Value, outline.Layer.Origin);
        if (outline.Position != null)
            outline.CompiledPosition = Vector(outline.Position.Value, outline.Position.Origin, 0f, allowTwo: true);
        if (outline.Rotation != null)
            outline.CompiledRotation = (float)Number(outline.Rotation.Value, outline.Rotation.Origin);
        if (outline.Scale != null)
        {
            // A bare number scales the three axes alike: 2 gives (2, 2, 2). A list of two fills z
            // with 1, so [2, 3] gives (2, 3, 1), whereas a position written that way gets z 0.
            outline.CompiledScale = outline.Scale.Value is JsonValue
                ? new Vector3((float)Number(outline.Scale.Value, outline.Scale.Origin))
                : Vector(outline.Scale.Value, outline.Scale.Origin, 1f, allowTwo: true);
        }
    }

    int Layer(JsonNode? node, Origin at)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
        {
            string name = v.GetValue<string>();
            if (loader.Layers.TryGetLayer(name, out int layer))
                return layer;
            // A non-null Problem means the name may be right but the layer list was not available,
            // so the message passes the reason on.
            string? why = loader.Layers.Problem;
            throw at.Error(why == null ? $"unknown layer \"{name}\"" : $"unknown layer \"{name}\": only the built-in layers exist, as {why}");
        }
        double n = Number(node, at);
        // The whole-number test must come before the cast, which would quietly turn 2.5 into layer
        // 2.
        if (n != Math.Floor(n) || n is < 0 or >= LayerNames.Count)
            throw at.Error($"a layer is a name or a number from 0 to {LayerNames.Count - 1}");
        return (int)n;
    }

    /// <summary>
    /// The member found here decides everything else: its attributes serve the later operation
    /// check, and its declared type, not the shape of the JSON, selects the plan.
    /// </summary>
    void CompileField(Type componentType, FieldOutline field)
    {
        var member = FindMember(componentType, field.Name) ?? throw field.Origin.Error("unknown field");
        field.Member = member;
        field.Setter = member is PropertyInfo property ? PropertySetters.For(property) : null;
        var type = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
        field.Plan = Plan(field.Value, type, field.Origin, field.Scope);
    }

    /// <summary>
    /// Matches the exact, case-sensitive name. Readonly and const fields, indexers and properties
    /// without a public setter count as not found, since a plan could not assign them.
    /// </summary>
    static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var field = type.GetField(name, flags);
        if (field != null && !field.IsInitOnly && !field.IsLiteral)
            return field;
        var property = type.GetProperty(name, flags);
        if (property != null && property.GetIndexParameters().Length == 0 && property.SetMethod is { IsPublic: true })
            return property;
        return null;
    }

    ValuePlan Plan(JsonNode? node, Type type, Origin at, ObjectOutline scope)
    {
        // For int? this is int, so the tests below need no nullable variants. For other types it
        // equals the type itself, which is how the null check tells int, where null is an error,
        // from int?, where it is a value.
        var plain = Nullable.GetUnderlyingType(type) ?? type;
        if (node == null)
        {
            if (type.IsValueType && plain == type)
                throw at.Error($"null is not a {type.Name}");
            return new ConstantPlan(null);
        }
        if (plain == typeof(bool))
            return new ConstantPlan(Bool(node, at));
        if (IsNumber(plain))
            return new ConstantPlan(NumberOf(node, plain, at));
        if (plain == typeof(string))
            return new ConstantPlan(StringField(node, at));
        if (plain.IsEnum)
            return new ConstantPlan(EnumValue(node, plain, at));
        if (plain == typeof(Vector2))
        {
            var v = Vector(node, at, 0f, allowTwo: true, allowThree: false);
            return new ConstantPlan(new Vector2(v.X, v.Y));
        }
        if (plain == typeof(Vector3))
            return new ConstantPlan(Vector(node, at, 0f, allowTwo: true));
        // One number of degrees about z: 90 gives the quaternion (0, 0, 0.707, 0.707).
        if (plain == typeof(Quaternion))
            return new ConstantPlan(Angles.FromZDegrees((float)Number(node, at)));
        if (plain == typeof(Color))
        {
            string text = Text(node, at);
            return Color.TryParse(text, out var color) ? new ConstantPlan(color) : throw at.Error($"\"{text}\" is not a colour \"#RRGGBBAA\"");
        }
        // The template is loaded now, while compiling, so a bad name fails here and each tree
        // built later shares the one instance.
        if (plain == typeof(Template))
            return new ConstantPlan(loader.LoadReferenced(Text(node, at), at));
        if (IsReference(plain))
            return Reference(node, plain, at, scope);
        var element = ElementType(plain);
        if (element != null)
        {
            if (node is not JsonArray list)
                throw at.Error($"expected a list of {element.Name}");
            // Items are planned one by one with their index in the origin, so a bad third item is
            // reported at index 2. A nested list such as List<int[]> simply recurses once more.
            var items = new ValuePlan[list.Count];
            for (int i = 0; i < list.Count; i++)
                items[i] = Plan(list[i], element, at.At(i), scope);
            return new ListPlan(plain, element, items);
        }
        // An object that suits neither a string-keyed dictionary nor a data class falls through to
        // the error at the end.
        if (node is JsonObject map)
        {
            var valueType = DictionaryValueType(plain);
            if (valueType != null)
                return Dictionary(map, plain, valueType, at, scope);
            if (IsDataClass(plain))
                return DataObject(map, plain, at, scope);
        }
        // Last resort for the remaining types: a string with a known asset prefix. Resolve gets
        // the wanted type too, and a null result comes with the problem to report.
        if (node is JsonValue sv && sv.TryGetValue(out string? s) && AssetKinds.TrySplit(s, out string prefix, out string name) && loader.Assets.IsKind(prefix))
        {
            var value = loader.Assets.Resolve(prefix, name, plain, out string? problem);
            return value != null ? new ConstantPlan(value) : throw at.Error(problem!);
        }
        throw at.Error($"a {plain.Name} cannot be written in a document");
    }

    /// <summary>The plan of a data document's root, mapped onto <paramref name="type"/> by field name.</summary>
    public ValuePlan PlanData(JsonObject root, Type type, Origin at)
    {
        if (!IsDataClass(type))
            throw at.Error($"a {type.Name} cannot be read from a document");
        // There is no tree here, so a new outline stands in as the scope where references are
        // looked up.
        return DataObject(root, type, at, new ObjectOutline(at));
    }

    ValuePlan Dictionary(JsonObject map, Type type, Type valueType, Origin at, ObjectOutline scope)
    {
        var entries = new List<(string, ValuePlan)>();
        foreach (var (key, value) in map)
        {
            // Keys starting with $ are notes here as well, so a dictionary cannot hold such a key.
            if (!key.StartsWith('$'))
                entries.Add((key, Plan(value, valueType, at.Then(key), scope)));
        }
        return new DictionaryPlan(type, entries.ToArray());
    }

    /// <summary>
    /// Members the document does not mention keep what the constructor gave them, because
    /// ObjectPlan creates the object and then sets only the pairs collected here.
    /// </summary>
    ValuePlan DataObject(JsonObject map, Type type, Origin at, ObjectOutline scope)
    {
        var fields = new List<(MemberInfo, ValuePlan)>();
        foreach (var (key, value) in map)
        {
            // "$comment" and the like are notes for the people who write the documents.
            if (key.StartsWith('$'))
                continue;
            var fieldAt = at.Then(key);
            var member = FindMember(type, key) ?? throw fieldAt.Error($"unknown field of {type.Name}");
            var memberType = member is FieldInfo f ? f.FieldType : ((PropertyInfo)member).PropertyType;
            fields.Add((member, Plan(value, memberType, fieldAt, scope)));
        }
        return new ObjectPlan(type, fields.ToArray());
    }

    /// <summary>
    /// Only Dictionary itself with string keys qualifies, as JSON keys are strings and
    /// DictionaryPlan must be able to create the type; for others the result is null.
    /// </summary>
    static Type? DictionaryValueType(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>) && type.GetGenericArguments()[0] == typeof(string)
            ? type.GetGenericArguments()[1]
            : null;

    /// <summary>A plain class of the content's own (no component, object or template) that a document can spell out field by field.</summary>
    static bool IsDataClass(Type type) =>
        type.IsClass && !type.IsAbstract && type != typeof(string) && type != typeof(Template) && !IsReference(type)
        && ElementType(type) == null && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && type.GetConstructor(Type.EmptyTypes) != null;

    /// <summary>
    /// Text whose prefix is not a known asset kind is ordinary text and is returned whole.
    /// </summary>
    string StringField(JsonNode node, Origin at)
    {
        string text = Text(node, at);
        if (AssetKinds.TrySplit(text, out string prefix, out string name) && loader.Assets.IsKind(prefix))
        {
            // A string field holding an asset keeps the bare name, once the name is known to exist.
            if (!loader.Assets.Exists(prefix, name))
                throw at.Error($"unknown asset {prefix}:{name}");
            return name;
        }
        return text;
    }

    ValuePlan Reference(JsonNode node, Type wanted, Origin at, ObjectOutline scope)
    {
        string text = Text(node, at);
        if (!text.StartsWith('#'))
            throw at.Error($"expected a reference into this document such as \"#Hip/PushStart\", not \"{text}\"");
        var target = scope;
        // Each part steps down to the first child of that name, starting at the scope:
        // "#Hip/PushStart" finds Hip, then PushStart below it. Empty parts are dropped, so "#"
        // alone means the scope itself.
        foreach (var part in text[1..].Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            var next = target.Children.Find(c => c.Name == part);
            if (next == null)
                throw at.Error($"unknown reference {text}");
            target = next;
        }
        if (target.IsSceneRoot)
            throw at.Error($"unknown reference {text}: a scene's objects are named after the #");
        // Ensures that ReferencePlan.Make will have a component to find. An object and its
        // transform need no such check, since Make takes them directly from the built object.
        if (wanted != typeof(GameObject) && wanted != typeof(Transform) && !typeof(GameObject).IsAssignableFrom(wanted)
            && !target.Components.Exists(c => wanted.IsAssignableFrom(c.Type)))
            throw at.Error($"unknown reference {text}: that object has no {wanted.Name}");
        return new ReferencePlan(target, wanted);
    }

    static bool IsReference(Type type) =>
        type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>
    /// Limited to one-dimensional arrays and List, the two shapes ListPlan can create; an interface
    /// such as IList gives null.
    /// </summary>
    static Type? ElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
            return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    static bool IsNumber(Type t) =>
        t == typeof(float) || t == typeof(double) || t == typeof(int) || t == typeof(long) || t == typeof(short)
        || t == typeof(byte) || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    static object NumberOf(JsonNode node, Type type, Origin at)
    {
        double n = Number(node, at);
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
            return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        // Convert would round 2.5 to 2 without complaint, so fractions are refused first; 3.0
        // passes as 3.
        if (n != Math.Floor(n))
            throw at.Error($"{n.ToString(CultureInfo.InvariantCulture)} is not a whole number");
        // Convert does the range check: 300 for a byte overflows, and the exception is turned into
        // an error at the place in the document.
        try
        {
            return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw at.Error($"{n.ToString(CultureInfo.InvariantCulture)} does not fit a {type.Name}");
        }
    }

    static object EnumValue(JsonNode node, Type type, Origin at)
    {
        string text = Text(node, at);
        // Names only: a number in quotes would slip through Enum.TryParse and hide a typo.
        bool numeric = text.Length > 0 && (char.IsAsciiDigit(text[0]) || text[0] == '-');
        // Parsing also accepts "A, B" and combines the values. With A = 1 and B = 2 the result 3
        // may have no name of its own, so it is accepted only if it is defined or the enum is
        // marked as flags.
        if (!numeric && Enum.TryParse(type, text, ignoreCase: false, out object? value)
            && (Enum.IsDefined(type, value!) || type.IsDefined(typeof(FlagsAttribute), false)))
            return value!;
        throw at.Error($"unknown {type.Name} name \"{text}\" (one of {string.Join(", ", Enum.GetNames(type))})");
    }

    static double Number(JsonNode? node, Origin at)
    {
        if (node is JsonValue v && v.GetValueKind() == JsonValueKind.Number)
        {
            double n = v.GetValue<double>();
            // A literal too large for a double, such as 1e999, can read as infinity and gets the
            // same error as a non-number.
            if (double.IsFinite(n))
                return n;
        }
        throw at.Error("expected a number");
    }

    /// <summary>
    /// The "or" belongs to the pattern, so both kinds are compared with the value's kind. A quoted
    /// "true" is a string and is refused.
    /// </summary>
    static bool Bool(JsonNode? node, Origin at) =>
        node is JsonValue v && v.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? v.GetValue<bool>() : throw at.Error("expected true or false");

    /// <summary>
    /// Accepts an empty string but not null; callers that allow null, such as Plan, deal with it
    /// beforehand.
    /// </summary>
    static string Text(JsonNode? node, Origin at) =>
        node is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : throw at.Error("expected a string");

    /// <summary>
    /// The caller chooses the z for a two-number list and which lengths are legal. Each number is
    /// read with its own index, so in [1, "a"] the error points at index 1.
    /// </summary>
    static Vector3 Vector(JsonNode? node, Origin at, float missingZ, bool allowTwo, bool allowThree = true)
    {
        if (node is JsonArray a && ((a.Count == 2 && allowTwo) || (a.Count == 3 && allowThree)))
        {
            float x = (float)Number(a[0], at.At(0));
            float y = (float)Number(a[1], at.At(1));
            float z = a.Count == 3 ? (float)Number(a[2], at.At(2)) : missingZ;
            return new Vector3(x, y, z);
        }
        throw at.Error(allowThree ? "expected [x, y] or [x, y, z]" : "expected [x, y]");
    }
}
