namespace Tumbledown.Engine.Content;

/// <summary>One component of an object as written: its type and the fields set, in the order a base first gave them.</summary>
internal sealed class ComponentOutline(Type type, Origin origin)
{
    public Type Type { get; } = type;
    public Origin Origin { get; } = origin;
    public List<FieldOutline> Fields { get; } = new();

    /// <summary>A later value of a field replaces the earlier one in its place, so a base's order stands.</summary>
    public void Set(FieldOutline field)
    {
        int at = Fields.FindIndex(f => f.Name == field.Name);
        if (at >= 0)
            Fields[at] = field;
        else
            Fields.Add(field);
    }

    public ComponentOutline Clone(Func<ObjectOutline, ObjectOutline> map)
    {
        var copy = new ComponentOutline(Type, Origin);
        foreach (var f in Fields)
            copy.Fields.Add(f.Clone(map));
        return copy;
    }
}
