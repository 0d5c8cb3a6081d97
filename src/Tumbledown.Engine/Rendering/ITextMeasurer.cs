using System.Numerics;

namespace Tumbledown.Engine.Rendering;

/// <summary>Measures text in the game's font. The host installs the real font; headless runs use an estimate.</summary>
public interface ITextMeasurer
{
    /// <summary>Size of <paramref name="text"/> at glyph height <paramref name="fontSize"/>, wrapped at <paramref name="wrapWidth"/> when it is positive.</summary>
    Vector2 Measure(string text, float fontSize, float wrapWidth);
}
