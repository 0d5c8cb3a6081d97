using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;

namespace Tumbledown.Engine.UI;

/// <summary>The UI's view of the pointer, the way game code asks for it.</summary>
public static class UICamera
{
    static UISystem System => Runtime.Current.GetSystem<UISystem>();

    /// <summary>Where the pointer last went down, in the main UI root's virtual pixels (origin at the centre, y up).</summary>
    public static Vector2 LastTouchPosition => System.LastTouchPosition;

    /// <summary>True when the pointer is over a touch area of the UI now (a tap there is the UI's, not the world's).</summary>
    public static bool IsOverUI => System.HitTest(Runtime.Current.GetSystem<InputSystem>().State.PointerWindow) != null;

    /// <summary>The object under a press in progress, or null.</summary>
    public static GameObject? PressedObject => System.PressedObject;
}
