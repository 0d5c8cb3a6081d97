using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Tumbledown.Engine.Core;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Tumbledown.Engine.Physics;

/// <summary>
/// A pivot about z at <see cref="Joint.Anchor"/>. The angle is this body's turn relative to the
/// connected body, in degrees, 0 at the pose when the joint was made. A motor drives the relative
/// speed; a spring pulls towards a target angle. The spring is run as a servo through the pivot's
/// motor: the speed it asks for comes from the angle error and the torque it may use is capped by
/// the spring's strength, so even stiff springs cannot gain energy from the step.
/// </summary>
public sealed class HingeJoint : Joint
{
    bool useLimits;
    JointLimits limits;
    bool useMotor;
    JointMotor motor;
    bool useSpring;
    JointSpring spring;
    float lastAngle;
    float lastSpeed;

    public bool UseLimits
    {
        get => useLimits;
        set
        {
            useLimits = value;
            ApplyLimits();
        }
    }

    /// <summary>Lowest and highest angle, degrees.</summary>
    public JointLimits Limits
    {
        get => limits;
        set
        {
            limits = value;
            ApplyLimits();
        }
    }

    /// <summary>When true the motor drives the hinge (and the spring rests).</summary>
    public bool UseMotor
    {
        get => useMotor;
        set
        {
            if (useMotor != value)
                WakeJoined();
            useMotor = value;
        }
    }

    /// <summary>Target speed in degrees per second, largest torque, free spin.</summary>
    public JointMotor Motor
    {
        get => motor;
        set
        {
            if (motor != value)
                WakeJoined();
            motor = value;
        }
    }

    public bool UseSpring
    {
        get => useSpring;
        set
        {
            if (useSpring != value)
                WakeJoined();
            useSpring = value;
        }
    }

    /// <summary>Strength (torque per radian), damper (torque per radian per second), target angle (degrees).</summary>
    public JointSpring Spring
    {
        get => spring;
        set
        {
            if (spring != value)
                WakeJoined();
            spring = value;
        }
    }

    /// <summary>Current angle, degrees (this body relative to the connected one, counter-clockwise positive).</summary>
    public float Angle => Native is RevoluteJoint r ? r.JointAngle * Angles.Rad2Deg : lastAngle;

    /// <summary>Current relative turning speed, degrees per second.</summary>
    public float Velocity => Native is RevoluteJoint r ? r.JointSpeed * Angles.Rad2Deg : lastSpeed;

    internal override AetherJoint CreateNative(Body connected, Body own, Vector2 worldAnchor) =>
        new RevoluteJoint(connected, own, worldAnchor.ToAether(), true);

    internal override void Created() => ApplyLimits();

    void ApplyLimits()
    {
        if (Native is not RevoluteJoint r)
            return;
        float lo = limits.Min, hi = limits.Max;
        if (lo > hi)
        {
            Log.Warning($"{this}: limits run from {lo} to {hi} degrees; they are swapped");
            (lo, hi) = (hi, lo);
        }
        r.LimitEnabled = useLimits;
        if (useLimits)
            r.SetLimits(lo * Angles.Deg2Rad, hi * Angles.Deg2Rad);
    }

    internal override void BeforeStep(float deltaTime)
    {
        var r = (RevoluteJoint)Native!;
        lastAngle = r.JointAngle * Angles.Rad2Deg;
        lastSpeed = r.JointSpeed * Angles.Rad2Deg;
        if (useMotor)
        {
            float target = motor.TargetVelocity * Angles.Deg2Rad;
            float speed = r.JointSpeed;
            // Free spin: past the target speed in its own direction the wheel coasts instead of braking.
            bool coasting = motor.FreeSpin && (target >= 0f ? speed > target : speed < target);
            SetNativeMotor(r, !coasting && motor.Force > 0f, target, MathF.Max(0f, motor.Force));
            return;
        }
        if (useSpring && (spring.Spring > 0f || spring.Damper > 0f))
        {
            // A pivot asleep on both sides is at rest against its spring; driving it would only wake it.
            if (IsResting(r))
                return;
            DriveSpring(r, deltaTime);
            return;
        }
        SetNativeMotor(r, false, 0f, 0f);
    }

    /// <summary>
    /// Aether wakes both bodies on every write to the pivot's motor, unchanged or not, so a hinge that
    /// wrote it every step kept everything joined to it awake for good. Only changes are written.
    /// </summary>
    static void SetNativeMotor(RevoluteJoint r, bool enabled, float speed, float maxTorque)
    {
        if (r.MotorEnabled != enabled)
            r.MotorEnabled = enabled;
        if (!enabled)
            return;
        if (r.MotorSpeed != speed)
            r.MotorSpeed = speed;
        if (r.MaxMotorTorque != maxTorque)
            r.MaxMotorTorque = maxTorque;
    }

    static bool IsResting(RevoluteJoint r) => !(IsDynamic(r.BodyA) && r.BodyA.Awake) && !(IsDynamic(r.BodyB) && r.BodyB.Awake);

    static bool IsDynamic(Body body) => body.BodyType == BodyType.Dynamic;

    /// <summary>A change to the drive wakes the pivot, as it would a sleeping body in any engine.</summary>
    void WakeJoined()
    {
        if (Native == null)
            return;
        Wake(Native.BodyA);
        Wake(Native.BodyB);
    }

    static void Wake(Body body)
    {
        if (IsDynamic(body))
            body.Awake = true;
    }

    void DriveSpring(RevoluteJoint r, float deltaTime)
    {
        float k = MathF.Max(0f, spring.Spring);
        float c = MathF.Max(0f, spring.Damper);
        float error = Angles.DeltaAngle(r.JointAngle * Angles.Rad2Deg, spring.TargetPosition) * Angles.Deg2Rad;
        float speed = r.JointSpeed;
        float wanted = 0f;
        float headroom = c;
        if (k > 0f)
        {
            // Close the error over about a period of the spring on the joined inertia, never faster
            // than two steps: asking for the whole error in one step is what makes stiff springs ring.
            float inertia = JoinedInertia(r);
            float period = inertia > 0f ? MathF.Sqrt(inertia / k) : 0f;
            float tau = MathF.Max(2f * deltaTime, period);
            wanted = error / tau;
            // Under a load the spring settles where k·error balances it and the motor sits at its cap,
            // where it could no longer damp; critical damping headroom lets it still brake a swing.
            headroom += 2f * MathF.Sqrt(k * inertia);
        }
        float torque = k * MathF.Abs(error) + headroom * MathF.Abs(wanted - speed);
        SetNativeMotor(r, torque > 0f, wanted, torque);
    }

    /// <summary>The inertia the pivot turns: both bodies about the anchor, in series.</summary>
    static float JoinedInertia(RevoluteJoint r)
    {
        float inv = InverseInertiaAbout(r.BodyA, r.WorldAnchorA) + InverseInertiaAbout(r.BodyB, r.WorldAnchorB);
        return inv > 0f ? 1f / inv : 0f;
    }

    static float InverseInertiaAbout(Body body, nkast.Aether.Physics2D.Common.Vector2 anchor)
    {
        if (body.BodyType != BodyType.Dynamic)
            return 0f;
        var d = body.WorldCenter - anchor;
        float i = body.Inertia + body.Mass * d.LengthSquared();
        return i > 0f ? 1f / i : 0f;
    }
}
