namespace Tumbledown.Game.Editor;

/// <summary>What a left click in the editor's view does.</summary>
public enum EditorTool
{
    Ground,
    Place,
    VehicleSpawn,
    NoVehicleSpawn,
    Bounds,
}
