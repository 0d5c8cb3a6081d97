using System.Numerics;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Vehicles.Stunt;

/// <summary>Flung once, up and twice as far forward, as hard as the launch power says.</summary>
public sealed class BouncyBall : Vehicle
{
    /// <summary>Impulse of the fling at full power, mass·units/s per unit of direction (up 1, forward 2); 0 or more, scaled by the power.</summary>
    public float bounceForce = 400f;

    public override void startEngine(float amount, Doll? d)
    {
        releaseParts();
        PartToPush?.rigidbody?.AddForce((Vector2.UnitY + 2f * Vector2.UnitX) * (bounceForce * amount), ForceMode.Impulse);
    }
}
