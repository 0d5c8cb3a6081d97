namespace Tumbledown.Engine.UI;

/// <summary>Press, release and click callbacks without a look: hold-to-act buttons and tappable pictures.</summary>
public sealed class UIEventTrigger : UIEventTarget
{
    public event Action? OnPress;

    public event Action? OnRelease;

    public event Action? OnClick;

    protected override void HandlePress(bool pressed)
    {
        if (pressed)
            OnPress?.Invoke();
        else
            OnRelease?.Invoke();
    }

    protected internal override void HandleClick() => OnClick?.Invoke();
}
