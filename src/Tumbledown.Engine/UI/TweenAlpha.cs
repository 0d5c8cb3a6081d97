using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.UI;

/// <summary>Fades the widget on the object (or, without one, its panel) from <see cref="From"/> to <see cref="To"/>.</summary>
public sealed class TweenAlpha : UITweener
{
    public float From { get; set; } = 1f;

    public float To { get; set; } = 1f;

    public float Value { get; private set; } = 1f;

    protected override void Apply(float t)
    {
        Value = Mathf.LerpUnclamped(From, To, t);
        var widget = GetComponent<UIWidget>();
        if (widget != null)
        {
            widget.Alpha = Value;
            return;
        }
        var panel = GetComponent<UIPanel>();
        if (panel != null)
            panel.Alpha = Value;
    }
}
