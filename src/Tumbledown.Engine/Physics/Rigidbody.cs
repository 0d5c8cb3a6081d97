using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Physics;

/// <summary>
/// A moving body in the X–Y plane, turning about Z. Its body is made when it is enabled, from the
/// colliders on its object and on children without a body of their own; it leaves the world when
/// disabled or when its object is deactivated. After each fixed step the body's pose is written to
/// the transform; moving the transform moves the body (a dynamic body jumps there, a kinematic one
/// travels there within the step, pushing what is in its way).
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float mass = 1f;
    float drag;
    float angularDrag = 0.05f;
    bool useGravity = true;
    bool isKinematic;
    bool continuousCollision;
    bool freezeRotation;
    float maxAngularVelocity = 50f;
    Vector2 velocity;
    float angularVelocity;

    internal Body? Body;
    internal PhysicsWorld? World;
    internal int Slot = -1;
    internal Vector2 PendingForce;
    internal float PendingTorque;
    internal bool HasPendingForce;
    internal bool HasMoveTarget;
    internal Vector2 MoveTarget;
    internal bool HasRotateTarget;
    internal float RotateTarget;
    internal Vector2 PreviousPosition;
    internal Vector2 CurrentPosition;
    internal float PreviousAngle;
    internal float CurrentAngle;
    internal Vector3 WrittenPosition;
    internal float WrittenAngle;
    internal Vector3 WrittenLocalPosition;
    internal Quaternion WrittenLocalRotation;

    /// <summary>Mass in mass units (kilogram-like), spread evenly over the area of the colliders.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"{this}: mass {value} is not a positive number; {mass} is kept");
                return;
            }
            mass = value;
            World?.UpdateMass(this);
        }
    }

    /// <summary>Linear drag, per second: velocity is multiplied by 1 / (1 + drag × step) each step.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            drag = MathF.Max(0f, value);
            if (Body != null)
                Body.LinearDamping = drag;
        }
    }

    /// <summary>Angular drag, per second, applied to the turning speed like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            angularDrag = MathF.Max(0f, value);
            if (Body != null)
                Body.AngularDamping = angularDrag;
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Body != null)
                Body.IgnoreGravity = !value;
        }
    }

    /// <summary>A kinematic body is moved by its transform or <see cref="MovePosition"/>, pushes dynamic bodies and ignores forces.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
                return;
            isKinematic = value;
            World?.KinematicChanged(this);
        }
    }

    /// <summary>
    /// Continuous collision against moving bodies too (a bullet): for small fast parts that would
    /// otherwise pass through other bodies. Against static geometry it is always on.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set
        {
            continuousCollision = value;
            if (Body != null)
                Body.IsBullet = value;
        }
    }

    /// <summary>Keeps the body from turning.</summary>
    public bool FreezeRotation
    {
        get => freezeRotation;
        set
        {
            freezeRotation = value;
            if (Body != null)
                Body.FixedRotation = value;
        }
    }

    /// <summary>Turning speed limit, radians per second, enforced after every step.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set => maxAngularVelocity = float.IsNaN(value) ? maxAngularVelocity : MathF.Max(0f, value);
    }

    /// <summary>Whether the renderer blends this body between its last two fixed-step poses.</summary>
    public RigidbodyInterpolation Interpolation { get; set; }

    /// <summary>Velocity in units per second; z is always 0 and ignored when set.</summary>
    public Vector3 Velocity
    {
        get => new(Velocity2D, 0f);
        set => Velocity2D = new Vector2(value.X, value.Y);
    }

    /// <summary>Velocity in units per second.</summary>
    public Vector2 Velocity2D
    {
        get => Body != null ? Body.LinearVelocity.ToNumerics() : velocity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                return;
            velocity = value;
            if (Body != null && Body.BodyType == BodyType.Dynamic)
                Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Turning speed about z, radians per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity : angularVelocity;
        set
        {
            if (!float.IsFinite(value))
                return;
            angularVelocity = value;
            if (Body != null && Body.BodyType == BodyType.Dynamic)
                Body.AngularVelocity = value;
        }
    }

    /// <summary>The body's origin in world units (z from the transform); setting it moves the body at once.</summary>
    public Vector3 Position
    {
        get => Body != null ? new Vector3(Body.Position.ToNumerics(), Transform.Position.Z) : Transform.Position;
        set
        {
            Transform.Position = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>The body's turn about z, degrees; setting it turns the body at once.</summary>
    public float Rotation
    {
        get => Body != null ? Body.Rotation * Angles.Rad2Deg : Transform.RotationZ;
        set
        {
            Transform.RotationZ = value;
            World?.TeleportFromTransform(this);
        }
    }

    /// <summary>World position of the centre of mass, units.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? new Vector3(Body.WorldCenter.ToNumerics(), 0f) : Transform.Position;

    /// <summary>Rotational inertia about the centre of mass, mass·units².</summary>
    public float Inertia => Body?.Inertia ?? 0f;

    public bool IsSleeping => Body != null && !Body.Awake;

    public void WakeUp()
    {
        if (Body != null)
            Body.Awake = true;
    }

    public void Sleep()
    {
        if (Body != null)
            Body.Awake = false;
    }

    /// <summary>
    /// Puts the body where its transform now is, at once and at rest, with its sleep clock restarted:
    /// a piece set back as it was built.
    /// </summary>
    public void PlaceAtTransformAtRest()
    {
        Sleep();
        World?.TeleportFromTransform(this);
    }

    /// <summary>True while the body is in the world.</summary>
    public bool IsSimulated => Body != null;

    internal bool CanHostColliders => !IsDestroyed && Enabled && GameObject.ActiveInHierarchy && !(Awoken && !IsEnabledLive);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(new Vector2(force.X, force.Y), mode);

    /// <summary>Pushes the body at its centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || Body.BodyType != BodyType.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                MarkPending();
                break;
            case ForceMode.Acceleration:
                PendingForce += force * Body.Mass;
                MarkPending();
                break;
            case ForceMode.Impulse:
                Body.ApplyLinearImpulse(force.ToAether());
                break;
            case ForceMode.VelocityChange:
                Body.LinearVelocity += force.ToAether();
                break;
        }
    }

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        AddForceAtPosition(new Vector2(force.X, force.Y), new Vector2(position.X, position.Y), mode);

    /// <summary>Pushes the body at a world point, turning it as well; <paramref name="position"/> in world units.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || Body.BodyType != BodyType.Dynamic || !float.IsFinite(force.X) || !float.IsFinite(force.Y))
            return;
        var arm = position - Body.WorldCenter.ToNumerics();
        float torque = arm.X * force.Y - arm.Y * force.X;
        AddForce(force, mode);
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Impulse:
                AddTorque(torque, mode);
                break;
            case ForceMode.Acceleration:
                AddTorque(torque * Body.Mass, ForceMode.Force);
                break;
            case ForceMode.VelocityChange:
                AddTorque(torque * Body.Mass, ForceMode.Impulse);
                break;
        }
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(torque.Z, mode);

    /// <summary>Turns the body about z (counter-clockwise positive): torque in mass·units²/s², or the matching impulse or change.</summary>
    public void AddTorque(float torque, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || Body.BodyType != BodyType.Dynamic || !float.IsFinite(torque))
            return;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                MarkPending();
                break;
            case ForceMode.Acceleration:
                PendingTorque += torque * Body.Inertia;
                MarkPending();
                break;
            case ForceMode.Impulse:
                Body.ApplyAngularImpulse(torque);
                break;
            case ForceMode.VelocityChange:
                Body.AngularVelocity += torque;
                break;
        }
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/> (world units): the body is pushed away from
    /// it with <paramref name="explosionForce"/>, falling off linearly to nothing at
    /// <paramref name="explosionRadius"/> (0: no fall-off). <paramref name="upwardsModifier"/> moves
    /// the blast that many units down for the direction, so bodies are thrown upwards as well.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (Body == null || Body.BodyType != BodyType.Dynamic)
            return;
        var center = Body.WorldCenter.ToNumerics();
        var blast = new Vector2(explosionPosition.X, explosionPosition.Y);
        float distance = Vector2.Distance(center, blast);
        if (explosionRadius > 0f && distance > explosionRadius)
            return;
        var from = blast - new Vector2(0f, upwardsModifier);
        var away = center - from;
        float length = away.Length();
        var direction = length > 1e-6f ? away / length : Vector2.UnitY;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        AddForce(direction * (explosionForce * falloff), mode);
    }

    /// <summary>The velocity of the body at a world point, units per second.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Body != null ? new Vector3(Body.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics(), 0f) : Vector3.Zero;

    /// <summary>For a kinematic body: travel to <paramref name="position"/> (world units) during the next fixed step.</summary>
    public void MovePosition(Vector3 position)
    {
        HasMoveTarget = true;
        MoveTarget = new Vector2(position.X, position.Y);
    }

    /// <summary>For a kinematic body: turn to <paramref name="degrees"/> about z during the next fixed step.</summary>
    public void MoveRotation(float degrees)
    {
        HasRotateTarget = true;
        RotateTarget = degrees * Angles.Deg2Rad;
    }

    /// <summary>Position for drawing: between the last two fixed steps by <paramref name="alpha"/> (0 = previous, 1 = latest).</summary>
    public Vector3 InterpolatedPosition(float alpha)
    {
        var p = Interpolation == RigidbodyInterpolation.Interpolate ? Vector2.Lerp(PreviousPosition, CurrentPosition, Mathf.Clamp01(alpha)) : CurrentPosition;
        return Body != null ? new Vector3(p, Transform.Position.Z) : Transform.Position;
    }

    /// <summary>Turn about z for drawing, degrees, blended like <see cref="InterpolatedPosition"/>.</summary>
    public float InterpolatedRotation(float alpha)
    {
        if (Body == null)
            return Transform.RotationZ;
        float a = Interpolation == RigidbodyInterpolation.Interpolate ? Mathf.LerpUnclamped(PreviousAngle, CurrentAngle, Mathf.Clamp01(alpha)) : CurrentAngle;
        return a * Angles.Rad2Deg;
    }

    void MarkPending()
    {
        if (!HasPendingForce)
        {
            HasPendingForce = true;
            World?.ForcePending(this);
        }
    }

    internal Vector2 InitialVelocity => velocity;

    internal float InitialAngularVelocity => angularVelocity;

    internal void ApplySettings(Body body)
    {
        body.LinearDamping = drag;
        body.AngularDamping = angularDrag;
        body.IgnoreGravity = !useGravity;
        body.IsBullet = continuousCollision;
        body.FixedRotation = freezeRotation;
    }

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(GameObject.Runtime);
        World.RigidbodyEnabled(this);
    }

    protected internal override void OnDisable() => World?.RigidbodyDisabled(this);

    internal override void Teardown() => World?.RigidbodyDisabled(this);
}
