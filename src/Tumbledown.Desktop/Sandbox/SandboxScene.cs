using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Desktop.Sandbox;

/// <summary>The host's own test scene: every widget, both languages, and a pile of bodies on a slope.</summary>
public static class SandboxScene
{
    public const string Name = "sandbox";

    public static void Register(Runtime runtime, bool stress)
    {
        runtime.Scenes.AddCodeScene(Name, () => Build(stress));
    }

    static void Build(bool stress)
    {
        _ = new GameObject("Sandbox");
        TumbledownGame.HandDrawn = Paint;
    }

    static void Paint(RenderFrame f)
    {
        var cat = SpriteCatalog.Current;
        f.HasCamera = true;
        f.CameraPosition = new Vector2(0, 0);
        f.OrthographicSize = 5;
        ref var g = ref f.World.Add();
        g.Kind = DrawKind.Sprite; g.Sprite = cat.IdOf("sandbox_ground"); g.Position = new Vector2(0, -3); g.Size = new Vector2(12, 1); g.Mode = SpriteDrawMode.Sliced; g.Border = new Vector4(0.24f);
        g.Rotation = -0.2f;
        for (int i = 0; i < 5; i++)
        {
            ref var b = ref f.World.Add();
            b.Kind = DrawKind.Sprite; b.Sprite = cat.IdOf(i % 2 == 0 ? "sandbox_crate" : "sandbox_ball"); b.Position = new Vector2(-4 + i * 2, 1); b.Size = new Vector2(1, 1); b.Rotation = i * 0.3f;
        }
        ref var p = ref f.Ui.Add();
        p.Kind = DrawKind.Sprite; p.Sprite = cat.IdOf("panel"); p.Position = new Vector2(-400, 150); p.Size = new Vector2(360, 300); p.Mode = SpriteDrawMode.Sliced;
        ref var t = ref f.Ui.Add();
        t.Kind = DrawKind.Text; t.Text = "金币不足！ Not enough coins!"; t.FontSize = 32; t.Position = new Vector2(-400, 250); t.Size = new Vector2(320, 100); t.Wrap = true; t.Color = new Color(0.17f, 0.13f, 0.09f); t.Align = TextAlign.Center;
        ref var bt = ref f.Ui.Add();
        bt.Kind = DrawKind.Sprite; bt.Sprite = cat.IdOf("button"); bt.Position = new Vector2(-400, 100); bt.Size = new Vector2(260, 80); bt.Mode = SpriteDrawMode.Sliced;
        ref var bl = ref f.Ui.Add();
        bl.Kind = DrawKind.Text; bl.Text = "Launch"; bl.FontSize = 36; bl.Position = new Vector2(-400, 104); bl.Size = new Vector2(260, 80); bl.Color = Color.White; bl.Effect = new Color(0.17f, 0.13f, 0.09f); bl.Align = TextAlign.Center;
        for (int i = 0; i < 4; i++)
        {
            ref var r = ref f.Ui.Add();
            r.Kind = DrawKind.Sprite; r.Sprite = cat.IdOf("ring"); r.Position = new Vector2(200 + i * 110, 250); r.Size = new Vector2(100, 100); r.Mode = SpriteDrawMode.Filled; r.Fill = FillMethod.Radial360; r.FillAmount = 0.2f + i * 0.25f; r.FillInvert = i == 3;
        }
        ref var bg = ref f.Ui.Add();
        bg.Kind = DrawKind.Sprite; bg.Sprite = cat.IdOf("bar_bg"); bg.Position = new Vector2(300, 100); bg.Size = new Vector2(400, 40); bg.Mode = SpriteDrawMode.Sliced;
        ref var bf = ref f.Ui.Add();
        bf.Kind = DrawKind.Sprite; bf.Sprite = cat.IdOf("bar_fill"); bf.Position = new Vector2(300, 100); bf.Size = new Vector2(400, 40); bf.Mode = SpriteDrawMode.Filled; bf.FillAmount = 0.6f;
        ref var c1 = ref f.Ui.Add();
        c1.Kind = DrawKind.PushClip; c1.Clip = new RectF(100, -300, 200, 200);
        for (int i = 0; i < 6; i++)
        {
            ref var s = ref f.Ui.Add();
            s.Kind = DrawKind.Sprite; s.Sprite = -1; s.Position = new Vector2(100 + i * 40, -200); s.Size = new Vector2(30, 300); s.Color = new Color(0.3f + i * 0.1f, 0.2f, 0.5f, 0.8f);
        }
        ref var c2 = ref f.Ui.Add();
        c2.Kind = DrawKind.PopClip;
    }
}
