/*
 * Loads the sandbox scene in a headless host and inspects the objects it makes. Open prepares the
 * sprite catalogue, registers and loads the scene and runs one step; the tests then find objects
 * through the engine's static lookups. Input is simulated by writing the pointer into the input
 * system's state and stepping the host, so a button is reached through the same state the scene
 * reads.
 */
using System.Numerics;
using Tumbledown.Desktop.Sandbox;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.UI;

namespace Tumbledown.Desktop.Tests;

/// <summary>The sandbox without a window: what it builds, and that its Launch button reaches the pile.</summary>
public class SandboxSceneTests
{
    static HeadlessHost Open(bool stress = false)
    {
        // The catalogue is a static that the scene's sprites come from, so it is set before the
        // scene is registered and loaded.
        SpriteCatalog.Current = SpriteCatalog.Load(Path.Combine(RepoPaths.Assets, "sprites"));
        var host = new HeadlessHost();
        SandboxScene.Register(host.Runtime, stress);
        Assert.True(host.Runtime.Scenes.LoadNow(SandboxScene.Name));
        // One step runs before any test looks, so the objects have been through a frame by then.
        host.Step();
        return host;
    }

    [Fact]
    public void ItShowsEveryWidgetKindAndBothRoots()
    {
        // The host is not needed here, because the lookups below are static and search the loaded
        // scene.
        Open();
        var sprites = EngineObject.FindObjectsOfType<UISprite>();
        Assert.Contains(sprites, s => s.Type == SpriteDrawMode.Sliced);
        Assert.Contains(sprites, s => s.Type == SpriteDrawMode.Simple);
        Assert.Contains(sprites, s => s.Type == SpriteDrawMode.Filled && s.FillDirection == FillMethod.Horizontal);
        Assert.Contains(sprites, s => s.Type == SpriteDrawMode.Filled && s.FillDirection == FillMethod.Radial360);
        Assert.Contains(sprites, s => s.Type == SpriteDrawMode.Filled && s.FillDirection == FillMethod.Vertical);
        var buttons = EngineObject.FindObjectsOfType<UIButton>();
        // One disabled and one enabled button must both exist; the tap test relies on having each
        // kind.
        Assert.Contains(buttons, b => !b.IsEnabled);
        Assert.Contains(buttons, b => b.IsEnabled);
        Assert.NotEmpty(EngineObject.FindObjectsOfType<UIGrid>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<TweenPosition>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<TweenScale>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<TweenRotation>());
        Assert.NotEmpty(EngineObject.FindObjectsOfType<TweenAlpha>());
        var labels = EngineObject.FindObjectsOfType<UILabel>().Select(l => l.Text).ToList();
        Assert.Contains(SandboxTexts.NotEnoughCoinsChinese, labels);
        Assert.Contains(SandboxTexts.NotEnoughCoinsEnglish, labels);
        var list = GameObject.Find("UI Root/Scroll View/Grid");
        Assert.NotNull(list);
        // The children of the grid are the list's entries, so this fixes the list at 30 rows.
        Assert.Equal(30, list!.Transform.ChildCount);
        Assert.Contains(EngineObject.FindObjectsOfType<UIRoot>(), r => r.IsOverlay);
    }

    [Fact]
    public void TheStressLoadAddsItsSpritesAndLabels()
    {
        Open(stress: true);
        var frame = new RenderFrame();
        RenderSystem.Build(frame);
        // A lower bound, since the ordinary scene may add world sprites of its own to the stress
        // load.
        Assert.True(frame.World.Count >= SandboxScene.StressSprites);
        int texts = 0;
        foreach (var c in frame.Overlay.AsSpan())
        {
            // The overlay list mixes kinds of draw command, so text commands are counted apart
            // from the sprites.
            if (c.Kind == DrawKind.Text)
                texts++;
        }
        Assert.True(texts >= SandboxScene.StressLabels, $"{texts} texts in the overlay");
    }

    [Fact]
    public void TheLaunchButtonDropsMoreBodiesAndTheDisabledOneNothing()
    {
        var host = Open();
        var pile = EngineObject.FindObjectOfType<SandboxPile>()!;
        int before = pile.Count;
        var state = host.Runtime.GetSystem<InputSystem>().State;
        // Button positions are in the 1280 by 720 UI space while the input state takes window
        // positions; this box converts between them.
        var box = Letterbox.Fit(state.WindowWidth, state.WindowHeight, 1280, 720);

        // Press and release each get their own step. Set within a single step, the release would
        // overwrite the press and the scene would not see a tap.
        void Tap(Vector2 ui)
        {
            state.SetPointer(box.VirtualToWindow(ui), true);
            host.Step();
            state.SetPointer(box.VirtualToWindow(ui), false);
            host.Step();
        }

        // The disabled button is tapped first, so the count is still the starting one when Launch
        // is tried.
        var locked = GameObject.Find("UI Root/Panel/Locked")!.Transform.Position;
        Tap(new Vector2(locked.X, locked.Y));
        Assert.Equal(before, pile.Count);

        var launch = GameObject.Find("UI Root/Panel/Launch")!.Transform.Position;
        Tap(new Vector2(launch.X, launch.Y));
        // One tap on Launch adds six bodies to the pile.
        Assert.Equal(before + 6, pile.Count);
    }

    [Fact]
    public void NoBodyFallsThroughTheGroundOrOutOfTheScene()
    {
        var host = Open();
        // The bodies get 240 steps to fall before their positions are checked; straight after
        // loading, a missing floor would not show yet.
        host.Step(240);
        var bodies = EngineObject.FindObjectsOfType<Tumbledown.Engine.Physics.Rigidbody>();
        Assert.NotEmpty(bodies);
        foreach (var b in bodies)
        {
            var p = b.Transform.Position;
            // On the slope or the floor, between the walls: nothing tunnelled or left the box.
            Assert.InRange(p.X, -8.1f, 12.9f);
            Assert.InRange(p.Y, -6.7f, 2f);
        }
    }
}
