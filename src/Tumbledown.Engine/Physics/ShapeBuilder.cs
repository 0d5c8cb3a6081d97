/*
 * Builds physics fixtures from a collider's local box, circle, polygon or chain. Begin has to run
 * first: it stores the body, collider, relative pose, scale and collision filter that the later
 * calls share until the next Begin replaces them. Each shape method sends its points through Map
 * into body space and passes the finished shape to Add, which creates the fixture and lists it on
 * the collider. Polygons and chains too degenerate to use are logged and add nothing.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using nkast.Aether.Physics2D.Dynamics;
using Tumbledown.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tumbledown.Engine.Physics;

/// <summary>
/// Turns a collider's local shapes into fixtures on its host body: the collider's own scale,
/// then its pose relative to the body (a child collider on a parent's body sits off-centre).
/// </summary>
internal sealed class ShapeBuilder
{
    /// <summary>
    /// In body units, after scaling. Far compares squared distances, so its threshold is 0.0001.
    /// </summary>
    const float MinEdgeLength = 0.01f;

    Body body = null!;
    Collider collider = null!;
    Vector2 origin;
    float cos = 1f, sin;
    Vector2 scale = Vector2.One;
    Category category;
    Category collidesWith;

    public void Begin(Body host, Collider owner, Vector2 relativePosition, float relativeAngle, Vector2 lossyScale, Category categories, Category mask)
    {
        body = host;
        collider = owner;
        origin = relativePosition;
        cos = MathF.Cos(relativeAngle);
        sin = MathF.Sin(relativeAngle);
        // The sign is dropped, so a scale of -2 builds the same shape as 2 and mapping never flips
        // the winding. The floor below keeps a zero scale from collapsing an axis entirely.
        scale = new Vector2(MathF.Abs(lossyScale.X), MathF.Abs(lossyScale.Y));
        if (scale.X < 1e-4f)
            scale.X = 1e-4f;
        if (scale.Y < 1e-4f)
            scale.Y = 1e-4f;
        category = categories;
        collidesWith = mask;
    }

    /// <summary>
    /// Scales first, then rotates, then shifts. With scale (2, 1), a quarter turn and origin (3,
    /// 0), local (1, 0) becomes (2, 0), then (0, 2), then (3, 2).
    /// </summary>
    AVector2 Map(Vector2 local)
    {
        var s = local * scale;
        return new AVector2(origin.X + cos * s.X - sin * s.Y, origin.Y + sin * s.X + cos * s.Y);
    }

    public void AddBox(Vector2 center, Vector2 size)
    {
        var h = size * 0.5f;
        var v = new Vertices(4)
        {
            Map(center + new Vector2(-h.X, -h.Y)),
            Map(center + new Vector2(h.X, -h.Y)),
            Map(center + new Vector2(h.X, h.Y)),
            Map(center + new Vector2(-h.X, h.Y)),
        };
        Add(new PolygonShape(v, 1f));
    }

    public void AddCircle(Vector2 center, float radius)
    {
        // A circle cannot stretch into an ellipse, so the larger axis wins: radius 0.5 at scale
        // (2, 3) gives 1.5.
        var shape = new CircleShape(radius * MathF.Max(scale.X, scale.Y), 1f) { Position = Map(center) };
        Add(shape);
    }

    public void AddPolygon(Vector2[] points, Vector2 offset)
    {
        if (points.Length < 3)
        {
            Log.Error($"{collider} needs at least three points; it has {points.Length} and is left without a shape");
            return;
        }
        var outline = new Vertices(points.Length);
        foreach (var p in points)
            outline.Add(Map(p + offset));
        // The convex partition below expects counter-clockwise order, so clockwise outlines are
        // turned round first.
        if (!outline.IsCounterClockWise())
            outline.Reverse();
        if (MathF.Abs(outline.GetSignedArea()) < 1e-6f)
        {
            Log.Error($"{collider} has no area; it is left without a shape");
            return;
        }
        // One fixture is enough for a convex outline within the engine's vertex limit; concave or
        // larger ones are split into several.
        if (outline.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && outline.IsConvex())
        {
            Add(new PolygonShape(outline, 1f));
            return;
        }
        List<Vertices> pieces;
        try
        {
            pieces = Triangulate.ConvexPartition(outline, TriangulationAlgorithm.Bayazit, true, 0.001f, false);
        }
        catch (Exception e)
        {
            Log.Error($"{collider} outline could not be split into convex pieces ({e.Message}); it is left without a shape");
            return;
        }
        foreach (var piece in pieces)
        {
            // Slivers left by the split are skipped, as a polygon without real area makes no
            // usable fixture.
            if (piece.Count >= 3 && MathF.Abs(piece.GetSignedArea()) > 1e-6f)
                Add(new PolygonShape(piece, 1f));
        }
    }

    public void AddChain(Vector2[] points, Vector2 offset, bool loop)
    {
        // Points closer than the solver's slop make degenerate edges; drop them.
        var v = new Vertices(points.Length);
        foreach (var p in points)
        {
            // Compared with the last point kept, not the last one read: at x = 0, 0.006 and 0.012
            // the middle point goes and the third stays.
            var mapped = Map(p + offset);
            if (v.Count == 0 || Far(v[^1], mapped))
                v.Add(mapped);
        }
        // A looped chain adds its own closing edge, so a repeated first point at the end would
        // make that edge degenerate. A square given as five points keeps four.
        if (loop && v.Count > 2 && !Far(v[^1], v[0]))
            v.RemoveAt(v.Count - 1);
        if (v.Count != points.Length && points.Length > 0)
            Log.Warning($"{collider} drops {points.Length - v.Count} points that lie on top of their neighbours");
        if (v.Count < 2)
        {
            Log.Error($"{collider} needs at least two distinct points; it is left without a shape");
            return;
        }
        if (v.Count == 2 || (loop && v.Count < 3))
        {
            Add(new EdgeShape(v[0], v[1]));
            return;
        }
        Add(new ChainShape(v, loop));
    }

    static bool Far(AVector2 a, AVector2 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy >= MinEdgeLength * MinEdgeLength;
    }

    void Add(Shape shape)
    {
        var fixture = body.CreateFixture(shape);
        fixture.Tag = collider;
        fixture.IsSensor = collider.IsTrigger;
        fixture.Friction = collider.Friction;
        fixture.Restitution = collider.Bounciness;
        fixture.CollisionCategories = category;
        fixture.CollidesWith = collidesWith;
        // Group 0 leaves the category and mask in charge; a shared non-zero group overrides them.
        if (collider.IgnoreGroup != 0)
            fixture.CollisionGroup = collider.IgnoreGroup;
        collider.Fixtures.Add(fixture);
    }
}
