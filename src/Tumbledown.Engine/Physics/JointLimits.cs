namespace Tumbledown.Engine.Physics;

/// <summary>The range a hinge may turn through, in degrees relative to its pose when the joint was made.</summary>
public struct JointLimits
{
    /// <summary>Lowest angle, degrees.</summary>
    public float Min { get; set; }

    /// <summary>Highest angle, degrees.</summary>
    public float Max { get; set; }
}
