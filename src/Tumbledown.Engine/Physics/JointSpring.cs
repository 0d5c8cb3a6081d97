namespace Tumbledown.Engine.Physics;

/// <summary>A hinge's angular spring.</summary>
public record struct JointSpring
{
    /// <summary>Stiffness: torque (mass·units²/s²) per radian of distance from the target angle.</summary>
    public float Spring { get; set; }

    /// <summary>Damping: torque (mass·units²/s²) per radian per second of relative turning speed.</summary>
    public float Damper { get; set; }

    /// <summary>Target angle, degrees, relative to the pose when the joint was made.</summary>
    public float TargetPosition { get; set; }
}
