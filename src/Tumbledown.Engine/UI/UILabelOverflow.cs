namespace Tumbledown.Engine.UI;

/// <summary>What a label does with text that does not fit its box.</summary>
public enum UILabelOverflow
{
    /// <summary>Wrap at the width and lower the font size until the text fits the box.</summary>
    ShrinkContent,

    /// <summary>Wrap at the width and cut the lines that fall below the box.</summary>
    ClampContent,

    /// <summary>No wrapping; the box grows to the text in both directions.</summary>
    ResizeFreely,

    /// <summary>Wrap at the width; the height grows to the text.</summary>
    ResizeHeight,
}
