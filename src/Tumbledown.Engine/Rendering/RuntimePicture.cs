namespace Tumbledown.Engine.Rendering;

/// <summary>
/// A picture made while the game runs (the player's own face) rather than read from the sprites
/// folder: premultiplied RGBA bytes, rows from the top. The host uploads it when
/// <see cref="Revision"/> changes.
/// </summary>
public sealed class RuntimePicture
{
    public RuntimePicture(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException($"{width}x{height} pixels need {width * height * 4} bytes, not {pixels.Length}");
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Grows each time the picture under the same name is replaced.</summary>
    public int Revision { get; internal set; }
}
