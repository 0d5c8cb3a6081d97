using System.Numerics;

namespace Tumbledown.Game.Hazards;

/// <summary>Directions of the hazards' kicks.</summary>
internal static class Kick
{
    /// <summary>The unit direction from <paramref name="from"/> to <paramref name="to"/> in the plane; straight up when they coincide.</summary>
    public static Vector3 Away(Vector3 to, Vector3 from)
    {
        var d = to - from;
        d.Z = 0f;
        float length = d.Length();
        return length > 1e-5f ? d / length : Vector3.UnitY;
    }
}
