using System.Numerics;

namespace Tumbledown.Engine.Input;

/// <summary>
/// What the host saw of the keyboard and pointer this frame. The host writes it before the runtime's
/// frame (window pixels, origin top-left, y down); the engine turns it into presses, releases,
/// clicks and drags. The left mouse button is the touch.
/// </summary>
public sealed class InputState
{
    readonly bool[] down = new bool[Enum.GetValues<Key>().Length];
    readonly bool[] wasDown = new bool[Enum.GetValues<Key>().Length];

    // Room for what a fast typist types between two frames; more is dropped rather than grown.
    readonly char[] typed = new char[64];
    int typedCount;

    public int WindowWidth { get; private set; } = 1280;
    public int WindowHeight { get; private set; } = 720;

    public Vector2 PointerWindow { get; private set; }
    public bool PointerDown { get; private set; }
    public bool PointerWasDown { get; private set; }

    /// <summary>The right or middle mouse button, held: the editor pans with it.</summary>
    public bool SecondaryDown { get; private set; }

    /// <summary>Wheel notches turned this frame, away from the player positive.</summary>
    public float Wheel { get; private set; }

    /// <summary>True while the window has focus; the game pauses when it goes.</summary>
    public bool HasFocus { get; private set; } = true;

    public event Action<bool>? FocusChanged;

    public void SetWindowSize(int width, int height)
    {
        WindowWidth = Math.Max(1, width);
        WindowHeight = Math.Max(1, height);
    }

    public void SetKey(Key key, bool isDown) => down[(int)key] = isDown;

    public void SetPointer(Vector2 windowPixels, bool isDown)
    {
        PointerWindow = windowPixels;
        PointerDown = isDown;
    }

    /// <summary>The other buttons and the wheel; <paramref name="wheelNotches"/> is this frame's turn.</summary>
    public void SetSecondary(bool secondaryDown, float wheelNotches)
    {
        SecondaryDown = secondaryDown;
        Wheel = wheelNotches;
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused)
            return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    /// <summary>Backspace in <see cref="Typed"/>: the one key of the text input that edits text; the other control characters are left out.</summary>
    public const char Erase = '\b';

    /// <summary>A character the keyboard typed (the host's text input, so layouts, shifts and key repeat are right).</summary>
    public void AddTyped(char c)
    {
        if ((c == Erase || !char.IsControl(c)) && typedCount < typed.Length)
            typed[typedCount++] = c;
    }

    /// <summary>The characters typed since the last frame, in order, each Backspace as <see cref="Erase"/>.</summary>
    public ReadOnlySpan<char> Typed => typed.AsSpan(0, typedCount);

    public bool GetKey(Key key) => down[(int)key];

    public bool GetKeyDown(Key key) => down[(int)key] && !wasDown[(int)key];

    public bool GetKeyUp(Key key) => !down[(int)key] && wasDown[(int)key];

    public bool PointerPressed => PointerDown && !PointerWasDown;

    public bool PointerReleased => !PointerDown && PointerWasDown;

    /// <summary>Remembers this frame's state so the next frame can tell presses from holds; the engine calls it at the end of each frame.</summary>
    public void EndFrame()
    {
        Array.Copy(down, wasDown, down.Length);
        PointerWasDown = PointerDown;
        Wheel = 0f;
        typedCount = 0;
    }
}
