using System.Diagnostics;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Tumbledown.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using World = nkast.Aether.Physics2D.Dynamics.World;

namespace Tumbledown.Engine.Physics;

/// <summary>
/// The physics of one runtime, over an Aether world, stepped with the engine's fixed step. One
/// fixed step runs, in this order: pending joints are made; static colliders and bodies take up
/// any move of their transforms; the step is split into sub-steps when something is fast; each
/// sub-step applies the step's forces, drives hinge motors and springs, steps the solver, clamps
/// turning speeds and breaks overloaded joints; poses are written to the transforms; then the
/// queued callbacks run: enters and exits in the order they happened, stays, joint breaks.
/// </summary>
public sealed partial class PhysicsWorld : IFixedStepSystem
{
    /// <summary>
    /// Aether moves a body at most 2 units per solver step (a compile-time cap). A fixed step is cut
    /// into sub-steps so that nothing travels more than this much in one, leaving room for what
    /// forces add during the step.
    /// </summary>
    public const float MaxTravelPerSubStep = 1.5f;

    /// <summary>Aether turns a body at most a quarter turn per solver step; sub-steps keep well under it.</summary>
    public const float MaxTurnPerSubStep = 1.1f;

    /// <summary>More sub-steps than this and a step is clipped; the log says so once.</summary>
    public const int MaxSubSteps = 8;

    /// <summary>A kinematic body asked to go further than this in one step is placed there instead of travelling.</summary>
    public const float TeleportDistance = MaxTravelPerSubStep * MaxSubSteps;

    /// <summary>
    /// Aether keeps scratch shapes for chain contacts and chain ray casts in plain statics, so two
    /// worlds stepping on two threads at once corrupt each other's results. Every world holds this
    /// while it steps or queries; on the game's single thread it is never contended. A dedicated
    /// lock type: a plain object's monitor, once inflated, takes the slow path on every entry, and
    /// a crash frame enters this gate for every ray cast.
    /// </summary>
    internal static readonly Lock AetherGate = new();

    World world;
    readonly Body anchorBody;
    readonly ShapeBuilder shapes = new();
    readonly List<Rigidbody> bodies = new();
    readonly List<Rigidbody> pendingForces = new();
    readonly List<Collider> staticColliders = new();
    readonly List<Joint> joints = new();
    readonly List<Joint> pendingJoints = new();
    readonly List<Collider> gather = new();
    readonly uint[] collisionRows = new uint[PhysicsSettings.LayerCount];
    SolverIterations iterations;
    Runtime? runtime;
    bool warnedClip;

    public PhysicsWorld()
        : this(PhysicsSettings.Default)
    {
    }

    public PhysicsWorld(PhysicsSettings settings)
    {
        Settings = settings.Clone();
        for (int i = 0; i < PhysicsSettings.LayerCount; i++)
            collisionRows[i] = Settings.CollisionRow(i);
        world = new World(Settings.Gravity.ToAether());
        anchorBody = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        iterations = new SolverIterations
        {
            VelocityIterations = Settings.VelocityIterations,
            PositionIterations = Settings.PositionIterations,
            TOIVelocityIterations = nkast.Aether.Physics2D.Settings.TOIVelocityIterations,
            TOIPositionIterations = nkast.Aether.Physics2D.Settings.TOIPositionIterations,
            AutoClearForces = true,
        };
        InitContacts();
    }

    /// <summary>The world of <paramref name="runtime"/>, made on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime)
    {
        var w = runtime.GetSystem<PhysicsWorld>();
        w.runtime ??= runtime;
        return w;
    }

    /// <summary>A copy of the settings this world was made with; layer names come from here.</summary>
    public PhysicsSettings Settings { get; }

