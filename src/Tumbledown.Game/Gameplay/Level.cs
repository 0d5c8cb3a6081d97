using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// The root of a level template: scenery with its hazards, the two spawn points, the prop placers
/// and the area where the hexagon obstacles are scattered.
/// </summary>
public sealed class Level : Behaviour
{
    public int levelID;

    /// <summary>Coins to unlock; the catalogue lists levels by it and the level list skips negative prices.</summary>
    public int price;

    public PropPlacer[] placers = [];

    public Transform? noVehicleSpawn;

    public Transform? vehicleSpawn;

    public string levelName = "";

    public string levelZhName = "";

    /// <summary>Lower and upper x of the scatter area.</summary>
    public Vector2 xBound;

    /// <summary>Lower and upper y of the scatter area.</summary>
    public Vector2 yBound;

    public bool hasPlacers => placers.Length > 0;

    protected override void Awake()
    {
        placers = GetComponentsInChildren<PropPlacer>();
        hidePropPlacers();
    }

    public void showPropPlacers()
    {
        foreach (var p in placers)
            p.Show();
    }

    public void hidePropPlacers()
    {
        foreach (var p in placers)
            p.Hide();
    }

    public void clearProps()
    {
        foreach (var p in placers)
            p.RemoveProp();
    }

    /// <summary>Prepares the level for a new game: fresh copies of the placed props.</summary>
    public void ResetLevel()
    {
        foreach (var p in placers)
            p.ResetProp();
    }
}
