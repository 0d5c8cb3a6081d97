using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// The loose pieces of a level (crates, planks: its free bodies outside the prop placers) and the
/// poses they were built in. A new game sets them back, so the crash of the last one does not leave
/// a toppled stack for the next, and the game is the same as one in a level just built.
/// </summary>
public sealed class LevelPieces
{
    readonly List<(Rigidbody Body, Vector3 Position, Quaternion Rotation)> pieces = new();

    /// <summary>Notes the free bodies under <paramref name="level"/> and where they stand now.</summary>
    public static LevelPieces Of(Level level)
    {
        var found = new LevelPieces();
        foreach (var rb in level.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (rb.IsKinematic || rb.GetComponentInParent<PropPlacer>() != null)
                continue;
            var t = rb.Transform;
            found.pieces.Add((rb, t.LocalPosition, t.LocalRotation));
        }
        return found;
    }

    public int Count => pieces.Count;

    /// <summary>Every piece still there goes back to its pose, at rest.</summary>
    public void SetBack()
    {
        foreach (var (rb, position, rotation) in pieces)
        {
            if (!rb)
                continue;
            var t = rb.Transform;
            t.LocalPosition = position;
            t.LocalRotation = rotation;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = 0f;
            rb.PlaceAtTransformAtRest();
        }
    }
}
