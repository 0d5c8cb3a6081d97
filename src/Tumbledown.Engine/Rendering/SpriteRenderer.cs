using System.Numerics;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// A picture of the catalogue in the world, at its object's pose, its natural size times the
/// transform's world scale. A negative scale mirrors it, as <see cref="FlipX"/> and <see cref="FlipY"/> do.
/// </summary>
public sealed class SpriteRenderer : WorldRenderer
{
    readonly SpriteRef sprite = new();
    string spriteName = "";

    public string SpriteName
    {
        get => spriteName;
        set => spriteName = value ?? "";
    }

    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    public SpriteInfo? Sprite => sprite.Resolve(spriteName);

    /// <summary>Drawn size in world units: the sprite's natural size times the world scale.</summary>
    public Vector2 Size
    {
        get
        {
            var info = Sprite;
            if (info == null)
                return Vector2.Zero;
            var scale = Transform.LossyScale;
            return info.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        }
    }

    internal override void Draw(DrawList list, float alpha)
    {
        var info = Sprite;
        if (info == null || Color.A <= 0f)
            return;
        GetRenderPose(alpha, out var position, out float rotation);
        var scale = Transform.LossyScale;
        bool flipX = FlipX ^ (scale.X < 0f), flipY = FlipY ^ (scale.Y < 0f);
        ref var c = ref list.Add();
        c.Sprite = info.Id;
        c.Position = new Vector2(position.X, position.Y);
        c.Size = info.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        // Mirroring happens about the pivot: the picture turns over, its anchor point stays put.
        c.Pivot = new Vector2(flipX ? 1f - info.Pivot.X : info.Pivot.X, flipY ? 1f - info.Pivot.Y : info.Pivot.Y);
        c.Rotation = rotation * Angles.Deg2Rad;
        c.Color = Color;
        c.FlipX = flipX;
        c.FlipY = flipY;
    }
}
