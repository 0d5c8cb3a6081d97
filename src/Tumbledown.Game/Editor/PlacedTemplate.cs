using System.Numerics;

namespace Tumbledown.Game.Editor;

/// <summary>A built-in template placed in the level: where, turned and scaled how, and the authored numbers it overrides.</summary>
public sealed class PlacedTemplate
{
    /// <summary>The document placed, such as "prefabs/hazards/saw".</summary>
    public string Template { get; set; } = "";

    public Vector2 Position { get; set; }

    /// <summary>Degrees about z, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Overridden numbers keyed "Component.field", such as "Saw.speed".</summary>
    public SortedDictionary<string, float> Overrides { get; } = new(StringComparer.Ordinal);

    public PlacedTemplate Clone()
    {
        var copy = new PlacedTemplate { Template = Template, Position = Position, Rotation = Rotation, Scale = Scale };
        foreach (var (key, value) in Overrides)
            copy.Overrides[key] = value;
        return copy;
    }
}
