using System.Numerics;

namespace Tumbledown.Game.Ragdoll;

/// <summary>One held posture: where the hip sits under the doll's root, and each part's angle to its parent in degrees.</summary>
public sealed class Pose
{
    /// <summary>The hip's local position under the doll's root, in units.</summary>
    public Vector2 hip;

    /// <summary>Part name → local angle to its parent, in degrees (counter-clockwise positive).</summary>
    public Dictionary<string, float> angles = new(StringComparer.Ordinal);
}
