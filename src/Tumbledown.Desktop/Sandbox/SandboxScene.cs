/*
 * Builds a test scene wholly in code. Registering only stores a callback; when the scene loads,
 * that callback makes the camera and static blocks, then a UI root with the motion driver, the
 * body pile, and last the widgets. The driver and pile come first because the filled sprites are
 * handed to one and the Launch button calls the other. Widgets go through the small helpers at the
 * end, which place them relative to their parent. The sprite catalogue must be current before the
 * scene loads, since the blocks are scaled from it.
 */
using System.Globalization;
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;

namespace Tumbledown.Desktop.Sandbox;

/// <summary>
/// The host's own test scene (--scene sandbox): every widget kind, both languages, a pile of bodies
/// on a slope. With --stress it adds 500 world sprites and 50 labels, the load the frame-time
/// figure is measured with. The window test checks its colours, so keep them when changing it.
/// </summary>
public static class SandboxScene
{
    /// <summary>
    /// Start-up looks for a document named scenes/sandbox before it asks for a registered scene, so
    /// a document with this name would be tried first.
    /// </summary>
    public const string Name = "sandbox";

    /// <summary>
    /// Makes 20 rows of 25; the last row lies at y = -5.85, just above the view's bottom edge at
    /// -7, so a larger count soon runs out of sight.
    /// </summary>
    public const int StressSprites = 500;
    /// <summary>
    /// The last label is numbered 50, the same number SandboxTexts.All formats as its sample, so
    /// change the two together.
    /// </summary>
    public const int StressLabels = 50;

    static readonly Color Ink = Color.FromBytes(0x2B, 0x21, 0x18);
    static readonly Color Paper = Color.FromBytes(0xFF, 0xF6, 0xE4);

    /// <summary>
    /// The flag is captured here, but nothing is built until the scene is loaded.
    /// </summary>
    public static void Register(Runtime runtime, bool stress) =>
        runtime.Scenes.AddCodeScene(Name, () => Build(stress));

    static void Build(bool stress)
    {
        BuildWorld(stress);
        var root = new GameObject("UI Root").AddComponent<UIRoot>();
        var motion = root.GameObject.AddComponent<SandboxMotion>();
        var pile = new GameObject("Pile").AddComponent<SandboxPile>();
        BuildPanel(root.Transform, pile);
        BuildList(root.Transform);
        BuildGrid(root.Transform);
        BuildFillsAndTweens(root.Transform, motion);
        BuildOverlay(stress);
    }

    static void BuildWorld(bool stress)
    {
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(3f, -1f, -10f);
        // The size is half the view's height: 12 units are visible, from y = -7 to 5, which leaves
        // a 0.3 strip of the floor showing.
        camera.AddComponent<Camera>().OrthographicSize = 6f;

        // The tilt lowers the right end, so bodies dropped near x = 1 to 6 run right towards the
        // wall, whose inner face is at x = 12.9.
        Block("Slope", new Vector2(6f, -3.5f), new Vector2(14f, 1f), -14f);
        Block("Floor", new Vector2(3f, -7.2f), new Vector2(24f, 1f), 0f);
        Block("Wall", new Vector2(13.4f, -4f), new Vector2(1f, 8f), 0f);
        // Just off the left edge of the view: a body thrown off the top of the slope stays in the box.
        Block("Left wall", new Vector2(-8.6f, -2f), new Vector2(1f, 14f), 0f);

        if (!stress)
            return;
        // A lattice of still sprites behind the pile: drawing load, no physics.
        for (int i = 0; i < StressSprites; i++)
        {
            var go = new GameObject($"Stress {i}");
            // Column is i % 25 and row is i / 25 in whole numbers: sprite 26 is column 1, row 1,
            // at x = -6.45, y = 4.05.
            go.Transform.Position = new Vector3(-7.3f + i % 25 * 0.85f, 4.6f - i / 25 * 0.55f, 0f);
            go.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            go.Transform.RotationZ = i * 7f;
            var sprite = go.AddComponent<SpriteRenderer>();
            sprite.SpriteName = (i % 3) switch { 0 => "sandbox_crate", 1 => "sandbox_ball", _ => "star" };
            sprite.SortingOrder = -10;
            sprite.Color = Color.White.WithAlpha(0.8f);
        }
    }

