using System.Numerics;
using Tumbledown.Engine.Content;

namespace Tumbledown.Engine.Core;

public abstract partial class EngineObject
{
    /// <summary>Builds a fresh tree from <paramref name="template"/> at a world position and rotation.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.Instantiate(position, rotation, parent);
    }

    /// <summary>Copies a live tree: public fields and settable properties of its components, references inside it pointing at the copy.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        return ObjectCloner.Clone(original, parent);
    }

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        var copy = ObjectCloner.Clone(original.GameObject, parent);
        return (T)ObjectCloner.Counterpart(original.GameObject, copy, original);
    }
}
