using System.Reflection;

namespace Tumbledown.Engine.Content;

/// <summary>
/// The operations a document may wire by name: public parameterless methods returning nothing that
/// a component's own class declares. The engine's housekeeping methods (Destroy,
/// StopAllCoroutines...) are inherited, so they are never reachable this way.
/// </summary>
public static class Operations
{
    public static MethodInfo? Find(Type componentType, string name) =>
        componentType.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly, Type.EmptyTypes) is { } found
        && found.ReturnType == typeof(void)
            ? found
            : null;

    /// <summary>The first of <paramref name="componentTypes"/> that offers the operation, or null.</summary>
    public static Type? FindOwner(IEnumerable<Type> componentTypes, string name)
    {
        foreach (var type in componentTypes)
        {
            if (Find(type, name) != null)
                return type;
        }
        return null;
    }
}
