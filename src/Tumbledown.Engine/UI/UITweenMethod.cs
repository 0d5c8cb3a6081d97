namespace Tumbledown.Engine.UI;

/// <summary>The easing curve from a tween's progress to the share of the way from From to To.</summary>
public enum UITweenMethod
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}
