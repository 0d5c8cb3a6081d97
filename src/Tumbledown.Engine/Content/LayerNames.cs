namespace Tumbledown.Engine.Content;

/// <summary>
/// Physics layer names by number, for documents that write <c>"layer": "Doll"</c>. The physics module
/// fills the shared table from its settings; documents may always give the number instead.
/// </summary>
public sealed class LayerNames
{
    public const int Count = 32;

    readonly string[] names = new string[Count];
    readonly object gate = new();

    public LayerNames()
    {
        Array.Fill(names, "");
        names[0] = "Default";
    }

    /// <summary>The table the loaders use unless given their own.</summary>
    public static LayerNames Shared { get; } = new();

    public void Set(int layer, string name)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(layer, Count);
        lock (gate)
            names[layer] = name ?? "";
    }

    /// <summary>Why the table holds only built-in names (the physics settings could not give it), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Replaces the whole table; missing entries become unnamed. <paramref name="problem"/> says why the names are only the built-in ones.</summary>
    public void SetAll(IReadOnlyList<string> layerNames, string? problem = null)
    {
        lock (gate)
        {
            Problem = problem;
            for (int i = 0; i < Count; i++)
                names[i] = i < layerNames.Count ? layerNames[i] ?? "" : "";
        }
    }

    public string NameOf(int layer)
    {
        if (layer is < 0 or >= Count)
            return "";
        lock (gate)
            return names[layer];
    }

    public bool TryGetLayer(string name, out int layer)
    {
        lock (gate)
        {
            for (int i = 0; i < Count; i++)
            {
                if (names[i].Length > 0 && names[i] == name)
                {
                    layer = i;
                    return true;
                }
            }
        }
        layer = -1;
        return false;
    }
}
