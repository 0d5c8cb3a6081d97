using System.Collections;
using System.Reflection;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>How to make a field's value for one new tree: constants are shared, lists are fresh, references point into the tree.</summary>
internal abstract class ValuePlan
{
    public abstract object? Make(Dictionary<ObjectOutline, GameObject> built);
}

internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public object? Value { get; } = value;

    public override object? Make(Dictionary<ObjectOutline, GameObject> built) => Value;
}

internal sealed class ListPlan(Type listType, Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Make(Dictionary<ObjectOutline, GameObject> built)
    {
        if (listType.IsArray)
        {
            var array = System.Array.CreateInstance(elementType, items.Length);
            for (int i = 0; i < items.Length; i++)
                array.SetValue(items[i].Make(built), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in items)
            list.Add(item.Make(built));
        return list;
    }
}

/// <summary>An object, its transform or one of its components, in the tree being built.</summary>
internal sealed class ReferencePlan(ObjectOutline target, Type wanted) : ValuePlan
{
    public ObjectOutline Target { get; } = target;

    public override object? Make(Dictionary<ObjectOutline, GameObject> built)
    {
        var go = built[Target];
        if (wanted.IsAssignableFrom(typeof(GameObject)))
            return go;
        if (wanted == typeof(Transform))
            return go.Transform;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (wanted.IsInstanceOfType(c))
                return c;
        }
        return null;
    }
}

/// <summary>A fresh dictionary of values by name, for a field written as a JSON object.</summary>
internal sealed class DictionaryPlan(Type dictionaryType, (string Key, ValuePlan Value)[] entries) : ValuePlan
{
    public override object? Make(Dictionary<ObjectOutline, GameObject> built)
    {
        var map = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        foreach (var (key, value) in entries)
            map[key] = value.Make(built);
        return map;
    }
}

/// <summary>A fresh plain data object (no component) with its fields set by name.</summary>
internal sealed class ObjectPlan(Type type, (MemberInfo Member, ValuePlan Value)[] fields) : ValuePlan
{
    public override object? Make(Dictionary<ObjectOutline, GameObject> built)
    {
        object target = Activator.CreateInstance(type)!;
        foreach (var (member, plan) in fields)
        {
            object? value = plan.Make(built);
            if (member is FieldInfo f)
                f.SetValue(target, value);
            else
                ((PropertyInfo)member).SetValue(target, value);
        }
        return target;
    }
}
