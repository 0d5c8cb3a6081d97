using System.Numerics;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Vehicles;

namespace Tumbledown.Game.Ragdoll;

/// <summary>
/// The ragdoll the player launches. It turns its bodies into parts when it is made, rides the
/// vehicle by gripping it, is launched by <see cref="StartSimulate"/>, and every physics step of a
/// running game keeps air time and flips, picks a behaviour state and shapes its limbs to suit it.
/// </summary>
public sealed partial class Doll : InstantiateObject
{
    public const float STICK_AIR_SCORE = 100.0f;
    public const float STICK_FLIP_SCORE = 200.0f;
    /// <summary>Seconds of game after which the game ends whatever the doll does.</summary>
    public const float MAX_GAME_TIME = 90f;
    /// <summary>Hip speed, units per second, below which the doll counts as at rest.</summary>
    public const float REST_SPEED = 7f;
    public const float GRIP_RADIUS = 2f;
    public const float PUSH_RADIUS = 2f;
    public const float EJECT_IMPULSE = 450f;
    public const float VEHICLE_NEAR_RADIUS = 5f;
    public const float GROUND_NEAR_RADIUS = 3.2f;

    public static readonly string[] PartNames =
        ["Hip", "Spine", "Chest", "Head", "RightArm", "RightHand", "LeftArm", "LeftHand", "RightLeg", "RightKnee", "LeftLeg", "LeftKnee", "RightFoot", "LeftFoot"];

    // Tuning: set by the doll's template (prefabs/dolls), the same for every game.

    /// <summary>Tint of the torso, head and right-hand limbs, "#RRGGBBAA".</summary>
    public Color mainColor = Color.White;

    /// <summary>Tint of the left-hand limbs (drawn behind), "#RRGGBBAA"; a shade darker than <see cref="mainColor"/>.</summary>
    public Color alterColor = Color.White;

    /// <summary>
    /// Damage points a hit must exceed to hurt at all (blood, a sound, score). A hit deals its
    /// relative speed in units per second times the part's multiplier (0.75 feet, 1 limbs, 1.25 torso
    /// and head), truncated. 0 or more; the dolls use 12–16.
    /// </summary>
    public int minDamage;

    /// <summary>Damage points a hit must exceed to break the part's bone; above <see cref="minDamage"/>, the dolls use 26–40.</summary>
    public int partBreakForce;

    /// <summary>Break force and torque of each part's hinge to its parent, mass·units/s² (and mass·units²/s²); the dolls use 2300–5200.</summary>
    public int partJointBreakForce;

    /// <summary>
    /// Strength of the push that launches a doll without a vehicle: the impulse on each part near
    /// <see cref="pushStart"/> is (pushEnd − pushStart) × this × power / 4, mass·units/s, give or
    /// take a tenth. 0 or more; the dolls use 155–330.
    /// </summary>
    public float pushForce;

    /// <summary>Where the launch push starts; the parts within <see cref="PUSH_RADIUS"/> of it are pushed.</summary>
    public GameObject? pushStart;

    /// <summary>Where the launch push points to.</summary>
    public GameObject? pushEnd;

    /// <summary>The grip points (hands, feet, seat) welded to the vehicle within <see cref="GRIP_RADIUS"/> at the launch.</summary>
    public GameObject[] Holders = [];

    /// <summary>
    /// Break force and torque of each grip on the vehicle, mass·units/s² (and mass·units²/s²), times
    /// the vehicle's <see cref="Vehicle.holdMultiple"/>; the dolls use 1400–2900.
    /// </summary>
    public float holderBreakForce;

    /// <summary>Stiffness of the limb springs that shape the doll in flight, mass·units²/s² per radian; 0 leaves it limp. The dolls use 70.</summary>
    public float springForce;

    /// <summary>Seconds of one flap of the limbs while falling; more than 0. The dolls use 0.8.</summary>
    public float flyDownPhaseTime = 1f;

    /// <summary>Hip speed, units per second, above which a doll on the ground braces instead of going limp; 0 or more.</summary>
    public float relaxVelocity = 6f;

    /// <summary>Lowest and highest pitch of the scream, as a speed factor (1 is as recorded); 0 &lt; min ≤ max.</summary>
    public float minPitch = 0.75f;

    /// <inheritdoc cref="minPitch"/>
    public float maxPitch = 1.0f;

