using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// A trap that rains pairs of arrows along its up axis, from random points across its width, once a
/// doll part enters its trigger volume; one volley until re-armed.
/// </summary>
public sealed class ArrowShower : Behaviour
{
    public Template? arrowPrefab;

    public bool canAttack = true;

    /// <summary>Pairs of arrows per volley.</summary>
    public int arrowCount;

    /// <summary>Game seconds between two pairs.</summary>
    public float delayShoot;

    /// <summary>Half-width of the firing line along the shower's right axis, units.</summary>
    public float shootRange;

    static readonly Quaternion quarterTurn = Angles.FromZDegrees(90f);

    readonly ShooterRange range = new();

    public void allowShoot()
    {
        canAttack = true;
        range.Arm();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canAttack || other.GetComponent<DollPart>() == null)
            return;
        canAttack = false;
        range.Disarm(this);
        StartCoroutine(shoot(delayShoot));
    }

    public IEnumerator shoot(float delay)
    {
        for (int i = 0; i < arrowCount; i++)
        {
            ShootOne();
            ShootOne();
            yield return new WaitForSeconds(delay);
        }
    }

    void ShootOne()
    {
        if (arrowPrefab == null)
            return;
        var at = Transform.Position + Transform.Right * Rng.Range(-shootRange, shootRange);
        var arrow = arrowPrefab.Instantiate(at, Transform.Rotation * quarterTurn, Transform);
        arrow.GetComponent<Arrow>()?.shoot();
    }
}
