/*
 * Start puts the doll and a randomly drawn vehicle at the same local position, mutes both and
 * poses the doll for that vehicle. After a short delay startSimulate speeds up the shared clock
 * and launches them. Either may be missing, so each use is guarded against null. MenuCamera reads
 * the doll from here to follow its hip.
 */
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Vehicles;

namespace Tumbledown.Game.Effects;

/// <summary>
/// The crash behind the main menu: the scene's doll on a vehicle drawn at random, launched silently
/// at four times normal speed. Nothing scores; the pair just tumbles.
/// </summary>
public sealed class PhysicVisualMenu : Behaviour
{
    public static readonly Vector3 START_POSITION = new(-80f, -15f, 0f);
    public const float LAUNCH_DELAY = 0.1f;
    public const float TIME_SCALE = 4f;
    public const float MIN_POWER = 0.8f;
    public const float MAX_POWER = 1f;

    public Doll? doll;
    public Vehicle? vehicle;
    public List<Template> spawnableVehiclePrefabs = new();

    protected override void Start()
    {
        if (doll != null)
        {
            doll.Transform.LocalPosition = START_POSITION;
            doll.allowSound = false;
        }
        vehicle = SpawnVehicle();
        if (vehicle != null)
        {
            vehicle.Transform.LocalPosition = START_POSITION;
            vehicle.allowSound = false;
            vehicle.engineAudio?.Stop();
            // The pose is chosen by the spawned vehicle's prefix, so this must come after
            // SpawnVehicle.
            doll?.loadPose(vehicle.prefix, 0);
        }
        Invoke(startSimulate, LAUNCH_DELAY);
    }

    Vehicle? SpawnVehicle()
    {
        if (spawnableVehiclePrefabs.Count == 0)
        {
            Log.Error("the menu's background crash has no vehicle templates; the doll goes alone");
            return null;
        }
        // The early return above guarantees at least one template to draw from.
        var template = spawnableVehiclePrefabs[Rng.Range(0, spawnableVehiclePrefabs.Count)];
        var spawned = template.Instantiate(Transform).GetComponent<Vehicle>();
        if (spawned == null)
            Log.Error($"{template.Path} has no Vehicle on its root; the doll goes alone");
        return spawned;
    }

    public void startSimulate()
    {
        // The scale is global, not limited to this crash; MenuCamera eases by unscaled time, so
        // its follow rate stays the same.
        Time.TimeScale = TIME_SCALE;
        doll?.StartSimulate(Rng.Range(MIN_POWER, MAX_POWER), vehicle);
    }
}
