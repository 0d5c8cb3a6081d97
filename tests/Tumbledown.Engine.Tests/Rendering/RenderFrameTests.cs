/*
 * Checks what the render system writes into a frame: which sprites appear and in what order, their
 * size, turn and blending between physics steps, the camera mapping, trails, and the memory a
 * build takes. Tests create a host, or a UiScene that brings one, install the sprite catalogue
 * where pictures are needed, and then call BuildFrame on a frame they own. The commands land in
 * separate world, UI and overlay lists, which the asserts read back. Most scenes are built without
 * stepping, so poses and clock values stay as the test set them.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.Tests.UI;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Tests.Rendering;

[Collection(AllocationMeasurements.Name)]
public class RenderFrameTests
{
    /// <summary>
    /// Stands in for a physics body: the test sets the earlier pose by hand, and the transform
    /// holds the later one.
    /// </summary>
    sealed class FakeBody : Behaviour, IInterpolatedPose
    {
        public Vector3 Previous;
        public float PreviousRotation;

        public bool TryGetRenderPose(float alpha, out Vector3 position, out float rotationZ)
        {
            // Alpha 0 gives the earlier pose and 1 the current one; 6 to 10 at 0.25 gives 7.
            position = Vector3.Lerp(Previous, Transform.Position, alpha);
            // The angle is blended as a plain number of degrees, without wrapping at 360.
            rotationZ = PreviousRotation + (Transform.RotationZ - PreviousRotation) * alpha;
            return true;
        }
    }

    /// <summary>
    /// Needs a host, and the catalogue for "dot", before the frame is built. Tests use x as a mark
    /// to recognise a sprite in the commands.
    /// </summary>
    static SpriteRenderer Sprite(string name, int order, float x = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, 0f, 0f);
        var r = go.AddComponent<SpriteRenderer>();
        r.SpriteName = "dot";
        r.SortingOrder = order;
        return r;
    }

    [Fact]
    public void World_sprites_are_drawn_by_sorting_order_ties_in_creation_order_inactive_ones_not_at_all()
    {
        var host = new HeadlessHost();
        SpriteCatalogFixture.Install();
        Sprite("a", 10, 1f);
        Sprite("b", 0, 2f);
        Sprite("c", 10, 3f);
        Sprite("d", 5, 4f);
        Sprite("e", 0, 5f).GameObject.SetActive(false);
        Sprite("f", 0, 6f).Enabled = false;
        var frame = new RenderFrame();

        host.Runtime.GetSystem<RenderSystem>().BuildFrame(frame);

        var xs = new List<float>();
        foreach (var c in frame.World.AsSpan())
            xs.Add(c.Position.X);
        // By x these are b (order 0), d (order 5), then a and c, which share order 10 and keep
        // their creation order. The inactive e and the disabled f are missing.
        Assert.Equal([2f, 4f, 1f, 3f], xs);
    }

    [Fact]
    public void A_sprite_is_its_natural_size_times_the_world_scale_and_a_negative_scale_mirrors_it()
    {
        var host = new HeadlessHost();
        SpriteCatalogFixture.Install();
        var parent = new GameObject("Parent");
        parent.Transform.LocalScale = new Vector3(2f, 3f, 1f);
        var r = Sprite("child", 0);
        // With keepWorldPose off the local values are left alone, so the parent's scale takes full
        // effect on the child.
        r.Transform.SetParent(parent.Transform, keepWorldPose: false);
        r.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        r.Transform.LocalRotationZ = 90f;
        var frame = new RenderFrame();

        host.Runtime.GetSystem<RenderSystem>().BuildFrame(frame);

        var c = frame.World.AsSpan()[0];
        // Width is 1 × 2 × |-1| = 2 and height 0.5 × 3 = 1.5. The child's quarter turn does not
        // swap the parent's factors, and the minus sign goes into FlipX, leaving the size
        // positive.
        Assert.Equal(new Vector2(2f, 1.5f), c.Size); // the test pictures are 1 × 0.5 units
        Assert.True(c.FlipX);
        Assert.False(c.FlipY);
        Assert.Equal(MathF.PI / 2f, c.Rotation, 0.0001f);
    }

    /// <summary>The blend comes from the clock, or from the override a slowly watched replay sets, which wins.</summary>
    [Theory]
    [InlineData(0.0, null, 0f)]
    [InlineData(0.25, null, 0.25f)]
    [InlineData(0.75, null, 0.75f)]
    [InlineData(0.0, 0.6f, 0.6f)]
    [InlineData(0.75, 0.1f, 0.1f)]
    public void Bodies_are_drawn_blended_between_their_last_two_steps_and_children_follow(double stepShare, float? blendOverride, float alpha)
    {
        var host = new HeadlessHost();
        SpriteCatalogFixture.Install();
        var bodyObject = new GameObject("Body");
        var body = bodyObject.AddComponent<FakeBody>();
        bodyObject.Transform.Position = new Vector3(10f, 0f, 0f);
        bodyObject.Transform.RotationZ = 90f;
        body.Previous = new Vector3(6f, 0f, 0f);
        body.PreviousRotation = 0f;
        var own = bodyObject.AddComponent<SpriteRenderer>();
        own.SpriteName = "dot";
        var child = Sprite("Arm", 1);
        child.Transform.SetParent(bodyObject.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f); // world (10, 2) now: the body is turned by 90°
        // The accumulator holds time not yet used up by a fixed step; its share of one step is the
        // blend. The host must not step after this, or the value would change.
        host.Runtime.Clock.Accumulator = stepShare * host.Runtime.Clock.FixedDeltaTime;
        host.Runtime.GetSystem<RenderSystem>().BlendOverride = blendOverride;
        var frame = new RenderFrame();

        host.Runtime.GetSystem<RenderSystem>().BuildFrame(frame);

        var cmds = frame.World.AsSpan();
        var expectedBody = new Vector2(6f + 4f * alpha, 0f);
        Assert.Equal(expectedBody, cmds[0].Position, new Vector2Comparer(0.001f));
        float turn = 90f * alpha * Angles.Deg2Rad;
        // The arm follows the blended body instead of being blended itself. At alpha 0.25 the body
        // is at x = 7, turned by 22.5°, so the arm is near (8.85, 0.77); a straight blend of the
        // arm's own end positions would give (8.5, 0.5).
        var expectedArm = expectedBody + new Vector2(2f * MathF.Cos(turn), 2f * MathF.Sin(turn));
        Assert.Equal(expectedArm, cmds[1].Position, new Vector2Comparer(0.001f));
        Assert.Equal(turn, cmds[1].Rotation, 0.0001f);
    }

    /// <summary>
    /// Screen y grows downwards while world y grows upwards, so pixel row 0 is world 4 + 5 = 9. In
    /// the square window the 16:9 picture is 562.5 high, which leaves bars of (1000 - 562.5) / 2 =
    /// 218.75.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640f, 360f, 3f, 4f)] // the centre is the camera's position
    [InlineData(1280, 720, 1280f, 0f, 3f + 5f * 16f / 9f, 9f)] // top-right corner: half height 5, half width 5 × 16/9
    [InlineData(1000, 1000, 500f, 218.75f, 3f, 9f)] // letterboxed: the picture's top edge
    public void ScreenToWorld_and_back_go_through_the_letterboxed_view(int width, int height, float px, float py, float wx, float wy)
    {
        var scene = new UiScene(width, height);
        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.Transform.Position = new Vector3(3f, 4f, -10f);
        var cam = camObject.AddComponent<Camera>();
        cam.OrthographicSize = 5f;
        // A second camera without the tag shows that Main is chosen by tag.
        new GameObject("Other").AddComponent<Camera>();

        Assert.Same(cam, Camera.Main);
        var world = cam.ScreenToWorld(new Vector2(px, py));
        Assert.Equal(new Vector2(wx, wy), new Vector2(world.X, world.Y), new Vector2Comparer(0.001f));
        // This tolerance is in pixels, the one above in world units.
        Assert.Equal(new Vector2(px, py), cam.WorldToScreen(world), new Vector2Comparer(0.01f));

        var frame = scene.Build();
        Assert.True(frame.HasCamera);
        Assert.Equal(new Vector2(3f, 4f), frame.CameraPosition);
        Assert.Equal(5f, frame.OrthographicSize);
    }

    [Fact]
    public void A_trail_keeps_a_point_per_move_drops_points_older_than_its_time_and_draws_segments()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Missile");
        var trail = go.AddComponent<TrailRenderer>();
        // 0.2 s would leave room for about 20 points at one per 0.01 s, so the limit of 8 is
        // reached first.
        trail.Time = 0.2f;
        trail.MaxPoints = 8;
        var frame = new RenderFrame();

        for (int i = 0; i < 30; i++)
        {
            go.Transform.Position = new Vector3(i, 0f, 0f);
            host.Step(1, 0.01);
        }
        Assert.Equal(8, trail.PointCount); // the ring is full: the oldest were overwritten

        // With emitting off, the next step adds no point and the count stays predictable.
        trail.Emitting = false;
        host.Step(1, 0.01);
        host.Runtime.GetSystem<RenderSystem>().BuildFrame(frame);
        // Eight points are joined by seven segments, each one unit long because the object moved
        // one unit per step.
        Assert.Equal(7, frame.World.Count);
        Assert.Equal(1f, frame.World.AsSpan()[0].Size.X, 0.0001f);

        // 0.3 s is longer than the trail's time, so the remaining points expire although the
        // object stands still.
        host.Step(30, 0.01);
        Assert.Equal(0, trail.PointCount);
    }

    /// <summary>
    /// The scene mixes the sources of draw commands, because an allocation in just one of them
    /// would otherwise go unseen. A new kind of drawable belongs in here too.
    /// </summary>
    [Fact]
    public void Building_a_frame_allocates_nothing_in_steady_state()
    {
        var scene = new UiScene();
        SpriteCatalogFixture.Install();
        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.AddComponent<Camera>();
        for (int i = 0; i < 100; i++)
        {
            var r = Sprite($"s{i}", i % 7, i * 0.1f);
            r.Transform.RotationZ = i;
        }
        // Brings pose blending, and a child that follows it, into the measured build.
        var body = new GameObject("Body").AddComponent<FakeBody>();
        Sprite("arm", 3).Transform.SetParent(body.Transform);
        var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
        sparks.RateOverTime = 200f;
        sparks.MaxParticles = 300;
        var trail = new GameObject("Trail").AddComponent<TrailRenderer>();
        var list = UiScene.Node("List", scene.Root.Transform);
        var panel = list.AddComponent<UIPanel>();
        panel.Clipping = true;
        panel.ClipSize = new Vector2(1280f, 600f);
        var grid = UiScene.Node("Grid", list.Transform, -500f, 250f).AddComponent<UIGrid>();
        grid.CellWidth = 110f;
        grid.CellHeight = 110f;
        grid.MaxPerLine = 8;
        for (int i = 0; i < 30; i++)
        {
            var entry = UiScene.Node($"e{i}", grid.Transform);
            entry.AddComponent<UISprite>().SpriteName = "btn";
            entry.AddComponent<UIButton>();
            var label = UiScene.Node("Label", entry.Transform).AddComponent<UILabel>();
            label.Text = "第" + i + " entry";
            // Alternates so that both ways of fitting text are measured.
            label.Overflow = i % 2 == 0 ? UILabelOverflow.ShrinkContent : UILabelOverflow.ClampContent;
        }
        grid.Reposition();
        var overlay = new GameObject(UIRoot.OverlayName).AddComponent<UIRoot>();
        UiScene.Node("Tip", overlay.Transform).AddComponent<UILabel>().Text = "tip";
        var renderSystem = scene.Host.Runtime.GetSystem<RenderSystem>();
        var frame = scene.Frame;
        // Sixty steps fill the particle pool and the trail, and the builds between them let the
        // frame's lists grow to their full size.
        for (int i = 0; i < 60; i++)
        {
            trail.Transform.Position = new Vector3(i * 0.5f, 0f, 0f);
            scene.Host.Step();
            renderSystem.BuildFrame(frame);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        // Only building is repeated, without stepping, so an allocation counted here comes from
        // BuildFrame.
        for (int i = 0; i < 100; i++)
            renderSystem.BuildFrame(frame);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The sprites and the arm give only 101 commands, so more than 200 shows that particles or
        // trail were really drawn. An empty frame would also allocate nothing.
        Assert.True(frame.World.Count > 200, $"{frame.World.Count} world commands");
        Assert.True(frame.Ui.Count > 60, $"{frame.Ui.Count} UI commands");
        // The tip under the root with the overlay name goes to its own list, not among the UI
        // commands.
        Assert.Equal(1, frame.Overlay.Count);
    }
}
