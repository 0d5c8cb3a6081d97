using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Screens.Menu;

namespace Tumbledown.Game.Tests.Menu;

/// <summary>The game's real scenes on a headless host, started the way the window starts them.</summary>
public sealed class GameScenes
{
    /// <param name="dailyDue">False: today's login reward counts as collected, so its panel stays out of the way of the menu under test.</param>
    /// <param name="mods">Mods the catalogue takes in besides the game's own items.</param>
    public GameScenes(string channel = DesktopPublisher.DefaultChannel, Action? seed = null, int randomSeed = 1, bool instantRewards = false, bool dailyDue = false, Game.Mods.ModSet? mods = null)
    {
        Driver = new GameDriver(randomSeed, mods: mods);
        Host = Driver.Host;
        Bridge = DesktopPublisher.Create(channel, instantRewards);
        Host.Runtime.Bridge = Bridge;
        Input = Host.Runtime.GetSystem<InputSystem>().State;
        Input.SetWindowSize(1280, 720);
        Health.InstallLaunchHook(Host.Runtime);
        if (!dailyDue)
            StoredSettings.SetString(PlayerPersistentData.DailyRewardKey, new DailyRewardRecord(GameClock.Current.Today, 0).ToString());
        seed?.Invoke();
    }

    public GameDriver Driver { get; }

    public HeadlessHost Host { get; }

    public DesktopBridge Bridge { get; }

    public InputState Input { get; }

    public string Scene => SceneManager.ActiveScene;

    public void Start(string scene)
    {
        Assert.True(Driver.LoadScene(scene));
        Host.Step();
    }

    /// <summary>Steps until <paramref name="scene"/> is the active one; false after <paramref name="seconds"/>.</summary>
    public bool RunUntilScene(string scene, double seconds = 10) => Host.RunUntil(() => Scene == scene, seconds);

    /// <summary>Starts the game and walks through the title into the menu.</summary>
    public MenuUIController OpenMenu()
    {
        Assert.True(Driver.OpenMenu());
        // Half a second on the menu, as a player takes at least: the background crash is launched by then.
        Host.RunFor(0.5);
        return Menu;
    }

    public static MenuUIController Menu => EngineObject.FindObjectOfType<MenuUIController>() ?? throw new Xunit.Sdk.XunitException("no menu controller");

    public static void Coins(int amount) => StoredSettings.SetInt("Coin", amount);

    public void Press(Key key)
    {
        Input.SetKey(key, true);
        Host.Step();
        Input.SetKey(key, false);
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
}
