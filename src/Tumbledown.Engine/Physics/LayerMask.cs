using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Physics;

/// <summary>A set of physics layers, bit n standing for layer n; queries take one.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public const int Everything = -1;

    /// <summary>Every layer but "Ignore Raycast", the mask a ray uses when none is given.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public LayerMask(int value) => Value = value;

    public int Value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public bool Contains(int layer) => layer is >= 0 and < PhysicsSettings.LayerCount && (Value & (1 << layer)) != 0;

    /// <summary>The mask of the named layers; an unknown name is logged and left out.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer < 0)
                Log.Warning($"layer mask names unknown layer \"{name}\"");
            else
                mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string layerName) => CurrentSettings.LayerIndex(layerName);

    public static string LayerToName(int layer) => CurrentSettings.LayerName(layer);

    static PhysicsSettings CurrentSettings =>
        Runtime.HasCurrent && Runtime.Current.FindSystem<PhysicsWorld>() is { } world ? world.Settings : PhysicsSettings.Default;

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask other && Equals(other);

    public override readonly int GetHashCode() => Value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
