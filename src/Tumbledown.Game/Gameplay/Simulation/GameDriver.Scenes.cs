using Tumbledown.Engine.Core;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Screens.Menu;

namespace Tumbledown.Game.Gameplay.Simulation;

// The way into a game as a player takes it: the start-up notice, the title, the menu and its level
// list, and back out of a game to the menu.
public sealed partial class GameDriver
{
    /// <summary>Frames a scene change may take before a step-until gives up (a level waits three seconds behind its overlays).</summary>
    public const int SceneChangeFrames = 600;

    public string ActiveScene => Runtime.Scenes.ActiveSceneName;

    /// <summary>The menu's controller, while the menu is the scene shown.</summary>
    public MenuUIController? Menu => EngineObject.FindObjectOfType<MenuUIController>();

    /// <summary>Starts the game as the window does: every start passes the notice scene, whichever is loaded first.</summary>
    public bool StartGame()
    {
        Runtime.MakeCurrent();
        Health.InstallLaunchHook(Runtime);
        return LoadScene(Health.HEALTH_SCENE);
    }

    /// <summary>Steps until <paramref name="scene"/> is shown; false when it is not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntilScene(string scene, int maxFrames = SceneChangeFrames)
    {
        for (int i = 0; i < maxFrames && ActiveScene != scene; i++)
            Step();
        if (ActiveScene != scene)
            return false;
        EnteredScene();
        return true;
    }

    /// <summary>From the start through the title to the menu, as a player taps through.</summary>
    public bool OpenMenu()
    {
        if (ActiveScene != Health.HOME_SCENE && (!StartGame() || !StepUntilScene(Health.HOME_SCENE)))
            return false;
        Step();
        var home = EngineObject.FindObjectOfType<Home>();
        if (home == null)
            return false;
        home.Play();
        return StepUntilScene(LoadUIAsync.MENU_SCENE);
    }

    /// <summary>The menu's title button, then the title screen.</summary>
    public bool BackToTitle()
    {
        var panel = EngineObject.FindObjectOfType<MenuPanel>();
        if (panel == null)
            return false;
        panel.Home();
        bool shown = StepUntilScene(Health.HOME_SCENE);
        Step();
        return shown;
    }

    /// <summary>Taps the level's entry in the menu's level list and waits for its game; false when the tap does not lead there.</summary>
    public bool PlayFromLevelList(int levelID)
    {
        var menu = Menu;
        if (menu == null)
            return false;
        if (!menu.LevelsShown)
            menu.ShowLevels();
        var entry = menu.lstLevelItem.Find(e => e.id == levelID);
        if (entry == null)
            return false;
        entry.clickItem();
        if (!StepUntilScene(LoadUIAsync.GAMEPLAY_SCENE))
            return false;
        Step(SettleFrames);
        return Controller != null && Controller.State == GAMESTATE.PREGAME_READY;
    }

    /// <summary>The game's Levels or Menu button, then the menu it opens.</summary>
    public bool LeaveGame(bool toLevels)
    {
        var gc = Controller;
        if (gc == null)
            return false;
        if (toLevels)
            gc.toLevels();
        else
            gc.toMenu();
        return StepUntilScene(LoadUIAsync.MENU_SCENE);
    }

    // A new scene: a game not yet launched.
    void EnteredScene() => ForgetTheGame();
}
