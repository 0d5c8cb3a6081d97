namespace Tumbledown.Desktop.Rendering;

/// <summary>A text broken into lines at one pixel size and wrap width; built once and kept in the cache.</summary>
public sealed class TextLayout
{
    public TextLayout(int[] starts, int[] lengths, float[] widths, float lineHeight)
    {
        Starts = starts;
        Lengths = lengths;
        Widths = widths;
        LineHeight = lineHeight;
        float widest = 0;
        foreach (float w in widths)
            widest = MathF.Max(widest, w);
        Width = widest;
    }

    public int[] Starts { get; }
    public int[] Lengths { get; }
    public float[] Widths { get; }
    public float LineHeight { get; }
    public int LineCount => Starts.Length;
    public float Width { get; }
    public float Height => LineCount * LineHeight;
}
