using System.Numerics;
using Tumbledown.Engine.Core;
using AetherJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;

namespace Tumbledown.Engine.Physics;

/// <summary>
/// Holds this object's body to another body, or to the world when <see cref="ConnectedBody"/> is
/// null. The joint is made once both bodies are in the world. After every step its load is
/// measured; beyond <see cref="BreakForce"/> or <see cref="BreakTorque"/> the joint is removed, its
/// object's behaviours receive <c>OnJointBreak</c> with the measured load, and this component is destroyed.
/// </summary>
public abstract class Joint : Behaviour
{
    Rigidbody? connectedBody;
    Vector2 anchor;
    bool enableCollision;
    float breakForce = float.PositiveInfinity;
    float breakTorque = float.PositiveInfinity;

    internal AetherJoint? Native;
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal bool Pending;
    internal bool Broken;

    /// <summary>The body at the other end; null holds this body to the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set
        {
            connectedBody = value;
            World?.RebuildJoint(this);
        }
    }

    /// <summary>The pivot, in this object's local units.</summary>
    public Vector2 Anchor
    {
        get => anchor;
        set
        {
            anchor = value;
            World?.RebuildJoint(this);
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other.</summary>
    public bool EnableCollision
    {
        get => enableCollision;
        set
        {
            enableCollision = value;
            if (Native != null)
                Native.CollideConnected = value;
        }
    }

    /// <summary>Load (mass·units/s²) above which the joint breaks; infinite by default.</summary>
    public float BreakForce
    {
        get => breakForce;
        set => breakForce = float.IsNaN(value) ? breakForce : MathF.Max(0f, value);
    }

    /// <summary>Torque (mass·units²/s²) above which the joint breaks; infinite by default.</summary>
    public float BreakTorque
    {
        get => breakTorque;
        set => breakTorque = float.IsNaN(value) ? breakTorque : MathF.Max(0f, value);
    }

    /// <summary>
    /// Kept so that content written for engines with a joint pre-pass loads unchanged. The solver
    /// here has no such pass, so the value changes nothing.
    /// </summary>
    public bool EnablePreprocessing { get; set; } = true;

    /// <summary>Reaction force of the last step, mass·units/s²; measured only on a joint that can break.</summary>
    public Vector2 CurrentForce { get; internal set; }

    /// <summary>Reaction torque of the last step, mass·units²/s²; measured only on a joint that can break.</summary>
    public float CurrentTorque { get; internal set; }

    /// <summary>True while the joint holds its bodies together in the world.</summary>
    public bool IsConnected => Native != null;

    internal bool CanBreak => !float.IsPositiveInfinity(breakForce) || !float.IsPositiveInfinity(breakTorque);

    /// <summary>Builds the solver joint between the two bodies; the anchor is given in world units.</summary>
    internal abstract AetherJoint CreateNative(nkast.Aether.Physics2D.Dynamics.Body connected, nkast.Aether.Physics2D.Dynamics.Body own, Vector2 worldAnchor);

    /// <summary>Called before every (sub-)step of <paramref name="deltaTime"/> seconds while the joint exists.</summary>
    internal virtual void BeforeStep(float deltaTime)
    {
    }

    /// <summary>Called right after the solver joint is made.</summary>
    internal virtual void Created()
    {
    }

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(GameObject.Runtime);
        World.JointEnabled(this);
    }

    protected internal override void OnDisable() => World?.JointDisabled(this);

    internal override void Teardown() => World?.JointDisabled(this);
}
