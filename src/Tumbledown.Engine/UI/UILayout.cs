using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>Poses and extents of UI objects asked for outside the frame's walk (scroll views, widgets' screen rects).</summary>
internal static class UILayout
{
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
