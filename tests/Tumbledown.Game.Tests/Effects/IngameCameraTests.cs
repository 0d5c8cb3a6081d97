/*
 * Checks the camera's framing before a game, its follow and zoom during one, its shake, and the
 * smoothing beneath. The framing tests call propsFrame for a centre and size, and fitFreeArea to
 * enlarge that size where the HUD covers part of the screen. The follow tests call stepFollow by
 * hand with a fixed time step, so they need no running host. Only the shake's duration is tested
 * through the host's clock.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Effects;

namespace Tumbledown.Game.Tests.Effects;

public class IngameCameraTests
{
    readonly HeadlessHost host = new();

    static List<Transform> Placers(params (float X, float Y)[] at)
    {
        var list = new List<Transform>();
        foreach (var (x, y) in at)
        {
            var go = new GameObject("Placer");
            go.Transform.Position = new Vector3(x, y, 0f);
            list.Add(go.Transform);
        }
        return list;
    }

    /// <summary>
    /// The larger sizes fit (width + 6) × 0.425: 54 gives 60 × 0.425 = 25.5 and 100 gives 106 ×
    /// 0.425 = 45.05. A width of 52 would give 24.65 but falls back to 20, so the cut-off lies
    /// above 20 itself. The centre is the midpoint, with the camera's depth of -10.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 20f)]
    [InlineData(0f, 52f, 20f)]
    [InlineData(0f, 54f, 25.5f)]
    [InlineData(0f, 100f, 45.05f)]
    public void Two_placers_side_by_side_frame_on_the_width_and_small_frames_fall_back_to_20(float x0, float x1, float size)
    {
        IngameCamera.propsFrame(Placers((x0, 0f), (x1, 0f)), out var center, out float s);
        Assert.Equal(size, s, 3);
        Assert.Equal(new Vector3((x0 + x1) / 2f, 0f, -10f), center);
    }

    [Fact]
    public void Placers_stacked_high_frame_on_the_height()
    {
        IngameCamera.propsFrame(Placers((0f, 0f), (4f, 30f)), out _, out float s);
        // The 30 units of height get the same margin of 6, and 36 × 1.5 × 0.5 = 27 is well above
        // what the width of 4 asks for.
        Assert.Equal(36f * 1.5f * 0.5f, s, 3);
    }

    [Theory]
    // The whole 1280 × 720 screen free: the frame stands as it is.
    [InlineData(0f, 100f, 0f, -640f, -360f, 640f, 360f, 45.05f)]
    [InlineData(0f, 100f, 40f, -640f, -360f, 640f, 360f, 45.05f)]
    // Half the height left free: a box 46 units high needs a view of 46 × 2 = 92 units, half of it 46.
    [InlineData(0f, 100f, 40f, -640f, -180f, 640f, 180f, 46f)]
    // A third of the width left free: the 106-unit-wide box needs 106 × 720 / (2 × 427) units.
    [InlineData(0f, 100f, 0f, -213.5f, -360f, 213.5f, 360f, 89.37f)]
    // A box that fits already keeps its size.
    [InlineData(0f, 10f, 0f, -600f, -180f, 600f, 205f, 20f)]
    public void The_frame_grows_until_the_placers_fit_what_the_hud_leaves_free(float x0, float x1, float y1, float minX, float minY, float maxX, float maxY, float size)
    {
        var placers = Placers((x0, 0f), (x1, y1));
        IngameCamera.propsFrame(placers, out _, out float framed);
        // The free area is given by its lower and upper corners in pixels from the middle of the
        // screen, followed by the full screen size. The framed size is the least the result can be
        // in these cases.
        float s = IngameCamera.fitFreeArea(placers, framed, new Vector2(minX, minY), new Vector2(maxX, maxY), new Vector2(1280f, 720f));
        Assert.Equal(size, s, 2);
    }

    IngameCamera Camera(float ortho, Vector3 at)
    {
        var go = new GameObject("Main Camera");
        go.Transform.Position = at;
        var cam = go.AddComponent<Camera>();
        cam.OrthographicSize = ortho;
        var ic = go.AddComponent<IngameCamera>();
        ic.cam = cam;
        return ic;
    }

    /// <summary>
    /// The starts of 5 and 15 give 10.5 and 31.5, while 25 would give 52.5 and is held at 40. The
    /// aim is set at once, but the camera's actual size only moves towards it, so after one step it
    /// lies somewhere between start and aim.
    /// </summary>
    [Theory]
    [InlineData(5f, 10.5f)]
    [InlineData(15f, 31.5f)]
    [InlineData(25f, 40f)]
    public void Ten_units_in_front_of_a_centred_doll_the_zoom_aims_at_2_1_times_the_start_size_capped_at_40(float start, float aim)
    {
        var ic = Camera(start, new Vector3(0f, 0f, -10f));
        ic.targetOverride = new GameObject("Spine").Transform;
        ic.stepFollow(1f / 60f);
        Assert.Equal(aim, ic._newOrtho, 3);
        Assert.InRange(ic.OrthoSize, start, aim);
    }

    [Fact]
    public void The_follow_glides_toward_the_doll_keeps_its_depth_and_never_overshoots()
    {
        var ic = Camera(10f, new Vector3(0f, 0f, -10f));
        var doll = new GameObject("Spine").Transform;
        doll.Position = new Vector3(20f, 5f, 0f);
        ic.targetOverride = doll;
        float lastX = 0f;
        for (int i = 0; i < 120; i++)
        {
            ic.stepFollow(1f / 60f);
            var p = ic.Transform.Position;
            Assert.Equal(-10f, p.Z);
            // Each step may neither move back nor pass the doll at 20; the check after the loop
            // adds that two seconds are enough to arrive.
            Assert.True(p.X >= lastX && p.X <= 20f);
            lastX = p.X;
        }
        Assert.Equal(20f, lastX, 2);
    }

    [Fact]
    public void A_shake_moves_the_camera_only_while_time_runs()
    {
        // The quiet camera is the control: both follow the same doll from the same place, so any
        // difference between them comes from the shake.
        var quiet = Camera(10f, new Vector3(0f, 0f, -10f));
        var shaken = Camera(10f, new Vector3(0f, 0f, -10f));
        var doll = new GameObject("Spine").Transform;
        quiet.targetOverride = doll;
        shaken.targetOverride = doll;
        // Set directly instead of through Shake, so no timer can end it during the test.
        shaken._shakeStrength = 1f;

        Time.TimeScale = 0f;
        quiet.stepFollow(1f / 60f);
        shaken.stepFollow(1f / 60f);
        Assert.Equal(quiet.Transform.Position, shaken.Transform.Position);

        Time.TimeScale = 1f;
        quiet.stepFollow(1f / 60f);
        shaken.stepFollow(1f / 60f);
        Assert.NotEqual(quiet.Transform.Position, shaken.Transform.Position);
    }

    [Fact]
    public void A_shake_ends_after_its_duration_in_game_time()
    {
        var ic = Camera(10f, new Vector3(0f, 0f, -10f));
        host.Step();
        // Takes the duration first and then the strength. The strength holds at its full 0.8 after
        // 0.4 s and drops to 0 by 0.6 s, with no fade in between.
        ic.Shake(0.5f, 0.8f);
        Assert.Equal(0.8f, ic._shakeStrength);
        host.RunFor(0.4);
        Assert.Equal(0.8f, ic._shakeStrength);
        host.RunFor(0.2);
        Assert.Equal(0f, ic._shakeStrength);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(10f, 0f)]
    [InlineData(-3f, 7f)]
    public void Smoothing_approaches_without_passing_the_target_and_lands_on_it(float from, float to)
    {
        // The smoothing keeps its velocity in the ref argument from one call to the next, so the
        // number and the vector each need a variable of their own.
        float v = 0f, c = from;
        var vec = new Vector3(from, 0f, 0f);
        var vv = Vector3.Zero;
        for (int i = 0; i < 300; i++)
        {
            c = CameraSmoothing.Smooth(c, to, ref v, 0.1f, 1f / 60f);
            vec = CameraSmoothing.Smooth(vec, new Vector3(to, 0f, 0f), ref vv, 0.1f, 1f / 60f);
            Assert.InRange(c, MathF.Min(from, to), MathF.Max(from, to));
            Assert.InRange(vec.X, MathF.Min(from, to), MathF.Max(from, to));
        }
        Assert.Equal(to, c, 3);
        Assert.Equal(to, vec.X, 3);
    }

    [Fact]
    public void A_speed_limit_caps_the_distance_covered_per_step()
    {
        var v = Vector3.Zero;
        var r = CameraSmoothing.Smooth(Vector3.Zero, new Vector3(1000f, 0f, 0f), ref v, 0.01f, 1f / 60f, 600f);
        // The bound is the speed limit times the smoothing time, 600 × 0.01 = 6 units, and not
        // times the frame time, which would allow 10.
        Assert.InRange(r.X, 0f, 600f * 0.01f + 0.001f);
    }
}
