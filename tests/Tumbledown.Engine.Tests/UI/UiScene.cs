/*
 * Gives the UI tests a scene and a pointer. The constructor creates the host, sets the window size
 * and adds a root; static helpers then hang nodes and buttons under it. Press, DragTo and Release
 * take UI coordinates, convert them to window coordinates through the root's letterbox, and step
 * the host so the input is processed. Build fills a frame without stepping.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Tests.UI;

/// <summary>A headless runtime with a UI root, driven through the input state the way the host drives it.</summary>
internal sealed class UiScene
{
    /// <summary>
    /// The host comes first because the input state is taken from its runtime and the root object
    /// is created after it.
    /// </summary>
    public UiScene(int windowWidth = 1280, int windowHeight = 720)
    {
        Host = new HeadlessHost();
        State = Host.Runtime.GetSystem<InputSystem>().State;
        State.SetWindowSize(windowWidth, windowHeight);
        Root = new GameObject("UI Root").AddComponent<UIRoot>();
    }

    public HeadlessHost Host { get; }

    public InputState State { get; }

    public UIRoot Root { get; }

    /// <summary>
    /// Shared by all Build calls, so an earlier result is overwritten by the next.
    /// </summary>
    public readonly RenderFrame Frame = new();

    public static GameObject Node(string name, Transform parent, float x = 0f, float y = 0f)
    {
        var go = new GameObject(name);
        // Without keeping the world pose, x and y are plain offsets from the parent.
        go.Transform.SetParent(parent, keepWorldPose: false);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go;
    }

    /// <summary>A 100×100 sprite button at (x, y) that counts its clicks into <paramref name="clicks"/>.</summary>
    public static UIButton Button(string name, Transform parent, float x, float y, int depth, List<string> clicks)
    {
        var go = Node(name, parent, x, y);
        var sprite = go.AddComponent<UISprite>();
        sprite.Width = 100f;
        sprite.Height = 100f;
        sprite.Depth = depth;
        var button = go.AddComponent<UIButton>();
        button.OnClick += () => clicks.Add(name);
        return button;
    }

    Vector2 Window(Vector2 ui) => Root.Letterbox.VirtualToWindow(ui);

    public void Press(Vector2 ui)
    {
        State.SetPointer(Window(ui), true);
        Host.Step();
    }

    public void DragTo(Vector2 ui, int frames = 1)
    {
        // Starts from the pointer's present place, so a Press should come first. A drag from 0 to
        // -120 in 4 frames visits -30, -60, -90 and -120.
        var from = Root.Letterbox.WindowToVirtual(State.PointerWindow);
        for (int i = 1; i <= frames; i++)
        {
            State.SetPointer(Window(Vector2.Lerp(from, ui, i / (float)frames)), true);
            Host.Step();
        }
    }

    public void Release(Vector2 ui)
    {
        State.SetPointer(Window(ui), false);
        Host.Step();
    }

    /// <summary>
    /// Press and release fall in separate frames, so the UI sees the pointer go down and then up.
    /// </summary>
    public void Tap(Vector2 ui)
    {
        Press(ui);
        Release(ui);
    }

    public RenderFrame Build()
    {
        Host.Runtime.GetSystem<RenderSystem>().BuildFrame(Frame);
        return Frame;
    }
}
