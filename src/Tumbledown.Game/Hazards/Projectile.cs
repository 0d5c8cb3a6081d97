using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Hazards;

/// <summary>What arrows and exploding blades share: straight flight with a look-ahead ray, and sticking.</summary>
internal static class Projectile
{
    /// <summary>Units the look-ahead ray reaches past the projectile each frame.</summary>
    public const float LOOK_AHEAD = 1f;

    /// <summary>
    /// Moves the projectile one frame along <paramref name="direction"/> and looks ahead for static
    /// geometry: a fast projectile sticks into a wall before it could pass through it.
    /// </summary>
    public static bool Fly(Transform t, Vector3 direction, float speed, out RaycastHit hit)
    {
        t.Position += direction * speed * Time.DeltaTime;
        return Physics.Raycast(t.Position, direction, out hit, LOOK_AHEAD) && hit.Collider.AttachedRigidbody == null;
    }

    /// <summary>
    /// Turns a flying (kinematic trigger) projectile into a solid body with gravity and welds it to
    /// <paramref name="to"/> (to the world when that is null).
    /// </summary>
    public static FixedJoint Stick(GameObject projectile, Collider? own, Rigidbody? to, bool interpolate)
    {
        if (own != null)
            own.IsTrigger = false;
        var body = projectile.GetComponent<Rigidbody>();
        if (body != null)
        {
            // Flight moved the transform this frame; the body catches up only at the next step, and
            // would drag the projectile back to where it was a frame ago.
            body.Position = projectile.Transform.Position;
            body.IsKinematic = false;
            body.UseGravity = true;
            if (interpolate)
                body.Interpolation = RigidbodyInterpolation.Interpolate;
        }
        var joint = projectile.AddComponent<FixedJoint>();
        joint.EnablePreprocessing = false;
        joint.ConnectedBody = to;
        return joint;
    }

    /// <summary>A projectile in a doll part: the doll stops touching it, the part is hurt by the hit's speed, the doll is pinned.</summary>
    public static void HurtAndPin(Collider c, Collider? own, float speed)
    {
        var part = c.GetComponent<DollPart>();
        var doll = part?.doll;
        if (part == null || doll == null)
            return;
        if (own != null)
            doll.IngnoreCollider(own);
        part.Damage(HitDamage(speed, part.partDamageMulti), part.Transform.Position);
        doll.NoVelocity();
    }

    /// <summary>Damage of a projectile hit: speed times the part's multiplier, truncated toward zero.</summary>
    public static int HitDamage(float speed, float partDamageMulti) => (int)(speed * partDamageMulti);

    /// <summary>
    /// The shove a sticking projectile gives the body it hits, spread over one physics step. Given
    /// at once, a shove of a few hundred sent a doll part of about one mass unit off at hundreds of
    /// units per second, faster than the physics can carry a body.
    /// </summary>
    public static void Shove(Rigidbody? body, Vector3 direction, float force) => body?.AddForce(direction * force, ForceMode.Force);
}
