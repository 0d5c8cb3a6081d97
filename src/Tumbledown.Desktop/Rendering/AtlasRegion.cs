namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// A sprite's place in the atlas: its page, texture coordinates (origin top-left) and how many
/// atlas pixels one viewBox unit became (for sliced borders).
/// </summary>
public readonly record struct AtlasRegion(int Page, float U0, float V0, float U1, float V1, float PixelsPerUnit)
{
    public bool IsEmpty => U1 <= U0 || V1 <= V0;
}
