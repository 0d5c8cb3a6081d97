using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>
/// A button: press, release and click, with a pressed and a disabled look on its target widget
/// (the widget on the same object unless another is named). A click fires when the pointer comes
/// up over the button it went down on. A button with <see cref="IsEnabled"/> false still takes the
/// touch (so nothing under it fires either) but raises nothing: a greyed-out button is a dead spot,
/// never a hole through to whatever lies beneath it.
/// </summary>
public sealed class UIButton : UIEventTarget
{
    bool isEnabled = true;
    UIWidget? target;

    /// <summary>The widget that shows the button's state.</summary>
    public UIWidget? Target
    {
        get => target ?? GetComponent<UIWidget>();
        set
        {
            ClearLook();
            target = value;
            UpdateLook();
        }
    }

    /// <summary>Multiplied into the target's colour while pressed.</summary>
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);

    /// <summary>Multiplied into the target's colour while disabled.</summary>
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f);

    /// <summary>Picture shown on a sprite target while pressed; empty keeps the target's own.</summary>
    public string PressedSprite { get; set; } = "";

    /// <summary>Picture shown on a sprite target while disabled; empty keeps the target's own.</summary>
    public string DisabledSprite { get; set; } = "";

    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            isEnabled = value;
            UpdateLook();
        }
    }

    public event Action? OnPress;

    public event Action? OnRelease;

    public event Action? OnClick;

    protected override void HandlePress(bool pressed)
    {
        UpdateLook();
        if (!isEnabled)
            return;
        if (pressed)
            OnPress?.Invoke();
        else
            OnRelease?.Invoke();
    }

    protected internal override void HandleClick()
    {
        if (isEnabled)
            OnClick?.Invoke();
    }

    /// <summary>Raises the click as if the button had been tapped (keyboard shortcuts, tests); nothing when disabled.</summary>
    public void Click() => HandleClick();

    protected internal override void OnEnable() => UpdateLook();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        ClearLook();
    }

    void UpdateLook()
    {
        var t = Target;
        if (t == null || !IsActiveAndEnabled)
            return;
        bool pressed = IsPressed && isEnabled;
        t.Tint = !isEnabled ? DisabledColor : pressed ? PressedColor : Color.White;
        if (t is UISprite s)
        {
            string? swap = !isEnabled ? DisabledSprite : pressed ? PressedSprite : null;
            s.OverrideSprite = string.IsNullOrEmpty(swap) ? null : swap;
        }
    }

    void ClearLook()
    {
        var t = Target;
        if (t == null)
            return;
        t.Tint = Color.White;
        if (t is UISprite s)
            s.OverrideSprite = null;
    }
}
