/*
 * Describes one fixed scene as data and turns such descriptions into live engine objects.
 * RagdollVehicleBoxes fills a ScenarioDescription with the help of Box and Spring, and Build then
 * makes the terrain, the bodies and the joints in that order, since joints refer to bodies by
 * index. The returned list keeps the order of the description, so an index given by Add also finds
 * the built Rigidbody. StateHash folds that list into one number, which depends on the same order.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Scenarios;

/// <summary>
/// Scenes shared by the physics tests and the physics benchmark: described once as data, built
/// here through the engine's components (the benchmark also builds them straight in Aether).
/// </summary>
public static class PhysicsScenarios
{
    /// <summary>Spring strength of the benchmark doll's hinges, torque per radian.</summary>
    public const float DollSpring = 400f;

    /// <summary>
    /// A 14-part doll about 6 units tall with 13 spring-driven hinges, a 5-body vehicle with two
    /// motor wheels, and 60 loose boxes resting on an edge-chain terrain.
    /// </summary>
    public static ScenarioDescription RagdollVehicleBoxes()
    {
        var d = new ScenarioDescription();
        var terrain = new List<Vector2>();
        // Steps of 2 from -40 to 90 give 66 points. The ground is flat at height 0 up to x = 78
        // and then climbs, so x = 90 lies at 0.15 * 12 = 1.8.
        for (float x = -40f; x <= 90f; x += 2f)
            terrain.Add(new Vector2(x, x > 78f ? 0.15f * (x - 78f) : 0f));
        d.Terrain = terrain.ToArray();

        float dx = -10f;
        // Add returns the index that the joints need, so a body has to be added before a joint can
        // name it.
        int hip = d.Add(Box("Hip", 1.0f, 0.6f, dx, 3.0f, 3f));
        int spine = d.Add(Box("Spine", 0.9f, 0.8f, dx, 3.7f, 2.5f));
        int chest = d.Add(Box("Chest", 1.1f, 1.0f, dx, 4.6f, 3f));
        int head = d.Add(new BodyDef("Head", ShapeKind.Circle, new Vector2(0.5f, 0f), new Vector2(dx, 5.6f), 1.5f));
        d.Joints.Add(Spring(spine, hip, dx, 3.3f, -30f, 30f));
        d.Joints.Add(Spring(chest, spine, dx, 4.1f, -30f, 30f));
        d.Joints.Add(Spring(head, chest, dx, 5.1f, -40f, 40f));
        // The side mirrors positions only: the right arm is at x = -9.25 and the left at -10.75.
        // The angle limits are not mirrored, so both knees bend the same way, between -100 and 5
        // degrees.
        foreach (float side in new[] { 1f, -1f })
        {
            string s = side > 0 ? "Right" : "Left";
            int arm = d.Add(Box(s + "Arm", 0.35f, 1.1f, dx + 0.75f * side, 4.4f, 1f));
            int hand = d.Add(Box(s + "Hand", 0.3f, 1.0f, dx + 0.75f * side, 3.4f, 0.8f));
            int leg = d.Add(Box(s + "Leg", 0.4f, 1.2f, dx + 0.3f * side, 2.1f, 1.5f));
            int knee = d.Add(Box(s + "Knee", 0.35f, 1.1f, dx + 0.3f * side, 0.95f, 1.2f));
            int foot = d.Add(Box(s + "Foot", 0.6f, 0.25f, dx + 0.45f * side, 0.25f, 0.6f));
            d.Joints.Add(Spring(arm, chest, dx + 0.75f * side, 4.95f, -120f, 120f));
            d.Joints.Add(Spring(hand, arm, dx + 0.75f * side, 3.9f, -100f, 10f));
            d.Joints.Add(Spring(leg, hip, dx + 0.3f * side, 2.7f, -60f, 90f));
            d.Joints.Add(Spring(knee, leg, dx + 0.3f * side, 1.5f, -100f, 5f));
            d.Joints.Add(Spring(foot, knee, dx + 0.3f * side, 0.4f, -30f, 30f));
        }

        int chassis = d.Add(Box("Chassis", 4f, 0.5f, 10f, 1.5f, 10f));
        int cabin = d.Add(Box("Cabin", 1.5f, 1.0f, 9.5f, 2.25f, 3f));
        int bumper = d.Add(Box("Bumper", 0.4f, 0.6f, 12.2f, 1.5f, 1f));
        // A radius of 0.6 at height 0.6 sets the wheel exactly on the ground at y = 0.
        int rear = d.Add(new BodyDef("RearWheel", ShapeKind.Circle, new Vector2(0.6f, 0f), new Vector2(8.5f, 0.6f), 2f));
        int front = d.Add(new BodyDef("FrontWheel", ShapeKind.Circle, new Vector2(0.6f, 0f), new Vector2(11.5f, 0.6f), 2f));
        d.Joints.Add(new JointDef(cabin, chassis, new Vector2(9.5f, 2.25f), Weld: true));
        d.Joints.Add(new JointDef(bumper, chassis, new Vector2(12.2f, 1.5f), Weld: true));
        // Negative speed turns the wheel clockwise, which rolls it toward positive x. One turn per
        // second at radius 0.6 is about 3.8 units per second without slip, so the 42 units from
        // the bumper to the first box take at least 11 seconds.
        d.Joints.Add(new JointDef(rear, chassis, new Vector2(8.5f, 0.6f), MotorSpeed: -360f, MotorTorque: 60f));
        d.Joints.Add(new JointDef(front, chassis, new Vector2(11.5f, 0.6f), MotorSpeed: -360f, MotorTorque: 60f));

        for (int i = 0; i < 60; i++)
        {
            // Fills three rows of 20: i = 45 gives column 5 and row 2, a box at x = 60, y = 2.
            // Rows are one box height apart and touch, while columns leave gaps of 0.2.
            int column = i % 20;
            int row = i / 20;
            // Far enough ahead that the vehicle reaches them only after the benchmark's stretch of steps.
            d.Add(Box($"Box{i}", 0.8f, 0.8f, 55f + column * 1.0f, 0.4f + row * 0.8f, 1f));
        }
        return d;
    }

    static BodyDef Box(string name, float w, float h, float x, float y, float mass) =>
        new(name, ShapeKind.Box, new Vector2(w, h), new Vector2(x, y), mass);

    /// <summary>
    /// The target of 0 degrees is the angle the bodies are built at, so the springs pull the doll
    /// back to its starting pose.
    /// </summary>
    static JointDef Spring(int body, int connected, float x, float y, float min, float max) =>
        new(body, connected, new Vector2(x, y), MinAngle: min, MaxAngle: max, SpringStrength: DollSpring, SpringTarget: 0f);

    /// <summary>Builds the scene in the current runtime; the bodies come back in the order of the description.</summary>
    public static List<Rigidbody> Build(ScenarioDescription d)
    {
        PhysicsWorld.Of(Runtime.Current).Gravity = d.Gravity;
        // One build: every component wakes once the whole scene is in place.
        using var build = Runtime.Current.BeginBuild();
        var ground = new GameObject("Terrain");
        ground.AddComponent<EdgeCollider>().Points = d.Terrain;
        var bodies = new List<Rigidbody>(d.Bodies.Count);
        foreach (var def in d.Bodies)
        {
            var go = new GameObject(def.Name);
            go.Transform.Position = new Vector3(def.Position, 0f);
            if (def.Shape == ShapeKind.Box)
                go.AddComponent<BoxCollider>().Size = def.Size;
            else
                go.AddComponent<CircleCollider>().Radius = def.Size.X;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = def.Mass;
            bodies.Add(rb);
        }
        foreach (var j in d.Joints)
        {
            var owner = bodies[j.Body];
            // The description gives anchors in world units, but the joint takes them relative to
            // its own body. The spine at height 3.7 with an anchor at 3.3 gets a local anchor of
            // (0, -0.4).
            var local = owner.Transform.InverseTransformPoint(new Vector3(j.Anchor, 0f));
            if (j.Weld)
            {
                var weld = owner.GameObject.AddComponent<FixedJoint>();
                weld.Anchor = new Vector2(local.X, local.Y);
                // A negative index means that no body is connected.
                weld.ConnectedBody = j.Connected >= 0 ? bodies[j.Connected] : null;
                continue;
            }
            var hinge = owner.GameObject.AddComponent<HingeJoint>();
            hinge.Anchor = new Vector2(local.X, local.Y);
            hinge.ConnectedBody = j.Connected >= 0 ? bodies[j.Connected] : null;
            // The wheels leave both angles at 0, so this is false for them and they turn freely
            // instead of being held at 0.
            if (j.HasLimits)
            {
                hinge.Limits = new JointLimits { Min = j.MinAngle, Max = j.MaxAngle };
                hinge.UseLimits = true;
            }
            if (j.HasSpring)
            {
                hinge.Spring = new JointSpring { Spring = j.SpringStrength, TargetPosition = j.SpringTarget };
                hinge.UseSpring = true;
            }
            if (j.HasMotor)
            {
                hinge.Motor = new JointMotor { TargetVelocity = j.MotorSpeed, Force = j.MotorTorque, FreeSpin = false };
                hinge.UseMotor = true;
            }
        }
        // The build scope closes as the method returns, so the components wake before the caller
        // can use this list.
        return bodies;
    }

    /// <summary>A hash of every body's pose, to compare two runs of the same scene bit for bit.</summary>
    public static ulong StateHash(IReadOnlyList<Rigidbody> bodies)
    {
        // FNV-1a with its 64-bit start value and prime, fed whole 32-bit words instead of bytes.
        ulong hash = 14695981039346656037UL;
        foreach (var rb in bodies)
        {
            var p = rb.Position;
            // Raw bits are hashed without rounding, so a difference in the last bit counts, and 0
            // and -0 differ.
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(p.Y));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(rb.Rotation));
            // Linear velocity is hashed as well, so runs that agree in pose but not in speed give
            // different results.
            var v = rb.Velocity2D;
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(v.X));
            hash = Mix(hash, BitConverter.SingleToUInt32Bits(v.Y));
        }
        return hash;
    }

    /// <summary>
    /// The XOR comes before the multiplication, which makes the result depend on the order of the
    /// values. The product is expected to wrap at 64 bits.
    /// </summary>
    static ulong Mix(ulong hash, uint value)
    {
        hash ^= value;
        return hash * 1099511628211UL;
    }
}