    /// <summary>Gravity in units per second squared.</summary>
    public Vector2 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToAether();
    }

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Solver sub-steps in the last fixed step.</summary>
    public int LastSubSteps { get; private set; }

    public int BodyCount => bodies.Count;

    public int JointCount => joints.Count;

    /// <summary>
    /// How far the frame has run into the next fixed step (0 to 1): the blend the renderer passes to
    /// <see cref="Rigidbody.InterpolatedPosition"/>.
    /// </summary>
    public float InterpolationAlpha
    {
        get
        {
            if (runtime == null)
                return 1f;
            var clock = runtime.Clock;
            return Mathf.Clamp01((float)(clock.Accumulator / clock.FixedDeltaTime));
        }
    }

    /// <summary>When set, fixed steps count their time into it (for the bench).</summary>
    public PhysicsStepProfile? Profile { get; set; }

    /// <summary>The Aether world underneath, for tools and measurements; game code goes through the components.</summary>
    internal World Native => world;

    public void FixedStep(float deltaTime)
    {
        if (!(deltaTime > 0f) || !float.IsFinite(deltaTime))
            return;
        var profile = Profile;
        long started = profile != null ? Stopwatch.GetTimestamp() : 0;
        lock (AetherGate)
            Step(deltaTime);
        long delivering = profile != null ? Stopwatch.GetTimestamp() : 0;
        DeliverCallbacks();
        if (profile != null)
        {
            long ended = Stopwatch.GetTimestamp();
            profile.Steps++;
            profile.TotalTicks += ended - started;
            profile.DeliveryTicks += ended - delivering;
        }
    }

    void Step(float deltaTime)
    {
        var profile = Profile;
        long mark = profile != null ? Stopwatch.GetTimestamp() : 0;
        StepCount++;
        RenewIfAsked();
        BuildPendingJoints();
        SyncStatics();
        float travel = 0f, turn = 0f;
        for (int i = 0; i < bodies.Count; i++)
            PrepareBody(bodies[i], deltaTime, ref travel, ref turn);
        int n = Math.Max((int)MathF.Ceiling(travel / MaxTravelPerSubStep), (int)MathF.Ceiling(turn / MaxTurnPerSubStep));
        if (n > MaxSubSteps)
        {
            if (!warnedClip)
            {
                warnedClip = true;
                Log.Warning($"physics: a body would travel {travel:0.#} units in one step; it is slowed to what {MaxSubSteps} sub-steps allow");
            }
            n = MaxSubSteps;
        }
        n = Math.Max(n, 1);
        LastSubSteps = n;
        float h = deltaTime / n;
        if (profile != null)
        {
            long now = Stopwatch.GetTimestamp();
            profile.PrepareTicks += now - mark;
            profile.SubSteps += n;
            mark = now;
        }
        for (int s = 0; s < n; s++)
        {
            for (int i = 0; i < pendingForces.Count; i++)
            {
                var rb = pendingForces[i];
                if (rb.Body != null && rb.Body.BodyType == BodyType.Dynamic)
                {
                    rb.Body.ApplyForce(rb.PendingForce.ToAether());
                    rb.Body.ApplyTorque(rb.PendingTorque);
                }
            }
            for (int i = 0; i < joints.Count; i++)
                joints[i].BeforeStep(h);
            long solving = profile != null ? Stopwatch.GetTimestamp() : 0;
            world.Step(h, ref iterations);
            if (profile != null)
                profile.SolverTicks += Stopwatch.GetTimestamp() - solving;
            for (int i = 0; i < bodies.Count; i++)
                ClampTurning(bodies[i]);
            CheckBreaks(h);
        }
        if (profile != null)
        {
            long now = Stopwatch.GetTimestamp();
            profile.SubStepTicks += now - mark;
            mark = now;
        }
        for (int i = 0; i < pendingForces.Count; i++)
        {
            var rb = pendingForces[i];
            rb.PendingForce = Vector2.Zero;
            rb.PendingTorque = 0f;
            rb.HasPendingForce = false;
        }
        pendingForces.Clear();
        for (int i = 0; i < bodies.Count; i++)
            FinishBody(bodies[i]);
        CollectStays();
        if (profile != null)
            profile.FinishTicks += Stopwatch.GetTimestamp() - mark;
    }

    void PrepareBody(Rigidbody rb, float dt, ref float travel, ref float turn)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        bool moved;
        Vector3 position = default;
        float angle = 0f;
        if (t.Parent == null)
        {
            // A root object: comparing the stored fields is exact and needs no trigonometry.
            moved = t.LocalPosition != rb.WrittenLocalPosition || t.LocalRotation != rb.WrittenLocalRotation;
            if (moved)
            {
                position = t.LocalPosition;
                angle = Angles.ZDegrees(t.LocalRotation);
            }
        }
        else
        {
            position = t.Position;
            angle = t.RotationZ;
            moved = MathF.Abs(position.X - rb.WrittenPosition.X) > 1e-4f || MathF.Abs(position.Y - rb.WrittenPosition.Y) > 1e-4f
                || MathF.Abs(Angles.DeltaAngle(angle, rb.WrittenAngle)) > 1e-3f;
        }
        if (body.BodyType == BodyType.Kinematic)
        {
            var target = rb.HasMoveTarget ? rb.MoveTarget : moved ? new Vector2(position.X, position.Y) : body.Position.ToNumerics();
            float targetAngle = rb.HasRotateTarget ? rb.RotateTarget
                : moved ? body.Rotation + Angles.DeltaAngle(body.Rotation * Angles.Rad2Deg, angle) * Angles.Deg2Rad
                : body.Rotation;
            rb.HasMoveTarget = false;
            rb.HasRotateTarget = false;
            var offset = target - body.Position.ToNumerics();
            if (offset.LengthSquared() > TeleportDistance * TeleportDistance)
            {
                // Further than the sub-steps could carry it: a placement, not a move; nothing is swept.
                body.SetTransform(target.ToAether(), targetAngle);
                body.LinearVelocity = AVector2.Zero;
                body.AngularVelocity = 0f;
                rb.CurrentPosition = rb.PreviousPosition = target;
                rb.CurrentAngle = rb.PreviousAngle = targetAngle;
                RememberPose(rb);
                return;
            }
            var v = offset / dt;
            float w = (targetAngle - body.Rotation) / dt;
            body.LinearVelocity = v.ToAether();
            body.AngularVelocity = w;
            travel = MathF.Max(travel, v.Length() * dt);
            turn = MathF.Max(turn, MathF.Abs(w) * dt);
            return;
        }
        if (rb.HasMoveTarget || rb.HasRotateTarget || moved)
        {
            var p = rb.HasMoveTarget ? rb.MoveTarget : new Vector2(position.X, position.Y);
            float a = rb.HasRotateTarget ? rb.RotateTarget : moved ? angle * Angles.Deg2Rad : body.Rotation;
            rb.HasMoveTarget = false;
            rb.HasRotateTarget = false;
            body.SetTransform(p.ToAether(), a);
            rb.CurrentPosition = p;
            rb.CurrentAngle = a;
            rb.PreviousPosition = p;
            rb.PreviousAngle = a;
            RememberPose(rb);
        }
        if (body.BodyType != BodyType.Dynamic)
            return;
        float speed = body.LinearVelocity.Length();
        if (rb.HasPendingForce && body.Mass > 0f)
            speed += rb.PendingForce.Length() / body.Mass * dt;
        if (!body.IgnoreGravity)
            speed += world.Gravity.Length() * dt;
        travel = MathF.Max(travel, speed * dt);
        turn = MathF.Max(turn, MathF.Abs(body.AngularVelocity) * dt);
    }

    static void ClampTurning(Rigidbody rb)
    {
        var body = rb.Body!;
        if (body.BodyType != BodyType.Dynamic)
            return;
        float limit = rb.MaxAngularVelocity;
        float w = body.AngularVelocity;
        if (w > limit)
            body.AngularVelocity = limit;
        else if (w < -limit)
            body.AngularVelocity = -limit;
    }

    void FinishBody(Rigidbody rb)
    {
        var body = rb.Body!;
        var p = body.Position.ToNumerics();
        float a = body.Rotation;
        rb.PreviousPosition = rb.CurrentPosition;
        rb.PreviousAngle = rb.CurrentAngle;
        // A body at rest (or asleep) has its pose in the transform already.
        if (p == rb.CurrentPosition && a == rb.CurrentAngle)
            return;
        rb.CurrentPosition = p;
        rb.CurrentAngle = a;
        WritePose(rb);
    }

    static void WritePose(Rigidbody rb)
    {
        var body = rb.Body!;
        var t = rb.Transform;
        var p = body.Position;
        var rotation = Angles.FromZDegrees(body.Rotation * Angles.Rad2Deg);
        if (t.Parent == null)
        {
            t.LocalPosition = new Vector3(p.X, p.Y, t.LocalPosition.Z);
            t.LocalRotation = rotation;
            rb.WrittenLocalPosition = t.LocalPosition;
            rb.WrittenLocalRotation = t.LocalRotation;
            return;
        }
        t.SetPositionAndRotation(new Vector3(p.X, p.Y, t.Position.Z), rotation);
        RememberPose(rb);
    }

    /// <summary>What the transform holds now, so the next step can tell a move by game code from float noise.</summary>
    static void RememberPose(Rigidbody rb)
    {
        var t = rb.Transform;
        rb.WrittenLocalPosition = t.LocalPosition;
        rb.WrittenLocalRotation = t.LocalRotation;
        if (t.Parent != null)
        {
            rb.WrittenPosition = t.Position;
            rb.WrittenAngle = t.RotationZ;
        }
    }

    void SyncStatics()
    {
        for (int i = 0; i < staticColliders.Count; i++)
        {
            var c = staticColliders[i];
            var t = c.Transform;
            var position = t.Position;
            float angle = t.RotationZ;
            if (position.X != c.StaticPosition.X || position.Y != c.StaticPosition.Y || angle != c.StaticAngle)
            {
                c.StaticPosition = position;
                c.StaticAngle = angle;
                c.HostBody!.SetTransform(new AVector2(position.X, position.Y), angle * Angles.Deg2Rad);
            }
        }
    }

    internal void ForcePending(Rigidbody rb) => pendingForces.Add(rb);

    // ---- bodies -------------------------------------------------------------------------------

    internal void RigidbodyEnabled(Rigidbody rb)
    {
        if (rb.Body != null)
            return;
        var t = rb.Transform;
        var position = t.Position;
        float angle = t.RotationZ * Angles.Deg2Rad;
        lock (AetherGate)
            CreateBody(rb, position, angle);
    }

    void CreateBody(Rigidbody rb, Vector3 position, float angle)
    {
        var t = rb.Transform;
        var body = world.CreateBody(new AVector2(position.X, position.Y), angle, rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic);
        body.Tag = rb;
        rb.ApplySettings(body);
        rb.Body = body;
        rb.Slot = bodies.Count;
        bodies.Add(rb);
        rb.CurrentPosition = rb.PreviousPosition = new Vector2(position.X, position.Y);
        rb.CurrentAngle = rb.PreviousAngle = angle;
        RememberPose(rb);
        gather.Clear();
        rb.GameObject.GetComponentsInChildren(gather);
        for (int i = 0; i < gather.Count; i++)
        {
            var c = gather[i];
            if (c.IsActiveAndEnabled && c.FindRigidbody() == rb)
            {
                Detach(c);
                Attach(c, rb);
            }
        }
        gather.Clear();
        UpdateMass(rb);
        if (body.BodyType == BodyType.Dynamic)
        {
            body.LinearVelocity = rb.InitialVelocity.ToAether();
            body.AngularVelocity = rb.InitialAngularVelocity;
        }
    }

    internal void RigidbodyDisabled(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null)
            return;
        // Joints on this body go back to waiting: Aether would drop them silently with the body.
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            var j = joints[i];
            if (j.Native != null && (j.Native.BodyA == body || j.Native.BodyB == body))
            {
                RemoveNativeJoint(j);
                if (j.IsActiveAndEnabled && !j.Pending)
                {
                    j.Pending = true;
                    pendingJoints.Add(j);
                }
            }
        }
        var colliders = new List<Collider>();
        foreach (var f in body.FixtureList)
        {
            if (f.Tag is Collider c && !colliders.Contains(c))
                colliders.Add(c);
        }
        foreach (var c in colliders)
            Detach(c);
        rb.Body = null;
        RemoveBody(rb);
        world.Remove(body);
        NoteRemoval();
        rb.HasPendingForce = false;
        pendingForces.Remove(rb);
        // Colliders still live (the body alone was switched off) fall to the next body up or to the world.
        foreach (var c in colliders)
        {
            if (c.IsActiveAndEnabled && c.GameObject.ActiveInHierarchy)
                ColliderEnabled(c);
        }
    }

    void RemoveBody(Rigidbody rb)
    {
        int slot = rb.Slot;
        if (slot < 0)
            return;
        int last = bodies.Count - 1;
        bodies[slot] = bodies[last];
        bodies[slot].Slot = slot;
        bodies.RemoveAt(last);
        rb.Slot = -1;
    }

    internal void KinematicChanged(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null)
            return;
        body.BodyType = rb.IsKinematic ? BodyType.Kinematic : BodyType.Dynamic;
        body.LinearVelocity = AVector2.Zero;
        body.AngularVelocity = 0f;
        body.Awake = true;
        UpdateMass(rb);
    }

    internal void TeleportFromTransform(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null)
            return;
        var t = rb.Transform;
        var p = new Vector2(t.Position.X, t.Position.Y);
        float a = t.RotationZ * Angles.Deg2Rad;
        lock (AetherGate)
            body.SetTransform(p.ToAether(), a);
        body.Awake = true;
        rb.CurrentPosition = rb.PreviousPosition = p;
        rb.CurrentAngle = rb.PreviousAngle = a;
        RememberPose(rb);
    }

    /// <summary>Spreads the body's mass over its fixtures by area, so the centre of mass and inertia follow the shapes.</summary>
    internal void UpdateMass(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null)
            return;
        float area = 0f;
        foreach (var f in body.FixtureList)
        {
            f.Shape.Density = 1f;
            area += f.Shape.MassData.Area;
        }
        if (area <= 0f)
        {
            body.ResetMassData();
            return;
        }
        float density = rb.Mass / area;
        foreach (var f in body.FixtureList)
            f.Shape.Density = density;
        body.ResetMassData();
    }

    // ---- colliders ----------------------------------------------------------------------------

    internal void ColliderEnabled(Collider c)
    {
        if (c.HostBody != null)
            return;
        var rb = c.FindRigidbody();
        if (rb != null)
        {
            // A body not yet woken gathers this collider when it is.
            if (rb.Body != null)
            {
                Attach(c, rb);
                UpdateMass(rb);
            }
            return;
        }
        var t = c.Transform;
        var position = t.Position;
        float angle = t.RotationZ;
        var body = world.CreateBody(new AVector2(position.X, position.Y), angle * Angles.Deg2Rad, BodyType.Static);
        c.StaticPosition = position;
        c.StaticAngle = angle;
        c.HostBody = body;
        c.Host = null;
        c.StaticSlot = staticColliders.Count;
        staticColliders.Add(c);
        BuildFixtures(c, body, Vector2.Zero, 0f);
    }

    internal void ColliderDisabled(Collider c)
    {
        var host = c.Host;
        Detach(c);
        if (host != null)
            UpdateMass(host);
    }

    void Attach(Collider c, Rigidbody rb)
    {
        var body = rb.Body!;
        c.Host = rb;
        c.HostBody = body;
        RelativePose(c.Transform, rb.Transform, out var offset, out float angle);
        BuildFixtures(c, body, offset, angle);
    }

    /// <summary>The collider's pose in the body's frame (a child collider of a compound body sits off the body's origin).</summary>
    static void RelativePose(Transform collider, Transform body, out Vector2 offset, out float angle)
    {
        if (ReferenceEquals(collider, body))
        {
            offset = Vector2.Zero;
            angle = 0f;
            return;
        }
        var world = collider.Position - body.Position;
        float bodyAngle = body.RotationZ * Angles.Deg2Rad;
        offset = AetherMath.Rotate(new Vector2(world.X, world.Y), -bodyAngle);
        angle = Angles.DeltaAngle(body.RotationZ, collider.RotationZ) * Angles.Deg2Rad;
    }

    void BuildFixtures(Collider c, Body body, Vector2 offset, float angle)
    {
        int layer = c.GameObject.Layer;
        var scale = c.Transform.LossyScale;
        shapes.Begin(body, c, offset, angle, new Vector2(scale.X, scale.Y), (Category)(1 << layer), CollidesWith(c, layer));
        try
        {
            lock (AetherGate)
                c.BuildShapes(shapes);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Error($"{c} could not be given its shape: {e.Message}");
        }
    }

    void Detach(Collider c)
    {
        var body = c.HostBody;
        if (body == null)
            return;
        if (c.Fixtures.Count > 0)
            NoteRemoval();
        for (int i = 0; i < c.Fixtures.Count; i++)
            body.Remove(c.Fixtures[i]);
        c.Fixtures.Clear();
        if (c.Host == null)
        {
            int slot = c.StaticSlot;
            if (slot >= 0)
            {
                int last = staticColliders.Count - 1;
                staticColliders[slot] = staticColliders[last];
                staticColliders[slot].StaticSlot = slot;
                staticColliders.RemoveAt(last);
                c.StaticSlot = -1;
            }
            world.Remove(body);
        }
        c.HostBody = null;
        c.Host = null;
    }

    internal void RebuildCollider(Collider c)
    {
        var host = c.Host;
        if (c.HostBody == null)
            return;
        if (host != null)
        {
            var body = host.Body!;
            for (int i = 0; i < c.Fixtures.Count; i++)
                body.Remove(c.Fixtures[i]);
            c.Fixtures.Clear();
            Attach(c, host);
            UpdateMass(host);
        }
        else
        {
            var body = c.HostBody;
            for (int i = 0; i < c.Fixtures.Count; i++)
                body.Remove(c.Fixtures[i]);
            c.Fixtures.Clear();
            BuildFixtures(c, body, Vector2.Zero, 0f);
        }
    }

    Category CollidesWith(Collider c, int layer) => (Category)(collisionRows[layer] & (uint)c.ContactLayers);

    /// <summary>New layer or new matrix: fixtures take their categories again and existing contacts are re-checked.</summary>
    internal void RefilterCollider(Collider c)
    {
        int layer = c.GameObject.Layer;
        var category = (Category)(1 << layer);
        var mask = CollidesWith(c, layer);
        foreach (var f in c.Fixtures)
        {
            f.CollidesWith = mask;
            // Setting the categories flags the fixture's contacts for filtering; set a different value first so it always does.
            f.CollisionCategories = ~category;
            f.CollisionCategories = category;
        }
    }

    /// <summary>Turns collision between two layers on or off for every collider.</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or >= PhysicsSettings.LayerCount || layerB is < 0 or >= PhysicsSettings.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layerA), "layers run from 0 to 31");
        if (ignore)
        {
            collisionRows[layerA] &= ~(1u << layerB);
            collisionRows[layerB] &= ~(1u << layerA);
        }
        else
        {
            collisionRows[layerA] |= 1u << layerB;
            collisionRows[layerB] |= 1u << layerA;
        }
        foreach (var body in world.BodyList)
        {
            foreach (var f in body.FixtureList)
            {
                if (f.Tag is Collider c && (c.GameObject.Layer == layerA || c.GameObject.Layer == layerB))
                    RefilterCollider(c);
            }
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => (collisionRows[layerA] & (1u << layerB)) == 0;

    // ---- joints -------------------------------------------------------------------------------

    internal void JointEnabled(Joint j)
    {
        if (j.Native != null || j.Pending || j.Broken)
            return;
        j.Pending = true;
        pendingJoints.Add(j);
        TryBuildJoint(j);
    }

    internal void JointDisabled(Joint j)
    {
        if (j.Pending)
        {
            j.Pending = false;
            pendingJoints.Remove(j);
        }
        RemoveNativeJoint(j);
    }

    internal void RebuildJoint(Joint j)
    {
        if (j.Native == null && !j.Pending)
            return;
        RemoveNativeJoint(j);
        if (!j.Pending)
        {
            j.Pending = true;
            pendingJoints.Add(j);
        }
        TryBuildJoint(j);
    }

    void BuildPendingJoints()
    {
        for (int i = pendingJoints.Count - 1; i >= 0; i--)
        {
            if (i < pendingJoints.Count)
                TryBuildJoint(pendingJoints[i]);
        }
    }

    void TryBuildJoint(Joint j)
    {
        if (!j.Pending || j.IsDestroyed || !j.IsActiveAndEnabled || world.IsLocked)
            return;
        var own = j.GameObject.GetComponent<Rigidbody>();
        if (own?.Body == null)
            return;
        var connected = j.ConnectedBody;
        Body other;
        if (connected is null)
        {
            other = anchorBody;
        }
        else
        {
            if (connected.Body == null || connected == own)
                return;
            other = connected.Body;
        }
        var anchor = j.Transform.TransformPoint(new Vector3(j.Anchor, 0f));
        var native = j.CreateNative(other, own.Body, new Vector2(anchor.X, anchor.Y));
        native.CollideConnected = j.EnableCollision;
        native.Tag = j;
        world.Add(native);
        j.Native = native;
        j.Pending = false;
        pendingJoints.Remove(j);
        j.Slot = joints.Count;
        joints.Add(j);
        j.Created();
    }

    void RemoveNativeJoint(Joint j)
    {
        var native = j.Native;
        if (native == null)
            return;
        j.Native = null;
        int slot = j.Slot;
        if (slot >= 0)
        {
            int last = joints.Count - 1;
            joints[slot] = joints[last];
            joints[slot].Slot = slot;
            joints.RemoveAt(last);
            j.Slot = -1;
        }
        if (native.World != null)
        {
            world.Remove(native);
            NoteRemoval();
        }
    }

    void CheckBreaks(float h)
    {
        float invDt = 1f / h;
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            if (i >= joints.Count)
                continue;
            var j = joints[i];
            if (!j.CanBreak)
                continue;
            var native = j.Native!;
            var force = native.GetReactionForce(invDt);
            float torque = native.GetReactionTorque(invDt);
            j.CurrentForce = force.ToNumerics();
            j.CurrentTorque = torque;
            float f = force.Length();
            float tq = MathF.Abs(torque);
            if (f > j.BreakForce || tq > j.BreakTorque)
            {
                RemoveNativeJoint(j);
                j.Broken = true;
                brokenJoints.Add(new JointBreak(j, f > j.BreakForce ? f : tq));
            }
        }
    }
}
