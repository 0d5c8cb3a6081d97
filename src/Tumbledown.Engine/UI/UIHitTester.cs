/*
 * Finds the touched object in a single walk by keeping the best candidate so far, with no list or
 * sort. HitTest converts the window point for an active root and walks it; the walk calls Target,
 * which drops objects whose panel clip or touch areas miss the point and ranks the rest by HitKey.
 * The point, the best object and its key are fields shared with those callbacks, so searches
 * cannot overlap.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>Finds the topmost touch area under a point, in the same order the UI is drawn.</summary>
internal sealed class UIHitTester : IUIWalkVisitor
{
    readonly UITreeWalk walk;
    Vector2 hitPoint;
    GameObject? best;
    /// <summary>
    /// Meaningful only while best is not null, so it needs no reset between searches.
    /// </summary>
    HitKey bestKey;

    public UIHitTester(UITreeWalk walk) => this.walk = walk;

    public bool VisitsWidgets => false;

    public bool VisitsTargets => true;

    /// <summary>
    /// The greatest key wins because later drawing lies on top. The fields must keep the same order
    /// as UIDrawBuilder.CompareDrawOrder, or touches would go to something other than what is seen
    /// on top.
    /// </summary>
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

    public GameObject? HitTest(IReadOnlyList<UIRoot> roots, Vector2 windowPixels)
    {
        best = null;
        walk.Begin(this);
        try
        {
            for (int i = 0; i < roots.Count; i++)
            {
                var root = roots[i];
                if (!root.IsActiveAndEnabled)
                    continue;
                // A root is fully judged during its own walk, and bestKey holds copied numbers
                // rather than a panel index, so earlier panels are not needed.
                walk.ForgetPanels();
                hitPoint = root.Letterbox.WindowToVirtual(windowPixels);
                walk.WalkRoot(root, UISystem.RootOrder(roots, i));
            }
            return best;
        }
        finally
        {
            // The return value is already taken when this runs, so clearing best only drops the
            // reference.
            walk.End();
            best = null;
        }
    }

    public void Widget(UIWidget widget, in UIPose pose, float alpha, in UIWalkPlace place)
    {
    }

    public void Target(GameObject go, IReadOnlyList<Component> components, UIWidget? widget, UIPanel? ownPanel, in UIPose pose, in UIWalkPlace place, int minDepth)
    {
        var info = walk.Panel(place.Panel);
        if (info.Clips && !info.Clip.Contains(hitPoint))
            return;
        if (!Contains(components, widget, ownPanel, pose))
            return;
        // Without a widget, the lowest depth in the subtree stands in: children at 3 and 7 give 3,
        // and a subtree with no widgets gives 0.
        var key = new HitKey(place.RootOrder, info.Depth, info.Tree, widget?.Depth ?? (minDepth == int.MaxValue ? 0 : minDepth), place.Tree);
        if (best == null || key.CompareTo(bestKey) > 0)
        {
            best = go;
            bestKey = key;
        }
    }

    bool Contains(IReadOnlyList<Component> components, UIWidget? widget, UIPanel? ownPanel, in UIPose pose)
    {
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case UIEventTarget e when e.Enabled && !e.IsDestroyed:
                    if (AreaOf(e, widget, ownPanel, pose, out var area) && area.Contains(hitPoint))
                        return true;
                    break;
                // Tests the panel's clip rectangle, so a scroll view can be hit in the gaps
                // between its children.
                case UIScrollView s when s.Enabled && !s.IsDestroyed && ownPanel != null:
                    if (ownPanel.ClipRectAt(pose).Contains(hitPoint))
                        return true;
                    break;
            }
        }
        return false;
    }

    static bool AreaOf(UIEventTarget e, UIWidget? widget, UIPanel? panel, in UIPose pose, out RectF area)
    {
        // Both sides must be positive; a size of (100, 0) falls through to the widget or panel.
        if (e.Size.X > 0f && e.Size.Y > 0f)
        {
            var scale = pose.AbsScale;
            // The signed scale mirrors the centre while the absolute scale keeps the size
            // positive: at x scale -2, a centre of 10 moves to -20 and a width of 50 becomes 100.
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
}
