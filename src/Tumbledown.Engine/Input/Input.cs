using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Input;

/// <summary>Keys and the pointer of the current runtime, the way game code reads them. The left mouse button is the touch.</summary>
public static class Input
{
    static InputState State => Runtime.Current.GetSystem<InputSystem>().State;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    /// <summary>The pointer in window pixels (origin top-left, y down).</summary>
    public static Vector2 PointerWindowPosition => State.PointerWindow;

    /// <summary>The pointer in the main UI root's virtual pixels (origin at the centre, y up); the window's letterbox otherwise assumes 1280×720.</summary>
    public static Vector2 PointerUiPosition
    {
        get
        {
            var state = State;
            var root = Runtime.Current.FindSystem<UISystem>()?.MainRoot;
            var box = Letterbox.Fit(state.WindowWidth, state.WindowHeight, root?.VirtualWidth ?? 1280f, root?.VirtualHeight ?? 720f);
            return box.WindowToVirtual(state.PointerWindow);
        }
    }

    /// <summary>The pointer on the play plane (z = 0) through the main camera; the window position as is when there is no camera.</summary>
    public static Vector2 PointerWorldPosition
    {
        get
        {
            var cam = Camera.Main;
            if (cam == null)
                return State.PointerWindow;
            var p = cam.ScreenToWorld(State.PointerWindow);
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The pointer went down this frame.</summary>
    public static bool PointerPressed => State.PointerPressed;

    /// <summary>The pointer is down.</summary>
    public static bool PointerHeld => State.PointerDown;

    /// <summary>The pointer came up this frame.</summary>
    public static bool PointerReleased => State.PointerReleased;
}
