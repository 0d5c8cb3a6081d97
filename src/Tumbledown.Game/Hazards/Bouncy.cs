using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Game.Hazards;

/// <summary>
/// A body that jumps off the ground with the same kick at every landing: its velocity is cleared
/// first, so the height it fell from does not matter.
/// </summary>
public sealed class Bouncy : Behaviour
{
    public Rigidbody? body;

    /// <summary>Impulse of the kick, mass·units/s, from the contact point towards the body.</summary>
    public float force;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (body == null || collision.GameObject.GetComponent<Ground>() == null)
            return;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : Transform.Position;
        body.Velocity = default;
        body.AddForce(Kick.Away(body.Transform.Position, point) * force, ForceMode.Impulse);
    }
}
