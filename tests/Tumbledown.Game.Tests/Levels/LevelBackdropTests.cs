/*
 * Checks that a level's backdrop hides the whole camera view and that its sliding layers leave no
 * gap. The first test builds a level, places a main camera, steps the host so the backdrop can
 * follow, and compares the drawn edges of sky and tiles with the view. The second calls offset on
 * a bare layer, which pins down the wrapping sum without any pictures. Span and AssertCovers both
 * take sizes from LevelWorld.DrawnSize and treat a sprite's position as its centre.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Tests.Levels;

public sealed class LevelBackdropTests
{
    /// <summary>Levels, camera positions and zooms the follow camera can reach: the start, deep in a pit, far past the end, fully zoomed out.</summary>
    public static TheoryData<int, float, float, float> Views => new()
    {
        { 0, 0f, 32f, 6f },
        { 0, 160f, 4f, 12.6f },
        { 0, -37.3f, -60f, 40f },
        { 1, 95f, 20f, 17f },
        { 1, 612.4f, 150f, 40f },
        { 2, 91f, -16f, 12.6f },
        { 2, -250f, -80f, 40f },
        { 2, 1e4f, 35f, 25f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheBackdropFillsTheWholeViewWhereverTheCameraIs(int level, float x, float y, float ortho)
    {
        var world = new LevelWorld();
        var root = world.Build($"prefabs/levels/level{level}");
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Position and zoom are set before the host steps, since the backdrop is measured against
        // this view afterwards.
        camera.Transform.Position = new Vector3(x, y, -10f);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = ortho;
        world.Host.Step(2);

        var view = Camera.ViewSize;
        // The orthographic size is half the view's height, and the width follows from the aspect:
        // at size 6, a view twice as wide as high reaches 12 units to each side.
        float halfH = ortho, halfW = ortho * view.X / view.Y;
        var backdrop = root.GetComponentInChildren<LevelBackdrop>()!;
        Assert.Empty(backdrop.GetComponentsInChildren<Collider>());

        var sky = Named(backdrop.Transform, "Sky").GetComponent<SpriteRenderer>()!;
        AssertCovers(sky, x - halfW, x + halfW, y - halfH, y + halfH, "sky");

        foreach (var layer in backdrop.GetComponentsInChildren<BackdropLayer>())
        {
            var left = Named(layer.Transform, "Tile0").GetComponent<SpriteRenderer>()!;
            var right = Named(layer.Transform, "Tile1").GetComponent<SpriteRenderer>()!;
            Span(left, out float l0, out float l1);
            Span(right, out float r0, out float r1);
            // Tile0 must reach the left edge, Tile1 the right edge, and the two must meet between
            // them. They may overlap, but may part by no more than 0.001 units of rounding.
            Assert.True(l0 <= x - halfW && r1 >= x + halfW && r0 <= l1 + 1e-3f,
                $"{layer.GameObject.Name}: tiles [{l0}, {l1}] and [{r0}, {r1}] leave a gap in [{x - halfW}, {x + halfW}]");
        }
    }

    /// <summary>A layer wraps by whole tiles, so its slide stays in one tile's width for any camera x, either side of the anchor.</summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(39.99f, 39.99f * 0.5f)]
    [InlineData(80f, 0f)]
    [InlineData(-1f, 40f - 0.5f)]
    [InlineData(-1000f, 20f)]
    public void ALayerWrapsWithinOneTile(float cameraX, float slide)
    {
        _ = new HeadlessHost();
        var go = new GameObject("layer");
        var layer = go.AddComponent<BackdropLayer>();
        layer.scroll = new Vector2(0.5f, 0.25f);
        layer.tileWidth = 40f;
        layer.origin = new Vector2(3f, -2f);
        layer.anchor = new Vector2(0f, 10f);
        // The slide is the camera's distance from the anchor times scroll, wrapped into 0 to 40.
        // Camera x 80 gives 40, which wraps to 0; -1000 gives -500, and adding 13 tiles makes 20.
        // At -1 the slide must be 39.5, where a plain % would leave -0.5.
        var at = layer.offset(new Vector3(cameraX, 14f, -10f));
        Assert.Equal(3f - slide, at.X, 3);
        // Height is not wrapped: the camera is 4 above the anchor, and 4 times 0.25 moves the
        // layer down by 1.
        Assert.Equal(-2f - 1f, at.Y, 3);
    }

    static void Span(SpriteRenderer sprite, out float min, out float max)
    {
        var size = LevelWorld.DrawnSize(sprite);
        var p = sprite.Transform.Position;
        min = p.X - size.X / 2f;
        max = p.X + size.X / 2f;
    }

    static void AssertCovers(SpriteRenderer sprite, float minX, float maxX, float minY, float maxY, string what)
    {
        var size = LevelWorld.DrawnSize(sprite);
        var p = sprite.Transform.Position;
        // The edges are compared without slack, so a sky that falls short of the view by any
        // amount fails.
        Assert.True(p.X - size.X / 2f <= minX && p.X + size.X / 2f >= maxX && p.Y - size.Y / 2f <= minY && p.Y + size.Y / 2f >= maxY,
            $"{what} at {p} size {size} misses the view [{minX}, {maxX}] x [{minY}, {maxY}]");
    }

    /// <summary>
    /// Looks through direct children only and returns the first match. A missing name throws with
    /// the parent's name, which tells more than a null reference later on.
    /// </summary>
    static GameObject Named(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GameObject.Name == name)
                return parent.GetChild(i).GameObject;
        }
        throw new InvalidOperationException($"no {name} under {parent.GameObject.Name}");
    }
}
