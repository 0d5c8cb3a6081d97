using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Game.Screens;

/// <summary>
/// The scene's wiring of a button to the operations it runs: the operation named in
/// <see cref="method"/> on the click, <see cref="press"/> and <see cref="release"/> on the touch going
/// down and up (the launch button needs both). The operation is a public parameterless method that a
/// component of <see cref="target"/> declares itself; the first component that has it is taken. The
/// loader refuses a document whose names nothing answers to; a name set later in code that nothing
/// answers to is logged when the button wakes, and the button then does nothing for it.
/// </summary>
public sealed class ButtonAction : Behaviour
{
    /// <summary>The object whose component runs the operations; this object when none is set.</summary>
    public GameObject? target;

    /// <summary>The operation the click runs; empty for none.</summary>
    [OperationName(nameof(target))]
    public string method = "";

    /// <summary>The operation the touch going down runs; empty for none.</summary>
    [OperationName(nameof(target))]
    public string press = "";

    /// <summary>The operation the touch coming up runs; empty for none.</summary>
    [OperationName(nameof(target))]
    public string release = "";

    Action? onClick;
    Action? onPress;
    Action? onRelease;

    /// <summary>The operation the click runs, once the button has woken; null when none was named or found.</summary>
    public Action? ClickAction => onClick;

    protected override void Awake()
    {
        var on = target ?? GameObject;
        onClick = Resolve(on, method);
        onPress = Resolve(on, press);
        onRelease = Resolve(on, release);
        var button = GetComponent<UIButton>();
        if (button != null)
        {
            if (onClick != null)
                button.OnClick += onClick;
            if (onPress != null)
                button.OnPress += onPress;
            if (onRelease != null)
                button.OnRelease += onRelease;
            return;
        }
        var trigger = GetComponent<UIEventTrigger>();
        if (trigger != null)
        {
            if (onClick != null)
                trigger.OnClick += onClick;
            if (onPress != null)
                trigger.OnPress += onPress;
            if (onRelease != null)
                trigger.OnRelease += onRelease;
            return;
        }
        Log.Error($"ButtonAction on {GameObject.Name}: no UIButton or UIEventTrigger on the object to wire");
    }

    Action? Resolve(GameObject on, string name)
    {
        if (string.IsNullOrEmpty(name))
            return null;
        foreach (var component in on.GetComponents<Component>())
        {
            var found = Operations.Find(component.GetType(), name);
            if (found != null)
                return (Action)Delegate.CreateDelegate(typeof(Action), component, found);
        }
        Log.Error($"ButtonAction on {GameObject.Name}: no component of {on.Name} offers an operation \"{name}\"");
        return null;
    }
}
