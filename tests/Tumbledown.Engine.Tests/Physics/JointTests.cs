/*
 * Checks hinge and fixed joints by building a small scene, stepping it, and comparing the joint's
 * angle, speed, break value or sleep state with figures worked out from mass, gravity and lever
 * arm. Limb hangs a box from the world for the spring and limit tests, and LyingPair joins two
 * planks for the sleep tests; the other tests build their own bodies. Each test creates its host
 * first, then bodies and joints, then advances time through Steps. Hinge angles and speeds are in
 * degrees, while a body's AngularVelocity is in radians per second.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using static Tumbledown.Engine.Tests.Physics.PhysicsTestScene;

namespace Tumbledown.Engine.Tests.Physics;

public class JointTests
{
    /// <summary>
    /// With the limb's centre 0.8 from the pivot, gravity's largest torque on it is 1.5 × 19.62 ×
    /// 0.8 ≈ 23.5, reached when it is horizontal.
    /// </summary>
    const float LimbMass = 1.5f;
    const float LimbLength = 1.6f;

    /// <summary>A limb hanging from a pivot at (0, 5) fixed to the world; its angle is 0 hanging straight down.</summary>
    static HingeJoint Limb(out Rigidbody limb)
    {
        // The centre sits half a length below the pivot, at y = 4.2, so the local anchor (0, 0.8)
        // lands on (0, 5). Change one of the two and the pivot moves.
        limb = Box("Limb", new Vector2(0f, 5f - LimbLength / 2f), new Vector2(0.4f, LimbLength), LimbMass);
        var hinge = limb.GameObject.AddComponent<HingeJoint>();
        hinge.Anchor = new Vector2(0f, LimbLength / 2f);
        return hinge;
    }

    /// <summary>
    /// Stiff and soft springs run at two step lengths because a stiff, undamped spring is hardest
    /// to keep stable when the step is long.
    /// </summary>
    [Theory]
    [InlineData(300f, 45f, 1f / 60f)]
    [InlineData(300f, 45f, 1f / 120f)]
    [InlineData(1200f, -60f, 1f / 60f)]
    [InlineData(1200f, -60f, 1f / 120f)]
    [InlineData(5000f, 90f, 1f / 60f)]
    [InlineData(5000f, 90f, 1f / 120f)]
    [InlineData(20000f, -30f, 1f / 60f)]
    public void A_spring_brings_a_limb_to_its_target_and_holds_it_without_growing_oscillation(float strength, float target, float step)
    {
        var host = Host(step);
        var hinge = Limb(out _);
        // The damper is zero, so the swing has to die out without any damping asked for here.
        hinge.Spring = new JointSpring { Spring = strength, Damper = 0f, TargetPosition = target };
        hinge.UseSpring = true;

        // Rounding comes before the cast because 1 / step may land just under a whole number, and
        // the cast alone would cut 59.99 down to 59.
        int perSecond = (int)MathF.Round(1f / step);
        var angles = new List<float>();
        for (int i = 0; i < perSecond * 6; i++)
        {
            Steps(host, 1);
            angles.Add(hinge.Angle);
        }

        // A spring sags under its load: k·error = m·g·d·sin(angle).
        float sag = LimbMass * Gravity * (LimbLength / 2f) * MathF.Abs(MathF.Sin(target * Angles.Deg2Rad)) / strength * Angles.Rad2Deg;
        // The last sample stands for the resting angle. At strength 300 and target 45 the sag is
        // 23.54 × 0.707 / 300 rad ≈ 3.2 degrees, so the error may reach about 4.7; the extra
        // degree keeps the band usable for stiff springs, whose sag is a fraction of a degree.
        float settled = angles[^1];
        Assert.InRange(MathF.Abs(settled - target), 0f, sag * 1.15f + 1f);
        Assert.True(settled * target > 0f, "the limb swings to the target's side");

        // Peak-to-peak angle within one second, counted from 0. At 60 steps a second, Swing(5)
        // covers samples 300 to 359, the last of the six seconds recorded.
        float Swing(int second)
        {
            var window = angles.Skip(second * perSecond).Take(perSecond).ToList();
            return window.Max() - window.Min();
        }
        Assert.True(Swing(5) <= Swing(4) + 0.05f, $"oscillation grows: {Swing(4)} then {Swing(5)}");
        Assert.True(Swing(5) < 0.5f, $"still swinging {Swing(5)} degrees after five seconds");
    }

    [Theory]
    [InlineData(360f, 20f)]
    [InlineData(-720f, 50f)]
    [InlineData(1440f, 5f)]
    public void A_motor_spins_a_wheel_up_to_its_target_speed_with_the_given_torque(float targetDegrees, float torque)
    {
        var host = Host();
        var wheel = Ball("Wheel", new Vector2(0f, 5f), 0.5f, 2f);
        // The speed cap is lifted well above the fastest target (1440 degrees/s ≈ 25 rad/s) and
        // drag is removed, so that only the motor decides the speed.
        wheel.MaxAngularVelocity = 1000f;
        wheel.AngularDrag = 0f;
        var hinge = wheel.GameObject.AddComponent<HingeJoint>();
        hinge.Motor = new JointMotor { TargetVelocity = targetDegrees, Force = torque };
        hinge.UseMotor = true;

        Steps(host, 1);
        float inertia = wheel.Inertia;
        // One step of 1/60 s adds torque / inertia / 60 rad/s. For an inertia of 0.25 and torque
        // 20 that is 1.33 rad/s, about 76 degrees/s. The check takes the smaller of this and the
        // target, since a strong motor may get there within the step.
        float firstStep = torque / inertia / 60f * Angles.Rad2Deg;
        Assert.InRange(MathF.Abs(hinge.Velocity), MathF.Min(firstStep, MathF.Abs(targetDegrees)) * 0.9f, MathF.Min(firstStep, MathF.Abs(targetDegrees)) * 1.1f);

        Steps(host, 240);
        // The margin uses the absolute target so that the lower bound stays below the upper for
        // negative speeds: -720 gives -734.4 to -705.6.
        Assert.InRange(hinge.Velocity, targetDegrees - MathF.Abs(targetDegrees) * 0.02f, targetDegrees + MathF.Abs(targetDegrees) * 0.02f);
    }

    [Fact]
    public void Free_spin_lets_a_wheel_faster_than_its_motor_coast_instead_of_braking()
    {
        var host = Host();
        var wheel = Ball("Wheel", new Vector2(0f, 5f), 0.5f, 2f);
        wheel.AngularDrag = 0f;
        var hinge = wheel.GameObject.AddComponent<HingeJoint>();
        hinge.Motor = new JointMotor { TargetVelocity = 90f, Force = 100f, FreeSpin = true };
        hinge.UseMotor = true;
        Steps(host, 1);
        // 20 rad/s is about 1146 degrees/s, far above the motor's 90. The 1000 threshold leaves
        // room for small losses, but a motor that braked with its force of 100 would fall below
        // it.
        wheel.AngularVelocity = 20f;
        Steps(host, 30);
        Assert.True(hinge.Velocity > 1000f, $"a free-spinning motor braked the wheel to {hinge.Velocity}");
    }

    [Theory]
    [InlineData(-20f, 20f, 400f)]
    [InlineData(-45f, 10f, -400f)]
    [InlineData(0f, 60f, 400f)]
    public void A_limit_stops_the_angle(float min, float max, float motorSpeed)
    {
        var host = Host();
        var hinge = Limb(out _);
        hinge.Limits = new JointLimits { Min = min, Max = max };
        hinge.UseLimits = true;
        // The motor's torque of 200 far exceeds the limb's weight torque, so it keeps pressing the
        // limb into the limit on the side of its sign.
        hinge.Motor = new JointMotor { TargetVelocity = motorSpeed, Force = 200f };
        hinge.UseMotor = true;
        float reached = 0f;
        for (int i = 0; i < 120; i++)
        {
            Steps(host, 1);
            // Checked after each step, so an overshoot that later springs back still fails; 3
            // degrees of give are allowed.
            Assert.InRange(hinge.Angle, min - 3f, max + 3f);
            reached = hinge.Angle;
        }
        // Staying in range is not enough: the limb must end at the limit it was driven to, max for
        // a positive motor speed and min for a negative one.
        Assert.InRange(reached, (motorSpeed > 0 ? max : min) - 3f, (motorSpeed > 0 ? max : min) + 3f);
    }

    public static TheoryData<bool, float, bool> BreakCases => new()
    {
        // torque load?, limit as a multiple of the load, breaks?
        { false, 0.8f, true },
        { false, 1.25f, false },
        { true, 0.8f, true },
        { true, 1.25f, false },
    };

    /// <summary>
    /// The load is 2 × 19.62 = 39.24 in both modes, as the torque arm is 1. A factor of 0.8 sets
    /// the limit to about 31.4, which must break; 1.25 sets it to about 49, which must hold.
    /// </summary>
    [Theory]
    [MemberData(nameof(BreakCases))]
    public void A_joint_breaks_on_the_step_its_load_exceeds_the_limit_and_holds_for_ten_seconds_below_it(bool torque, float limitFactor, bool breaks)
    {
        var host = Host();
        const float mass = 2f;
        // Weld a box to the world: at its centre the load is its weight; from its end, also a torque of weight × half length.
        var box = Box("Held", new Vector2(0f, 5f), new Vector2(2f, 0.4f), mass);
        var joint = box.GameObject.AddComponent<FixedJoint>();
        var rec = box.GameObject.AddComponent<CallbackRecorder>();
        float weight = mass * Gravity;
        if (torque)
        {
            // The anchor moves to the box's left end, one unit from its centre, which is the 1f in
            // the torque below.
            joint.Anchor = new Vector2(-1f, 0f);
            joint.BreakTorque = weight * 1f * limitFactor;
        }
        else
        {
            joint.BreakForce = weight * limitFactor;
        }
        // A single step is run before the break is checked, so a joint that gives way later fails
        // the test.
        Steps(host, 1);
        if (breaks)
        {
            float limit = torque ? joint.BreakTorque : joint.BreakForce;
            Assert.Single(rec.Breaks);
            Assert.True(rec.Breaks[0] > limit, $"break value {rec.Breaks[0]} is not above {limit}");
            Assert.True(joint.IsDestroyed);
            Assert.Null(box.GetComponent<FixedJoint>());
            // Half a second of free fall drops the box about 2.45 units, from 5 to near 2.5, well
            // below the threshold of 4.
            Steps(host, 30);
            Assert.True(box.Position.Y < 4f, "the broken joint no longer holds the box");
            return;
        }
        Steps(host, 600);
        Assert.Empty(rec.Breaks);
        Assert.False(joint.IsDestroyed);
        Assert.InRange(box.Position.Y, 4.9f, 5.1f);
    }

    [Fact]
    public void A_hinge_joins_two_bodies_at_its_anchor_and_reports_angle_relative_to_the_connected_body()
    {
        var host = Host();
        var upper = Box("Upper", new Vector2(0f, 5f), new Vector2(0.4f, 1f), 1f, kinematic: true);
        var lower = Box("Lower", new Vector2(0f, 4f), new Vector2(0.4f, 1f));
        var hinge = lower.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = upper;
        hinge.Anchor = new Vector2(0f, 0.5f);
        // The starting spin swings the lower box, so the pivot and angle are checked in motion and
        // not in the trivial hanging pose.
        lower.AngularVelocity = 3f;
        Steps(host, 20);
        var pivot = lower.Transform.TransformPoint(new Vector3(0f, 0.5f, 0f));
        Assert.InRange(Vector3.Distance(pivot, new Vector3(0f, 4.5f, 0f)), 0f, 0.02f);
        // The upper body is kinematic and unrotated, so the angle relative to it equals the lower
        // body's own rotation.
        Assert.InRange(hinge.Angle, lower.Rotation - 0.5f, lower.Rotation + 0.5f);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Drive { None, Spring, Motor }

    /// <summary>Two planks lying on the ground, joined end to end by a hinge with the given drive.</summary>
    static HingeJoint LyingPair(Drive drive, out Rigidbody left, out Rigidbody right)
    {
        Ground();
        // Each plank's centre is half its height above the ground's top at 0, so the pair starts
        // at rest. The planks meet at x = 0, where the right one's anchor (-1, 0) also lies.
        left = Box("Left", new Vector2(-1f, 0.25f), new Vector2(2f, 0.5f));
        right = Box("Right", new Vector2(1f, 0.25f), new Vector2(2f, 0.5f));
        var hinge = right.GameObject.AddComponent<HingeJoint>();
        hinge.ConnectedBody = left;
        hinge.Anchor = new Vector2(-1f, 0f);
        if (drive == Drive.Spring)
        {
            hinge.Spring = new JointSpring { Spring = 400f, Damper = 5f, TargetPosition = 0f };
            hinge.UseSpring = true;
        }
        else if (drive == Drive.Motor)
        {
            // A target speed of 0 makes the motor act as a brake on the hinge, which must not keep
            // the bodies awake.
            hinge.Motor = new JointMotor { TargetVelocity = 0f, Force = 50f };
            hinge.UseMotor = true;
        }
        return hinge;
    }

    [Theory]
    [InlineData(Drive.None)]
    [InlineData(Drive.Spring)]
    [InlineData(Drive.Motor)]
    public void Jointed_bodies_at_rest_fall_asleep_and_stay_asleep(Drive drive)
    {
        var host = Host();
        LyingPair(drive, out var left, out var right);

        Steps(host, 180);
        Assert.True(left.IsSleeping && right.IsSleeping, $"awake after three seconds at rest: {left.IsSleeping}, {right.IsSleeping}");
        // Sleep is checked after each step because a brief waking would go unseen in one check at
        // the end.
        for (int i = 0; i < 120; i++)
        {
            Steps(host, 1);
            Assert.True(left.IsSleeping && right.IsSleeping, $"woke {i + 1} steps after falling asleep");
        }
    }

    [Fact]
    public void A_new_spring_target_wakes_a_sleeping_pair_and_bends_it()
    {
        var host = Host();
        var hinge = LyingPair(Drive.Spring, out var left, out var right);
        Steps(host, 180);
        // The pair must be asleep here, otherwise the wake-up check below would prove nothing.
        Assert.True(left.IsSleeping && right.IsSleeping);

        hinge.Spring = new JointSpring { Spring = 400f, Damper = 5f, TargetPosition = 40f };
        Steps(host, 1);
        Assert.False(left.IsSleeping || right.IsSleeping, "the pair slept through a new spring target");
        Steps(host, 60);
        Assert.True(hinge.Angle > 10f, $"the hinge did not bend towards its new target: {hinge.Angle}");
    }
}
