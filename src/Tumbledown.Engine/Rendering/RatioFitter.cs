using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// Keeps the widget on its object at width ÷ height = <see cref="AspectRatio"/>. The parent is the
/// nearest widget above it, or the root's virtual screen. Applied every LateUpdate, so it follows
/// a ratio or a parent that changes.
/// </summary>
public sealed class RatioFitter : Behaviour
{
    float aspectRatio = 1f;

    public RatioFitMode Mode { get; set; } = RatioFitMode.FitInParent;

    /// <summary>Width over height; must be positive.</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set
        {
            if (float.IsFinite(value) && value > 0f)
                aspectRatio = value;
            else
                Log.Warning($"aspect ratio {value} of {GameObject.Name} is not positive; keeping {aspectRatio}");
        }
    }

    protected internal override void LateUpdate() => Apply();

    /// <summary>Sizes the widget now.</summary>
    public void Apply()
    {
        var widget = GetComponent<UIWidget>();
        if (widget == null || Mode == RatioFitMode.None)
            return;
        switch (Mode)
        {
            case RatioFitMode.WidthControlsHeight:
                widget.Height = widget.Width / aspectRatio;
                return;
            case RatioFitMode.HeightControlsWidth:
                widget.Width = widget.Height * aspectRatio;
                return;
        }
        ParentSize(out float pw, out float ph);
        if (pw <= 0f || ph <= 0f)
            return;
        bool widthBound = pw / ph < aspectRatio;
        // Fitting is bound by the narrower side of the parent, enveloping by the wider.
        if (Mode == RatioFitMode.EnvelopeParent)
            widthBound = !widthBound;
        if (widthBound)
        {
            widget.Width = pw;
            widget.Height = pw / aspectRatio;
        }
        else
        {
            widget.Height = ph;
            widget.Width = ph * aspectRatio;
        }
    }

    void ParentSize(out float width, out float height)
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var w = t.GameObject.GetComponent<UIWidget>();
            if (w != null)
            {
                width = w.Width;
                height = w.Height;
                return;
            }
            var root = t.GameObject.GetComponent<UIRoot>();
            if (root != null)
            {
                width = root.VirtualWidth;
                height = root.VirtualHeight;
                return;
            }
        }
        width = height = 0f;
    }
}
