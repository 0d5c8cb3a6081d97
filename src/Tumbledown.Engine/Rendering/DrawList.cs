namespace Tumbledown.Engine.Rendering;

/// <summary>A growable list of draw commands reused frame after frame, so building a frame allocates nothing.</summary>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref items[index];

    public void Clear() => Count = 0;

    /// <summary>Appends a command reset to defaults (white, pivot at the centre, no sprite) and returns it for filling in.</summary>
    public ref DrawCommand Add()
    {
        if (Count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        ref var c = ref items[Count++];
        c = default;
        c.Sprite = -1;
        c.Color = Color.White;
        c.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
        c.FillAmount = 1f;
        return ref c;
    }

    public ReadOnlySpan<DrawCommand> AsSpan() => items.AsSpan(0, Count);

    /// <summary>Whether both lists hold the same commands in the same order (see <see cref="DrawCommand.Same"/>).</summary>
    public bool SameAs(DrawList other, float tolerance = 0f)
    {
        if (Count != other.Count)
            return false;
        for (int i = 0; i < Count; i++)
        {
            if (!DrawCommand.Same(items[i], other.items[i], tolerance))
                return false;
        }
        return true;
    }
}
