using System.Numerics;
using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>
/// The real gameplay scene on a headless host, on a chosen level, with the pointer driven through the
/// input state the way the window drives it.
/// </summary>
public sealed class GameplayScene
{
    public const string UIs = "UI Root/UIs";
    public const string Simulating = UIs + "/Simulating";
    public const string PowerBarPath = Simulating + "/PowerBar";
    public const string EndPanel = UIs + "/Endgame/Panel";

    /// <param name="hiddenDocuments">Documents the game is to go without ("scenes/menu").</param>
    public GameplayScene(int level = 0, int seed = 1, Action<GameController>? beforeStart = null, string channel = DesktopPublisher.DefaultChannel, string[]? hiddenDocuments = null, bool instantRewards = false, string? levelFile = null)
    {
        var assets = new FolderDocumentSource(AssetPaths.Root);
        Driver = new GameDriver(seed, hiddenDocuments != null ? new HidingDocumentSource(assets, hiddenDocuments) : assets);
        Host = Driver.Host;
        Bridge = DesktopPublisher.Create(channel, instantRewards);
        Host.Runtime.Bridge = Bridge;
        Input = Host.Runtime.GetSystem<InputSystem>().State;
        Input.SetWindowSize(1280, 720);
        Assert.True(Driver.OpenGameplay(new SimulationRequest(Level: level, Seed: seed) { LevelFile = levelFile }, out string error, out _), error);
        Controller = Driver.Controller!;
        beforeStart?.Invoke(Controller);
        Host.Step();
        // Every visit opens on the item picker's vehicle list over the HUD; the player puts it away first.
        var picker = GameObject.Find("UI Root")?.Transform.Find("PanelShop");
        if (picker != null && picker.GameObject.ActiveSelf)
        {
            picker.GameObject.SetActive(false);
            Host.Step();
        }
    }

    public GameDriver Driver { get; }

    public HeadlessHost Host { get; }

    public DesktopBridge Bridge { get; }

    public InputState Input { get; }

    public GameController Controller { get; }

    /// <summary>The object at <paramref name="path"/> whether or not it is shown (the engine's own search sees only active ones).</summary>
    public static GameObject Find(string path)
    {
        int slash = path.IndexOf('/');
        var root = GameObject.Find(slash < 0 ? path : path[..slash]);
        var found = slash < 0 ? root?.Transform : root?.Transform.Find(path[(slash + 1)..]);
        return found?.GameObject ?? throw new Xunit.Sdk.XunitException($"no object {path} in the scene");
    }

    public static T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"{path} has no {typeof(T).Name}");

    /// <summary>Active in the scene: the object and every parent switched on.</summary>
    public static bool Shown(string path) => Find(path).ActiveInHierarchy;

    public static string Text(string path) => Get<UILabel>(path).Text;

    Vector2 WindowPointOf(string path)
    {
        var widget = Get<UIWidget>(path);
        var rect = widget.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        return GameObject.Find("UI Root")!.GetComponent<UIRoot>()!.Letterbox.VirtualToWindow(centre);
    }

    public void Press(string path)
    {
        Input.SetPointer(WindowPointOf(path), true);
        Host.Step();
    }

    public void Release(string path)
    {
        Input.SetPointer(WindowPointOf(path), false);
        Host.Step();
    }

    /// <summary>The screen codes reported to the publisher so far, in order.</summary>
    public List<int> ReportedScreens()
    {
        var codes = new List<int>();
        foreach (var call in Bridge.Calls)
        {
            if (call.Method == PublisherMethods.ChangeState && call.Args.Count == 1 && call.Args[0] is int code)
                codes.Add(code);
        }
        return codes;
    }

    /// <summary>Brings back the item picker the constructor put away, closed, as its own close button leaves it.</summary>
    public IngameShopUI RestorePicker()
    {
        var panel = Find("UI Root/PanelShop");
        panel.SetActive(true);
        var picker = panel.GetComponent<IngameShopUI>()!;
        picker.hide();
        Host.Step();
        return picker;
    }

    /// <summary>A press and release at one window pixel, a frame each.</summary>
    public void TapWindow(Vector2 window)
    {
        Input.SetPointer(window, true);
        Host.Step();
        Input.SetPointer(window, false);
        Host.Step();
    }

    /// <summary>Taps the middle of <paramref name="widget"/>, wherever it is in the tree.</summary>
    public void Tap(UIWidget widget)
    {
        var rect = widget.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        TapWindow(GameObject.Find("UI Root")!.GetComponent<UIRoot>()!.Letterbox.VirtualToWindow(centre));
    }

    /// <summary>Taps the middle of the widget at <paramref name="path"/>: whatever is topmost there gets it.</summary>
    public void Tap(string path)
    {
        Press(path);
        Release(path);
    }
}
