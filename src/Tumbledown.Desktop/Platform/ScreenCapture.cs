using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;
using Tumbledown.Engine.Core;

namespace Tumbledown.Desktop.Platform;

/// <summary>
/// Draws a frame once more into a picture of the back buffer's size and writes it as a PNG. The
/// back buffer itself is not read: until the window system has carried out the window's first
/// resize, it holds only the corner of the default window size, and the first frame of a run would
/// be saved mostly black.
/// </summary>
public sealed class ScreenCapture : IDisposable
{
    byte[] pixels = [];
    RenderTarget2D? target;

    /// <summary>
    /// Runs <paramref name="draw"/> (given the width and height to draw at) into the picture and
    /// saves it to <paramref name="path"/>; false (and a log line) when it could not be written.
    /// The back buffer keeps what it holds: the window's picture is drawn there and left alone.
    /// </summary>
    public bool Save(GraphicsDevice device, string path, Action<int, int> draw)
    {
        int w = device.PresentationParameters.BackBufferWidth;
        int h = device.PresentationParameters.BackBufferHeight;
        if (target == null || target.Width != w || target.Height != h)
        {
            target?.Dispose();
            target = new RenderTarget2D(device, w, h, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        device.SetRenderTarget(target);
        try
        {
            draw(w, h);
        }
        finally
        {
            device.SetRenderTarget(null);
        }
        if (pixels.Length != w * h * 4)
            pixels = new byte[w * h * 4];
        target.GetData(pixels);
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

    public void Dispose()
    {
        target?.Dispose();
        target = null;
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
