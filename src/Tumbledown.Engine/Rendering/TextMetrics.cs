using System.Numerics;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// The measurer in use. Without a font (headless) text is estimated: Latin at 0.55 of the glyph
/// height per character, CJK at a full square, lines at 1.2 times the height.
/// </summary>
public static class TextMetrics
{
    public static ITextMeasurer Measurer { get; set; } = new EstimatingMeasurer();

    public static Vector2 Measure(string text, float fontSize, float wrapWidth = 0f) => Measurer.Measure(text, fontSize, wrapWidth);

    sealed class EstimatingMeasurer : ITextMeasurer
    {
        public Vector2 Measure(string text, float fontSize, float wrapWidth)
        {
            float lineWidth = 0f, widest = 0f;
            int lines = 1;
            foreach (char c in text)
            {
                if (c == '\n')
                {
                    widest = MathF.Max(widest, lineWidth);
                    lineWidth = 0f;
                    lines++;
                    continue;
                }
                float w = c >= 0x2E80 ? fontSize : fontSize * 0.55f;
                if (wrapWidth > 0f && lineWidth + w > wrapWidth && lineWidth > 0f)
                {
                    widest = MathF.Max(widest, lineWidth);
                    lineWidth = 0f;
                    lines++;
                }
                lineWidth += w;
            }
            widest = MathF.Max(widest, lineWidth);
            return new Vector2(widest, lines * fontSize * 1.2f);
        }
    }
}
