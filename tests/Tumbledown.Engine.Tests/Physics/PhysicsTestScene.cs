/*
 * Provides the shared scene builders and the callback log for the physics tests. Host creates a
 * headless host with a fixed step and known gravity, the builders add objects with colliders and,
 * for moving bodies, a Rigidbody, and Steps advances the host. The builders take no host, and the
 * tests create one before calling them. CallbackRecorder is added to an object under test, and its
 * lists are read once the steps have run.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Engine.Tests.Physics;

/// <summary>Small builders for physics tests: a host with a chosen fixed step, ground, boxes, hinges.</summary>
internal static class PhysicsTestScene
{
    /// <summary>
    /// Magnitude only; Host applies the minus sign. Tests multiply it by mass to get a weight, so
    /// the world and the expected figures must share this one value.
    /// </summary>
    public const float Gravity = 19.62f;

    /// <summary>
    /// The fixed step and the frame time get the same value, which lets one frame carry one fixed
    /// step. Tests that count steps as time rely on it: 180 steps at the default 1/60 are three
    /// seconds.
    /// </summary>
    public static HeadlessHost Host(float fixedStep = 1f / 60f)
    {
        var host = new HeadlessHost();
        host.Runtime.Clock.FixedDeltaTime = fixedStep;
        host.FrameTime = fixedStep;
        PhysicsWorld.Of(host.Runtime).Gravity = new Vector2(0f, -Gravity);
        return host;
    }

    public static PhysicsWorld World(HeadlessHost host) => PhysicsWorld.Of(host.Runtime);

    /// <summary>A static slab whose top face is at <paramref name="top"/>.</summary>
    public static BoxCollider Ground(float top = 0f, float width = 200f, float x = 0f)
    {
        var go = new GameObject("Ground");
        // The slab is 1 thick, so its centre goes half a unit below the requested top face.
        go.Transform.Position = new Vector3(x, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector2(width, 1f);
        return box;
    }

    /// <summary>A static trigger volume centred at <paramref name="center"/>.</summary>
    public static BoxCollider Zone(Vector2 center, Vector2 size)
    {
        var go = new GameObject("Zone");
        go.Transform.Position = new Vector3(center, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// Returns the Rigidbody, not the object; callers reach the object through its GameObject to
    /// add joints or a recorder.
    /// </summary>
    public static Rigidbody Box(string name, Vector2 position, Vector2 size, float mass = 1f, bool kinematic = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<BoxCollider>().Size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.IsKinematic = kinematic;
        return rb;
    }

    public static Rigidbody Ball(string name, Vector2 position, float radius, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0f);
        go.AddComponent<CircleCollider>().Radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>Runs fixed steps one per frame.</summary>
    public static void Steps(HeadlessHost host, int steps) => host.Step(steps, host.Runtime.Clock.FixedDeltaTime);
}

/// <summary>Writes down every physics callback its object receives, with the step it came in.</summary>
internal sealed class CallbackRecorder : Behaviour
{
    /// <summary>
    /// Entries stand in the order the callbacks arrived. Trigger entries carry a default velocity,
    /// and trigger and exit entries a contact count of 0, so those fields mean something only for
    /// the other kinds.
    /// </summary>
    public readonly List<(string Kind, long Step, Vector3 RelativeVelocity, string Other, int Contacts)> Calls = new();
    /// <summary>
    /// Holds the value passed with each joint break. Neither the step nor whether it was a force or
    /// a torque is kept, so a test must know which limit it set.
    /// </summary>
    public readonly List<float> Breaks = new();

    /// <summary>
    /// Read at the moment of the callback, so each entry is stamped with the world's step count at
    /// that time.
    /// </summary>
    long Step => PhysicsWorld.Of(GameObject.Runtime).StepCount;

    /// <summary>
    /// Matches the literal strings used by the overrides below, such as "enter" or "trigger-exit";
    /// a misspelt kind gives 0 and no error.
    /// </summary>
    public int Count(string kind) => Calls.Count(c => c.Kind == kind);

    protected internal override void OnCollisionEnter(Collision collision) =>
        Calls.Add(("enter", Step, collision.RelativeVelocity, collision.GameObject.Name, collision.ContactCount));

    protected internal override void OnCollisionStay(Collision collision) =>
        Calls.Add(("stay", Step, collision.RelativeVelocity, collision.GameObject.Name, collision.ContactCount));

    protected internal override void OnCollisionExit(Collision collision) =>
        Calls.Add(("exit", Step, collision.RelativeVelocity, collision.GameObject.Name, 0));

    protected internal override void OnTriggerEnter(Collider other) => Calls.Add(("trigger-enter", Step, default, other.GameObject.Name, 0));

    protected internal override void OnTriggerStay(Collider other) => Calls.Add(("trigger-stay", Step, default, other.GameObject.Name, 0));

    protected internal override void OnTriggerExit(Collider other) => Calls.Add(("trigger-exit", Step, default, other.GameObject.Name, 0));

    protected internal override void OnJointBreak(float breakForce) => Breaks.Add(breakForce);
}
