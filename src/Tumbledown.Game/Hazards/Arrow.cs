using System.Numerics;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Vehicles.Kits;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// An arrow: flies straight along its right axis, sticks into what it hits, hurts a doll part by
/// its speed and pins the doll; an arrow into a charge or a bomb sets it off instead. A stuck arrow
/// stays until the level is reset.
/// </summary>
public sealed class Arrow : GroundDetector
{
    /// <summary>Force, mass·units/s², of the shove a sticking arrow gives the body it hits (over one physics step).</summary>
    public const float PUSH = 300f;

    public const float AUDIO_VOLUME = 0.1f;

    public bool canAttach = true;

    public bool flying;

    /// <summary>Flight speed, units per second (also the base of its damage).</summary>
    public float speed;

    /// <summary>The arrow's own collider: a trigger while it flies.</summary>
    public Collider? collider;

    public RaycastHit hitR;

    public Vector3 shootVector;

    public AudioClip? shootClip;

    public AudioClip? hitClip;

    public AudioSource? arrowAudio;

    /// <summary>Name of the object the arrow stuck into; empty while it has not.</summary>
    public string attachedName = "";

    protected override void Awake()
    {
        collider = GetComponent<Collider>();
        arrowAudio = GameObject.AddComponent<AudioSource>();
        arrowAudio.Volume = AUDIO_VOLUME;
        arrowAudio.PlayOnAwake = false;
    }

    public void shoot()
    {
        shootVector = Transform.Right;
        flying = true;
        Transform.SetParent(null, keepWorldPose: true);
        Play(shootClip);
    }

    protected override void Update()
    {
        if (!flying)
            return;
        if (Projectile.Fly(Transform, shootVector, speed, out hitR))
            attach(hitR.Collider);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (flying)
            attach(other);
    }

    public void attach(Collider c)
    {
        if (!canAttach)
            return;
        var explosive = c.GetComponent<Explosive>();
        if (explosive != null)
        {
            explosive.BlowUp();
            Destroy(GameObject);
            return;
        }
        var bomb = c.GetComponent<Bomb>();
        if (bomb != null)
        {
            bomb.BlowUp();
            Destroy(GameObject);
            return;
        }
        if (c.IsTrigger)
            return;
        attachedName = c.GameObject.Name;
        canAttach = false;
        flying = false;
        var target = c.AttachedRigidbody;
        Projectile.Stick(GameObject, collider, target, interpolate: false);
        // Welded to the world, the arrow would otherwise keep pressing into the wall it hangs from.
        if (target == null && collider != null)
            Physics.IgnoreCollision(collider, c);
        Projectile.HurtAndPin(c, collider, speed);
        Play(hitClip);
        Projectile.Shove(target, shootVector, PUSH);
    }

    void Play(AudioClip? clip)
    {
        if (GameSound.On && arrowAudio != null && clip != null)
            arrowAudio.PlayOneShot(clip);
    }
}
