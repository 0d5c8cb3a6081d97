namespace Tumbledown.Engine.Rendering;

/// <summary>How an <see cref="RatioFitter"/> sizes its widget.</summary>
public enum RatioFitMode
{
    None,

    /// <summary>Keeps the width, sets the height from the ratio.</summary>
    WidthControlsHeight,

    /// <summary>Keeps the height, sets the width from the ratio.</summary>
    HeightControlsWidth,

    /// <summary>As large as fits inside the parent, whole picture visible.</summary>
    FitInParent,

    /// <summary>As small as covers the parent, edges cut off.</summary>
    EnvelopeParent,
}