    /// <summary>A static box drawn with the ground picture stretched over it.</summary>
    static void Block(string name, Vector2 centre, Vector2 size, float degrees)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(centre, 0f);
        go.Transform.RotationZ = degrees;
        go.AddComponent<BoxCollider>().Size = size;
        // The picture sits on a child so that its stretch scales only the child; the collider's
        // object keeps its own scale and Size stays the block's size. The child still takes the
        // block's position and tilt.
        var look = new GameObject($"{name} look");
        look.Transform.SetParent(go.Transform, keepWorldPose: false);
        var info = SpriteCatalog.Current.Get("sandbox_ground");
        // Scale is wanted size over natural size, so a 14-wide block over a picture 2 wide gets 7.
        // Without a catalogue entry the scale is the size itself.
        var natural = info?.Size ?? Vector2.One;
        look.Transform.LocalScale = new Vector3(size.X / natural.X, size.Y / natural.Y, 1f);
        look.AddComponent<SpriteRenderer>().SpriteName = "sandbox_ground";
    }

    static void BuildPanel(Transform root, SandboxPile pile)
    {
        var panel = Sprite("Panel", root, -430f, 180f, 380f, 320f, "panel", SpriteDrawMode.Sliced);
        Label("Chinese", panel.Transform, 0f, 122f, 340f, 48f, SandboxTexts.NotEnoughCoinsChinese, 40f, Ink);
        Label("English", panel.Transform, 0f, 80f, 340f, 36f, SandboxTexts.NotEnoughCoinsEnglish, 30f, Ink);

        var cheap = Sprite("Price cheap", panel.Transform, -90f, 25f, 150f, 60f, "btn_xanh", SpriteDrawMode.Sliced);
        Sprite("Coin", cheap.Transform, -42f, 0f, 40f, 40f, "coin");
        Label("Price", cheap.Transform, 20f, 0f, 80f, 40f, "500", 30f, Color.White, Ink);
        var dear = Sprite("Price dear", panel.Transform, 90f, 25f, 150f, 60f, "btn_xam", SpriteDrawMode.Sliced);
        Sprite("Lock", dear.Transform, -42f, 0f, 40f, 40f, "lock");
        Label("Price", dear.Transform, 20f, 0f, 80f, 40f, "900", 30f, Color.White, Ink);

        var launch = Sprite("Launch", panel.Transform, 0f, -55f, 280f, 84f, "button", SpriteDrawMode.Sliced);
        Label("Text", launch.Transform, 0f, 4f, 250f, 50f, SandboxTexts.Launch, 34f, Color.White, Ink);
        var button = launch.GameObject.AddComponent<UIButton>();
        var pulse = launch.GameObject.AddComponent<TweenScale>();
        pulse.From = Vector3.One;
        pulse.To = new Vector3(1.06f, 1.06f, 1f);
        pulse.Duration = 0.7f;
        pulse.Style = UITweenStyle.PingPong;
        pulse.Method = UITweenMethod.EaseInOut;
        // The pile removes its oldest bodies above 90. After the opening 28, ten clicks make 88;
        // the eleventh makes 94 and the four oldest go.
        button.OnClick += () => pile.Drop(6);

        var locked = Sprite("Locked", panel.Transform, 0f, -128f, 280f, 56f, "btn_xanh_duong", SpriteDrawMode.Sliced);
        Label("Text", locked.Transform, 0f, 0f, 250f, 40f, SandboxTexts.Locked, 26f, Color.White, Ink);
        locked.GameObject.AddComponent<UIButton>().IsEnabled = false;
    }

    static void BuildList(Transform root)
    {
        // The frame is a sibling of the scroll view, not its child, so it neither scrolls nor is
        // clipped. The clip area is 30 units smaller each way, leaving a 15-unit border.
        var frame = Sprite("List frame", root, -430f, -190f, 380f, 320f, "panel", SpriteDrawMode.Sliced);
        frame.Color = Color.FromBytes(0xDD, 0xF1, 0xF7);
        var viewObject = Node("Scroll View", root, -430f, -190f);
        var panel = viewObject.AddComponent<UIPanel>();
        panel.Clipping = true;
        panel.ClipSize = new Vector2(350f, 290f);
        panel.Depth = 1;
        var view = viewObject.AddComponent<UIScrollView>();
        var grid = Node("Grid", viewObject.Transform, 0f, 0f).AddComponent<UIGrid>();
        grid.CellWidth = 340f;
        grid.CellHeight = 58f;
        grid.MaxPerLine = 1;
        for (int i = 1; i <= 30; i++)
        {
            var entry = Sprite($"Entry {i:00}", grid.Transform, 0f, 0f, 330f, 50f, i % 2 == 0 ? "btn_xanh" : "btn_xanh_duong", SpriteDrawMode.Sliced);
            entry.GameObject.AddComponent<UIButton>();
            Label("Text", entry.Transform, 0f, 0f, 300f, 36f,
                string.Format(CultureInfo.InvariantCulture, SandboxTexts.EntryFormat, i), 24f, Color.White, Ink);
        }
        // Entries are all created at 0, 0, so the grid must place them before the view resets to
        // its content. Thirty rows of 58 come to 1740 units against a clip height of 290, which
        // leaves plenty to scroll.
        grid.Reposition();
        view.ResetPosition();
    }

    static void BuildGrid(Transform root)
    {
        var grid = Node("Item Grid", root, -150f, 290f).AddComponent<UIGrid>();
        grid.CellWidth = 118f;
        grid.CellHeight = 118f;
        // Six icons fill exactly one line; a seventh would begin a second.
        grid.MaxPerLine = 6;
        string[] icons = ["coin", "star", "lock", "ring", "sandbox_crate", "sandbox_ball"];
        for (int i = 0; i < icons.Length; i++)
        {
            var cell = Sprite($"Cell {i}", grid.Transform, 0f, 0f, 108f, 108f, "panel", SpriteDrawMode.Sliced);
            Sprite("Icon", cell.Transform, 0f, 0f, 64f, 64f, icons[i]);
        }
        grid.Reposition();
    }

    static void BuildFillsAndTweens(Transform root, SandboxMotion motion)
    {
        Sprite("Bar back", root, 90f, 165f, 360f, 40f, "bar_bg", SpriteDrawMode.Sliced);
        // The driver sets these three fill amounts every update, so a value set here would not
        // last. Bar and ring stay between 0.15 and 0.95, the column between 0.05 and 0.95.
        motion.Bar = Sprite("Bar", root, 90f, 165f, 360f, 40f, "bar_fill", SpriteDrawMode.Filled);
        motion.Ring = Sprite("Ring", root, 340f, 165f, 96f, 96f, "ring", SpriteDrawMode.Filled);
        motion.Ring.FillDirection = FillMethod.Radial360;
        motion.Column = Sprite("Column", root, 450f, 165f, 80f, 80f, "star", SpriteDrawMode.Filled);
        motion.Column.FillDirection = FillMethod.Vertical;

        var coin = Sprite("Spinning coin", root, 560f, 165f, 70f, 70f, "coin");
        var spin = coin.GameObject.AddComponent<TweenRotation>();
        spin.From = Vector3.Zero;
        // A full turn ends at the angle it began with, so the loop restarts without a visible
        // jump.
        spin.To = new Vector3(0f, 0f, -360f);
        spin.Duration = 2.5f;
        spin.Style = UITweenStyle.Loop;

        var star = Sprite("Sliding star", root, -100f, 60f, 56f, 56f, "star");
        var slide = star.GameObject.AddComponent<TweenPosition>();
        slide.From = new Vector3(-120f, 30f, 0f);
        slide.To = new Vector3(200f, 30f, 0f);
        slide.Duration = 1.6f;
        slide.Style = UITweenStyle.PingPong;
        slide.Method = UITweenMethod.EaseInOut;

        var fading = Label("Fading", root, 450f, 95f, 240f, 40f, SandboxTexts.Fading, 30f, Color.FromBytes(0xE2, 0x48, 0x3D), Paper);
        var fade = fading.GameObject.AddComponent<TweenAlpha>();
        fade.From = 1f;
        fade.To = 0.25f;
        fade.Duration = 1.2f;
        fade.Style = UITweenStyle.PingPong;

        var wrapped = Label("Wrapped", root, 90f, 95f, 360f, 64f, SandboxTexts.Wrapped, 22f, Ink, Paper);
        wrapped.Overflow = UILabelOverflow.ClampContent;
        wrapped.Alignment = TextAlign.Left;
    }

    static void BuildOverlay(bool stress)
    {
        var canvas = new GameObject(UIRoot.OverlayName).AddComponent<UIRoot>();
        var tag = Sprite("Tag", canvas.Transform, 520f, -330f, 220f, 44f, "btn_honfg", SpriteDrawMode.Sliced);
        Label("Text", tag.Transform, 0f, 0f, 210f, 30f, SandboxTexts.Overlay, 20f, Color.White, Ink);
        if (!stress)
            return;
        for (int i = 0; i < StressLabels; i++)
        {
            // Ten labels to a row: label 12 is column 2, row 1, at x = -310, y = -116, and reads
            // as number 13. The fifth row ends at y = -299, just above the tag's top edge at -308.
            float x = -560f + i % 10 * 125f;
            float y = -60f - i / 10 * 56f;
            Label($"Stress label {i}", canvas.Transform, x, y, 120f, 30f,
                string.Format(CultureInfo.InvariantCulture, SandboxTexts.StressFormat, i + 1), 20f, Color.White, Ink);
        }
    }

    static GameObject Node(string name, Transform parent, float x, float y)
    {
        var go = new GameObject(name);
        // The new object takes on its parent's pose, and the position set next is an offset from
        // the parent.
        go.Transform.SetParent(parent, keepWorldPose: false);
        go.Transform.LocalPosition = new Vector3(x, y, 0f);
        return go;
    }

    static UISprite Sprite(string name, Transform parent, float x, float y, float w, float h, string sprite,
        SpriteDrawMode mode = SpriteDrawMode.Simple)
    {
        var s = Node(name, parent, x, y).AddComponent<UISprite>();
        s.SpriteName = sprite;
        s.Type = mode;
        s.Width = w;
        s.Height = h;
        return s;
    }

    static UILabel Label(string name, Transform parent, float x, float y, float w, float h, string text, float size,
        Color color, Color? outline = null)
    {
        var l = Node(name, parent, x, y).AddComponent<UILabel>();
        l.Width = w;
        l.Height = h;
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        // Without an outline colour the label keeps its default effect colour.
        if (outline is Color o)
            l.EffectColor = o;
        return l;
    }
}
