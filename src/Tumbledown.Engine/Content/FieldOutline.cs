using System.Reflection;
using System.Text.Json.Nodes;

namespace Tumbledown.Engine.Content;

/// <summary>
/// One value written in a document. <see cref="Scope"/> is the root of the document that wrote it:
/// "#Hip/PushStart" in a nested template means that template's own tree.
/// </summary>
internal sealed class FieldOutline(string name, JsonNode? value, Origin origin, ObjectOutline scope)
{
    public string Name { get; } = name;
    public JsonNode? Value { get; } = value;
    public Origin Origin { get; } = origin;
    public ObjectOutline Scope { get; set; } = scope;

    // Filled when the tree is compiled into a template.
    public MemberInfo? Member;
    public ValuePlan? Plan;

    /// <summary>The compiled setter when <see cref="Member"/> is a property.</summary>
    public Action<object, object?>? Setter;

    public FieldOutline Clone(Func<ObjectOutline, ObjectOutline> map) => new(Name, Value, Origin, map(Scope));
}
