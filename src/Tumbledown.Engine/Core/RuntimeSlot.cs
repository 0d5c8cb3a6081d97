using System.Runtime.CompilerServices;

namespace Tumbledown.Engine.Core;

/// <summary>
/// One object per runtime. Two runtimes can live side by side on one thread (the window's game and a
/// replay's game watched over it), so the slot keeps a value for each: a value set while one is
/// current never takes the place of another's.
/// </summary>
public sealed class RuntimeSlot<T> where T : class
{
    sealed class Box
    {
        public T? Value;
    }

    // Weak on the runtime: a slot never keeps a finished runtime (a closed replay's game) alive.
    readonly ConditionalWeakTable<Runtime, Box> boxes = new();

    public T? Get(Runtime runtime) => boxes.TryGetValue(runtime, out var box) ? box.Value : null;

    public void Set(Runtime runtime, T? value) => boxes.GetOrCreateValue(runtime).Value = value;

    /// <summary>Empties whichever runtime's slot holds <paramref name="holder"/>.</summary>
    public void Release(T holder)
    {
        foreach (var pair in boxes)
        {
            if (ReferenceEquals(pair.Value.Value, holder))
                pair.Value.Value = null;
        }
    }
}
