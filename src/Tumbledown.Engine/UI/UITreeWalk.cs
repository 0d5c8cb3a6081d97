/*
 * Walks the tree depth first, turning transforms, panels and widgets into poses, inherited alpha
 * and panel indices, which it hands to a visitor. A walk runs from Begin through WalkRoot for each
 * root to End, and Panel looks up the index a visitor was given. The visitor, panel list and tree
 * counter belong to the instance, so walks sharing one must not overlap.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>
/// The one walk over the active UI tree that drawing and touching share, so both see the same
/// poses, alphas, panels, clips and order. Panels met stay readable until the next <see cref="Begin"/>.
/// </summary>
internal sealed class UITreeWalk
{
    /// <summary>
    /// In the order met, a parent before its nested panels. UIWalkPlace.Panel is an index into this
    /// list, so clearing it makes places handed out earlier unusable.
    /// </summary>
    readonly List<UIPanelInfo> panels = new();
    int treeCounter;
    IUIWalkVisitor? visitor;

    public UIPanelInfo Panel(int index) => panels[index];

    public void Begin(IUIWalkVisitor v)
    {
        visitor = v;
        panels.Clear();
        treeCounter = 0;
    }

    /// <summary>Forgets the panels met so far; tree order keeps counting.</summary>
    public void ForgetPanels() => panels.Clear();

    /// <summary>
    /// The -1 stands for no panel yet; Walk gives an active root one before the index is used.
    /// </summary>
    public void WalkRoot(UIRoot root, int rootOrder) => Walk(root.Transform, UIPose.Identity, true, 1f, -1, rootOrder);

    public void End()
    {
        visitor = null;
        panels.Clear();
        treeCounter = 0;
    }

    /// <summary>
    /// Visits an active object and its subtree; answers the lowest widget depth found in it
    /// (int.MaxValue when none), which orders a touch area that has no widget of its own.
    /// </summary>
    int Walk(Transform t, in UIPose parentPose, bool isRoot, float alpha, int panel, int rootOrder)
    {
        var go = t.GameObject;
        // int.MaxValue leaves the caller's Math.Min unchanged, and the skipped subtree takes no
        // tree numbers.
        if (!go.ActiveSelfRaw || go.IsDestroyed)
            return int.MaxValue;
        var pose = isRoot
            ? UIPose.Identity
            : parentPose.Child(new Vector2(t.LocalPosition.X, t.LocalPosition.Y), t.LocalRotationZ * Angles.Deg2Rad, new Vector2(t.LocalScale.X, t.LocalScale.Y));
        // Taken before the children are walked, so a parent's number is lower than its
        // descendants'.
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

        // A root without a panel still gets an entry, at depth 0, so the index is valid for
        // everything below.
        if (ownPanel != null || isRoot)
            panel = AddPanel(ownPanel, pose, panel, tree, ref alpha);

        var place = new UIWalkPlace(rootOrder, panel, tree);
        int minDepth = int.MaxValue;
        float childAlpha = alpha;
        if (ownWidget != null)
        {
            minDepth = ownWidget.Depth;
            // Only children inherit the widget's own alpha. Under a panel alpha of 0.5, a widget
            // of alpha 0.5 is visited with 0.5 and its children with 0.25.
            childAlpha = alpha * ownWidget.Color.A;
            if (visitor!.VisitsWidgets)
            {
                for (int i = 0; i < components.Count; i++)
                {
                    if (components[i] is UIWidget w && w.Enabled && !w.IsDestroyed)
                        visitor.Widget(w, pose, alpha, place);
                }
            }
        }

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            minDepth = Math.Min(minDepth, Walk(children[i], pose, false, childAlpha, panel, rootOrder));

        // Comes after the children because minDepth needs the whole subtree: with no widget of its
        // own and children at depths 5 and 3, it is 3.
        if (isTarget && visitor!.VisitsTargets)
            visitor.Target(go, components, ownWidget, ownPanel, pose, place, minDepth);
        return minDepth;
    }

    int AddPanel(UIPanel? ownPanel, in UIPose pose, int parentPanel, int tree, ref float alpha)
    {
        var info = new UIPanelInfo { Depth = ownPanel?.Depth ?? 0, Tree = tree };
        if (parentPanel >= 0 && panels[parentPanel].Clips)
        {
            info.Clips = true;
            info.Clip = panels[parentPanel].Clip;
        }
        if (ownPanel != null)
        {
            alpha *= ownPanel.Alpha;
            if (ownPanel.Clipping)
            {
                var own = ownPanel.ClipRectAt(pose);
                // Nested clips can only narrow: x 0 to 100 around x 50 to 150 leaves 50 to 100.
                info.Clip = info.Clips ? RectF.Intersect(info.Clip, own) : own;
                info.Clips = true;
            }
        }
        panels.Add(info);
        return panels.Count - 1;
    }
}
