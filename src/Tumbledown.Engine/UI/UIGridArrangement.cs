namespace Tumbledown.Engine.UI;

/// <summary>Horizontal fills a row (up to MaxPerLine cells) before the next row down; Vertical fills a column first.</summary>
public enum UIGridArrangement
{
    Horizontal,
    Vertical,
}
