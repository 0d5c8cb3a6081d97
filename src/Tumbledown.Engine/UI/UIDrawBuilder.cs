/*
 * Collects an item per widget during a tree walk, sorts the items, then writes them out as draw
 * commands. Build drives the pass: the walk calls Widget back for what it meets, and Emit runs
 * after the sort, while the walk can still resolve the panel indexes held in the items. The item
 * array and count are reused from one Build to the next, so a Build must finish before another
 * starts.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>Turns the widgets met by the walk into the frame's UI and overlay draw commands, in draw order.</summary>
internal sealed class UIDrawBuilder : IUIWalkVisitor
{
    static readonly Comparison<DrawItem> ByDrawOrder = CompareDrawOrder;

    readonly UITreeWalk walk;
    DrawItem[] items = new DrawItem[256];
    int itemCount;

    public UIDrawBuilder(UITreeWalk walk) => this.walk = walk;

    public bool VisitsWidgets => true;

    public bool VisitsTargets => false;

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

    /// <summary>
    /// Panel depth outranks widget depth: under equal root orders, a widget of depth 50 in a panel
    /// of depth 0 sorts before one of depth 1 in a panel of depth 1. Span sorting is not stable, so
    /// the tree number has to settle equal depths.
    /// </summary>
    static int CompareDrawOrder(DrawItem a, DrawItem b)
    {
        int c = a.Root.CompareTo(b.Root);
        if (c == 0) c = a.PanelDepth.CompareTo(b.PanelDepth);
        if (c == 0) c = a.PanelTree.CompareTo(b.PanelTree);
        if (c == 0) c = a.Depth.CompareTo(b.Depth);
        if (c == 0) c = a.Tree.CompareTo(b.Tree);
        return c;
    }

    public void Build(IReadOnlyList<UIRoot> roots, RenderFrame frame, UIRoot? main, bool overlaysOnly = false)
    {
        itemCount = 0;
        walk.Begin(this);
        for (int i = 0; i < roots.Count; i++)
        {
            if (roots[i].IsActiveAndEnabled && (!overlaysOnly || roots[i].IsOverlay))
                walk.WalkRoot(roots[i], UISystem.RootOrder(roots, i));
        }
        items.AsSpan(0, itemCount).Sort(ByDrawOrder);

        if (main != null)
            frame.UiSize = new Vector2(main.VirtualWidth, main.VirtualHeight);
        // Must come before walk.End, since Emit looks panels up by index in the walk.
        Emit(frame);

        // Drop the widget references so the array does not keep destroyed objects alive.
        Array.Clear(items, 0, itemCount);
        itemCount = 0;
        walk.End();
    }

    void Emit(RenderFrame frame)
    {
        int openPanel = -1;
        DrawList? openList = null;
        for (int k = 0; k < itemCount; k++)
        {
            ref var item = ref items[k];
            // Root order is the first sort key, so the overlay items form one run after the UI
            // items and the list changes at most once.
            var list = item.Root >= UISystem.OverlayOrder ? frame.Overlay : frame.Ui;
            var info = walk.Panel(item.Panel);
            if (item.Panel != openPanel || !ReferenceEquals(list, openList))
            {
                // The pop goes to the list that received the push, before either variable moves
                // on, which keeps pushes and pops paired within a list.
                if (openList != null && openPanel >= 0 && walk.Panel(openPanel).Clips)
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
                // Skipping here is safe for the clip stack, because the push was already written
                // and the matching pop depends on the panel, not on its widgets.
                if (overlap.Width <= 0f || overlap.Height <= 0f)
                    continue;
            }
            var color = widget.Color * widget.Tint;
            // Walk alpha scales the tinted colour's own alpha: 0.8 with an item alpha of 0.5 gives
            // 0.4.
            color = color.WithAlpha(color.A * item.Alpha);
            if (color.A <= 0f)
                continue;
            widget.Fill(list, item.Pose, color);
        }
        // No later item follows to close the last panel's clip, so it is closed here.
        if (openList != null && openPanel >= 0 && walk.Panel(openPanel).Clips)
            openList.Add().Kind = DrawKind.PopClip;
    }

    public void Widget(UIWidget widget, in UIPose pose, float alpha, in UIWalkPlace place)
    {
        if (itemCount == items.Length)
            Array.Resize(ref items, items.Length * 2);
        // Panel depth and tree are copied into the item so that the static comparison needs no
        // access to the walk.
        var p = walk.Panel(place.Panel);
        items[itemCount++] = new DrawItem
        {
            Widget = widget,
            Root = place.RootOrder,
            PanelDepth = p.Depth,
            PanelTree = p.Tree,
            Panel = place.Panel,
            Depth = widget.Depth,
            Tree = place.Tree,
            Pose = pose,
            Alpha = alpha,
        };
    }

    public void Target(GameObject go, IReadOnlyList<Component> components, UIWidget? widget, UIPanel? ownPanel, in UIPose pose, in UIWalkPlace place, int minDepth)
    {
    }
}
