using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Effects;

namespace Tumbledown.Game.Hazards;

/// <summary>Marks a level surface as ground: bodies standing on it are grounded, and hard hits on it raise dust.</summary>
public sealed class Ground : Behaviour
{
    /// <summary>Contact speed (relative speed plus the body's own speed, units per second) needed for dust.</summary>
    public float minForceToParticle = 65f;

    /// <summary>A touch that keeps going needs a quarter more speed than a fresh hit before it raises dust again.</summary>
    public const float STAY_FACTOR = 1.25f;

    /// <summary>The speed sum is truncated to whole units before it is compared, as the dust has always been judged.</summary>
    public static bool raisesDust(float relativeSpeed, float bodySpeed, float threshold) =>
        (int)(relativeSpeed + bodySpeed) >= threshold;

    protected override void OnCollisionEnter(Collision collision) => touched(collision, staying: false);

    protected override void OnCollisionStay(Collision collision) => touched(collision, staying: true);

    void touched(Collision collision, bool staying)
    {
        var body = collision.Rigidbody;
        if (body == null || collision.ContactCount == 0)
            return;
        touched(collision.RelativeVelocity.Length(), body.Velocity.Length(), collision.GetContact(0).Point, staying);
    }

    internal void touched(float relativeSpeed, float bodySpeed, Vector3 point, bool staying)
    {
        float threshold = staying ? minForceToParticle * STAY_FACTOR : minForceToParticle;
        if (!raisesDust(relativeSpeed, bodySpeed, threshold))
            return;
        var particles = GameParticlesManager.instance;
        if (particles != null)
            particles.showDustParticle(point);
    }
}
