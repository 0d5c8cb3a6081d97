using System.Numerics;
using FontStashSharp;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Rendering;

/// <summary>
/// The game's one font, through FontStashSharp: glyphs are rendered on demand at the pixel size the
/// text is drawn at, so text stays sharp in any window. Line layouts are cached by text, pixel size
/// and wrap width, which makes drawing and measuring an unchanged label cost a dictionary lookup.
/// Also the engine's <see cref="ITextMeasurer"/>.
/// </summary>
public sealed class GameFont : ITextMeasurer, IDisposable
{
    public const string FileName = "TumbledownSans.otf";

    // Sizes outside this range are measured at the reference size and scaled (world-unit text).
    const int MinDirectPixels = 6;
    const int MaxDirectPixels = 256;
    const int ReferencePixels = 64;
    const int MaxCachedLayouts = 4096;

    readonly FontSystem system;
    readonly Dictionary<LayoutKey, TextLayout> layouts = new();
    readonly Dictionary<int, DynamicSpriteFont> fonts = new();

    GameFont(FontSystem system) => this.system = system;

    /// <summary>Loads the font from the assets folder; null (and a log line) when it is missing or unreadable.</summary>
    public static GameFont? Load(string fontsFolder)
    {
        string path = Path.Combine(fontsFolder, FileName);
        try
        {
            var system = new FontSystem(new FontSystemSettings
            {
                TextureWidth = 1024,
                TextureHeight = 1024,
                PremultiplyAlpha = true,
                FontResolutionFactor = 1f,
            });
            byte[] bytes = File.ReadAllBytes(path);
            if (FontFileCheck.Problem(bytes) is string problem)
            {
                Log.Error($"font {path} is damaged: {problem}; text will not be drawn");
                system.Dispose();
                return null;
            }
            system.AddFont(bytes);
            return new GameFont(system);
        }
        catch (Exception e)
        {
            Log.Error($"font {path} could not be loaded; text will not be drawn", e);
            return null;
        }
    }

    public DynamicSpriteFont FontAt(int pixels)
    {
        if (!fonts.TryGetValue(pixels, out var font))
        {
            font = system.GetFont(pixels);
            fonts[pixels] = font;
        }
        return font;
    }

    /// <summary>The lines of <paramref name="text"/> at a whole pixel size, wrapped at <paramref name="wrapPixels"/> (0: no wrap).</summary>
    public TextLayout LayoutAt(string text, int pixels, int wrapPixels)
    {
        if (wrapPixels > 0)
        {
            // A text that fits unwrapped lays out the same at any wider wrap: share that layout, so a
            // label whose box is being tweened does not lay out afresh every frame.
            var unwrapped = LayoutAt(text, pixels, 0);
            if (unwrapped.Width <= wrapPixels)
                return unwrapped;
        }
        var key = new LayoutKey(text, pixels, wrapPixels);
        if (layouts.TryGetValue(key, out var layout))
            return layout;
        return AddLayout(key);
    }

    // Apart from the lookup so that the measuring closure is only made on a miss: a captured local
    // makes the closure at the entry of the scope that declares it.
    TextLayout AddLayout(LayoutKey key)
    {
        if (layouts.Count >= MaxCachedLayouts)
            layouts.Clear();
        var font = FontAt(key.Pixels);
        var layout = LineBreaker.Layout(key.Text, key.Wrap, font.LineHeight, s => font.MeasureString(s).X);
        layouts[key] = layout;
        return layout;
    }

    public Vector2 Measure(string text, float fontSize, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0))
            return Vector2.Zero;
        int pixels = (int)MathF.Round(fontSize);
        float factor = 1f;
        if (pixels < MinDirectPixels || pixels > MaxDirectPixels)
        {
            pixels = ReferencePixels;
            factor = fontSize / ReferencePixels;
        }
        int wrap = wrapWidth > 0 ? Math.Max(1, (int)MathF.Floor(wrapWidth / factor)) : 0;
        var layout = LayoutAt(text, pixels, wrap);
        return new Vector2(layout.Width, layout.Height) * factor;
    }

    public void Dispose() => system.Dispose();

    readonly record struct LayoutKey(string Text, int Pixels, int Wrap);
}
