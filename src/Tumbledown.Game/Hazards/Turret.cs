using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// A prop that turns towards the first doll part entering its range (its trigger volume) and fires
/// a burst at it. The burst keeps going after the doll has left the range; the turret fires once
/// until it is re-armed.
/// </summary>
public abstract class Turret : Prop
{
    /// <summary>Template of what it fires.</summary>
    public Template? arrowPrefab;

    /// <summary>The part that turns; its right axis points at the target.</summary>
    public Transform? aimer;

    /// <summary>Shots per burst.</summary>
    public int arrowCount;

    /// <summary>Game seconds between two shots.</summary>
    public float delayShoot;

    public bool canAttack = true;

    /// <summary>Where the shots appear.</summary>
    public Transform? barrel;

    protected Coroutine? burst;

    readonly ShooterRange range = new();

    public void allowShoot()
    {
        canAttack = true;
        range.Arm();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canAttack)
            return;
        var part = other.GetComponent<DollPart>();
        if (part == null)
            return;
        canAttack = false;
        range.Disarm(this);
        burst = StartCoroutine(shoot(part.Transform, delayShoot));
    }

    public IEnumerator shoot(Transform target, float delay)
    {
        for (int i = 0; i < arrowCount; i++)
        {
            // A part torn off and removed mid-burst ends the burst.
            if (target.IsDestroyed)
                yield break;
            look(target.Position);
            if (arrowPrefab != null && barrel != null && aimer != null)
                Fire(arrowPrefab.Instantiate(barrel.Position, aimer.Rotation, Transform));
            yield return new WaitForSeconds(delay);
        }
    }

    /// <summary>Sends one freshly made shot on its way.</summary>
    protected abstract void Fire(GameObject shot);

    public void look(Vector3 target)
    {
        if (aimer == null)
            return;
        var d = target - aimer.Position;
        aimer.Rotation = Angles.FromZDegrees(MathF.Atan2(d.Y, d.X) * Angles.Rad2Deg);
    }
}
