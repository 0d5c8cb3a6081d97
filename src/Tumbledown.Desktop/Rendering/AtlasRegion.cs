namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// The part of a sprite's cell that holds visible pixels, in shares of the cell (0..1, origin
/// top-left). <see cref="Hidden"/> marks the tiles of an 8×8 grid over that part that hold none
/// (bit row × 8 + column, row 0 at the top): a sparse picture (clouds, a hill's ridge) is drawn
/// as the quads of its other tiles.
/// </summary>
public readonly record struct TrimRect(float X0, float Y0, float X1, float Y1)
{
    public static readonly TrimRect Full = new(0f, 0f, 1f, 1f);

    public const int Tiles = 8;

    public ulong Hidden { get; init; }

    public bool IsHidden(int column, int row) => (Hidden >> (row * Tiles + column) & 1UL) != 0;
}

/// <summary>
/// A sprite's place in the atlas: its page, texture coordinates (origin top-left) and how many
/// atlas pixels one viewBox unit became (for sliced borders). <see cref="Trim"/> is where its
/// visible pixels are, so a quad need not cover the empty rest; <see cref="Opaque"/> says every
/// pixel in there is solid, so it may be drawn without blending.
/// </summary>
public readonly record struct AtlasRegion(int Page, float U0, float V0, float U1, float V1, float PixelsPerUnit)
{
    public TrimRect Trim { get; init; } = TrimRect.Full;

    public bool Opaque { get; init; }

    public bool IsEmpty => U1 <= U0 || V1 <= V0;
}
