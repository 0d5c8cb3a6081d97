using System.Numerics;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// A picture of the catalogue. <see cref="Size"/> is its natural size in world units (the SVG
/// viewBox divided by 100); <see cref="Pivot"/> is 0..1 from the bottom-left; <see cref="Border"/>
/// holds the nine-slice borders in viewBox units (left, bottom, right, top), zero when not sliced.
/// </summary>
public sealed record SpriteInfo(int Id, string Name, string FilePath, Vector2 Size, Vector2 Pivot, Vector4 Border)
{
    public const float ViewBoxUnitsPerWorldUnit = 100f;

    /// <summary>Natural size in viewBox units (pixels at the UI's scale of 1).</summary>
    public Vector2 ViewBoxSize => Size * ViewBoxUnitsPerWorldUnit;
}
