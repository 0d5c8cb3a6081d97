using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.UI;

/// <summary>
/// A touch area. The pointer's press goes to the topmost touch area under it (overlay over UI,
/// then panel depth, widget depth and tree order, as drawn), and only to that one. A bare touch
/// area swallows what it catches: put one behind a modal dialog to shield the screen below.
/// Its area is <see cref="Size"/> around <see cref="Center"/> when a size is given, otherwise the
/// rectangle of the widget on the same object, otherwise the clip of the panel on the same object.
/// </summary>
public class UIEventTarget : Behaviour
{
    /// <summary>Size of the touch area in the object's units; zero takes the widget's rectangle.</summary>
    public Vector2 Size { get; set; }

    /// <summary>Centre of the touch area relative to the object, when <see cref="Size"/> is given.</summary>
    public Vector2 Center { get; set; }

    /// <summary>True between the press on this area and the release of the pointer.</summary>
    public bool IsPressed { get; private set; }

    internal void DeliverPress(bool pressed)
    {
        IsPressed = pressed;
        HandlePress(pressed);
    }

    /// <summary>The pointer went down on this area (true) or came up after such a press (false).</summary>
    protected virtual void HandlePress(bool pressed)
    {
    }

    /// <summary>The pointer came up over the area it went down on, without dragging a scroll view.</summary>
    protected internal virtual void HandleClick()
    {
    }

    /// <summary>The pointer moved while pressed on this area, by <paramref name="delta"/> virtual pixels.</summary>
    protected internal virtual void HandleDrag(Vector2 delta)
    {
    }

    protected internal override void OnDisable()
    {
        if (IsPressed)
            DeliverPress(false);
    }
}
