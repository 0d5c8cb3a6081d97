using System.Numerics;

namespace Tumbledown.Engine.Physics;

/// <summary>A rectangle with round ends (two discs and the box between them): limbs and bodies.</summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction;

    /// <summary>Radius of the round ends, local units.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = MathF.Max(0.005f, value);
            ShapeChanged();
        }
    }

    /// <summary>Whole length from end to end, local units; never less than twice the radius.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = MathF.Max(0.01f, value);
            ShapeChanged();
        }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(ShapeBuilder builder)
    {
        float r = radius;
        float half = MathF.Max(height * 0.5f - r, 0f);
        if (half <= 0.005f)
        {
            builder.AddCircle(Offset, r);
            return;
        }
        var axis = direction == CapsuleDirection.Vertical ? Vector2.UnitY : Vector2.UnitX;
        var boxSize = direction == CapsuleDirection.Vertical ? new Vector2(2f * r, 2f * half) : new Vector2(2f * half, 2f * r);
        builder.AddBox(Offset, boxSize);
        builder.AddCircle(Offset + axis * half, r);
        builder.AddCircle(Offset - axis * half, r);
    }
}
