using System.Numerics;

namespace Tumbledown.Scenarios;

/// <summary>
/// A joint of a scenario between body <paramref name="Body"/> and body <paramref name="Connected"/>
/// (indices into the body list) at a world anchor (units). A hinge carries limits (degrees), a spring
/// (strength per radian, target degrees) or a motor (degrees per second, torque); a weld carries nothing.
/// </summary>
public readonly record struct JointDef(
    int Body,
    int Connected,
    Vector2 Anchor,
    bool Weld = false,
    float MinAngle = 0f,
    float MaxAngle = 0f,
    float SpringStrength = 0f,
    float SpringTarget = 0f,
    float MotorSpeed = 0f,
    float MotorTorque = 0f)
{
    public bool HasLimits => MinAngle < MaxAngle;

    public bool HasSpring => SpringStrength > 0f;

    public bool HasMotor => MotorTorque > 0f;
}
