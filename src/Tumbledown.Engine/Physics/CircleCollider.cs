namespace Tumbledown.Engine.Physics;

/// <summary>A disc: the plane form of a sphere.</summary>
public sealed class CircleCollider : Collider
{
    float radius = 0.5f;

    /// <summary>Radius in the object's local units (scaled by the larger of the transform's x and y scale).</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0.005f, value);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddCircle(Offset, radius);
}
