using System.Collections;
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
    public override object? Make(Dictionary<ObjectOutline, GameObject> built)
    {
        var go = built[target];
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
