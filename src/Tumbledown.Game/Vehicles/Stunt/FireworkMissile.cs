using System.Collections;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Vehicles.Kits;

namespace Tumbledown.Game.Vehicles.Stunt;

/// <summary>
/// A rocket the doll rides: it pushes along its own axis for a while, then its charge goes off,
/// whether or not the doll is still aboard.
/// </summary>
public sealed class FireworkMissile : Vehicle
{
    /// <summary>Seconds of game time the rocket pushes, more than 0.</summary>
    public float launchDuration;

    /// <summary>Thrust per unit of the push points' distance at full power, mass·units/s², 0 or more; weakens in slow motion.</summary>
    public float launchForce;

    /// <summary>The thrust acts from <see cref="endpush"/> towards this point.</summary>
    public Transform? startpush;

    /// <inheritdoc cref="startpush"/>
    public Transform? endpush;

    /// <summary>The charge set off when the thrust ends.</summary>
    public Explosive? explo;

    public override void startEngine(float amount, Doll? d)
    {
        releaseParts();
        StopAllCoroutines();
        StartCoroutine(thrust(amount));
    }

    IEnumerator thrust(float amount)
    {
        float elapsed = 0f;
        while (elapsed < launchDuration)
        {
            var body = PartToPush?.rigidbody;
            if (body != null && startpush != null && endpush != null)
            {
                var along = startpush.Position - endpush.Position;
                body.AddForce(along * (launchForce * amount * Time.TimeScale), ForceMode.Force);
            }
            elapsed += Time.FixedDeltaTime;
            yield return WaitForFixedUpdate.Instance;
        }
        explo?.BlowUp();
    }
}
