namespace Tumbledown.Engine.Physics;

/// <summary>Whether the renderer blends a body between its last two fixed-step poses.</summary>
public enum RigidbodyInterpolation
{
    None,
    Interpolate,
}
