/*
 * Checks UIScrollView together with its clipping panel, a grid of buttons and pointer input. List
 * builds the scene, and the tests then press, drag and release through UiScene and step the host
 * to let the content coast or spring back. Positions are read with UISystem.PoseOf, whose y grows
 * upwards, so dragging up reveals later entries. The order of reading matters: content may keep
 * moving after a release, so a position meant to show the drag alone is taken before it.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Tests.UI;

public class ScrollViewTests
{
    /// <summary>A vertical list window of 400×<paramref name="height"/> at the centre, with a grid of <paramref name="entries"/> 100-high button entries.</summary>
    static (UiScene Scene, UIScrollView View, UIGrid Grid, List<string> Clicks) List(int entries, float height = 300f)
    {
        var scene = new UiScene();
        var clicks = new List<string>();
        var viewObject = UiScene.Node("Scroll View", scene.Root.Transform);
        var panel = viewObject.AddComponent<UIPanel>();
        panel.Clipping = true;
        panel.ClipSize = new Vector2(400f, height);
        panel.Depth = 1;
        var view = viewObject.AddComponent<UIScrollView>();
        var grid = UiScene.Node("Grid", viewObject.Transform).AddComponent<UIGrid>();
        grid.CellHeight = 100f;
        grid.MaxPerLine = 1;
        for (int i = 0; i < entries; i++)
            UiScene.Button($"Entry{i:00}", grid.Transform, 0f, 0f, 0, clicks);
        // The entries must be in their cells before the reset, since ResetPosition lines the view
        // up with where the content lies.
        grid.Reposition();
        view.ResetPosition();
        return (scene, view, grid, clicks);
    }

    /// <summary>
    /// Gives sprite centres in draw order and skips the clip commands around them.
    /// </summary>
    static List<float> DrawnSpriteYs(RenderFrame frame)
    {
        var ys = new List<float>();
        foreach (var c in frame.Ui.AsSpan())
        {
            if (c.Kind == DrawKind.Sprite)
                ys.Add(c.Position.Y);
        }
        return ys;
    }

    [Fact]
    public void Entries_outside_the_window_are_not_drawn_and_the_rest_are_clipped_to_it()
    {
        // At 320 the fourth entry reaches 20 into the window. At the default 300 its top would
        // only touch the lower edge, leaving nothing partly visible to test.
        var (scene, _, _, _) = List(10, height: 320f);
        SpriteCatalogFixture.Install();
        // The buttons are made without a picture name, and a sprite whose picture is not found
        // draws nothing.
        foreach (var s in scene.Root.GameObject.GetComponentsInChildren<UISprite>())
            s.SpriteName = "btn";

        var frame = scene.Build();

        // Window from y -160 to 160; after the reset the first entry's top meets the window's top.
        // The fourth entry (-240 to -140) shows in part; the rest lie wholly outside.
        Assert.Equal([110f, 10f, -90f, -190f], DrawnSpriteYs(frame));
        var commands = frame.Ui.AsSpan();
        Assert.Equal(DrawKind.PushClip, commands[0].Kind);
        Assert.Equal(new RectF(-200f, -160f, 400f, 320f), commands[0].Clip);
        Assert.Equal(DrawKind.PopClip, commands[^1].Kind);
    }

    [Fact]
    public void An_entry_scrolled_out_of_the_window_takes_no_tap()
    {
        var (scene, _, _, clicks) = List(10);

        scene.Tap(new Vector2(0f, 200f)); // above the window, where Entry00 would be after scrolling down
        // The window spans -150 to 150 and Entry00 spans 50 to 150, so this tap hits it while the
        // one at 200 falls outside.
        scene.Tap(new Vector2(0f, 100f));

        Assert.Equal(["Entry00"], clicks);
    }

    [Fact]
    public void Dragging_moves_the_content_cancels_the_click_and_ResetPosition_puts_it_back()
    {
        var (scene, view, grid, clicks) = List(10);
        var entry = grid.Transform.GetChild(0);
        var startScreen = UISystem.PoseOf(entry).Position;

        scene.Press(new Vector2(0f, 0f));
        // The sideways 30 must have no effect, as the expected move is 0, 250. Ten entries are
        // 1000 high in a window of 300, which leaves 700 of travel, so the drag stays within the
        // content.
        scene.DragTo(new Vector2(30f, 250f), frames: 5);
        var dragged = UISystem.PoseOf(entry).Position;
        scene.Release(new Vector2(30f, 250f));

        Assert.Empty(clicks);
        Assert.Equal(startScreen + new Vector2(0f, 250f), dragged, new Vector2Comparer(0.01f));

        // Lets any motion left from the release die down, so the reset is checked on content at
        // rest.
        scene.Host.Step(120);
        view.ResetPosition();
        Assert.Equal(startScreen, UISystem.PoseOf(entry).Position, new Vector2Comparer(0.01f));
        // The window itself must still be where it began, although the content was moved through
        // it.
        Assert.Equal(new RectF(-200f, -150f, 400f, 300f), view.Panel.ClipRectAt(UISystem.PoseOf(view.Transform)));
    }

    [Fact]
    public void Content_dragged_past_its_start_springs_back_to_it_in_real_time_even_when_paused()
    {
        var (scene, view, grid, _) = List(10);
        var entry = grid.Transform.GetChild(0);
        var start = UISystem.PoseOf(entry).Position;
        scene.Host.Runtime.Clock.TimeScale = 0f;

        scene.Press(Vector2.Zero);
        // Pulling down from the start leaves a gap above the first entry. The check after the
        // release asks for more than 100 of the 120, so the content must follow the pointer nearly
        // in full past its edge.
        scene.DragTo(new Vector2(0f, -120f), frames: 4);
        scene.Release(new Vector2(0f, -120f));
        Assert.True(UISystem.PoseOf(entry).Position.Y < start.Y - 100f);

        scene.Host.Step(120);

        Assert.Equal(start, UISystem.PoseOf(entry).Position, new Vector2Comparer(0.5f));
        Assert.False(view.IsMoving);
    }

    [Fact]
    public void A_flick_coasts_on_after_the_release_and_stops_inside_the_content()
    {
        // Thirty entries leave 2700 of travel, so the flick can run out without meeting the far
        // end.
        var (scene, view, grid, _) = List(30);
        var entry = grid.Transform.GetChild(0);

        scene.Press(Vector2.Zero);
        // Covering 100 units in two frames gives the content the speed it coasts with.
        scene.DragTo(new Vector2(0f, 100f), frames: 2);
        float atRelease = UISystem.PoseOf(entry).Position.Y;
        scene.Release(new Vector2(0f, 100f));
        scene.Host.Step(240);

        float rest = UISystem.PoseOf(entry).Position.Y;
        Assert.True(rest > atRelease + 20f, $"coasted from {atRelease} to {rest}");
        // A zero offset means no correction is needed to bring the content back within its bounds.
        Assert.Equal(Vector2.Zero, view.ConstrainOffset());
    }
}
