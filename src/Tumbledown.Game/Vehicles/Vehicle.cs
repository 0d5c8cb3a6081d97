using System.Numerics;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Vehicles;

/// <summary>
/// What the doll rides: bodies held together by breakable joints, wheels driven by hinge motors
/// scaled by the launch power, an engine hum whose pitch climbs while it drives.
/// </summary>
public class Vehicle : InstantiateObject
{
    /// <summary>The engine pitch climbs one step per second of driving up to this.</summary>
    public const float MAX_ENGINE_PITCH = 5f;

    // Tuning: set by the vehicle's template (prefabs/vehicles), the same for every game.

    /// <summary>Load each joint between the vehicle's pieces takes before it breaks, mass·units/s²; the vehicles use 1500–160000 (heavier vehicles need more).</summary>
    public float breakForce;

    /// <summary>Torque each joint between the pieces takes before it breaks, mass·units²/s²; the vehicles set it equal to <see cref="breakForce"/>.</summary>
    public float breakTorque;

    /// <summary>Wheel speed the motors drive towards at full power, degrees per second (negative rolls forward, to the right); scaled by the launch power.</summary>
    public float targetVelocity;

    /// <summary>Largest torque of each wheel's motor at full power, mass·units²/s², 0 or more; scaled by the launch power.</summary>
    public float force;

    /// <summary>The pose family the doll takes on this vehicle ("Bicycle" plays poses/Bicycle); empty for none.</summary>
    public string prefix = "";

    /// <summary>Factor on the doll's grip strength (<see cref="Doll.holderBreakForce"/>) on this vehicle, 1 or more.</summary>
    public int holdMultiple = 1;

    /// <summary>The engine's looping hum, played by the first piece; its pitch climbs while it drives.</summary>
    public AudioClip? vehicleEngine;

    /// <summary>The hit and crash sounds each piece gets a copy of.</summary>
    public Template? vehicleAudioPrefab;

    // State: made when the vehicle is built and changed as the game is played; never authored.

    public readonly List<VehiclePart> parts = new();
    public readonly List<VehicleWheel> wheels = new();
    public AudioSource? engineAudio;
    public int totalBreaks;

    /// <summary>True while the wheels are driven; <see cref="timeRun"/> counts the seconds of it.</summary>
    public bool running;
    public float timeRun;

    /// <summary>False for the menu's background crash, which must stay silent.</summary>
    public bool allowSound = true;

    bool activated;
    GameTimeManager? timeSubscription;

    public VehiclePart? PartToPush => parts.Count > 0 ? parts[0] : null;

    protected override void Awake()
    {
        parts.Clear();
        var bodies = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        foreach (var body in bodies)
        {
            var go = body.GameObject;
            if (go.CompareTag("CustomItem"))
                continue;
            VehiclePart part = go.Name.Contains("Wheel", StringComparison.Ordinal)
                ? go.AddComponent<VehicleWheel>()
                : go.AddComponent<VehiclePart>();
            parts.Add(part);
            if (vehicleAudioPrefab != null)
                part.setAudioComponent(EngineObject.Instantiate(vehicleAudioPrefab, go.Transform.Position, Quaternion.Identity, go.Transform));
        }
        if (parts.Count > 0 && allowSound)
        {
            engineAudio = parts[0].GetComponent<AudioSource>();
            if (engineAudio != null)
            {
                engineAudio.Clip = vehicleEngine;
                engineAudio.Loop = true;
                if (GameSound.On)
                    engineAudio.Play();
            }
        }
    }

    protected override void OnEnable()
    {
        if (activated)
            return;
        activated = true;
        foreach (var part in parts)
            part.setVehiclePart(breakForce, breakTorque, this);
        timeSubscription = GameTimeManager.instance;
        if (timeSubscription != null)
            timeSubscription.OnGameTimeChange += OnGameTimeChange;
    }

    protected override void OnDestroy()
    {
        if (timeSubscription != null)
            timeSubscription.OnGameTimeChange -= OnGameTimeChange;
        timeSubscription = null;
    }

    public virtual void startEngine(float amount, Doll? d)
    {
        releaseParts();
        foreach (var part in parts)
        {
            if (part is VehicleWheel wheel)
                wheels.Add(wheel);
        }
        foreach (var wheel in wheels)
            wheel.startWheel(targetVelocity, force, amount);
        running = true;
    }

    /// <summary>Every piece goes directly under the root, keeping where it is, and falls under physics from now on.</summary>
    protected void releaseParts()
    {
        var root = Transform;
        foreach (var part in parts)
        {
            if (part.Transform != root)
                part.Transform.SetParent(root, true);
        }
        foreach (var part in parts)
        {
            if (part.rigidbody != null)
                part.rigidbody.IsKinematic = false;
        }
    }

    public void stopEngine()
    {
        foreach (var wheel in wheels)
            wheel.stopWheel();
        if (engineAudio != null && engineAudio.IsPlaying)
            engineAudio.Stop();
        running = false;
    }

    protected override void Update()
    {
        if (engineAudio == null || !running)
            return;
        timeRun += Time.DeltaTime;
        engineAudio.Pitch = Mathf.Clamp(timeRun + 1f, 0f, MAX_ENGINE_PITCH);
    }

    public void OnGameTimeChange(float timeScale)
    {
        foreach (var part in parts)
        {
            if (part.hitAudio != null && part.crashAudio != null)
            {
                part.hitAudio.Pitch = timeScale;
                part.crashAudio.Pitch = timeScale;
            }
        }
    }
}
