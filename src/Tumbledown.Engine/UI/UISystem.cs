using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>
/// The UI of one runtime: its roots, the pointer's touches (press, drag, release, click, sent by
/// the input system before Update) and the UI part of each render frame. Draw order and touch
/// order are the same: overlay roots over the others, then panel depth, panel tree order, widget
/// depth, tree order. Touches are decided from the objects themselves, so they work headless.
/// </summary>
public sealed class UISystem
{
    internal const int OverlayOrder = 1 << 20;

    readonly List<UIRoot> roots = new();
    readonly UIDrawBuilder drawBuilder;
    readonly UIHitTester hitTester;
    readonly UIPointerDispatch pointer;

    public UISystem()
    {
        var walk = new UITreeWalk();
        drawBuilder = new UIDrawBuilder(walk);
        hitTester = new UIHitTester(walk);
        pointer = new UIPointerDispatch(this);
    }

    /// <summary>How far (virtual pixels) the pointer must move while pressed before it drags a scroll view; a drag cancels the click.</summary>
    public float DragThreshold
    {
        get => pointer.DragThreshold;
        set => pointer.DragThreshold = value;
    }

    /// <summary>Where the pointer last went down, in the main root's virtual pixels.</summary>
    public Vector2 LastTouchPosition => pointer.LastTouchPosition;

    /// <summary>The pointer now, in the main root's virtual pixels.</summary>
    public Vector2 PointerPosition => pointer.PointerPosition;

    /// <summary>The object whose touch area the pointer went down on, while it is held.</summary>
    public GameObject? PressedObject => pointer.PressedObject;

    public IReadOnlyList<UIRoot> Roots => roots;

    /// <summary>The first enabled root that is not the overlay.</summary>
    public UIRoot? MainRoot
    {
        get
        {
            UIRoot? overlay = null;
            foreach (var r in roots)
            {
                if (!r.IsOverlay)
                    return r;
                overlay ??= r;
            }
            return overlay;
        }
    }

    internal void AddRoot(UIRoot root)
    {
        if (!roots.Contains(root))
            roots.Add(root);
    }

    internal void RemoveRoot(UIRoot root) => roots.Remove(root);

    internal static int RootOrder(IReadOnlyList<UIRoot> roots, int index) => (roots[index].IsOverlay ? OverlayOrder : 0) + index;

    /// <summary>The object whose touch area is topmost under a window pixel, or null.</summary>
    public GameObject? HitTest(Vector2 windowPixels) => hitTester.HitTest(roots, windowPixels);

    /// <summary>
    /// Adds every root's draw commands to the frame: overlay roots into its overlay list, the others
    /// into its UI list; with <paramref name="overlaysOnly"/> the others are not walked at all.
    /// </summary>
    public void Build(RenderFrame frame, bool overlaysOnly = false) => drawBuilder.Build(roots, frame, MainRoot, overlaysOnly);

    /// <summary>Turns this frame's pointer into presses, drags, releases and clicks; called by the input system before Update.</summary>
    internal void Dispatch(InputState state) => pointer.Dispatch(state);

    /// <summary>The pose of a UI object on its root's virtual screen (identity for a root or an object outside any root).</summary>
    public static UIPose PoseOf(Transform t) => UILayout.PoseOf(t);

    /// <summary>
    /// The union of the rectangles of the active widgets below <paramref name="content"/>, in
    /// <paramref name="content"/>'s own units (its own transform left out); false when there are none.
    /// </summary>
    public static bool TryGetContentBounds(Transform content, out RectF bounds) => UILayout.TryGetContentBounds(content, out bounds);
}
