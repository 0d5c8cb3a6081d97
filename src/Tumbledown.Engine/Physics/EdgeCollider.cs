using System.Numerics;

namespace Tumbledown.Engine.Physics;

/// <summary>A line through local points: terrain, rails, thin walls. Edges have no inside; both faces collide.</summary>
public sealed class EdgeCollider : Collider
{
    Vector2[] points = [new(-0.5f, 0f), new(0.5f, 0f)];
    bool loop;

    /// <summary>The chain's points in the object's local units; at least two.</summary>
    public Vector2[] Points
    {
        get => points;
        set
        {
            points = value ?? [];
            ShapeChanged();
        }
    }

    /// <summary>When true the last point joins the first.</summary>
    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddChain(points, Offset, loop);
}
