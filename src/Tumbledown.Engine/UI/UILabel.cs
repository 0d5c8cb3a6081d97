using System.Numerics;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>
/// A text in the game's font. The layout (wrapping, shrinking, clamping, growing) is worked out
/// only when the text, the size, the box or the measurer changes, so a label standing still costs
/// nothing per frame. Headless runs lay out with the estimating measurer.
/// </summary>
public sealed class UILabel : UIWidget
{
    string text = "";
    float fontSize = 30f;
    UILabelOverflow overflow = UILabelOverflow.ShrinkContent;

    // The inputs of the last layout; any change lays out again.
    string? laidText;
    float laidFontSize = -1f, laidWidth = -1f, laidHeight = -1f;
    UILabelOverflow laidOverflow;
    ITextMeasurer? laidMeasurer;
    bool laying;

    string printedText = "";
    float printedFontSize;
    Vector2 printedSize;

    public UILabel()
    {
        Width = 200f;
        Height = 40f;
    }

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Glyph height in virtual pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set => fontSize = float.IsFinite(value) && value > 0f ? value : 1f;
    }

    public TextAlign Alignment { get; set; } = TextAlign.Center;

    public UILabelOverflow Overflow
    {
        get => overflow;
        set => overflow = value;
    }

    /// <summary>Outline or shadow colour; fully transparent for none.</summary>
    public Color EffectColor { get; set; } = Color.Clear;

    public override float Width
    {
        get
        {
            if (overflow == UILabelOverflow.ResizeFreely)
                Layout();
            return base.Width;
        }
        set => base.Width = value;
    }

    public override float Height
    {
        get
        {
            if (overflow is UILabelOverflow.ResizeFreely or UILabelOverflow.ResizeHeight)
                Layout();
            return base.Height;
        }
        set => base.Height = value;
    }

    /// <summary>The text as drawn: cut short under <see cref="UILabelOverflow.ClampContent"/>.</summary>
    public string PrintedText
    {
        get
        {
            Layout();
            return printedText;
        }
    }

    /// <summary>The font size drawn with: smaller than <see cref="FontSize"/> when the text was shrunk to fit.</summary>
    public float PrintedFontSize
    {
        get
        {
            Layout();
            return printedFontSize;
        }
    }

    /// <summary>The measured size of the printed text, in virtual pixels before scale.</summary>
    public Vector2 PrintedSize
    {
        get
        {
            Layout();
            return printedSize;
        }
    }

    void Layout()
    {
        if (laying)
            return;
        var measurer = TextMetrics.Measurer;
        float w = base.Width, h = base.Height;
        if (ReferenceEquals(laidText, text) && laidFontSize == fontSize && laidWidth == w && laidHeight == h
            && laidOverflow == overflow && ReferenceEquals(laidMeasurer, measurer))
            return;
        laying = true;
        try
        {
            printedText = text;
            printedFontSize = fontSize;
            switch (overflow)
            {
                case UILabelOverflow.ResizeFreely:
                    printedSize = measurer.Measure(text, fontSize, 0f);
                    base.Width = printedSize.X;
                    base.Height = printedSize.Y;
                    break;
                case UILabelOverflow.ResizeHeight:
                    printedSize = measurer.Measure(text, fontSize, w);
                    base.Height = printedSize.Y;
                    break;
                case UILabelOverflow.ClampContent:
                    printedSize = measurer.Measure(text, fontSize, w);
                    if (printedSize.Y > h + 0.5f)
                        Clamp(measurer, w, h);
                    break;
                default:
                    Shrink(measurer, w, h);
                    break;
            }
        }
        finally
        {
            laying = false;
        }
        laidText = text;
        laidFontSize = fontSize;
        laidWidth = base.Width;
        laidHeight = base.Height;
        laidOverflow = overflow;
        laidMeasurer = measurer;
    }

    void Shrink(ITextMeasurer measurer, float w, float h)
    {
        float size = fontSize;
        var measured = measurer.Measure(text, size, w);
        if (!Fits(measured, w, h))
        {
            // The largest whole size that fits, by halving: a guess from the ratio undershoots once
            // the text wraps onto fewer lines at the smaller size.
            int lo = 1, hi = Math.Max(1, (int)MathF.Ceiling(fontSize) - 1);
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                if (Fits(measurer.Measure(text, mid, w), w, h))
                    lo = mid;
                else
                    hi = mid - 1;
            }
            size = lo;
            measured = measurer.Measure(text, size, w);
        }
        printedFontSize = size;
        printedSize = measured;
    }

    static bool Fits(Vector2 measured, float w, float h) => measured.X <= w + 0.5f && measured.Y <= h + 0.5f;

    void Clamp(ITextMeasurer measurer, float w, float h)
    {
        // Longest prefix that fits; done once per change of text, never per frame.
        int lo = 0, hi = text.Length;
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (measurer.Measure(text[..mid], fontSize, w).Y <= h + 0.5f)
                lo = mid;
            else
                hi = mid - 1;
        }
        printedText = text[..lo].TrimEnd();
        printedSize = measurer.Measure(printedText, fontSize, w);
    }

    internal override void Fill(DrawList list, in UIPose pose, Color color)
    {
        Layout();
        if (printedText.Length == 0)
            return;
        var scale = pose.AbsScale;
        ref var c = ref AddRect(list, pose, color, DrawKind.Text);
        c.Text = printedText;
        c.FontSize = printedFontSize * scale.Y;
        c.Align = Alignment;
        c.Wrap = overflow != UILabelOverflow.ResizeFreely;
        c.Effect = EffectColor.A > 0f ? EffectColor.WithAlpha(EffectColor.A * color.A) : Color.Clear;
    }
}
