using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tumbledown.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A ray with no length given reaches this far, in units.</summary>
    public const float MaxRayLength = 100000f;

    readonly List<RaycastHit> rayHits = new(16);
    readonly List<Collider> overlapFound = new(16);
    readonly List<Fixture> chainsMissed = new(8);
    RayCastReportFixtureDelegate? nearestCallback;
    RayCastReportFixtureDelegate? allCallback;
    BroadPhaseRayCastCallback? maskedRayCallback;
    RayCastReportFixtureDelegate? rayReport;
    QueryReportFixtureDelegate? overlapCallback;
    QueryReportFixtureDelegate? anyOverlapCallback;
    Predicate<Collider>? anyAccept;
    bool anyFound;
    int queryMask;
    Vector2 rayOrigin;
    float rayLength;
    RaycastHit nearest;
    bool nearestFound;
    Vector2 circleCenter;
    float circleRadius;

    /// <summary>The nearest collider (triggers included) on the ray within <paramref name="maxDistance"/> units whose layer is in the mask.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        hit = default;
        if (!BeginRay(origin, direction, maxDistance, layerMask, out var end))
            return false;
        nearestFound = false;
        nearestCallback ??= ReportNearest;
        lock (AetherGate)
            CastRay(nearestCallback, origin.ToAether(), end);
        if (!nearestFound)
            return false;
        hit = nearest;
        nearest = default;
        return true;
    }

    /// <summary>Every collider on the ray, nearest first, each once; into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = LayerMask.DefaultRaycastLayers)
    {
        results.Clear();
        if (!BeginRay(origin, direction, maxDistance, layerMask, out var end))
            return 0;
        rayHits.Clear();
        allCallback ??= ReportAll;
        lock (AetherGate)
            CastRay(allCallback, origin.ToAether(), end);
        // Few hits: an insertion sort by distance, no allocation.
        for (int i = 1; i < rayHits.Count; i++)
        {
            var item = rayHits[i];
            int j = i - 1;
            while (j >= 0 && rayHits[j].Distance > item.Distance)
            {
                rayHits[j + 1] = rayHits[j];
                j--;
            }
            rayHits[j + 1] = item;
        }
        results.AddRange(rayHits);
        rayHits.Clear();
        return results.Count;
    }

    bool BeginRay(Vector2 origin, Vector2 direction, float maxDistance, int layerMask, out AVector2 end)
    {
        end = default;
        float length = direction.Length();
        if (!(length > 1e-9f) || !float.IsFinite(length) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || float.IsNaN(maxDistance) || maxDistance <= 0f)
            return false;
        if (maxDistance > MaxRayLength)
            maxDistance = MaxRayLength;
        var unit = direction / length;
        rayOrigin = origin;
        rayLength = maxDistance;
        queryMask = layerMask;
        end = (origin + unit * maxDistance).ToAether();
        return true;
    }

    /// <summary>
    /// The world's ray cast through the broad phase, except that a fixture outside the query's layers
    /// is passed over before its shape is tested: a doll part's ray for the ground crosses its own
    /// limbs and its vehicle, and those shape tests were most of the ray's cost.
    /// </summary>
    void CastRay(RayCastReportFixtureDelegate report, AVector2 from, AVector2 to)
    {
        var input = new RayCastInput { Point1 = from, Point2 = to, MaxFraction = 1f };
        rayReport = report;
        maskedRayCallback ??= RayThroughMask;
        try
        {
            world.ContactManager.BroadPhase.RayCast(maskedRayCallback, ref input);
        }
        finally
        {
            rayReport = null;
        }
    }

    /// <summary>What the tree does with each fixture the ray's box reaches; the current limit comes back for one that is passed over.</summary>
    float RayThroughMask(ref RayCastInput input, int proxyId)
    {
        var proxy = world.ContactManager.BroadPhase.GetProxy(proxyId);
        var fixture = proxy.Fixture;
        if (!InMask(fixture, out _) || !fixture.RayCast(out var output, ref input, proxy.ChildIndex))
            return input.MaxFraction;
        float fraction = output.Fraction;
        var point = (1f - fraction) * input.Point1 + fraction * input.Point2;
        return rayReport!(fixture, point, output.Normal, fraction);
    }

    bool InMask(Fixture fixture, out Collider collider)
    {
        if (fixture.Tag is Collider c && !c.IsDestroyed && (queryMask & (1 << c.GameObject.Layer)) != 0)
        {
            collider = c;
            return true;
        }
        collider = null!;
        return false;
    }

    float ReportNearest(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!InMask(fixture, out var c))
            return -1f;
        nearestFound = true;
        nearest = new RaycastHit { Collider = c, Point = new Vector3(point.X, point.Y, 0f), Normal = new Vector3(normal.X, normal.Y, 0f), Distance = fraction * rayLength };
        return fraction;
    }

    float ReportAll(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (!InMask(fixture, out var c))
            return -1f;
        float distance = fraction * rayLength;
        var hit = new RaycastHit { Collider = c, Point = new Vector3(point.X, point.Y, 0f), Normal = new Vector3(normal.X, normal.Y, 0f), Distance = distance };
        // A chain or compound shape is hit once per piece; keep the nearest piece per collider.
        for (int i = 0; i < rayHits.Count; i++)
        {
            if (ReferenceEquals(rayHits[i].Collider, c))
            {
                if (distance < rayHits[i].Distance)
                    rayHits[i] = hit;
                return 1f;
            }
        }
        rayHits.Add(hit);
        return 1f;
    }

    /// <summary>Every collider (triggers included) in the mask whose shape overlaps the disc; into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider> results, int layerMask = LayerMask.Everything)
    {
        results.Clear();
        if (!BeginCircle(center, radius, layerMask, out var box))
            return 0;
        overlapFound.Clear();
        overlapCallback ??= ReportOverlap;
        world.QueryAABB(overlapCallback, ref box);
        results.AddRange(overlapFound);
        overlapFound.Clear();
        chainsMissed.Clear();
        return results.Count;
    }

    /// <summary>
    /// Whether some collider in the mask that <paramref name="accept"/> takes overlaps the disc. The
    /// same answer as looking through <see cref="OverlapCircle"/>'s list, but a collider is asked
    /// before its shape is tested and the search stops at the first.
    /// </summary>
    public bool AnyOverlapCircle(Vector2 center, float radius, Predicate<Collider> accept, int layerMask = LayerMask.Everything)
    {
        ArgumentNullException.ThrowIfNull(accept);
        if (!BeginCircle(center, radius, layerMask, out var box))
            return false;
        anyAccept = accept;
        anyFound = false;
        anyOverlapCallback ??= ReportFirstAccepted;
        try
        {
            world.QueryAABB(anyOverlapCallback, ref box);
        }
        finally
        {
            anyAccept = null;
            chainsMissed.Clear();
        }
        return anyFound;
    }

    /// <summary>Readies a disc query; false for a disc that can overlap nothing (negative or not finite).</summary>
    bool BeginCircle(Vector2 center, float radius, int layerMask, out AABB box)
    {
        box = default;
        if (!(radius >= 0f) || !float.IsFinite(radius) || !float.IsFinite(center.X) || !float.IsFinite(center.Y))
            return false;
        circleCenter = center;
        circleRadius = radius;
        queryMask = layerMask;
        chainsMissed.Clear();
        box = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        return true;
    }

    bool ReportFirstAccepted(Fixture fixture)
    {
        if (!InMask(fixture, out var c) || !anyAccept!(c) || !ShapeOverlapsDisc(fixture))
            return true;
        anyFound = true;
        return false;
    }

    bool ReportOverlap(Fixture fixture)
    {
        if (!InMask(fixture, out var c) || HoldsSame(overlapFound, c))
            return true;
        if (ShapeOverlapsDisc(fixture))
            overlapFound.Add(c);
        return true;
    }

    /// <summary>The exact test of a fixture against the query's disc.</summary>
    bool ShapeOverlapsDisc(Fixture fixture)
    {
        var shape = fixture.Shape;
        // The tree reports a chain once per edge near the disc, and every report tests all its edges:
        // a chain already found clear of the disc stays clear for the rest of the query.
        if (shape.ChildCount > 1 && HoldsSame(chainsMissed, fixture))
            return false;
        fixture.Body.GetTransform(out var xf);
        for (int child = 0; child < shape.ChildCount; child++)
        {
            if (Overlaps(shape, child, ref xf))
                return true;
        }
        if (shape.ChildCount > 1)
            chainsMissed.Add(fixture);
        return false;
    }

    /// <summary>
    /// List.Contains would go through the engine objects' Equals (which also answers for destroyed
    /// ones) on every report of a query; the lists are short and hold live objects, so identity says the same.
    /// </summary>
    static bool HoldsSame<T>(List<T> list, T item)
        where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
                return true;
        }
        return false;
    }

    bool Overlaps(Shape shape, int child, ref nkast.Aether.Physics2D.Common.Transform xf)
    {
        var local = ToLocal(circleCenter, ref xf);
        float r = circleRadius;
        switch (shape)
        {
            case CircleShape circle:
                {
                    float reach = r + circle.Radius;
                    return Vector2.DistanceSquared(local, circle.Position.ToNumerics()) <= reach * reach;
                }
            case PolygonShape polygon:
                return CircleTouchesPolygon(local, r, polygon.Vertices);
            case EdgeShape edge:
                return SegmentDistanceSquared(local, edge.Vertex1.ToNumerics(), edge.Vertex2.ToNumerics()) <= r * r;
            case ChainShape chain:
                {
                    var v = chain.Vertices;
                    var a = v[child].ToNumerics();
                    var b = v[child + 1 < v.Count ? child + 1 : 0].ToNumerics();
                    return SegmentDistanceSquared(local, a, b) <= r * r;
                }
            default:
                return false;
        }
    }

    static Vector2 ToLocal(Vector2 point, ref nkast.Aether.Physics2D.Common.Transform xf)
    {
        float px = point.X - xf.p.X, py = point.Y - xf.p.Y;
        float c = xf.q.R, s = xf.q.i;
        return new Vector2(c * px + s * py, -s * px + c * py);
    }

    static bool CircleTouchesPolygon(Vector2 p, float r, nkast.Aether.Physics2D.Common.Vertices vertices)
    {
        int n = vertices.Count;
        bool inside = true;
        float best = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var a = vertices[i].ToNumerics();
            var b = vertices[i + 1 < n ? i + 1 : 0].ToNumerics();
            var edge = b - a;
            // Counter-clockwise outline: a point to the right of any edge is outside.
            if (edge.X * (p.Y - a.Y) - edge.Y * (p.X - a.X) < 0f)
                inside = false;
            best = MathF.Min(best, SegmentDistanceSquared(p, a, b));
        }
        return inside || best <= r * r;
    }

    static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.DistanceSquared(p, a + ab * t);
    }
}