    /// <summary>Layer mask of the ground the parts must not pass through at speed (bit n is layer n); the dolls use Ground (256).</summary>
    public int groundLayer = LayerMask.Everything;

    /// <summary>Particle burst for a hurting hit.</summary>
    public Template? bloodPrefab;

    /// <summary>Bleeding left where a limb tore off.</summary>
    public Template? bloodTearPrefab;

    /// <summary>The hit and bone sounds each part gets a copy of.</summary>
    public Template? dollAudioPrefab;

    /// <summary>The sources and clips of the doll's voice: the ouch of a hard hit and the scream in the air.</summary>
    public AudioSource? ouch;

    /// <inheritdoc cref="ouch"/>
    public AudioSource? scream;

    /// <inheritdoc cref="ouch"/>
    public AudioClip? ouchClip;

    /// <inheritdoc cref="ouch"/>
    public AudioClip? screamClip;

    /// <summary>The head's picture that a custom face replaces, and the object shown while one is chosen.</summary>
    public SpriteRenderer? dollFace;

    /// <inheritdoc cref="dollFace"/>
    public GameObject? dollCustomFace;

    // State: made when the doll is built and changed as the game is played; never authored.

    public DollAnima? anima;
    public readonly Dictionary<string, DollPart> parts = new(StringComparer.Ordinal);
    public DollPart? hip;

    /// <summary>Parts torn off and bones broken so far, by part name, in the order it happened.</summary>
    public readonly List<string> listTearedPart = new();
    public readonly List<string> listBreakPart = new();

    /// <summary>Game time (seconds) the current flight began, and the flights and turns counted so far.</summary>
    public float startAirTime;
    public int airCount;
    public float rotation;
    public float TotalAirTime;
    public float TotalFlipCount;

    public bool isGrounded;
    public bool onVehicle;
    public List<Joint> holderJoints = new();
    public List<GroundDetector> checkGD = new();
    public bool flyingDown;

    /// <summary>Seconds into the current flap of the limbs, 0 to <see cref="flyDownPhaseTime"/>.</summary>
    public float flyDownPhase;
    public DOLL_SIMULATE_STATE state;
    public GameController? gc;
    public int currentPose;
    public float startSimulateTime;
    public Vehicle? holdingVehicle;

    /// <summary>False for the menu's background crash, which must stay silent.</summary>
    public bool allowSound = true;

    /// <summary>The pose family last played, so a new vehicle starts at its first pose.</summary>
    public string savedPrefix = "";

    readonly List<Collider> overlaps = new();
    bool activated;
    GameTimeManager? timeSubscription;

    public static bool isCorePart(string name) => name is "Head" or "Hip" or "Spine" or "Chest";

    public static float getPartDamageMultiplier(string name)
    {
        if (isCorePart(name))
            return 1.25f;
        if (name.Contains("Foot", StringComparison.Ordinal))
            return 0.75f;
        return 1.0f;
    }

    /// <summary>Points for the n-th distinct torn part (counting this one): 375, 450, 525… for a limb.</summary>
    public static long tearScore(float partDamageMulti, int tornCount) =>
        Mathf.RoundToInt(partDamageMulti * 75f * (tornCount + 4));

    public static long airScore(int airCount) => Mathf.RoundToInt((airCount + 1) * STICK_AIR_SCORE);

    public static long flipScore(float flipCount) => Mathf.RoundToInt((flipCount + 1) * STICK_FLIP_SCORE);

