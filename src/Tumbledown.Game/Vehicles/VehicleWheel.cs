/*
 * Adds a hinge motor to a vehicle piece: startEngine of the vehicle switches it on through
 * startWheel, and stopEngine switches it off.
 */
using Tumbledown.Engine.Physics;

namespace Tumbledown.Game.Vehicles;

/// <summary>A driven wheel: its own hinge joint's motor turns it once the engine starts.</summary>
public sealed class VehicleWheel : VehiclePart
{
    public HingeJoint? wheelHingeJoint;

    protected override void Awake() => wheelHingeJoint = GetComponent<HingeJoint>();

    public void startWheel(float targetVelocity, float force, float amount)
    {
        // Looks the hinge up again if Awake found none; without one the wheel stays undriven.
        var joint = wheelHingeJoint ??= GetComponent<HingeJoint>();
        if (joint == null)
            return;
        // Power scales both speed and torque: -900 at 0.5 drives towards -450.
        joint.Motor = new JointMotor { TargetVelocity = targetVelocity * amount, Force = force * amount, FreeSpin = true };
        joint.UseMotor = true;
    }

    public void stopWheel()
    {
        if (wheelHingeJoint != null)
            wheelHingeJoint.UseMotor = false;
    }
}
