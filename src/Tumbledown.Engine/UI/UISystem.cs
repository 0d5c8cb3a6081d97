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
    const int OverlayOrder = 1 << 20;
    static readonly Comparison<DrawItem> ByDrawOrder = CompareDrawOrder;

    readonly List<UIRoot> roots = new();
    readonly List<PanelInfo> panels = new();
    readonly List<UIEventTarget> handlers = new();
    DrawItem[] items = new DrawItem[256];
    int itemCount;
    int treeCounter;

    // Hit-test state of the walk in progress.
    bool hitting;
    Vector2 hitPoint;
    GameObject? hitBest;
    HitKey hitBestKey;

    // The touch in progress.
    GameObject? pressedObject;
    UIScrollView? dragView;
    Vector2 pressPosition;
    Vector2 lastPosition;
    bool dragging;

    /// <summary>How far (virtual pixels) the pointer must move while pressed before it drags a scroll view; a drag cancels the click.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Where the pointer last went down, in the main root's virtual pixels.</summary>
    public Vector2 LastTouchPosition { get; private set; }

    /// <summary>The pointer now, in the main root's virtual pixels.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>The object whose touch area the pointer went down on, while it is held.</summary>
    public GameObject? PressedObject => pressedObject;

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

    struct PanelInfo
    {
        public int Depth;
        public int Tree;
        public bool Clips;
        public RectF Clip;
    }

    struct DrawItem
    {
        public UIWidget Widget;
        public int Root;
        public int PanelDepth;
        public int PanelTree;
        public int Panel;
        public int Depth;
        public int Tree;
        public UIPose Pose;
        public float Alpha;
    }

    readonly record struct HitKey(int Root, int PanelDepth, int PanelTree, int Depth, int Tree) : IComparable<HitKey>
    {
        public int CompareTo(HitKey o)
        {
            int c = Root.CompareTo(o.Root);
            if (c == 0) c = PanelDepth.CompareTo(o.PanelDepth);
            if (c == 0) c = PanelTree.CompareTo(o.PanelTree);
            if (c == 0) c = Depth.CompareTo(o.Depth);
            if (c == 0) c = Tree.CompareTo(o.Tree);
            return c;
        }
    }

    static int CompareDrawOrder(DrawItem a, DrawItem b)
    {
        int c = a.Root.CompareTo(b.Root);
        if (c == 0) c = a.PanelDepth.CompareTo(b.PanelDepth);
        if (c == 0) c = a.PanelTree.CompareTo(b.PanelTree);
        if (c == 0) c = a.Depth.CompareTo(b.Depth);
        if (c == 0) c = a.Tree.CompareTo(b.Tree);
        return c;
    }

    int RootOrder(int index) => (roots[index].IsOverlay ? OverlayOrder : 0) + index;

    /// <summary>
    /// Visits an active object and its subtree; answers the lowest widget depth found in it
    /// (int.MaxValue when none), which orders a touch area that has no widget of its own.
    /// </summary>
    int Walk(Transform t, in UIPose parentPose, bool isRoot, float alpha, int panel, int rootOrder)
    {
        var go = t.GameObject;
        if (!go.ActiveSelfRaw || go.IsDestroyed)
            return int.MaxValue;
        var pose = isRoot
            ? UIPose.Identity
            : parentPose.Child(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), t.LocalRotationZ * Angles.Deg2Rad, new Vector2(t.LocalScale.X, t.LocalScale.Y));
        int tree = treeCounter++;
        var components = go.Components;

        UIPanel? ownPanel = null;
        UIWidget? ownWidget = null;
        bool isTarget = false;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIPanel p when p.Enabled && !p.IsDestroyed:
                    ownPanel ??= p;
                    break;
                case UIWidget w when w.Enabled && !w.IsDestroyed:
                    ownWidget ??= w;
                    break;
                case UIEventTarget e when e.Enabled && !e.IsDestroyed:
                    isTarget = true;
                    break;
                case UIScrollView s when s.Enabled && !s.IsDestroyed:
                    isTarget = true;
                    break;
            }
        }

        if (ownPanel != null || isRoot)
        {
            var info = new PanelInfo { Depth = ownPanel?.Depth ?? 0, Tree = tree };
            if (panel >= 0 && panels[panel].Clips)
            {
                info.Clips = true;
                info.Clip = panels[panel].Clip;
            }
            if (ownPanel != null)
            {
                alpha *= ownPanel.Alpha;
                if (ownPanel.Clipping)
                {
                    var own = ownPanel.ClipRectAt(pose);
                    info.Clip = info.Clips ? RectF.Intersect(info.Clip, own) : own;
                    info.Clips = true;
                }
            }
            panels.Add(info);
            panel = panels.Count - 1;
        }

        int minDepth = int.MaxValue;
        float childAlpha = alpha;
        if (ownWidget != null)
        {
            minDepth = ownWidget.Depth;
            childAlpha = alpha * ownWidget.Color.A;
            if (!hitting)
            {
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is UIWidget w && w.Enabled && !w.IsDestroyed)
                        AddItem(w, pose, alpha, panel, rootOrder, tree);
                }
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            minDepth = Math.Min(minDepth, Walk(children[i], pose, false, childAlpha, panel, rootOrder));

        if (hitting && isTarget)
            ConsiderHit(go, components, ownWidget, ownPanel, pose, panel, rootOrder, tree, minDepth);
        return minDepth;
    }

    void AddItem(UIWidget w, in UIPose pose, float alpha, int panel, int rootOrder, int tree)
    {
        if (itemCount == items.Length)
            Array.Resize(ref items, items.Length * 2);
        var p = panels[panel];
        items[itemCount++] = new DrawItem
        {
            Widget = w,
            Root = rootOrder,
            PanelDepth = p.Depth,
            PanelTree = p.Tree,
            Panel = panel,
            Depth = w.Depth,
            Tree = tree,
            Pose = pose,
            Alpha = alpha,
        };
    }

    void ConsiderHit(GameObject go, IReadOnlyList<Component> components, UIWidget? widget, UIPanel? panelHere, in UIPose pose, int panel, int rootOrder, int tree, int minDepth)
    {
        var info = panels[panel];
        if (info.Clips && !info.Clip.Contains(hitPoint))
            return;
        bool inside = false;
        for (int i = 0; i < components.Count && !inside; i++)
        {
            switch (components[i])
            {
                case UIEventTarget e when e.Enabled && !e.IsDestroyed:
                    inside = AreaOf(e, widget, panelHere, pose, out var area) && area.Contains(hitPoint);
                    break;
                case UIScrollView s when s.Enabled && !s.IsDestroyed && panelHere != null:
                    inside = panelHere.ClipRectAt(pose).Contains(hitPoint);
                    break;
            }
        }
        if (!inside)
            return;
        var key = new HitKey(rootOrder, info.Depth, info.Tree, widget?.Depth ?? (minDepth == int.MaxValue ? 0 : minDepth), tree);
        if (hitBest == null || key.CompareTo(hitBestKey) > 0)
        {
            hitBest = go;
            hitBestKey = key;
        }
    }

    static bool AreaOf(UIEventTarget e, UIWidget? widget, UIPanel? panel, in UIPose pose, out RectF area)
    {
        if (e.Size.X > 0f && e.Size.Y > 0f)
        {
            var scale = pose.AbsScale;
            var c = pose.Position + e.Center * pose.Scale;
            float w = e.Size.X * scale.X, h = e.Size.Y * scale.Y;
            area = new RectF(c.X - w / 2f, c.Y - h / 2f, w, h);
            return true;
        }
        if (widget != null)
        {
            area = widget.RectAt(pose);
            return true;
        }
        if (panel != null && panel.Clipping)
        {
            area = panel.ClipRectAt(pose);
            return true;
        }
        area = default;
        return false;
    }

    /// <summary>The object whose touch area is topmost under a window pixel, or null.</summary>
    public GameObject? HitTest(Vector2 windowPixels)
    {
        hitting = true;
        hitBest = null;
        try
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                if (!root.IsActiveAndEnabled)
                    continue;
                panels.Clear();
                hitPoint = root.Letterbox.WindowToVirtual(windowPixels);
                Walk(root.Transform, UIPose.Identity, true, 1f, -1, RootOrder(i));
            }
            return hitBest;
        }
        finally
        {
            hitting = false;
            panels.Clear();
            treeCounter = 0;
        }
    }

    /// <summary>Adds every root's draw commands to the frame: overlay roots into its overlay list, the others into its UI list.</summary>
    public void Build(RenderFrame frame)
    {
        itemCount = 0;
        panels.Clear();
        treeCounter = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsActiveAndEnabled)
                Walk(roots[i].Transform, UIPose.Identity, true, 1f, -1, RootOrder(i));
        }
        items.AsSpan(0, itemCount).Sort(ByDrawOrder);

        var main = MainRoot;
        if (main != null)
            frame.UiSize = new Vector2(main.VirtualWidth, main.VirtualHeight);

        int openPanel = -1;
        DrawList? openList = null;
        for (int k = 0; k < itemCount; k++)
        {
            ref var item = ref items[k];
            var list = item.Root >= OverlayOrder ? frame.Overlay : frame.Ui;
            var info = panels[item.Panel];
            if (item.Panel != openPanel || !ReferenceEquals(list, openList))
            {
                if (openList != null && openPanel >= 0 && panels[openPanel].Clips)
                    openList.Add().Kind = DrawKind.PopClip;
                openPanel = item.Panel;
                openList = list;
                if (info.Clips)
                {
                    ref var push = ref list.Add();
                    push.Kind = DrawKind.PushClip;
                    push.Clip = info.Clip;
                }
            }
            var widget = item.Widget;
            if (info.Clips)
            {
                var rect = widget.RectAt(item.Pose);
                var overlap = RectF.Intersect(rect, info.Clip);
                if (overlap.Width <= 0f || overlap.Height <= 0f)
                    continue;
            }
            var color = widget.Color * widget.Tint;
            color = color.WithAlpha(color.A * item.Alpha);
            if (color.A <= 0f)
                continue;
            widget.Fill(list, item.Pose, color);
        }
        if (openList != null && openPanel >= 0 && panels[openPanel].Clips)
            openList.Add().Kind = DrawKind.PopClip;

        // Drop the widget references so the array does not keep destroyed objects alive.
        Array.Clear(items, 0, itemCount);
        itemCount = 0;
        panels.Clear();
    }

    /// <summary>Turns this frame's pointer into presses, drags, releases and clicks; called by the input system before Update.</summary>
    internal void Dispatch(InputState state)
    {
        var main = MainRoot;
        if (main == null)
            return;
        PointerPosition = main.Letterbox.WindowToVirtual(state.PointerWindow);

        if (pressedObject != null && !pressedObject.ActiveInHierarchy)
            CancelPress();

        if (state.PointerPressed)
        {
            if (pressedObject != null)
                CancelPress();
            LastTouchPosition = PointerPosition;
            pressPosition = lastPosition = PointerPosition;
            dragging = false;
            pressedObject = HitTest(state.PointerWindow);
            dragView = pressedObject?.GetComponentInParent<UIScrollView>();
            if (pressedObject != null)
                DeliverPress(pressedObject, true);
            dragView?.Press(true);
        }
        else if (state.PointerDown && pressedObject != null)
        {
            var delta = PointerPosition - lastPosition;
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
                DeliverDrag(pressedObject, delta);
            }
        }

        if (state.PointerReleased && pressedObject != null)
        {
            var target = pressedObject;
            var view = dragView;
            bool dragged = dragging && view != null;
            pressedObject = null;
            dragView = null;
            dragging = false;
            DeliverPress(target, false);
            view?.Press(false);
            if (!dragged && target.ActiveInHierarchy && ReferenceEquals(HitTest(state.PointerWindow), target))
                DeliverClick(target);
        }
    }

    void CancelPress()
    {
        var target = pressedObject;
        var view = dragView;
        pressedObject = null;
        dragView = null;
        dragging = false;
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

    /// <summary>The pose of a UI object on its root's virtual screen (identity for a root or an object outside any root).</summary>
    public static UIPose PoseOf(Transform t)
    {
        if (t.Parent == null || t.GameObject.GetComponent<UIRoot>() != null)
            return UIPose.Identity;
        var parent = PoseOf(t.Parent);
        return parent.Child(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), t.LocalRotationZ * Angles.Deg2Rad, new Vector2(t.LocalScale.X, t.LocalScale.Y));
    }

    /// <summary>
    /// The union of the rectangles of the active widgets below <paramref name="content"/>, in
    /// <paramref name="content"/>'s own units (its own transform left out); false when there are none.
    /// </summary>
    public static bool TryGetContentBounds(Transform content, out RectF bounds)
    {
        bounds = default;
        bool any = false;
        var children = content.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            var pose = UIPose.Identity.Child(new Vector2(c.LocalPosition.X, c.LocalPosition.Y), c.LocalRotationZ * Angles.Deg2Rad, new Vector2(c.LocalScale.X, c.LocalScale.Y));
            Bounds(c, pose, ref bounds, ref any);
        }
        return any;
    }

    static void Bounds(Transform t, in UIPose pose, ref RectF bounds, ref bool any)
    {
        var go = t.GameObject;
        if (!go.ActiveSelfRaw || go.IsDestroyed)
            return;
        var w = go.GetComponent<UIWidget>();
        if (w != null && w.Enabled)
        {
            var r = w.RectAt(pose);
            if (!any)
            {
                bounds = r;
                any = true;
            }
            else
            {
                float x = MathF.Min(bounds.X, r.X), y = MathF.Min(bounds.Y, r.Y);
                bounds = new RectF(x, y, MathF.Max(bounds.Right, r.Right) - x, MathF.Max(bounds.Top, r.Top) - y);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            Bounds(c, pose.Child(new Vector2(c.LocalPosition.X, c.LocalPosition.Y), c.LocalRotationZ * Angles.Deg2Rad, new Vector2(c.LocalScale.X, c.LocalScale.Y)), ref bounds, ref any);
        }
    }
}
