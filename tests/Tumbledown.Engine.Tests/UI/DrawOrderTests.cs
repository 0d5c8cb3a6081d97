/*
 * Checks what the UI puts into a rendered frame: which draw commands appear, in what order, in
 * which list and with what alpha, size and fill. Each test builds a small tree through UiScene,
 * calls Build, and reads the frame's Ui list for plain roots or its Overlay list for overlay
 * roots. Most compare label texts, which the Texts helper pulls out in command order. Build
 * returns the same frame object on each call, so results needed later must be copied out before
 * the next one.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;

namespace Tumbledown.Engine.Tests.UI;

public class DrawOrderTests
{
    /// <summary>
    /// Commands of other kinds are passed over and the list order is kept, so comparing the result
    /// with an expected array checks both draw order and absence.
    /// </summary>
    static string[] Texts(DrawList list)
    {
        var texts = new List<string>();
        foreach (var c in list.AsSpan())
        {
            if (c.Kind == DrawKind.Text)
                texts.Add(c.Text!);
        }
        return texts.ToArray();
    }

    static UILabel Label(string text, Transform parent, int depth)
    {
        var label = UiScene.Node(text, parent).AddComponent<UILabel>();
        label.Text = text;
        label.Depth = depth;
        return label;
    }

    [Fact]
    public void Widgets_are_drawn_by_panel_depth_then_widget_depth_then_tree_order_and_the_overlay_apart()
    {
        var scene = new UiScene();
        var back = UiScene.Node("Back", scene.Root.Transform);
        back.AddComponent<UIPanel>().Depth = 0;
        var front = UiScene.Node("Front", scene.Root.Transform);
        front.AddComponent<UIPanel>().Depth = 5;
        // Labels are added out of the expected order: f1 comes first but must be drawn last, and
        // b2 comes before the two depth 1 labels. Only b1a and b1b tie, so creation order decides
        // just between them.
        Label("f1", front.Transform, 0);
        Label("b2", back.Transform, 2);
        Label("b1a", back.Transform, 1);
        Label("b1b", back.Transform, 1);
        Label("r", scene.Root.Transform, 99); // the root's own panel is drawn first (depth 0, first in tree)
        // The name alone makes this root an overlay here, as the Overlay flag is not set. Its
        // label's depth of -5 does not bring it into the Ui list.
        var overlay = new GameObject(UIRoot.OverlayName).AddComponent<UIRoot>();
        Label("o", overlay.Transform, -5);

        var frame = scene.Build();

        Assert.Equal(["r", "b1a", "b1b", "b2", "f1"], Texts(frame.Ui));
        Assert.Equal(["o"], Texts(frame.Overlay));
    }

    [Fact]
    public void An_older_root_marked_overlay_is_drawn_over_a_newer_plain_root()
    {
        var scene = new UiScene();
        // Created before the two plain roots, so by age alone its label would come first. The flag
        // must move it to the other list.
        var kept = new GameObject("Kept").AddComponent<UIRoot>();
        kept.Overlay = true;
        Label("kept", kept.Transform, 0);
        var plain = new GameObject("Plain").AddComponent<UIRoot>();
        Label("plain", plain.Transform, 0);
        var later = new GameObject("Later").AddComponent<UIRoot>();
        Label("later", later.Transform, 0);

        var frame = scene.Build();

        Assert.Equal(["plain", "later"], Texts(frame.Ui));
        Assert.Equal(["kept"], Texts(frame.Overlay));
    }

    [Fact]
    public void Overlays_only_leaves_the_plain_roots_out_and_keeps_the_overlays_and_the_ui_size()
    {
        var scene = new UiScene();
        Label("plain", scene.Root.Transform, 0);
        var kept = new GameObject("Kept").AddComponent<UIRoot>();
        kept.Overlay = true;
        Label("kept", kept.Transform, 0);
        var named = new GameObject(UIRoot.OverlayName).AddComponent<UIRoot>();
        Label("named", named.Transform, 0);
        var render = scene.Host.Runtime.GetSystem<RenderSystem>();

        render.OverlayUiOnly = true;
        var frame = scene.Build();
        // Size, texts and count are taken now because the second Build refills the same frame, and
        // comparing afterwards would compare the frame with itself.
        var uiSize = frame.UiSize;
        string[] overlaysOnly = Texts(frame.Overlay);
        int plainCount = frame.Ui.Count;
        render.OverlayUiOnly = false;
        var whole = scene.Build();

        Assert.Equal(0, plainCount);
        Assert.Equal(["kept", "named"], overlaysOnly);
        Assert.Equal(whole.UiSize, uiSize);
        Assert.Equal(["plain"], Texts(whole.Ui));
        Assert.Equal(["kept", "named"], Texts(whole.Overlay));
    }

    [Fact]
    public void Alpha_multiplies_down_through_panels_and_widgets_and_invisible_widgets_are_skipped()
    {
        var scene = new UiScene();
        var panelObject = UiScene.Node("Panel", scene.Root.Transform);
        panelObject.AddComponent<UIPanel>().Alpha = 0.5f;
        var parent = UiScene.Node("Dialog", panelObject.Transform).AddComponent<UIWidget>();
        parent.Alpha = 0.5f;
        var child = Label("child", parent.Transform, 0);
        child.Color = new Color(1f, 0f, 0f, 0.8f);
        var gone = Label("gone", parent.Transform, 0);
        gone.Alpha = 0f;
        var hidden = Label("hidden", parent.Transform, 0);
        hidden.GameObject.SetActive(false);

        var frame = scene.Build();

        Assert.Equal(["child"], Texts(frame.Ui));
        // Panel 0.5 × dialog 0.5 × label colour 0.8 = 0.2. The tolerance absorbs float rounding in
        // the products.
        Assert.Equal(0.2f, frame.Ui.AsSpan()[0].Color.A, 0.0001f);
    }

    [Fact]
    public void Sprites_carry_their_mode_fill_and_pixel_size()
    {
        var scene = new UiScene();
        // Installed before MakePixelPerfect, which takes its size from the catalogue's picture: a
        // 100×50 viewBox gives the 100×50 checked below.
        SpriteCatalogFixture.Install();
        var sprite = UiScene.Node("Bar", scene.Root.Transform, 10f, 20f).AddComponent<UISprite>();
        sprite.SpriteName = "dot";
        sprite.MakePixelPerfect();
        sprite.Type = SpriteDrawMode.Filled;
        sprite.FillAmount = 0.25f;
        sprite.Invert = true;
        sprite.Pivot = UIPivot.Left;
        // A name the catalogue does not hold yields no command, which is why exactly one is
        // expected.
        var missing = UiScene.Node("Missing", scene.Root.Transform).AddComponent<UISprite>();
        missing.SpriteName = "no_such_picture";

        var commands = scene.Build().Ui.AsSpan();

        Assert.Equal(1, commands.Length);
        var c = commands[0];
        Assert.Equal(SpriteCatalog.Current.IdOf("dot"), c.Sprite);
        Assert.Equal(new Vector2(100f, 50f), c.Size);
        // A left pivot becomes a fraction of the box: 0 across and 0.5, the middle, up.
        Assert.Equal(new Vector2(0f, 0.5f), c.Pivot);
        Assert.Equal(SpriteDrawMode.Filled, c.Mode);
        Assert.Equal(0.25f, c.FillAmount);
        Assert.True(c.FillInvert);
    }
}
