namespace Tumbledown.Engine.UI;

/// <summary>Once stops at the end (and disables the tween); Loop jumps back to the start; PingPong turns round at each end.</summary>
public enum UITweenStyle
{
    Once,
    Loop,
    PingPong,
}