    protected override void Awake()
    {
        var bodies = GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true);
        foreach (var body in bodies)
        {
            var go = body.GameObject;
            var part = go.AddComponent<DollPart>();
            part.OnHit += OnPartHit;
            part.OnBoneBreak += OnPartBreak;
            part.OnTear += OnPartTear;
            if (dollAudioPrefab != null)
                part.setAudioComponent(EngineObject.Instantiate(dollAudioPrefab, go.Transform.Position, Quaternion.Identity, go.Transform));
            var guard = go.AddComponent<DontGoThroughThings>();
            guard.layerMask = groundLayer;
            parts[go.Name] = part;
        }
        if (!parts.TryGetValue("Hip", out var h))
            Log.Error($"{GameObject.Name}: a doll needs a part named Hip");
        hip = h;
        checkGD = new List<GroundDetector>();
        holderJoints = new List<Joint>();
        anima = GetComponent<DollAnima>();
        if (ouch != null)
            ouch.Clip = ouchClip;
        if (scream != null)
            scream.Clip = screamClip;
    }

    protected override void OnEnable()
    {
        if (activated)
            return;
        activated = true;
        isGrounded = true;
        onVehicle = false;
        gc = GameController.instance;
        state = DOLL_SIMULATE_STATE.RELAX;
        foreach (var entry in parts)
        {
            string name = entry.Key;
            bool left = name.Contains("Left", StringComparison.Ordinal);
            int order = left ? 0 : name.Contains("Right", StringComparison.Ordinal) ? 10 : 5;
            entry.Value.setPart(this, getPartDamageMultiplier(name), left ? alterColor : mainColor, order, partJointBreakForce);
        }
        ignoreOwnParts();
        timeSubscription = GameTimeManager.instance;
        if (timeSubscription != null)
            timeSubscription.OnGameTimeChange += OnGameTimeChange;
    }

    /// <summary>
    /// In the plane every limb overlaps the torso it hangs beside, so the doll's parts never touch
    /// each other; neighbours are held by their hinges.
    /// </summary>
    void ignoreOwnParts()
    {
        Physics.IgnoreCollisionWithin(GameObject.GetComponentsInChildren<Collider>(includeInactive: true));
    }

    /// <summary>
    /// Limbs ride beside the frame, not inside it: in the plane they would overlap the vehicle, so
    /// only the torso and head touch it. Limbs torn or thrown clear still hit the level.
    /// </summary>
    void ignoreVehicleForLimbs(Vehicle v)
    {
        var vehicleColliders = v.GameObject.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var entry in parts)
        {
            if (isCorePart(entry.Key))
                continue;
            var own = entry.Value.GetComponent<Collider>();
            if (own == null)
                continue;
            foreach (var c in vehicleColliders)
                Physics.IgnoreCollision(own, c);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var part in parts.Values)
        {
            part.OnHit -= OnPartHit;
            part.OnBoneBreak -= OnPartBreak;
            part.OnTear -= OnPartTear;
        }
        if (timeSubscription != null)
            timeSubscription.OnGameTimeChange -= OnGameTimeChange;
        timeSubscription = null;
    }

    public DollPart getPart(string partName) => parts[partName];

    public Transform? transformToFollow => parts.TryGetValue("Spine", out var spine) && spine != null ? spine.Transform : null;

    public bool IsAlive => !listBreakPart.Contains("Head");

    public int TearedCount => listTearedPart.Count;

    public bool holdVehicle
    {
        get
        {
            foreach (var joint in holderJoints)
            {
                if (joint != null)
                    return true;
            }
            return false;
        }
    }

    bool simulating => gc != null && gc.State == GAMESTATE.SIMULATING;

    bool soundAllowed => allowSound && GameSound.On;

    public void StartSimulate(float amount, Vehicle? v)
    {
        anima?.disable();
        var root = Transform;
        foreach (var part in parts.Values)
        {
            part.Transform.SetParent(root, true);
            if (part.rigidbody != null)
                part.rigidbody.IsKinematic = false;
        }
        holdingVehicle = v;
        if (v != null)
        {
            ignoreVehicleForLimbs(v);
            startHoldVehicle();
            v.startEngine(amount, this);
            onVehicle = true;
        }
        else
        {
            AddArrowForce(amount);
            startAirTime = Time.GameTime;
        }
        startSimulateTime = Time.GameTime;
    }

    public void startHoldVehicle()
    {
        int multiple = holdingVehicle != null ? holdingVehicle.holdMultiple : 1;
        foreach (var holder in Holders)
        {
            if (holder == null || holder.Transform.Parent == null)
                continue;
            overlaps.Clear();
            Physics.OverlapCircle(holder.Transform.Position, GRIP_RADIUS, overlaps);
            Collider? target = null;
            foreach (var c in overlaps)
            {
                // A hand welded to a wheel would lock it and the vehicle could not drive.
                if (c.GetComponent<DollPart>() == null && c.GetComponentInParent<VehicleWheel>() == null)
                {
                    target = c;
                    break;
                }
            }
            var body = target?.AttachedRigidbody;
            if (body == null)
                continue;
            var joint = holder.Transform.Parent.GameObject.AddComponent<FixedJoint>();
            var local = holder.Transform.LocalPosition;
            joint.Anchor = new Vector2(local.X, local.Y);
            joint.ConnectedBody = body;
            joint.BreakForce = holderBreakForce * multiple;
            joint.BreakTorque = holderBreakForce * multiple;
            joint.EnablePreprocessing = false;
            // The rider still touches what it grips: sitting on the frame is how a doll on a
            // vehicle standing on the ground counts as grounded.
            joint.EnableCollision = true;
            holderJoints.Add(joint);
            onVehicle = true;
        }
    }

    public void AddArrowForce(float amount)
    {
        if (pushStart == null || pushEnd == null)
            return;
        var from = pushStart.Transform.Position;
        overlaps.Clear();
        Physics.OverlapCircle(from, PUSH_RADIUS, overlaps);
        if (overlaps.Count == 0)
            return;
        float factor = Rng.Range(0.9f, 1.1f) * pushForce * amount * 0.25f;
        var impulse = (pushEnd.Transform.Position - from) * factor;
        // Each part is pushed through its own centre: pushed at the marker, the parts far from it
        // would spin so fast in their first step that every hinge tore at launch.
        foreach (var c in overlaps)
        {
            var part = c.GetComponent<DollPart>();
            if (part != null && part.rigidbody != null)
                part.rigidbody.AddForce(impulse, ForceMode.Impulse);
        }
        pushStart.SetActive(false);
    }

    public void eject()
    {
        // Gone now, not at the end of the frame: a grip still standing at the next physics step
        // shares the kick below with the vehicle, and a heavy vehicle swallows it whole.
        foreach (var joint in holderJoints)
        {
            if (joint != null)
                EngineObject.DestroyImmediate(joint);
        }
        // The impulse throws the whole doll: shared by mass it lifts every part alike. On the hip
        // alone (a tenth of the doll's mass) it was a kick of hundreds of units a second that tore
        // the limbs off the moment the player let go.
        float total = 0f;
        foreach (var part in parts.Values)
        {
            if (part.rigidbody != null)
                total += part.rigidbody.Mass;
        }
        if (total <= 0f)
            return;
        foreach (var part in parts.Values)
        {
            var body = part.rigidbody;
            if (body != null)
                body.AddForce(new Vector3(0f, EJECT_IMPULSE * body.Mass / total, 0f), ForceMode.Impulse);
        }
    }

    public void IngnoreCollider(Collider c)
    {
        foreach (var part in parts.Values)
        {
            var own = part.GetComponent<Collider>();
            if (own != null)
                Physics.IgnoreCollision(own, c);
        }
    }

    public void NoVelocity()
    {
        foreach (var part in parts.Values)
        {
            if (part.rigidbody != null)
                part.rigidbody.Velocity = Vector3.Zero;
        }
    }

    public void FreezeDoll()
    {
        foreach (var part in parts.Values)
        {
            if (part.rigidbody == null)
                continue;
            part.rigidbody.Drag = 0.4f;
            part.rigidbody.AngularDrag = 0.4f;
        }
    }

    public void Scream(float pitch)
    {
        if (!soundAllowed || scream == null || scream.IsPlaying || listTearedPart.Contains("Head"))
            return;
        scream.Play();
    }

    public void StopScream()
    {
        if (scream != null && scream.IsPlaying)
            scream.Stop();
    }

    void OnPartHit(int damage, DollPart part)
    {
        string name = part.GameObject.Name;
        if (soundAllowed && ouch != null && (name == "Head" || name == "Chest"))
            ouch.Play();
        gc?.score.addScore(damage, SCORE_TYPE.DAMAGE);
    }

    void OnPartBreak(int damage, DollPart part)
    {
        gc?.score.addScore(damage, SCORE_TYPE.BONEBREAK);
        string name = part.GameObject.Name;
        if (!listBreakPart.Contains(name))
            listBreakPart.Add(name);
    }

    void OnPartTear(DollPart part)
    {
        string name = part.GameObject.Name;
        if (name == "Head")
            StopScream();
        if (!listTearedPart.Contains(name))
            listTearedPart.Add(name);
        gc?.score.addScore(tearScore(part.partDamageMulti, listTearedPart.Count), SCORE_TYPE.DISMEMBER);
    }

    public void OnGameTimeChange(float timeScale)
    {
        if (scream != null)
            scream.Pitch = timeScale;
        if (ouch != null)
            ouch.Pitch = timeScale;
        foreach (var part in parts.Values)
            part.ChangePitch(timeScale);
    }
}
