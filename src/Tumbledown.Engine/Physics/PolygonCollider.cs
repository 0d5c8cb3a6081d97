using System.Numerics;

namespace Tumbledown.Engine.Physics;

/// <summary>
/// A polygon from local points. A convex outline of up to eight points is one shape; any other
/// simple outline is split into convex pieces.
/// </summary>
public sealed class PolygonCollider : Collider
{
    Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>Outline in the object's local units, either winding; at least three points.</summary>
    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value ?? [];
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddPolygon(points, Offset);
}
