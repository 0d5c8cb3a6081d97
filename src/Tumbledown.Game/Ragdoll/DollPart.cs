/*
 * Turns collisions on one limb into damage, feedback and events for the doll that owns it. `build`
 * gathers the sprites and hinge once, then `setPart` hands over the owner and the tuning; until an
 * owner is set, collisions do no damage and sounds stay muted. A collision then runs through
 * `Damage`, which compares it with the owner's two thresholds, starts the flash or the bone
 * display and raises the events. `Update` carries what lasts longer than one call: it fades the
 * flash through `lerping` and watches for the loss of the hinge through `teared`.
 */
using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Effects;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Hazards;

namespace Tumbledown.Game.Ragdoll;

/// <summary>
/// One body part of the doll. Turns hits into integer damage, flashes, breaks its bone when the
/// damage is high enough, and notices when its hinge has been torn off by the physics.
/// </summary>
public sealed class DollPart : GroundDetector
{
    static readonly Color HIT_COLOR = Color.FromBytes(1, 1, 39, 255);

    /// <summary>
    /// How far a fresh hit takes the part's tint toward <see cref="hitColor"/>. Sprites are tinted by
    /// multiplying, so the whole way turns the part into a flat near-black shape that swallows its
    /// outline and face; half way darkens it with the hit's blue and leaves its own lines readable.
    /// </summary>
    public const float HIT_TINT = 0.5f;

    Doll? owner;
    Coroutine? coroShowBone;
    WaitForSeconds? boneWait;

    /// <summary>
    /// Setting this only links the owner; colours, sorting order and joint strength come through
    /// `setPart`.
    /// </summary>
    public Doll? doll
    {
        get => owner;
        set => owner = value;
    }

    public event Action<int, DollPart>? OnHit;
    public event Action<int, DollPart>? OnBoneBreak;
    public event Action<DollPart>? OnTear;

    public float partDamageMulti = 1f;
    public readonly List<SpriteRenderer> listSprite = new();
    public GameObject? boneSpite;
    public HingeJoint? partHingeJoint;
    public AudioSource? hitAudio;
    public AudioSource? boneBreakAudio;
    public Rigidbody? rigidbody;
    public float boneShowTime = 0.5f;
    public float hitTime = 2f;
    public Color hitColor = HIT_COLOR;
    public Color baseColor = Color.White;
    /// <summary>
    /// Seconds left of the hit flash; zero or less means no fade is running.
    /// </summary>
    public float lerping;
    /// <summary>
    /// Starts true so that `Update` can't report a tear before `build` has found a hinge. A part
    /// without a hinge stays true and so raises no `OnTear`.
    /// </summary>
    public bool teared = true;
    /// <summary>
    /// The part at the other end of the hinge, kept here because the joint can no longer be asked
    /// for it once it has torn.
    /// </summary>
    public DollPart? connected;

    public int minDamage => owner != null ? owner.minDamage : 0;

    bool built;

    protected override void Awake() => build();

