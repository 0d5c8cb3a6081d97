using System.Numerics;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Vehicles.Kits;

/// <summary>
/// A blast charge (TNT props, the firework's warhead, exploding blades, meteors). A hard enough hit
/// by a moving body sets it off; the blast throws everything around it away with the same push
/// whatever the distance, and a doll caught in it is stopped dead and thrown from the hip.
/// </summary>
public class Explosive : Behaviour
{
    public const float SHAKE_STRENGTH = 0.5f;

    /// <summary>Contact speed (relative plus the other body's own, units per second, truncated) above which it goes off, 0 or more; a huge value means only a set-off (the firework's charge).</summary>
    public float triggerForce;

    /// <summary>Impulse every body in reach receives, mass·units/s, directed away from the charge; 0 or more.</summary>
    public float blowForce;

    /// <summary>Reach of the blast, units, more than 0.</summary>
    public float blowRadius;

    /// <summary>Seconds of game time the camera shakes, 0 or more.</summary>
    public float shakeDuration;

    /// <summary>The bang's clip, played through the scene's shared explosion source (this one when the scene has none).</summary>
    public AudioClip? explosionClip;

    /// <inheritdoc cref="explosionClip"/>
    public AudioSource? explodeAudio;

    readonly List<Collider> overlaps = new();
    bool tookAudio;
    bool blown;

    /// <summary>True once the charge has gone off (its object goes at the end of that frame).</summary>
    public bool hasBlown => blown;

    protected override void OnEnable()
    {
        if (tookAudio)
            return;
        tookAudio = true;
        explodeAudio = Blast.SharedAudio(explodeAudio);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        // Scenery without a body never sets a charge off, however fast the charge lands on it.
        var body = collision.Rigidbody;
        if (body == null)
            return;
        if (isTriggeredBy(collision.RelativeVelocity.Length(), body.Velocity.Length(), triggerForce))
            BlowUp();
    }

    /// <summary>The contact speed is truncated to whole units and must exceed the threshold.</summary>
    public static bool isTriggeredBy(float relativeSpeed, float bodySpeed, float triggerForce) =>
        (int)(relativeSpeed + bodySpeed) > triggerForce;

    public void BlowUp()
    {
        // The object lingers until the frame ends; hits queued in the same step must not blow it twice.
        if (blown)
            return;
        blown = true;
        var center = Transform.Position;
        overlaps.Clear();
        Physics.OverlapCircle(center, blowRadius, overlaps);
        bool dollHandled = false;
        foreach (var c in overlaps)
        {
            if (c.GameObject == GameObject)
                continue;
            var part = c.GetComponent<DollPart>();
            var doll = part?.doll;
            if (part != null && doll != null && !dollHandled && joinedToHip(part, doll))
            {
                // Whatever the doll was doing, the blast decides where it goes now: stopped, then
                // thrown from the hip. Its other parts in reach are pushed like any body.
                doll.NoVelocity();
                var hipBody = doll.hip?.rigidbody;
                if (hipBody != null)
                    hipBody.AddForce(away(doll.hip!.Transform.Position, center) * blowForce, ForceMode.Impulse);
                dollHandled = true;
                continue;
            }
            var body = c.AttachedRigidbody;
            if (body != null)
            {
                body.AddForce(away(c.Transform.Position, center) * blowForce, ForceMode.Impulse);
                continue;
            }
            var parentBody = c.Transform.Parent?.GameObject.GetComponent<Rigidbody>();
            if (parentBody != null)
                parentBody.AddForce(away(parentBody.Transform.Position, center) * blowForce, ForceMode.Impulse);
        }
        overlaps.Clear();
        Blast.Particles(center);
        Blast.Shake(shakeDuration, SHAKE_STRENGTH);
        Blast.Sound(explodeAudio, explosionClip);
        Destroy(GameObject);
    }

    /// <summary>
    /// Whether the part still hangs from the doll's hip through unbroken joints. A limb torn off is
    /// debris: a blast beside it pushes it like any body, instead of stopping and throwing the rest
    /// of the doll from wherever that is (meteors falling on scattered limbs kept the hip flying).
    /// </summary>
    static bool joinedToHip(DollPart part, Doll doll)
    {
        for (var p = part; p != null; p = p.connected)
        {
            if (p == doll.hip)
                return true;
            if (p.teared)
                return false;
        }
        return false;
    }

    static Vector3 away(Vector3 position, Vector3 center)
    {
        var d = position - center;
        d.Z = 0f;
        float length = d.Length();
        // A body sitting exactly on the charge has no direction away; it goes up.
        return length > 1e-5f ? d / length : Vector3.UnitY;
    }
}
