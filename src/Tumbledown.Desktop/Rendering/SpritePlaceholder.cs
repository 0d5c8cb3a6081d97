using SkiaSharp;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// What shows where a picture was refused: a paper card with an ink rim and a red cross, plainly not
/// part of the art, so a player who brought the picture sees that it did not take.
/// </summary>
public static class SpritePlaceholder
{
    static readonly SKColor Paper = new(0xFF, 0xF6, 0xE4);
    static readonly SKColor Ink = new(0x2B, 0x21, 0x18);
    static readonly SKColor Cross = new(0xE2, 0x48, 0x3D);

    public static SKBitmap Draw(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using var canvas = new SKCanvas(bitmap);
        float line = Math.Max(2f, Math.Min(width, height) / 12f);
        var inner = new SKRect(line / 2f, line / 2f, width - line / 2f, height - line / 2f);
        using (var fill = new SKPaint { Color = Paper, IsAntialias = true })
            canvas.DrawRect(inner, fill);
        using (var cross = new SKPaint { Color = Cross, StrokeWidth = line, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round })
        {
            canvas.DrawLine(inner.Left + line, inner.Top + line, inner.Right - line, inner.Bottom - line, cross);
            canvas.DrawLine(inner.Right - line, inner.Top + line, inner.Left + line, inner.Bottom - line, cross);
        }
        using (var rim = new SKPaint { Color = Ink, StrokeWidth = line, IsAntialias = true, Style = SKPaintStyle.Stroke })
            canvas.DrawRect(inner, rim);
        canvas.Flush();
        return bitmap;
    }
}
