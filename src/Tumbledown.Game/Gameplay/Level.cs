using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Effects;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Progress;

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

    /// <summary>A player's own level's key for its best score ("name#hash"); empty for the game's levels, whose best goes by id.</summary>
    public string bestKey = "";

    /// <summary>The level's unlock mission, authored with the level.</summary>
    public UnlockMission specialUnlock = new();

    /// <summary>Lower and upper x of the scatter area.</summary>
    public Vector2 xBound;

    /// <summary>Lower and upper y of the scatter area.</summary>
    public Vector2 yBound;

    /// <summary>The tint every ground marker's sprite is given, so all levels share one ground colour.</summary>
    public static readonly Color GROUND_TINT = Color.FromBytes(75, 76, 78, 255);

    public bool hasPlacers => placers.Length > 0;

    LevelPieces? pieces;

    protected override void Awake()
    {
        placers = GetComponentsInChildren<PropPlacer>();
        pieces = LevelPieces.Of(this);
        hidePropPlacers();
        foreach (var ground in GetComponentsInChildren<Ground>())
        {
            var sprite = ground.GetComponent<SpriteRenderer>();
            if (sprite != null)
            {
                sprite.Color = GROUND_TINT;
                continue;
            }
            // The ground's picture is often a child, sized apart from the collider: it is the same
            // ground and takes the same tint (the block sprite is white so that it can).
            var t = ground.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).GameObject;
                if (child.GetComponent<Ground>() != null)
                    continue;
                var picture = child.GetComponent<SpriteRenderer>();
                if (picture != null)
                    picture.Color = GROUND_TINT;
            }
        }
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

    /// <summary>Hands the placers to the camera, which frames them all during prop placement.</summary>
    public void exportPropPlacers(IngameCamera camera)
    {
        foreach (var p in placers)
            camera.loadedPropPlacers.Add(p.Transform);
    }

    public void clearProps()
    {
        foreach (var p in placers)
            p.RemoveProp();
    }

    /// <summary>The level's loose pieces back where they were built, at rest.</summary>
    public void SetPiecesBack() => pieces?.SetBack();

    /// <summary>The numbers (in the level's order) of its slow-time triggers that have fired.</summary>
    public int[] SpentSlowTimes()
    {
        var triggers = GetComponentsInChildren<SlowTimeOnHit>();
        return Enumerable.Range(0, triggers.Length).Where(i => triggers[i].slowing).ToArray();
    }

    /// <summary>
    /// Marks the slow-time triggers numbered in <paramref name="numbers"/> as fired, as an earlier
    /// game in this level left them; false with <paramref name="error"/> for a number the level lacks.
    /// </summary>
    public bool SpendSlowTimes(IReadOnlyList<int> numbers, out string error)
    {
        error = "";
        var triggers = GetComponentsInChildren<SlowTimeOnHit>();
        foreach (int number in numbers)
        {
            if (number < 0 || number >= triggers.Length)
            {
                error = $"level {levelID} has no slow-time trigger {number}";
                return false;
            }
            triggers[number].slowing = true;
        }
        return true;
    }

    /// <summary>The level's hazards that run on their own clocks start over, as when the level was built.</summary>
    public void RestartHazards()
    {
        foreach (var hazard in GetComponentsInChildren<IRestartsWithEachGame>())
            hazard.RestartForTheGame();
    }

    /// <summary>
    /// Prepares the level for a new game: fresh copies of the placed props, the last game's arrows,
    /// blades and meteors cleared away, and every shooter and glove in the scene re-armed.
    /// </summary>
    public void ResetLevel()
    {
        specialUnlock.doneFromStart = specialUnlock.hasItemUnlocked;
        SetPiecesBack();
        foreach (var p in placers)
            p.ResetProp();
        // Switched off as well, so they are out of the physics world before the next game's set-up.
        foreach (var arrow in FindObjectsOfType<Arrow>())
        {
            Destroy(arrow.GameObject);
            arrow.GameObject.SetActive(false);
        }
        foreach (var blade in FindObjectsOfType<ExplodingBlade>())
        {
            Destroy(blade.GameObject);
            blade.GameObject.SetActive(false);
        }
        // Meteors still falling when the last game ended would land in this one's wait.
        foreach (var meteor in FindObjectsOfType<Meteor>())
        {
            Destroy(meteor.GameObject);
            meteor.GameObject.SetActive(false);
        }
        foreach (var turret in FindObjectsOfType<ArrowTurret>())
            turret.ResetObject();
        foreach (var shower in FindObjectsOfType<ArrowShower>())
            shower.allowShoot();
        foreach (var turret in FindObjectsOfType<BladeTurret>())
            turret.allowShoot();
        foreach (var glove in FindObjectsOfType<Boxing>())
            glove.ResetBoxing();
    }
}
