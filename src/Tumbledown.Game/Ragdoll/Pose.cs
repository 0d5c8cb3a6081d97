using System.Numerics;

namespace Tumbledown.Game.Ragdoll;

/// <summary>One held posture: where the hip sits under the doll's root, and each part's angle to its parent in degrees.</summary>
public sealed class Pose
{
    public Vector2 hip;

    public readonly Dictionary<string, float> angles = new(StringComparer.Ordinal);
}
