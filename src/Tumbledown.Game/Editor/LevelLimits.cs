namespace Tumbledown.Game.Editor;

/// <summary>How big a level made by hand may grow: well past any real level, well short of what would stall a load or a step.</summary>
public static class LevelLimits
{
    /// <summary>Furthest any point may lie from the origin (units).</summary>
    public const float Reach = 5000f;

    public const int MaxGroundPoints = 4000;

    public const int MaxPlaced = 500;

    public const float MinScale = 0.1f;

    public const float MaxScale = 10f;

    public const float MaxThickness = 50f;

    /// <summary>Largest level file read (bytes).</summary>
    public const int MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>Deepest nesting of a level file's JSON.</summary>
    public const int MaxDepth = 16;

    /// <summary>How far a spawn may hang above the ground under it before it counts as in the air (units).</summary>
    public const float MaxSpawnDrop = 12f;

    public static bool InReach(float v) => float.IsFinite(v) && MathF.Abs(v) <= Reach;
}
