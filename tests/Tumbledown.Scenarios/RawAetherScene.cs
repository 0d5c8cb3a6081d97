/*
 * Builds a ScenarioDescription directly as Aether bodies and joints and steps them. The
 * constructor creates bodies in description order, so joint indices and PositionOf refer to the
 * same list, and it sets aside the hinges that have springs. Step first turns each of those
 * springs into a motor speed and a torque limit, and only then advances the world, because the
 * solver reads both during the step.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumbledown.Scenarios;

/// <summary>
/// A scenario built straight in Aether, with no engine objects: the yardstick the layer is measured
/// against. Hinge springs get the same servo drive as <see cref="HingeJoint"/>, written out by hand.
/// </summary>
public sealed class RawAetherScene
{
    readonly World world;
    readonly List<Body> bodies = new();
    /// <summary>
    /// Target is kept in radians, converted from the description's degrees.
    /// </summary>
    readonly List<(RevoluteJoint Joint, float Strength, float Target)> springs = new();
    SolverIterations iterations;

    public RawAetherScene(ScenarioDescription d)
    {
        world = new World(d.Gravity.ToAether());
        iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        var terrain = new Vertices(d.Terrain.Length);
        foreach (var p in d.Terrain)
            terrain.Add(p.ToAether());
        world.CreateBody(AVector2.Zero, 0f, BodyType.Static).CreateChainShape(terrain);
        foreach (var def in d.Bodies)
        {
            var body = world.CreateBody(def.Position.ToAether(), 0f, BodyType.Dynamic);
            body.AngularDamping = 0.05f;
            // Aether takes a density, so the mass is divided by the area: a 4 by 0.5 chassis of
            // mass 10 gets density 5.
            var fixture = def.Shape == ShapeKind.Box
                ? body.CreateRectangle(def.Size.X, def.Size.Y, def.Mass / (def.Size.X * def.Size.Y), AVector2.Zero)
                : body.CreateCircle(def.Size.X, def.Mass / (MathF.PI * def.Size.X * def.Size.X));
            // The layer's colliders default to this friction.
            fixture.Friction = 0.6f;
            bodies.Add(body);
        }
        foreach (var j in d.Joints)
        {
            var own = bodies[j.Body];
            var other = bodies[j.Connected];
            if (j.Weld)
            {
                world.Add(new WeldJoint(other, own, j.Anchor.ToAether(), j.Anchor.ToAether(), true));
                continue;
            }
            // The connected body goes first, so the joint angle is that of the owning body
            // relative to it. Swapping them would reverse the sense of limits, motor and spring.
            var hinge = new RevoluteJoint(other, own, j.Anchor.ToAether(), true);
            if (j.HasLimits)
            {
                hinge.LimitEnabled = true;
                hinge.SetLimits(j.MinAngle * Angles.Deg2Rad, j.MaxAngle * Angles.Deg2Rad);
            }
            if (j.HasMotor)
            {
                hinge.MotorEnabled = true;
                hinge.MotorSpeed = j.MotorSpeed * Angles.Deg2Rad;
                hinge.MaxMotorTorque = j.MotorTorque;
            }
            world.Add(hinge);
            if (j.HasSpring)
                springs.Add((hinge, j.SpringStrength, j.SpringTarget * Angles.Deg2Rad));
        }
    }

    public int BodyCount => bodies.Count;

    /// <summary>Where body <paramref name="index"/> (in the description's order) is now.</summary>
    public System.Numerics.Vector2 PositionOf(int index) => new(bodies[index].Position.X, bodies[index].Position.Y);

    public void Step(float dt)
    {
        foreach (var (joint, k, target) in springs)
        {
            // As the layer's hinge does: a pivot asleep on both sides is left alone, and only changes
            // are written (Aether wakes both bodies on every write), so both scenes fall asleep alike.
            if (!(joint.BodyA.BodyType == BodyType.Dynamic && joint.BodyA.Awake) && !(joint.BodyB.BodyType == BodyType.Dynamic && joint.BodyB.Awake))
                continue;
            float error = Angles.DeltaAngle(joint.JointAngle * Angles.Rad2Deg, target * Angles.Rad2Deg) * Angles.Deg2Rad;
            // Inverse inertias add up, so two sides of 8 each act like a single inertia of 4.
            float inverse = InverseInertiaAbout(joint.BodyA, joint.WorldAnchorA) + InverseInertiaAbout(joint.BodyB, joint.WorldAnchorB);
            float inertia = inverse > 0f ? 1f / inverse : 0f;
            // The time to close the error is sqrt(inertia / k), but at least two steps, so a stiff
            // spring does not overshoot within one step. Inertia 4 and k 400 give 0.1 s, and an
            // error of 0.2 rad then asks for 2 rad/s.
            float tau = MathF.Max(2f * dt, inertia > 0f ? MathF.Sqrt(inertia / k) : 0f);
            float wanted = error / tau;
            // Spring part plus critical damping on the speed difference. With the numbers above
            // and a joint at rest: 400 * 0.2 + 2 * 40 * 2 = 240.
            float torque = k * MathF.Abs(error) + 2f * MathF.Sqrt(k * inertia) * MathF.Abs(wanted - joint.JointSpeed);
            bool enabled = torque > 0f;
            if (joint.MotorEnabled != enabled)
                joint.MotorEnabled = enabled;
            if (!enabled)
                continue;
            if (joint.MotorSpeed != wanted)
                joint.MotorSpeed = wanted;
            if (joint.MaxMotorTorque != torque)
                joint.MaxMotorTorque = torque;
        }
        lock (PhysicsWorld.AetherGate)
            world.Step(dt, ref iterations);
    }

    /// <summary>
    /// Moves the inertia from the centre of mass to the anchor by the parallel axis rule: inertia
    /// 0.5, mass 2 and distance 0.5 give 1. A body that is not dynamic counts as immovable and adds
    /// 0.
    /// </summary>
    static float InverseInertiaAbout(Body body, AVector2 anchor)
    {
        if (body.BodyType != BodyType.Dynamic)
            return 0f;
        var d = body.WorldCenter - anchor;
        float i = body.Inertia + body.Mass * d.LengthSquared();
        return i > 0f ? 1f / i : 0f;
    }
}
