/*
 * Duplicates a live object tree in two passes inside one build scope. CopyShape first creates the
 * objects and components and records each original with its copy in a map; CopyMembers then
 * transfers values by reflection, and Remap uses the map to turn references within the tree
 * towards the copy. The map must be complete before the second pass, because a member may refer to
 * an object anywhere in the tree. Counterpart works without the map and finds a component's twin
 * by its position.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>
/// Copies a live object tree the way a template copies a document: each component's public fields
/// and settable properties, with references into the original tree pointing at the copy. Lists and
/// arrays are copied; any other object they hold is shared.
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Reflection results by component type. Racing threads may each run FindMembers for a type,
    /// but one array is kept.
    /// </summary>
    static readonly ConcurrentDictionary<Type, MemberInfo[]> membersByType = new();

    public static GameObject Clone(GameObject original, Transform? parent) => Clone(original, parent, out _);

    /// <summary>
    /// Requires inOriginal to sit on original or below it, since the climb ends only at original's
    /// transform, and both trees to have the same shape still.
    /// </summary>
    public static Component Counterpart(GameObject original, GameObject copy, Component inOriginal)
    {
        // Same shape, same component order: walk the path from the root down.
        var path = new List<int>();
        for (var t = inOriginal.Transform; t != original.Transform; t = t.Parent!)
            path.Add(t.GetSiblingIndex());
        var target = copy.Transform;
        // The climb stored indexes leaf first, so they are replayed backwards: the third child of
        // the root's first child is stored as [2, 0] and reached by GetChild(0), then GetChild(2).
        for (int i = path.Count - 1; i >= 0; i--)
            target = target.GetChild(path[i]);
        var owner = inOriginal.GameObject;
        for (int i = 0; i < owner.ComponentCount; i++)
        {
            if (ReferenceEquals(owner.GetComponentAt(i), inOriginal))
                return target.GameObject.GetComponentAt(i);
        }
        throw new InvalidOperationException($"{inOriginal} is not on the copied tree");
    }

    static GameObject Clone(GameObject original, Transform? parent, out Dictionary<object, object> map)
    {
        // Keys compare by identity, so a type with its own Equals cannot make two objects share an
        // entry.
        map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        using (Runtime.Current.BeginBuild())
        {
            var copy = CopyShape(original, null, map);
            foreach (var (from, to) in map)
            {
                // Transforms are left out because CopyShape has already set their pose and parent.
                if (from is Component c && c is not Transform)
                    CopyMembers(c, (Component)to, map);
            }
            if (parent != null)
                copy.Transform.SetParent(parent, keepWorldPose: false);
            return copy;
        }
    }

    static GameObject CopyShape(GameObject original, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(original.Name) { Tag = original.Tag, Layer = original.Layer };
        map[original] = copy;
        map[original.Transform] = copy.Transform;
        var t = copy.Transform;
        if (parent != null)
            t.SetParent(parent, keepWorldPose: false);
        // Set after parenting, so the original's local pose stands whatever SetParent did to it.
        t.LocalPosition = original.Transform.LocalPosition;
        t.LocalRotation = original.Transform.LocalRotation;
        t.LocalScale = original.Transform.LocalScale;
        for (int i = 0; i < original.ComponentCount; i++)
        {
            var c = original.GetComponentAt(i);
            // The new object already has its Transform, mapped above. A destroyed component gets
            // no map entry, so Remap leaves references to it unchanged.
            if (c is Transform || c.IsDestroyed)
                continue;
            map[c] = copy.AddComponent(c.GetType());
        }
        for (int i = 0; i < original.Transform.ChildCount; i++)
            CopyShape(original.Transform.GetChild(i).GameObject, t, map);
        if (!original.ActiveSelf)
            copy.SetActive(false);
        return copy;
    }

    static void CopyMembers(Component from, Component to, Dictionary<object, object> map)
    {
        // The try is inside the loop, so a member that fails is logged and the remaining ones are
        // still copied.
        foreach (var member in membersByType.GetOrAdd(from.GetType(), FindMembers))
        {
            try
            {
                if (member is FieldInfo f)
                    f.SetValue(to, Remap(f.GetValue(from), f.FieldType, map));
                else if (member is PropertyInfo p)
                    p.SetValue(to, Remap(p.GetValue(from), p.PropertyType, map));
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException)
            {
                // Reflection wraps what a getter or setter throws; the inner exception is the one
                // that tells the cause.
                Log.Error($"copying {member.Name} of {from} failed", e is TargetInvocationException { InnerException: { } inner } ? inner : e);
            }
        }
    }

    static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject o:
                // An object outside the copied tree has no entry and stays shared: a GameObject
                // array holding a child and an outsider becomes the child's copy and the same
                // outsider.
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case Array array:
                // Array.Clone keeps the element type but copies only references, so each element
                // is remapped in turn, nested arrays and lists included.
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++)
                    copy.SetValue(Remap(copy.GetValue(i), typeof(object), map), i);
                return copy;
            // Matches List<T> itself; a class derived from it falls through to default and is
            // shared, as a dictionary is.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var fresh = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    fresh.Add(Remap(item, typeof(object), map));
                return fresh;
            default:
                return value;
        }
    }

    static MemberInfo[] FindMembers(Type type)
    {
        var members = new List<MemberInfo>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        foreach (var f in type.GetFields(flags))
        {
            if (!f.IsInitOnly && !f.IsLiteral)
                members.Add(f);
        }
        foreach (var p in type.GetProperties(flags))
        {
            // Name and tag belong to the object, which is copied on its own.
            if (p.DeclaringType == typeof(EngineObject) || p.DeclaringType == typeof(Component))
                continue;
            // Indexers need arguments, and the value must be both readable from the original and
            // writable on the copy.
            if (p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } && p.SetMethod is { IsPublic: true })
                members.Add(p);
        }
        return members.ToArray();
    }
}
