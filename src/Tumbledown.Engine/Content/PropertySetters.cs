using System.Collections.Concurrent;
using System.Reflection;

namespace Tumbledown.Engine.Content;

/// <summary>
/// Typed setters for the properties documents write. Setting through reflection made the runtime
/// emit and compile an invoker per property at its second use, which fell in the middle of a game
/// when a template was first instantiated there (a turret's arrows, the tweens at a game's end); a
/// setter made when the template is compiled costs nothing later.
/// </summary>
internal static class PropertySetters
{
    static readonly ConcurrentDictionary<PropertyInfo, Action<object, object?>> made = new();
    static readonly MethodInfo typed = typeof(PropertySetters).GetMethod(nameof(Typed), BindingFlags.NonPublic | BindingFlags.Static)!;

    /// <summary>Sets <paramref name="property"/> on a target of its declaring type; null sets a value type's default, as reflection does.</summary>
    public static Action<object, object?> For(PropertyInfo property) => made.GetOrAdd(property, Make);

    static Action<object, object?> Make(PropertyInfo property)
    {
        var factory = typed.MakeGenericMethod(property.DeclaringType!, property.PropertyType)
            .CreateDelegate<Func<MethodInfo, Action<object, object?>>>();
        return factory(property.SetMethod!);
    }

    static Action<object, object?> Typed<TTarget, TValue>(MethodInfo setter) where TTarget : class
    {
        var set = setter.CreateDelegate<Action<TTarget, TValue>>();
        return (target, value) => set((TTarget)target, value is null ? default! : (TValue)value);
    }
}
