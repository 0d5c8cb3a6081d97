using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// A whole picture shown in a UI rectangle (a face, a thumbnail), stretched to the widget; pair it
/// with an <see cref="RatioFitter"/> to keep its proportions. Drawn in the UI, under a root.
/// </summary>
public sealed class RawImage : UIWidget
{
    readonly SpriteRef sprite = new();
    string spriteName = "";

    /// <summary>The picture, by its catalogue name; empty shows nothing.</summary>
    public string SpriteName
    {
        get => spriteName;
        set => spriteName = value ?? "";
    }

    public SpriteInfo? Info => sprite.Resolve(spriteName);

    /// <summary>Width over height of the picture, or 1 without one.</summary>
    public float NaturalAspect
    {
        get
        {
            var info = Info;
            return info == null || info.Size.Y <= 0f ? 1f : info.Size.X / info.Size.Y;
        }
    }

    internal override void Fill(DrawList list, in UIPose pose, Color color)
    {
        var info = Info;
        if (info == null)
            return;
        ref var c = ref AddRect(list, pose, color, DrawKind.Sprite);
        c.Sprite = info.Id;
        c.FlipX = pose.Scale.X < 0f;
        c.FlipY = pose.Scale.Y < 0f;
    }
}
