using System.Numerics;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// How a virtual screen of fixed size sits in a window of any size: scaled uniformly to fit,
/// centred, with bars on the long side. Window pixels have their origin top-left, y down.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float VirtualWidth, float VirtualHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, float virtualWidth, float virtualHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0)
            return new Letterbox(1f, 0f, 0f, virtualWidth, virtualHeight);
        float scale = MathF.Min(windowWidth / virtualWidth, windowHeight / virtualHeight);
        return new Letterbox(scale, (windowWidth - virtualWidth * scale) / 2f, (windowHeight - virtualHeight * scale) / 2f, virtualWidth, virtualHeight);
    }

    /// <summary>A window pixel to virtual coordinates with the origin at the centre, y up.</summary>
    public Vector2 WindowToVirtual(Vector2 window) => new(
        (window.X - OffsetX) / Scale - VirtualWidth / 2f,
        VirtualHeight / 2f - (window.Y - OffsetY) / Scale);

    /// <summary>Virtual coordinates (origin at the centre, y up) to a window pixel.</summary>
    public Vector2 VirtualToWindow(Vector2 v) => new(
        OffsetX + (v.X + VirtualWidth / 2f) * Scale,
        OffsetY + (VirtualHeight / 2f - v.Y) * Scale);
}
