namespace Tumbledown.Engine.Physics;

/// <summary>
/// A growable array of the world's own structs (pairs, queued events, joint breaks). The framework's
/// List over a struct of this assembly has no precompiled code, so a headless game used to spend
/// milliseconds of its first contacts compiling it; this type is precompiled with the engine.
/// </summary>
internal sealed class StructList<T>
    where T : struct
{
    T[] items;

    public StructList(int capacity) => items = new T[Math.Max(capacity, 4)];

    public int Count { get; private set; }

    public ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    public void Add(in T item)
    {
        if (Count == items.Length)
        {
            // Not Array.Resize: a generic method over this struct would need compiling at run time too.
            var grown = new T[items.Length * 2];
            Array.Copy(items, grown, Count);
            items = grown;
        }
        items[Count++] = item;
    }

    /// <summary>Drops the last item.</summary>
    public void RemoveLast()
    {
        Count--;
        items[Count] = default;
    }

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }
}
