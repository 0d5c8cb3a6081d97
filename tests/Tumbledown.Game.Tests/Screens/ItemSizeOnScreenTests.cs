/*
 * Measures how large each kit and prop appears on screen at the zoom the camera reaches once a
 * launched doll has come to rest. RestingPixelsPerUnit plays a real launch to get the scale,
 * PictureSpan gives an item's size in world units, and the product is compared with MinPixels. The
 * launch comes first because the scale depends on where the camera settles.
 */
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>Kits and props are big enough to make out where the camera settles over a resting doll.</summary>
public sealed class ItemSizeOnScreenTests
{
    const float MinPixels = 32f;

    [Theory]
    [InlineData("kit")]
    [InlineData("prop")]
    public void EveryKitAndPropSpansAtLeast32PixelsAtTheRestingZoom(string kind)
    {
        var scene = new GameplayScene(level: 0);
        float pixelsPerUnit = RestingPixelsPerUnit(scene);
        var catalogue = GameFlowData.instance!;
        var templates = kind == "kit" ? catalogue.kitTemplates : catalogue.propTemplates;
        Assert.NotEmpty(templates);
        // Undersized items are collected so that one failure names them all with their sizes.
        var small = new List<string>();
        foreach (var template in templates)
        {
            // Where the item stands doesn't affect the result, since its span is a difference of
            // positions; this height just keeps it away from the play area.
            var item = template.Instantiate(new Vector3(0f, 200f, 0f), Quaternion.Identity);
            var span = PictureSpan(item) * pixelsPerUnit;
            // Only the longer side has to reach the limit. At 80 pixels a unit, an item of 0.5 ×
            // 0.2 units spans 40 × 16 and passes.
            if (MathF.Max(span.X, span.Y) < MinPixels)
                small.Add($"{template.Path}: {span.X:F0} × {span.Y:F0} px");
            EngineObject.Destroy(item);
        }
        Assert.True(small.Count == 0, "too small to make out:\n" + string.Join("\n", small));
    }

    /// <summary>Virtual pixels per world unit once the camera has settled over a doll that stopped.</summary>
    static float RestingPixelsPerUnit(GameplayScene scene)
    {
        scene.Controller.startSimulate(0f);
        var count = Find(UIs + "/Count");
        // The countdown label serves as the signal that the doll has stopped. The wait is capped
        // at 1800 frames, and the assertion after it reports a doll that kept moving.
        for (int frame = 0; frame < 60 * 30 && !count.ActiveInHierarchy; frame++)
            scene.Host.Step();
        Assert.True(count.ActiveInHierarchy, "the doll never came to rest");
        scene.Host.Step(60);
        return 1f / Camera.Main!.UnitsPerPixel;
    }

    /// <summary>The width and height, in units, of the box around every picture shown on the item.</summary>
    static Vector2 PictureSpan(GameObject item)
    {
        // The bounds start inverted so that the first picture sets both. If no picture is found
        // they stay inverted, and the zero span returned then lists the item as too small.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in item.GetComponentsInChildren<SpriteRenderer>())
        {
            var info = TestContent.Sprites.Get(renderer.SpriteName);
            if (info == null)
                continue;
            var scale = renderer.Transform.LossyScale;
            // A mirrored picture has a negative scale, which would swap its edges, hence the
            // absolute values. Rotation isn't counted.
            var half = info.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / 2f;
            var at = new Vector2(renderer.Transform.Position.X, renderer.Transform.Position.Y);
            min = Vector2.Min(min, at - half);
            max = Vector2.Max(max, at + half);
        }
        return min.X <= max.X ? max - min : Vector2.Zero;
    }
}
