using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Physics;

/// <summary>
/// A shape that touches things. It joins the body of the nearest <see cref="Rigidbody"/> on its
/// object or above it (a compound body); without one it is static level geometry. A trigger
/// only reports what enters and leaves it.
/// </summary>
public abstract class Collider : Behaviour
{
    static int nextId;

    internal readonly int Id = Interlocked.Increment(ref nextId);
    internal readonly List<Fixture> Fixtures = new(1);

    /// <summary>The Aether collision group of a set that never collides within itself (negative), or 0.</summary>
    internal short IgnoreGroup;
    internal Body? HostBody;
    internal Rigidbody? Host;
    internal PhysicsWorld? World;
    internal int StaticSlot = -1;
    internal Vector3 StaticPosition;
    internal float StaticAngle;
    Action<GameObject>? layerHandler;
    bool isTrigger;
    Vector2 offset;
    float friction = 0.6f;
    float bounciness;
    int contactLayers = LayerMask.Everything;

    /// <summary>A trigger reports enter, stay and exit but does not push anything.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            isTrigger = value;
            foreach (var f in Fixtures)
                f.IsSensor = value;
        }
    }

    /// <summary>
    /// The layers this shape may touch or sense (a layer mask), narrowing what the layer matrix allows
    /// for its own layer; every layer by default. A detector that only answers doll parts names the
    /// doll's layer alone, so the solver never tests it against anything else in its range.
    /// </summary>
    public int ContactLayers
    {
        get => contactLayers;
        set
        {
            contactLayers = value;
            if (HostBody != null)
                World?.RefilterCollider(this);
        }
    }

    /// <summary>Shift of the shape from its object's origin, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            ShapeChanged();
        }
    }

    /// <summary>Coulomb friction coefficient (no unit, 0 = ice); the larger of a pair's values is not taken, their geometric mean is.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            friction = MathF.Max(0f, value);
            foreach (var f in Fixtures)
                f.Friction = friction;
        }
    }

    /// <summary>Restitution (no unit): 0 stops dead, 1 bounces back at full speed.</summary>
    public float Bounciness
    {
        get => bounciness;
        set
        {
            bounciness = Mathf.Clamp01(value);
            foreach (var f in Fixtures)
                f.Restitution = bounciness;
        }
    }

    /// <summary>The body this collider moves with: its own object's or the nearest parent's; null for static geometry.</summary>
    public Rigidbody? AttachedRigidbody => HostBody != null ? Host : FindRigidbody();

    /// <summary>The world-space box around the shape, in units; empty at the object's position while out of the world.</summary>
    public Bounds Bounds
    {
        get
        {
            if (HostBody == null || Fixtures.Count == 0)
                return new Bounds(Transform.Position with { Z = 0f }, Vector3.Zero);
            HostBody.GetTransform(out var xf);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var f in Fixtures)
            {
                for (int child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xf, child);
                    min = Vector2.Min(min, box.LowerBound.ToNumerics());
                    max = Vector2.Max(max, box.UpperBound.ToNumerics());
                }
            }
            return Bounds.FromMinMax(new Vector3(min, 0f), new Vector3(max, 0f));
        }
    }

    /// <summary>Adds the shape, in this object's local units (offset and scale are applied by the builder).</summary>
    internal abstract void BuildShapes(ShapeBuilder builder);

    /// <summary>Size or form changed: rebuild the fixtures in place.</summary>
    protected void ShapeChanged()
    {
        if (HostBody != null)
            World?.RebuildCollider(this);
    }

    internal Rigidbody? FindRigidbody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.CanHostColliders)
                return rb;
        }
        return null;
    }

    protected internal override void OnEnable()
    {
        World = PhysicsWorld.Of(GameObject.Runtime);
        layerHandler ??= LayerChanged;
        GameObject.LayerChanged += layerHandler;
        World.ColliderEnabled(this);
    }

    protected internal override void OnDisable()
    {
        if (layerHandler != null)
            GameObject.LayerChanged -= layerHandler;
        World?.ColliderDisabled(this);
    }

    internal override void Teardown()
    {
        World?.ColliderDisabled(this);
        World?.ForgetIgnores(this);
    }

    void LayerChanged(GameObject go) => World?.RefilterCollider(this);
}
