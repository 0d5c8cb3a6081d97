using System.Numerics;

namespace Tumbledown.Game.Editor;

/// <summary>
/// A level as the editor holds it: ground lines, placed templates, the two spawn points, the scatter
/// bounds and the backdrop family. Plain data, so a copy is a whole undo step.
/// </summary>
public sealed class EditedLevel
{
    public List<GroundChain> Ground { get; } = new();

    public List<PlacedTemplate> Placed { get; } = new();

    /// <summary>Where a game with a vehicle starts; null until placed.</summary>
    public Vector2? VehicleSpawn { get; set; }

    /// <summary>Where a game without a vehicle starts; null until placed.</summary>
    public Vector2? NoVehicleSpawn { get; set; }

    public ScatterBounds? Bounds { get; set; }

    /// <summary>The backdrop document, such as "prefabs/backdrops/meadow"; empty for none.</summary>
    public string Backdrop { get; set; } = "";

    public EditedLevel Clone()
    {
        var copy = new EditedLevel { VehicleSpawn = VehicleSpawn, NoVehicleSpawn = NoVehicleSpawn, Bounds = Bounds, Backdrop = Backdrop };
        foreach (var chain in Ground)
            copy.Ground.Add(chain.Clone());
        foreach (var placed in Placed)
            copy.Placed.Add(placed.Clone());
        return copy;
    }

    public int PointCount
    {
        get
        {
            int count = 0;
            foreach (var chain in Ground)
                count += chain.Points.Count;
            return count;
        }
    }
}
