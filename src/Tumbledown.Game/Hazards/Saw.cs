using System.Numerics;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// A spinning saw: flings whatever touches it along its rim and cuts doll parts by the speed of the
/// hit, at every physics step of the touch, so a part lying on the blade keeps bleeding.
/// </summary>
public sealed class Saw : Behaviour, IRestartsWithEachGame
{
    public const float AUDIO_VOLUME = 0.1f;
    public const string HIT_SOUND = "SawActive";

    /// <summary>The blade that spins.</summary>
    public Transform? rotator;

    /// <summary>Spin direction, 1 (anticlockwise) or −1; 0 draws one when the saw is made.</summary>
    public int rotateSide;

    /// <summary>Spin speed of the blade, degrees per second.</summary>
    public float rotateSpeed;

    /// <summary>Force along the rim (mass·units/s²) and torque about Z of the fling, applied at every step of a touch.</summary>
    public float torqueHit;

    public AudioSource? sawAudio;

    public AudioClip? sawHitClip;

    Quaternion builtTurn = Quaternion.Identity;

    protected override void Awake()
    {
        if (rotator != null)
            builtTurn = rotator.LocalRotation;
        if (rotateSide == 0)
            rotateSide = Rng.Range(-1f, 1f) > 0f ? 1 : -1;
        sawAudio = GameObject.AddComponent<AudioSource>();
        sawAudio.Volume = AUDIO_VOLUME;
        sawAudio.PlayOnAwake = false;
        sawHitClip = AudioClips.Get(HIT_SOUND);
    }

    /// <summary>The blade back at the turn it was built with, at once.</summary>
    public void RestartForTheGame()
    {
        if (rotator == null)
            return;
        rotator.LocalRotation = builtTurn;
        rotator.GameObject.GetComponent<Rigidbody>()?.PlaceAtTransformAtRest();
    }

    protected override void Update()
    {
        if (rotator != null)
            rotator.LocalRotationZ += rotateSide * rotateSpeed * Time.DeltaTime;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        slice(collision);
        if (GameSound.On && sawAudio != null && sawHitClip != null)
            sawAudio.PlayOneShot(sawHitClip);
    }

    protected override void OnCollisionStay(Collision collision) => slice(collision);

    public void slice(Collision collision)
    {
        var body = collision.Rigidbody;
        if (body == null || collision.ContactCount == 0)
            return;
        var contact = collision.GetContact(0);
        var n = contact.Normal;
        var rim = new Vector3(n.Y, -n.X, 0f);
        if (rim.LengthSquared() > 0f)
            rim = Vector3.Normalize(rim);
        float s = rotateSide >= 0 ? 1f : -1f;
        body.AddForce(rim * s * torqueHit, ForceMode.Force);
        body.AddTorque(s * torqueHit, ForceMode.Force);
        var part = collision.GameObject.GetComponent<DollPart>();
        if (part != null)
            part.Damage(CutDamage(part.minDamage, collision.RelativeVelocity.Length(), part.partDamageMulti), contact.Point);
    }

    /// <summary>The doll's minimum damage plus the hit's speed times the part's multiplier, an exact half rounded to even.</summary>
    public static int CutDamage(int minDamage, float relativeSpeed, float partDamageMulti) =>
        (int)MathF.Round(minDamage + relativeSpeed * partDamageMulti, MidpointRounding.ToEven);
}
