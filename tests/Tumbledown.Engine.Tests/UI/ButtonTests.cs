/*
 * Tests which UI element receives a pointer press and what follows from it, by building small
 * scenes, simulating input and comparing the recorded events. UiScene supplies the scene, and the
 * buttons it makes add their name to a shared list when clicked, so the list shows both who was
 * hit and in what order. Positions given to Tap, Press and the like are UI units from the centre,
 * while SetPointer takes window pixels. Input takes effect when the host steps.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Two overlapping buttons, "Under" made first and "Over" second; each sits in a panel of the
    /// given depth (-1: straight under its root, in the root's panel), and "Over" may sit in the
    /// overlay root. Exactly the expected one gets the tap. Widget depths order widgets within one
    /// panel; panels are ordered among themselves first.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, -1, false, "Over")] // same panel, same depth: tree order decides
    [InlineData(5, 0, -1, -1, false, "Under")] // same panel: widget depth beats tree order
    [InlineData(0, 5, -1, -1, false, "Over")]
    [InlineData(5, 0, 0, 0, false, "Over")] // panels of equal depth: the later panel is on top whatever the widgets say
    [InlineData(0, 9, 3, 0, false, "Under")] // panel depth beats widget depth
    [InlineData(0, 0, 0, 2, false, "Over")]
    [InlineData(9, 0, 4, -1, true, "Over")] // the overlay is over everything
    public void A_tap_reaches_only_the_topmost_button(int underDepth, int overDepth, int underPanel, int overPanel, bool overOnOverlay, string expected)
    {
        var scene = new UiScene();
        var clicks = new List<string>();
        var overRoot = overOnOverlay ? new GameObject(UIRoot.OverlayName).AddComponent<UIRoot>().Transform : scene.Root.Transform;
        // The buttons lie 30 units apart, and the tap at (20, 10) falls where they overlap, so
        // only the ordering rules decide who gets it.
        UiScene.Button("Under", Parent("PanelA", scene.Root.Transform, underPanel), 0f, 0f, underDepth, clicks);
        UiScene.Button("Over", Parent("PanelB", overRoot, overPanel), 30f, 0f, overDepth, clicks);

        scene.Tap(new Vector2(20f, 10f));

        Assert.Equal([expected], clicks);
    }

    static Transform Parent(string name, Transform root, int panelDepth)
    {
        // Without a panel of its own the button belongs to the root's panel, where widget depths
        // are compared directly.
        if (panelDepth < 0)
            return root;
        var go = UiScene.Node(name, root);
        go.AddComponent<UIPanel>().Depth = panelDepth;
        return go.Transform;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1000, 1000)] // bars above and below
    [InlineData(2560, 1080)] // bars left and right
    public void Taps_map_through_the_letterbox_of_any_window(int width, int height)
    {
        var scene = new UiScene(width, height);
        var clicks = new List<string>();
        UiScene.Button("Corner", scene.Root.Transform, 560f, 290f, 0, clicks);
        UiScene.Button("Centre", scene.Root.Transform, 0f, 0f, 0, clicks);

        // The same UI points must hit in each window size, so the mapping has to account for both
        // the scale and the bars. The first two taps are off the button centres, and the third
        // hits neither button.
        scene.Tap(new Vector2(590f, 320f));
        scene.Tap(new Vector2(-20f, 30f));
        scene.Tap(new Vector2(300f, 0f));

        Assert.Equal(["Corner", "Centre"], clicks);
        // The position is recorded even when a tap hits nothing; the tolerance allows for rounding
        // on the way to pixels and back.
        Assert.Equal(new Vector2(300f, 0f), UICamera.LastTouchPosition, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_disabled_button_on_top_takes_the_tap_but_fires_nothing_and_shows_its_disabled_look()
    {
        var scene = new UiScene();
        var clicks = new List<string>();
        UiScene.Button("Under", scene.Root.Transform, 0f, 0f, 0, clicks);
        var over = UiScene.Button("Over", scene.Root.Transform, 0f, 0f, 1, clicks);
        over.DisabledSprite = "btn_xam";
        over.IsEnabled = false;

        scene.Tap(Vector2.Zero);

        // Disabling a button stops its click but not its hit area, so "Under" must not receive the
        // tap either.
        Assert.Empty(clicks);
        var sprite = over.GameObject.GetComponent<UISprite>()!;
        Assert.Equal(over.DisabledColor, sprite.Tint);
        Assert.Equal("btn_xam", sprite.OverrideSprite);

        // Enabling it again has to bring back the click and also clear the sprite override.
        over.IsEnabled = true;
        scene.Tap(Vector2.Zero);
        Assert.Equal(["Over"], clicks);
        Assert.Null(sprite.OverrideSprite);
    }

    [Theory]
    [InlineData("inactive object")]
    [InlineData("disabled component")]
    public void A_hidden_button_on_top_lets_the_tap_through(string how)
    {
        var scene = new UiScene();
        var clicks = new List<string>();
        UiScene.Button("Under", scene.Root.Transform, 0f, 0f, 0, clicks);
        var over = UiScene.Button("Over", scene.Root.Transform, 0f, 0f, 1, clicks);
        // Unlike IsEnabled = false, which keeps the button in the way, both of these take it out
        // of hit testing.
        if (how == "inactive object")
            over.GameObject.SetActive(false);
        else
            over.Enabled = false;

        scene.Tap(Vector2.Zero);

        Assert.Equal(["Under"], clicks);
    }

    [Fact]
    public void A_click_needs_the_release_over_the_button_it_went_down_on()
    {
        var scene = new UiScene();
        var clicks = new List<string>();
        UiScene.Button("A", scene.Root.Transform, 0f, 0f, 0, clicks);
        UiScene.Button("B", scene.Root.Transform, 300f, 0f, 0, clicks);

        // The press begins on A and ends on B, so neither has had both halves of a click.
        scene.Press(Vector2.Zero);
        scene.DragTo(new Vector2(300f, 0f), frames: 3);
        scene.Release(new Vector2(300f, 0f));
        Assert.Empty(clicks);

        // Leaving B while held and coming back before the release still counts, and the release
        // point need not match the press point.
        scene.Press(new Vector2(300f, 0f));
        scene.DragTo(new Vector2(600f, 300f));
        scene.DragTo(new Vector2(310f, 5f));
        scene.Release(new Vector2(310f, 5f));
        Assert.Equal(["B"], clicks);
    }

    [Fact]
    public void Press_and_release_reach_a_hold_trigger_in_order_and_a_press_shows_the_pressed_look()
    {
        var scene = new UiScene();
        var events = new List<string>();
        // Trigger and button share one object, so a single press has to reach both: one records
        // events, the other tints the sprite.
        var go = UiScene.Node("Gas", scene.Root.Transform);
        var sprite = go.AddComponent<UISprite>();
        var trigger = go.AddComponent<UIEventTrigger>();
        var button = go.AddComponent<UIButton>();
        trigger.OnPress += () => events.Add("down");
        trigger.OnRelease += () => events.Add("up");
        trigger.OnClick += () => events.Add("click");

        scene.Press(Vector2.Zero);
        Assert.Equal(["down"], events);
        Assert.Equal(button.PressedColor, sprite.Tint);
        // Holding for thirty frames must not repeat the press event.
        scene.Host.Step(30);
        Assert.Equal(["down"], events);
        scene.Release(Vector2.Zero);

        // The release comes before the click, which handlers may rely on.
        Assert.Equal(["down", "up", "click"], events);
        Assert.Equal(Tumbledown.Engine.Rendering.Color.White, sprite.Tint);
    }

    [Fact]
    public void Hiding_a_held_button_releases_it_and_gives_no_click()
    {
        var scene = new UiScene();
        var events = new List<string>();
        var go = UiScene.Node("Hold", scene.Root.Transform);
        go.AddComponent<UIWidget>();
        var trigger = go.AddComponent<UIEventTrigger>();
        trigger.OnRelease += () => events.Add("up");
        trigger.OnClick += () => events.Add("click");

        scene.Press(Vector2.Zero);
        go.SetActive(false);
        // The step lets the input system notice that the held object is gone and send the release.
        // The object is active again before the real release, which must then bring neither a
        // second "up" nor a click.
        scene.Host.Step();
        go.SetActive(true);
        scene.Release(Vector2.Zero);

        Assert.Equal(["up"], events);
    }

    [Fact]
    public void A_bare_touch_area_shields_the_buttons_under_it_and_counts_as_over_the_ui()
    {
        var scene = new UiScene();
        var clicks = new List<string>();
        UiScene.Button("Hud", scene.Root.Transform, 0f, 0f, 0, clicks);
        var modal = UiScene.Node("Modal", scene.Root.Transform);
        modal.AddComponent<UIPanel>().Depth = 10;
        // The area has no widget and draws nothing; its size covers the whole UI, and the panel
        // depth of 10 puts it above "Hud".
        modal.AddComponent<UIEventTarget>().Size = new Vector2(1280f, 720f);

        // This is the centre of the window in pixels, with the pointer up, so hovering alone must
        // count as over the UI.
        scene.State.SetPointer(new Vector2(640f, 360f), false);
        scene.Host.Step();
        Assert.True(UICamera.IsOverUI);
        scene.Tap(Vector2.Zero);
        Assert.Empty(clicks);

        modal.SetActive(false);
        scene.Tap(Vector2.Zero);
        Assert.Equal(["Hud"], clicks);
        scene.State.SetPointer(new Vector2(10f, 10f), false);
        // No step runs after the pointer moves, so the property has to follow the pointer's
        // present position and not the last frame's.
        Assert.False(UICamera.IsOverUI);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_next_tap_still_works_when_errors_are_not_rethrown()
    {
        // The host is built by hand because the test needs callback errors logged instead of
        // rethrown, which would end the test at the first click.
        var host = new HeadlessHost(rethrowCallbackErrors: false);
        var state = host.Runtime.GetSystem<Tumbledown.Engine.Input.InputSystem>().State;
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var clicks = new List<string>();
        var button = UiScene.Button("B", root.Transform, 0f, 0f, 0, clicks);
        int failures = 0;
        // Added after the button's recording handler, so "B" is already in the list when this one
        // throws.
        button.OnClick += () =>
        {
            failures++;
            throw new InvalidOperationException("boom");
        };

        // Press and release each get a step of their own, so both are seen. The second pass shows
        // that the exception left no stuck press behind.
        for (int i = 0; i < 2; i++)
        {
            state.SetPointer(new Vector2(640f, 360f), true);
            host.Step();
            state.SetPointer(new Vector2(640f, 360f), false);
            host.Step();
        }

        Assert.Equal(2, failures);
        Assert.Equal(["B", "B"], clicks);
    }
}
