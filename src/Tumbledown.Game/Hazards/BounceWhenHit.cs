using System.Numerics;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Hazards;

/// <summary>A bumper: a doll part that hits it is thrown back with the same kick however hard it came.</summary>
public sealed class BounceWhenHit : Behaviour
{
    public const string BOUNCE_SOUND = "Bounce";

    /// <summary>Impulse of the kick, mass·units/s, from the contact point towards the part.</summary>
    public float force;

    public AudioSource? ballAudio;

    public AudioClip? bounceClip;

    protected override void Awake()
    {
        ballAudio = GameObject.AddComponent<AudioSource>();
        ballAudio.PlayOnAwake = false;
        bounceClip = AudioClips.Get(BOUNCE_SOUND);
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var part = collision.GameObject.GetComponent<DollPart>();
        var body = part?.rigidbody;
        if (body == null)
            return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        body.AddForce(Kick.Away(body.Transform.Position, point) * force, ForceMode.Impulse);
        if (GameSound.On && ballAudio != null && bounceClip != null)
            ballAudio.PlayOneShot(bounceClip);
    }
}
