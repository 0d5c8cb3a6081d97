using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.UI;

/// <summary>
/// A picture of the sprite catalogue stretched over the widget: simple, nine-sliced (borders from
/// the SVG's data-slice keep their pixel size) or filled (a share of it, for bars and timers).
/// A name the catalogue does not know draws nothing and is logged once.
/// </summary>
public sealed class UISprite : UIWidget
{
    string spriteName = "";
    float fillAmount = 1f;
    readonly SpriteRef sprite = new();

    public string SpriteName
    {
        get => spriteName;
        set => spriteName = value ?? "";
    }

    public SpriteDrawMode Type { get; set; } = SpriteDrawMode.Simple;

    public FillMethod FillDirection { get; set; } = FillMethod.Horizontal;

    /// <summary>Share drawn of a filled sprite, 0 to 1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Mathf.Clamp01(float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Fill from the other end: right to left, top to bottom, clockwise.</summary>
    public bool Invert { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>A button's pressed or disabled picture, shown instead of <see cref="SpriteName"/> while set.</summary>
    internal string? OverrideSprite;

    /// <summary>The catalogue entry drawn now, or null.</summary>
    public SpriteInfo? Info => sprite.Resolve(OverrideSprite ?? spriteName);

    /// <summary>Sizes the widget to the sprite's own pixel size.</summary>
    public void MakePixelPerfect()
    {
        var info = sprite.Resolve(spriteName);
        if (info == null)
            return;
        Width = info.ViewBoxSize.X;
        Height = info.ViewBoxSize.Y;
    }

    internal override void Fill(DrawList list, in UIPose pose, Color color)
    {
        var info = Info;
        if (info == null)
            return;
        var scale = pose.AbsScale;
        ref var c = ref AddRect(list, pose, color, DrawKind.Sprite);
        c.Sprite = info.Id;
        c.Mode = Type;
        if (Type == SpriteDrawMode.Sliced)
            c.Border = info.Border * new Vector4(scale.X, scale.Y, scale.X, scale.Y);
        c.Fill = FillDirection;
        c.FillAmount = Type == SpriteDrawMode.Filled ? fillAmount : 1f;
        c.FillInvert = Invert;
        c.FlipX = FlipX ^ (pose.Scale.X < 0f);
        c.FlipY = FlipY ^ (pose.Scale.Y < 0f);
    }
}
