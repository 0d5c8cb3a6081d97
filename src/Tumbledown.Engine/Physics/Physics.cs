using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Physics;

/// <summary>Queries and settings of the current runtime's physics world, the way game code calls them.</summary>
public static class Physics
{
    [ThreadStatic] static List<RaycastHit>? hitBuffer;
    [ThreadStatic] static List<Collider>? colliderBuffer;

    static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    /// <summary>Gravity in units per second squared (z ignored).</summary>
    public static Vector3 Gravity
    {
        get => new(World.Gravity, 0f);
        set => World.Gravity = new Vector2(value.X, value.Y);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.Raycast(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y), out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.Raycast(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y), out _, maxDistance, layerMask);

    /// <summary>Every collider on the ray, nearest first (a new array; see the list overload for steady use).</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        var buffer = hitBuffer ??= new List<RaycastHit>();
        World.RaycastAll(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y), buffer, maxDistance, layerMask);
        var result = buffer.ToArray();
        buffer.Clear();
        return result;
    }

    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers) =>
        World.RaycastAll(new Vector2(origin.X, origin.Y), new Vector2(direction.X, direction.Y), results, maxDistance, layerMask);

    /// <summary>Every collider overlapping the disc of <paramref name="radius"/> units (a new array; see the list overload for steady use).</summary>
    public static Collider[] OverlapCircle(Vector3 center, float radius, int layerMask = LayerMask.Everything)
    {
        var buffer = colliderBuffer ??= new List<Collider>();
        World.OverlapCircle(new Vector2(center.X, center.Y), radius, buffer, layerMask);
        var result = buffer.ToArray();
        buffer.Clear();
        return result;
    }

    public static int OverlapCircle(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything) =>
        World.OverlapCircle(new Vector2(center.X, center.Y), radius, results, layerMask);

    /// <summary>Whether some collider in the mask that <paramref name="accept"/> takes overlaps the disc; stops at the first.</summary>
    public static bool AnyOverlapCircle(Vector3 center, float radius, Predicate<Collider> accept, int layerMask = LayerMask.Everything) =>
        World.AnyOverlapCircle(new Vector2(center.X, center.Y), radius, accept, layerMask);

    /// <summary>The plane form of a sphere overlap: the same as <see cref="OverlapCircle(Vector3, float, int)"/>.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = LayerMask.Everything) => OverlapCircle(center, radius, layerMask);

    /// <summary>Something has left the world since it was made or renewed: the next <see cref="RenewWorldIfUsed"/> renews it.</summary>
    public static bool WorldHasHistory => World.HasHistory;

    /// <summary>Renews the world when something has left it (see <see cref="PhysicsWorld.RenewIfUsed"/>).</summary>
    public static void RenewWorldIfUsed() => World.RenewIfUsed();

    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    /// <summary>Stops collision between every two of <paramref name="colliders"/> (a doll's own parts).</summary>
    public static void IgnoreCollisionWithin(IReadOnlyList<Collider> colliders) => World.IgnoreCollisionWithin(colliders);

    public static bool GetIgnoreCollision(Collider a, Collider b) => World.GetIgnoreCollision(a, b);

    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);
}
