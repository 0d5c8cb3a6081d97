using System.Collections;
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Vehicles.Stunt;

/// <summary>Lifts off up and forward for a while, the same way at any launch power.</summary>
public sealed class UFO : Vehicle
{
    /// <summary>Thrust strength; the force each step is (up + right) × this × the step, mass·units/s²; 0 or more.</summary>
    public float flyForce;

    /// <summary>Seconds of game time the thrust lasts, 0 or more.</summary>
    public float flyTime;

    public override void startEngine(float amount, Doll? d)
    {
        releaseParts();
        StopAllCoroutines();
        var body = PartToPush?.rigidbody;
        if (body != null)
            StartCoroutine(liftOff(body));
    }

    IEnumerator liftOff(Rigidbody body)
    {
        float elapsed = 0f;
        while (elapsed < flyTime)
        {
            float dt = Time.FixedDeltaTime;
            body.AddForce((Vector2.UnitY + Vector2.UnitX) * (flyForce * dt), ForceMode.Force);
            elapsed += dt;
            yield return WaitForFixedUpdate.Instance;
        }
    }
}
