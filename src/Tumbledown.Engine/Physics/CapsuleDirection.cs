namespace Tumbledown.Engine.Physics;

/// <summary>The local axis along which a capsule is long.</summary>
public enum CapsuleDirection
{
    Vertical,
    Horizontal,
}