    /// <summary>
    /// The doll sets its parts up when it wakes, which in a freshly built tree comes before the
    /// parts' own wake; whichever comes first reads the part's children and joint.
    /// </summary>
    void build()
    {
        if (built)
            return;
        built = true;
        var t = Transform;
        // Looks at direct children only, and skips those without a sprite. A name containing
        // lower-case "bone" marks the hidden bone picture, which stays out of `listSprite` and so
        // is never tinted or re-sorted with the rest.
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            var sprite = child.GetComponent<SpriteRenderer>();
            if (sprite == null)
                continue;
            if (child.Name.Contains("bone", StringComparison.Ordinal))
                boneSpite = child;
            else
                listSprite.Add(sprite);
        }
        boneSpite?.SetActive(false);
        partHingeJoint = GetComponent<HingeJoint>();
        rigidbody = GetComponent<Rigidbody>();
        if (partHingeJoint != null)
        {
            teared = false;
            connected = partHingeJoint.ConnectedBody != null ? partHingeJoint.ConnectedBody.GetComponent<DollPart>() : null;
        }
        else
        {
            teared = true;
        }
    }

    /// <summary>
    /// Child order is the contract: the first child holds the hit sound, the second the bone-break
    /// sound. A missing child leaves its source null, which the play methods skip.
    /// </summary>
    public void setAudioComponent(GameObject? audioComponent)
    {
        if (audioComponent == null)
            return;
        var t = audioComponent.Transform;
        hitAudio = t.ChildCount > 0 ? t.GetChild(0).GameObject.GetComponent<AudioSource>() : null;
        boneBreakAudio = t.ChildCount > 1 ? t.GetChild(1).GameObject.GetComponent<AudioSource>() : null;
    }

    public void setPart(Doll doll, float partDamageMulti, Color baseColor, int orderInLayer, int jointBreakForce)
    {
        // The hinge and sprite list used below must exist even when the doll calls this before the
        // part wakes; a repeated call returns at once.
        build();
        owner = doll;
        this.partDamageMulti = partDamageMulti;
        this.baseColor = baseColor;
        if (partHingeJoint != null)
        {
            partHingeJoint.BreakForce = jointBreakForce;
            partHingeJoint.BreakTorque = jointBreakForce;
            // The neighbour's part may have been made after this one.
            if (connected == null && partHingeJoint.ConnectedBody != null)
                connected = partHingeJoint.ConnectedBody.GetComponent<DollPart>();
        }
        foreach (var sprite in listSprite)
        {
            // Sprites named "rrr" keep their own sorting order here and their own colour in
            // `setColor`.
            if (sprite.GameObject.Name != "rrr")
                sprite.SortingOrder = orderInLayer;
        }
        setColor(baseColor);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        base.OnCollisionEnter(collision);
        if (owner == null)
            return;
        // The cast drops the fraction: a relative speed of 12.7 with a multiplier of 1.5 gives
        // 19.05, so 19 damage.
        int damage = (int)(collision.RelativeVelocity.Length() * partDamageMulti);
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        Damage(damage, point);
    }

    /// <summary>
    /// Both thresholds are exclusive. With `minDamage` 10 and `partBreakForce` 50, damage 10 does
    /// nothing, 11 to 50 flashes and raises `OnHit`, and 51 also breaks the bone. A part whose name
    /// is in the owner's torn list takes no damage.
    /// </summary>
    public void Damage(int damage, Vector3 position)
    {
        var d = owner;
        if (d == null)
            return;
        if (d.listTearedPart.Contains(GameObject.Name) || damage <= d.minDamage)
            return;
        showHit();
        OnHit?.Invoke(damage, this);
        GameParticlesManager.instance?.showParticle(d.bloodPrefab, position, Vector3.Zero, null, GameParticlesManager.BLOOD_TIME);
        if (damage <= d.partBreakForce)
            return;
        // Runs before `OnBoneBreak`, so its check of `listBreakPart` comes before that event's
        // listeners can record this break.
        showBone();
        OnBoneBreak?.Invoke(damage, this);
    }

    bool soundAllowed => owner != null && owner.allowSound && GameSound.On;

    /// <summary>The part's tint <paramref name="weight"/> (0 to 1) of the way into a hit flash.</summary>
    public Color hitTint(float weight) => Color.Lerp(baseColor, hitColor, HIT_TINT * Mathf.Clamp01(weight));

    public void showHit()
    {
        setColor(hitTint(1f));
        lerping = hitTime;
        if (soundAllowed && hitAudio != null)
        {
            hitAudio.Stop();
            hitAudio.Play();
        }
    }

    public void showBone()
    {
        string name = GameObject.Name;
        // Slow motion is kept for a core part not yet listed as broken; later breaks of it show
        // the bone at normal speed.
        if (Doll.isCorePart(name) && owner != null && !owner.listBreakPart.Contains(name))
            GameTimeManager.instance?.slowTime(boneShowTime);
        // A second break restarts the display time; otherwise the earlier coroutine would hide the
        // bone too soon.
        if (coroShowBone != null)
            StopCoroutine(coroShowBone);
        coroShowBone = StartCoroutine(showBoneFor());
        if (soundAllowed && boneBreakAudio != null)
            boneBreakAudio.Play();
    }

    IEnumerator showBoneFor()
    {
        boneSpite?.SetActive(true);
        // The wait is created once and reused, so it keeps the `boneShowTime` of the first break.
        boneWait ??= new WaitForSeconds(boneShowTime);
        yield return boneWait;
        boneSpite?.SetActive(false);
    }

    public void setColor(Color c)
    {
        foreach (var sprite in listSprite)
        {
            if (sprite.GameObject.Name != "rrr")
                sprite.Color = c;
        }
    }

    public void SetSpring(float springForce, float damper, float angle)
    {
        var joint = partHingeJoint;
        if (joint == null)
            return;
        joint.Spring = new JointSpring { Spring = springForce, Damper = damper, TargetPosition = angle };
        joint.UseSpring = true;
    }

    /// <summary>
    /// Takes the joint's current angle as the spring's target, so the part is held in the posture
    /// it has now.
    /// </summary>
    public void SetSpring(float springForce, float damper)
    {
        var joint = partHingeJoint;
        if (joint != null)
            SetSpring(springForce, damper, joint.Angle);
    }

    public void IgnoreCollider(Collider c) => owner?.IngnoreCollider(c);

    public void ChangePitch(float pitch)
    {
        if (boneBreakAudio != null)
            boneBreakAudio.Pitch = pitch;
        if (hitAudio != null)
            hitAudio.Pitch = pitch;
    }

    protected override void Update()
    {
        // Nothing in this class clears the field, so the test relies on a destroyed joint
        // comparing equal to null. Setting `teared` first limits the report to one per tear.
        if (partHingeJoint == null && !teared)
        {
            teared = true;
            OnTear?.Invoke(this);
            if (owner != null)
                GameParticlesManager.instance?.showTearParticle(owner.bloodTearPrefab, connected);
        }
        if (lerping > 0f)
        {
            lerping -= Time.DeltaTime;
            // With `hitTime` 2 and one second left the weight is 0.5, which `HIT_TINT` halves to a
            // quarter of the way to `hitColor`. The last step may go below zero; `hitTint` clamps
            // it, so the fade ends exactly on `baseColor`.
            setColor(hitTint(lerping / hitTime));
        }
    }
}
