using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Tumbledown.Engine.Core;

namespace Tumbledown.Desktop.Platform;

/// <summary>Reads the back buffer after a frame is drawn and writes it as a PNG.</summary>
public sealed class ScreenCapture
{
    byte[] pixels = [];

    /// <summary>Saves what was just drawn to <paramref name="path"/>; false (and a log line) when it could not be written.</summary>
    public bool Save(GraphicsDevice device, string path)
    {
        int w = device.PresentationParameters.BackBufferWidth;
        int h = device.PresentationParameters.BackBufferHeight;
        if (pixels.Length != w * h * 4)
            pixels = new byte[w * h * 4];
        device.GetBackBufferData(pixels);
        // The window has no use for alpha; a screenshot must not come out see-through.
        for (int i = 3; i < pixels.Length; i += 4)
            pixels[i] = 255;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
            System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            using var file = File.Create(path);
            data.SaveTo(file);
            Log.Info($"screenshot {w}x{h} saved to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"screenshot {path} could not be written", e);
            return false;
        }
    }

    /// <summary>A fresh file name in <paramref name="folder"/> for an F12 screenshot.</summary>
    public static string NextName(string folder, DateTime now)
    {
        string stem = $"tumbledown-{now:yyyyMMdd-HHmmss}";
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"{stem}-{n}.png");
        return path;
    }
}
