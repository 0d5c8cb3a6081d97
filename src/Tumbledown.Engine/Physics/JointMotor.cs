namespace Tumbledown.Engine.Physics;

/// <summary>A hinge's motor.</summary>
public record struct JointMotor
{
    /// <summary>Relative turning speed the motor drives towards, degrees per second (counter-clockwise positive).</summary>
    public float TargetVelocity { get; set; }

    /// <summary>Largest torque the motor applies, mass·units²/s².</summary>
    public float Force { get; set; }

    /// <summary>When true the motor only drives and never brakes: a hinge turning faster than the target coasts.</summary>
    public bool FreeSpin { get; set; }
}
