/*
 * Holds at most one press, from the pointer going down on an object until release or cancellation.
 * Dispatch is the entry point: it first drops a press whose object went inactive, then starts or
 * drags one, then releases it, and last handles the wheel. pressedObject and dragView are set
 * together in Press and cleared together in Release and CancelPress. The Deliver methods pass
 * events to the handlers on the object, and an exception from one is reported to the runtime so
 * the remaining handlers still run.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;

namespace Tumbledown.Engine.UI;

/// <summary>The touch in progress: turns each frame's pointer into presses, drags, releases and clicks.</summary>
internal sealed class UIPointerDispatch
{
    readonly UISystem ui;
    readonly List<UIEventTarget> handlers = new();
    GameObject? pressedObject;
    UIScrollView? dragView;
    Vector2 pressPosition;
    Vector2 lastPosition;
    bool dragging;

    public UIPointerDispatch(UISystem ui) => this.ui = ui;

    /// <summary>
    /// In virtual pixels; the distance must be exceeded, so moving exactly 10 is not yet a drag.
    /// </summary>
    public float DragThreshold { get; set; } = 10f;

    public Vector2 LastTouchPosition { get; private set; }

    public Vector2 PointerPosition { get; private set; }

    public GameObject? PressedObject => pressedObject;

    public void Dispatch(InputState state)
    {
        var main = ui.MainRoot;
        if (main == null)
            return;
        PointerPosition = main.Letterbox.WindowToVirtual(state.PointerWindow);

        if (pressedObject != null && !pressedObject.ActiveInHierarchy)
            CancelPress();

        if (state.PointerPressed)
            Press(state);
        else if (state.PointerDown && pressedObject != null)
            Drag();

        // Tested apart from the press branch, so a press and release arriving in the same frame
        // can still click.
        if (state.PointerReleased && pressedObject != null)
            Release(state);

        if (state.Wheel != 0f)
            ui.HitTest(state.PointerWindow)?.GetComponentInParent<UIScrollView>()?.Wheel(state.Wheel);
    }

    void Press(InputState state)
    {
        if (pressedObject != null)
            CancelPress();
        LastTouchPosition = PointerPosition;
        pressPosition = lastPosition = PointerPosition;
        dragging = false;
        pressedObject = ui.HitTest(state.PointerWindow);
        dragView = pressedObject?.GetComponentInParent<UIScrollView>();
        if (pressedObject != null)
            DeliverPress(pressedObject, true);
        dragView?.Press(true);
    }

    void Drag()
    {
        var delta = PointerPosition - lastPosition;
        // Measured from the press point, not per frame: steps of 6 and 6 pixels along one line
        // reach 12, pass the threshold of 10, and the first delta delivered is 12.
        if (!dragging && Vector2.Distance(PointerPosition, pressPosition) > DragThreshold)
        {
            dragging = true;
            // The content catches up with the finger from where the touch began.
            delta = PointerPosition - pressPosition;
        }
        lastPosition = PointerPosition;
        if (dragging && delta != Vector2.Zero)
        {
            dragView?.Drag(delta);
            DeliverDrag(pressedObject!, delta);
        }
    }

    void Release(InputState state)
    {
        var target = pressedObject!;
        var view = dragView;
        // Without a scroll view, even a long drag still clicks if the pointer is back over the
        // target at release.
        bool dragged = dragging && view != null;
        // Cleared before the handlers run, so one that reads PressedObject already sees null.
        pressedObject = null;
        dragView = null;
        dragging = false;
        DeliverPress(target, false);
        view?.Press(false);
        if (!dragged && target.ActiveInHierarchy && ReferenceEquals(ui.HitTest(state.PointerWindow), target))
            DeliverClick(target);
    }

    void CancelPress()
    {
        var target = pressedObject;
        var view = dragView;
        pressedObject = null;
        dragView = null;
        dragging = false;
        // No click follows a cancel. A destroyed object gets no release, but the view still does,
        // so it can settle.
        if (target != null && !target.IsDestroyed)
            DeliverPress(target, false);
        view?.Press(false);
    }

    void DeliverPress(GameObject target, bool pressed)
    {
        handlers.Clear();
        target.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            // A handler disabled during the press still gets its release, so it is not left
            // pressed.
            if (h.IsActiveAndEnabled || (!pressed && h.IsPressed))
                Guard(h, pressed ? static x => x.DeliverPress(true) : static x => x.DeliverPress(false), "press");
        }
        handlers.Clear();
    }

    void DeliverClick(GameObject target)
    {
        handlers.Clear();
        target.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            if (handlers[i].IsActiveAndEnabled)
                Guard(handlers[i], static x => x.HandleClick(), "click");
        }
        handlers.Clear();
    }

    void DeliverDrag(GameObject target, Vector2 delta)
    {
        handlers.Clear();
        target.GetComponents(handlers);
        for (int i = 0; i < handlers.Count; i++)
        {
            var h = handlers[i];
            if (!h.IsActiveAndEnabled)
                continue;
            // Guard's callback has no parameter for delta, so the same catch is written out here.
            try
            {
                h.HandleDrag(delta);
            }
            catch (Exception e)
            {
                h.GameObject.Runtime.ReportCallbackError($"drag of {h}", e);
            }
        }
        handlers.Clear();
    }

    static void Guard(UIEventTarget h, Action<UIEventTarget> call, string what)
    {
        try
        {
            call(h);
        }
        catch (Exception e)
        {
            h.GameObject.Runtime.ReportCallbackError($"{what} of {h}", e);
        }
    }
}
