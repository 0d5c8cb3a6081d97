using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Vehicles.Kits;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// A spinning blade fired by the blade turret: it flies like an arrow; in scenery it blows up at
/// once, in a body it sticks, hurts and pins a doll like an arrow and blows up a second later,
/// slowing time when it went off in a moving body.
/// </summary>
public sealed class ExplodingBlade : Explosive
{
    /// <summary>Force, mass·units/s², of the shove a sticking blade gives the body it hits (over one physics step).</summary>
    public const float PUSH = 200f;

    /// <summary>Game seconds between sticking into a body and the blast.</summary>
    public const float FUSE = 1f;

    /// <summary>Seconds of slow motion when the blast goes off in a body.</summary>
    public const float SLOW_SECONDS = 0.5f;

    public bool canAttach = true;

    public bool flying;

    /// <summary>Flight speed, units per second (also the base of its damage).</summary>
    public float speed;

    public Collider? collider;

    public Vector3 shootVector;

    public RaycastHit hitR;

    FixedJoint? joint;

    protected override void Awake() => collider = GetComponent<Collider>();

    public void shoot()
    {
        shootVector = Transform.Right;
        flying = true;
        Transform.SetParent(null, keepWorldPose: true);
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
        if (!canAttach || c.IsTrigger)
            return;
        canAttach = false;
        flying = false;
        var target = c.AttachedRigidbody;
        if (target == null)
        {
            BlowUp();
            return;
        }
        joint = Projectile.Stick(GameObject, collider, target, interpolate: true);
        Projectile.HurtAndPin(c, collider, speed);
        Projectile.Shove(target, shootVector, PUSH);
        // Both fall due together and run in this order; the blade is removed only at the end of
        // that frame, so the slow effect still finds what it was stuck to.
        Invoke(BlowUp, FUSE);
        Invoke(SlowEffect, FUSE);
    }

    public void SlowEffect()
    {
        var data = PlayerPersistentData.instance;
        bool slowOn = data == null || data.Slow;
        var time = GameTimeManager.instance;
        if (joint != null && joint.ConnectedBody != null && slowOn && time != null)
            time.slowTime(SLOW_SECONDS);
    }
}
