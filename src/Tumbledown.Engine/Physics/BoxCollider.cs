using System.Numerics;

namespace Tumbledown.Engine.Physics;

/// <summary>A rectangle centred on the object's origin (plus <see cref="Collider.Offset"/>).</summary>
public sealed class BoxCollider : Collider
{
    Vector2 size = Vector2.One;

    /// <summary>Width and height in the object's local units (scaled by the transform).</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = Vector2.Max(value, new Vector2(0.01f));
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder) => builder.AddBox(Offset, size);
}
