using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>
/// A group of widgets drawn together: panels are drawn in <see cref="Depth"/> order (then tree
/// order), each with its widgets sorted by their own depth. A clipping panel hides what lies
/// outside its clip rectangle, also for the panels inside it, and takes no touches there.
/// </summary>
public sealed class UIPanel : Behaviour
{
    float alpha = 1f;

    public int Depth { get; set; }

    /// <summary>Multiplies the alpha of every widget in the panel.</summary>
    public float Alpha
    {
        get => alpha;
        set => alpha = Mathf.Clamp01(float.IsFinite(value) ? value : 1f);
    }

    public bool Clipping { get; set; }

    /// <summary>Size of the clip rectangle in the panel's own units.</summary>
    public Vector2 ClipSize { get; set; } = new(300f, 300f);

    /// <summary>Centre of the clip rectangle relative to the panel's object.</summary>
    public Vector2 ClipCenter { get; set; }

    /// <summary>Moves the clip against the panel; a scroll view shifts it back as it moves the panel, so the window stays put while the content slides.</summary>
    public Vector2 ClipOffset { get; set; }

    /// <summary>The clip rectangle in the panel's local units (offset included).</summary>
    public RectF LocalClipRect
    {
        get
        {
            var c = ClipCenter + ClipOffset;
            return new RectF(c.X - ClipSize.X / 2f, c.Y - ClipSize.Y / 2f, ClipSize.X, ClipSize.Y);
        }
    }

    /// <summary>The clip rectangle on the virtual screen at the panel's <paramref name="pose"/>.</summary>
    public RectF ClipRectAt(in UIPose pose)
    {
        var scale = pose.AbsScale;
        var c = pose.Position + (ClipCenter + ClipOffset) * pose.Scale;
        float w = ClipSize.X * scale.X, h = ClipSize.Y * scale.Y;
        return new RectF(c.X - w / 2f, c.Y - h / 2f, w, h);
    }
}
