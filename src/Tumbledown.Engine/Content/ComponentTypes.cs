/*
 * Fills a name-to-type table by reflection, so that a document's component type name can be turned
 * into a Type. Register scans an assembly once and lists each usable type under its class name and
 * its full name; Find answers only when a name leads to a single type. Both hold one lock over the
 * shared static tables. An assembly has to be registered before documents naming its components
 * are read.
 */
using System.Reflection;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>
/// The component types documents may name, by class name, from the engine and from every assembly
/// registered (the game registers its own at start-up).
/// </summary>
public static class ComponentTypes
{
    static readonly object gate = new();
    static readonly HashSet<Assembly> assemblies = new();
    static readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (!assemblies.Add(assembly))
                return;
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                // The array holds null in place of each type that failed to load; the types that
                // did load are still registered.
                types = Array.FindAll(e.Types, t => t != null)!;
            }
            foreach (var type in types)
            {
                if (!IsUsable(type))
                    continue;
                Add(type.Name, type);
                if (type.FullName != null)
                    Add(type.FullName, type);
            }
        }
    }

    /// <summary>The component type of that class (or full) name; the problem when there is none or several.</summary>
    public static Type? Find(string name, out string? problem)
    {
        lock (gate)
        {
            if (!byName.TryGetValue(name, out var found))
            {
                problem = $"unknown component type {name}";
                return null;
            }
            // Two types called Doll in different namespaces share the entry "Doll" and end here,
            // while each full name still finds its own.
            if (found.Count > 1)
            {
                problem = $"component type {name} is ambiguous: {string.Join(", ", found.ConvertAll(t => t.FullName))}";
                return null;
            }
            problem = null;
            return found[0];
        }
    }

    static bool IsUsable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.IsGenericTypeDefinition
        && type != typeof(Transform) && type.GetConstructor(Type.EmptyTypes) != null;

    static void Add(string name, Type type)
    {
        if (!byName.TryGetValue(name, out var list))
            byName[name] = list = new List<Type>();
        // A type outside any namespace has equal Name and FullName; listed twice, it would look
        // ambiguous to Find.
        if (!list.Contains(type))
            list.Add(type);
    }
}
