using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Ragdoll;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>What the HUD draws stays off the doll the camera keeps in view.</summary>
public sealed class HudClearOfTheDollTests
{
    [Theory]
    // On foot and on a motorbike; levels whose dolls come to rest lying, sitting against a wall and
    // heaped at the foot of a drop. The countdown digits and the launch meter used to sit where the
    // camera keeps the doll.
    [InlineData(0, -1)]
    [InlineData(1, 3)]
    [InlineData(13, -1)]
    [InlineData(18, 3)]
    // Falls past the launch meter's place while the camera lags.
    [InlineData(13, 3)]
    [InlineData(17, -1)]
    public void NeitherInFlightNorWhileCountedOutDoesTheHudCoverTheDoll(int level, int vehicle)
    {
        var scene = new GameplayScene(level);
        if (vehicle >= 0)
            scene.Controller.createVehicle(vehicle);
        scene.Host.Step();
        scene.Controller.startSimulate(1f);
        var count = Find(UIs + "/Count");
        var cam = Camera.Main!;
        var screen = new RectF(-640f, -360f, 1280f, 720f);
        int counted = 0;
        for (int frame = 0; frame < 60 * 95 && scene.Controller.State == GAMESTATE.SIMULATING; frame++)
        {
            scene.Host.Step();
            if (scene.Controller.State != GAMESTATE.SIMULATING)
                break;
            if (count.ActiveInHierarchy)
                counted++;
            // The first half second the camera catches up with the launch while the mission banner
            // slides off the top edge past the doll's head.
            if (frame < 30)
                continue;
            // Only what is on screen can be covered.
            var body = RectF.Intersect(BodyOnScreen(scene.Controller.currentDoll!, cam), screen);
            if (body.Width <= 0f || body.Height <= 0f)
                continue;
            foreach (var widget in ShownWidgets())
            {
                var rect = widget.ScreenRect;
                Assert.False(Overlap(body, rect), $"frame {frame}: {widget.GameObject.Name} at {rect} covers the doll at {body}");
            }
        }
        Assert.True(counted > 100, $"the countdown showed for {counted} frames only");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    public void PlacingPropsFramesEveryPlacerOnScreenAndClearOfTheHud(int level)
    {
        var scene = new GameplayScene(level);
        scene.Controller.selectProps();
        scene.Host.Step(60);
        var cam = Camera.Main!;
        var screen = new RectF(-640, -360, 1280, 720);
        var placers = scene.Controller.currentLevel!.GetComponentsInChildren<PropPlacer>();
        Assert.NotEmpty(placers);
        foreach (var placer in placers)
        {
            // The placer's touch box is the marker's size: what the player has to see and tap.
            foreach (var area in placer.GameObject.GetComponents<Collider>())
            {
                var box = OnScreen(area.Bounds, cam);
                Assert.True(box.X >= screen.X && box.Right <= screen.Right && box.Y >= screen.Y && box.Top <= screen.Top,
                    $"{placer.GameObject.Name} at {box} is not all on screen (ortho {cam.OrthographicSize})");
                foreach (var widget in ShownWidgets())
                    Assert.False(Overlap(box, widget.ScreenRect), $"{widget.GameObject.Name} at {widget.ScreenRect} covers {placer.GameObject.Name} at {box}");
            }
        }
    }

    /// <summary>Every picture and text shown over the world: the HUD, the overlay and the coin balance.</summary>
    static IEnumerable<UIWidget> ShownWidgets()
    {
        foreach (var root in new[] { "UI Root", "Canvas", "CoinPanel" })
        {
            foreach (var widget in Find(root).GetComponentsInChildren<UIWidget>())
            {
                if (widget is UISprite || (widget is UILabel label && label.Text.Length > 0))
                    yield return widget;
            }
        }
    }

    static RectF OnScreen(Bounds bounds, Camera cam)
    {
        var a = cam.WorldToView(bounds.Min);
        var b = cam.WorldToView(bounds.Max);
        return new RectF(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    /// <summary>
    /// The virtual-screen box of the piece of the doll that holds the spine, the piece the camera
    /// follows: a limb torn off and lying elsewhere is not the doll.
    /// </summary>
    static RectF BodyOnScreen(Doll doll, Camera cam)
    {
        var spine = PieceOf(doll.getPart("Spine"));
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var part in doll.GetComponentsInChildren<DollPart>())
        {
            if (PieceOf(part) != spine)
                continue;
            foreach (var collider in part.GameObject.GetComponents<Collider>())
            {
                var box = OnScreen(collider.Bounds, cam);
                minX = MathF.Min(minX, box.X);
                maxX = MathF.Max(maxX, box.Right);
                minY = MathF.Min(minY, box.Y);
                maxY = MathF.Max(maxY, box.Top);
            }
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    /// <summary>The part at the root of the piece <paramref name="part"/> hangs in: the hip, or the part torn off.</summary>
    static DollPart PieceOf(DollPart part)
    {
        while (!part.teared && part.connected != null)
            part = part.connected;
        return part;
    }

    static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;
}
