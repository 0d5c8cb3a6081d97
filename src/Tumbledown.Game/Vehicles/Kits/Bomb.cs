using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Hazards;

namespace Tumbledown.Game.Vehicles.Kits;

/// <summary>The C4 kit: pressed (or slammed hard into moving ground) it blows the doll away and is gone.</summary>
public sealed class Bomb : Kit
{
    /// <summary>Factor on the push of the bomb's blast; the missile pushes without it.</summary>
    public const float BLOW_SCALE = 1.5f;
    /// <summary>Factor on the blast force the bomb's own body receives.</summary>
    public const float SELF_BLAST_SCALE = 5f;
    public const float SHAKE_STRENGTH = 1f;

    /// <summary>Contact speed (relative plus the ground body's own, units per second, truncated) above which it goes off, 0 or more; the bomb uses 30.</summary>
    public float triggerForce;

    /// <summary>Impulse per unit of distance from the bomb, mass·units/s per unit, before <see cref="BLOW_SCALE"/>; 0 or more.</summary>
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

    protected override void OnEnable()
    {
        if (tookAudio)
            return;
        tookAudio = true;
        explodeAudio = Blast.SharedAudio(explodeAudio);
    }

    public override int useKit()
    {
        useCount -= 1;
        BlowUp();
        return useCount;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var body = collision.Rigidbody;
        if (body == null || collision.GameObject.GetComponent<Ground>() == null)
            return;
        if (Explosive.isTriggeredBy(collision.RelativeVelocity.Length(), body.Velocity.Length(), triggerForce))
            BlowUp();
    }

    public void BlowUp()
    {
        // The object lingers until the frame ends; a second press or hit in that frame must not blow twice.
        if (blown)
            return;
        blown = true;
        var center = Transform.Position;
        Blast.PushByOffset(center, blowRadius, blowForce * BLOW_SCALE, overlaps);
        rigidbody?.AddExplosionForce(SELF_BLAST_SCALE * blowForce, center, blowRadius);
        Blast.Shake(shakeDuration, SHAKE_STRENGTH);
        Blast.Particles(center);
        Blast.Sound(explodeAudio, explosionClip);
        Destroy(GameObject);
    }
}
