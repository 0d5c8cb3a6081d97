using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// A placeable steam vent: every body inside its plume (its trigger volume) is blown along the
/// vent's up axis, whatever its mass. The push follows the time scale, so slow motion softens it.
/// </summary>
public sealed class Steam : Prop
{
    /// <summary>Acceleration of the plume, units/s², along the vent's up axis.</summary>
    public float windForce;

    protected override void OnTriggerStay(Collider other)
    {
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body != null)
            body.AddForce(Transform.Up * windForce * Time.TimeScale, ForceMode.Acceleration);
    }
}
