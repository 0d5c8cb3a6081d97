/*
 * Holds the merged tree of a document object: the fields as written, then the compiled values that
 * TreeBuilder reads when it makes live objects. Clone works in two passes, CloneShape creating
 * bare nodes and a map from old to new, and CopyFields copying the fields with their scopes passed
 * through that map.
 */
namespace Tumbledown.Engine.Content;

/// <summary>An object of a document after its templates and base have been merged in.</summary>
internal sealed class ObjectOutline(Origin origin)
{
    public Origin Origin { get; set; } = origin;
    public string Name { get; set; } = "GameObject";
    public bool IsSceneRoot { get; init; }
    public ObjectOutline? Parent { get; set; }
    /// <summary>
    /// Null when the property has no written value; OwnProperties leaves those out.
    /// </summary>
    public FieldOutline? Tag, Layer, Active, Position, Rotation, Scale;
    public List<ComponentOutline> Components { get; } = new();
    public List<ObjectOutline> Children { get; } = new();

    // Filled when compiled.
    public string CompiledTag = Core.GameObject.Untagged;
    public int CompiledLayer;
    public bool CompiledActive = true;
    public System.Numerics.Vector3 CompiledPosition;
    /// <summary>
    /// Degrees about Z, turned into a quaternion by Angles.FromZDegrees at build time.
    /// </summary>
    public float CompiledRotation;
    public System.Numerics.Vector3 CompiledScale = System.Numerics.Vector3.One;

    /// <summary>A deep copy whose fields' scopes point into the copy.</summary>
    public ObjectOutline Clone()
    {
        var map = new Dictionary<ObjectOutline, ObjectOutline>();
        var copy = CloneShape(map, null);
        // A scope outside the cloned tree has no entry and is kept as it is.
        ObjectOutline Map(ObjectOutline s) => map.TryGetValue(s, out var m) ? m : s;
        copy.CopyFields(this, Map);
        return copy;
    }

    ObjectOutline CloneShape(Dictionary<ObjectOutline, ObjectOutline> map, ObjectOutline? parent)
    {
        // Compiled values are not carried over, and FieldOutline.Clone drops Member, Plan and
        // Setter as well, so a clone must itself be compiled before it is built.
        var copy = new ObjectOutline(Origin) { Name = Name, IsSceneRoot = IsSceneRoot, Parent = parent };
        map[this] = copy;
        foreach (var child in Children)
            copy.Children.Add(child.CloneShape(map, copy));
        return copy;
    }

    void CopyFields(ObjectOutline from, Func<ObjectOutline, ObjectOutline> map)
    {
        Tag = from.Tag?.Clone(map);
        Layer = from.Layer?.Clone(map);
        Active = from.Active?.Clone(map);
        Position = from.Position?.Clone(map);
        Rotation = from.Rotation?.Clone(map);
        Scale = from.Scale?.Clone(map);
        foreach (var c in from.Components)
            Components.Add(c.Clone(map));
        // Pairs children by index, which holds because CloneShape added them in the same order.
        for (int i = 0; i < Children.Count; i++)
            Children[i].CopyFields(from.Children[i], map);
    }

    public IEnumerable<FieldOutline> OwnProperties()
    {
        foreach (var p in new[] { Tag, Layer, Active, Position, Rotation, Scale })
        {
            if (p != null)
                yield return p;
        }
    }

    /// <summary>Visits this object and every object below it, parents first.</summary>
    public void Walk(Action<ObjectOutline> visit)
    {
        visit(this);
        foreach (var child in Children)
            child.Walk(visit);
    }

    /// <summary>
    /// Names from just below root down to this object, such as "Body/Hip"; root itself gives an
    /// empty string. If root is not an ancestor, the path starts at the topmost object's name.
    /// </summary>
    public string PathFrom(ObjectOutline root)
    {
        var names = new List<string>();
        for (var s = this; s != null && s != root; s = s.Parent)
            names.Add(s.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
