using Tumbledown.Engine.Core;
using Tumbledown.Game.Screens;

namespace Tumbledown.Game.Gameplay;

/// <summary>Leaving the gameplay scene for the menu, on its main page or on the levels list.</summary>
public static class SceneNavigation
{
    public const string MENU_SCENE = LoadUIAsync.MENU_SCENE;

    public static void LeaveForMenu(GameFlowData? data, bool showLevelsList)
    {
        // A game started from the editor goes back to the editor, which finds its level as it was.
        if (Editor.EditorSession.Playing && Runtime.Current.Scenes.Exists(Editor.LevelEditor.SceneName))
        {
            GameTimeManager.instance?.normalTime();
            SceneManager.LoadScene(Editor.LevelEditor.SceneName);
            return;
        }
        if (!MenuExists())
            return;
        GameTimeManager.instance?.normalTime();
        if (data != null)
            data.loadLevelsList = showLevelsList;
        LoadMenu();
    }

    // The menu scene comes with the menu screens. Until then leaving is refused before anything
    // changes: pressed on the pause panel, the normal time set on the way out ran the game on
    // behind a pause panel that stayed up.
    static bool MenuExists()
    {
        if (Runtime.Current.Scenes.Exists(MENU_SCENE))
            return true;
        Log.Warning("no menu scene to go back to");
        return false;
    }

    static void LoadMenu()
    {
        var loader = LoadUIAsync.instance;
        if (loader != null)
            loader.LoadMenu();
        else if (!SceneManager.LoadScene(MENU_SCENE))
            Log.Warning("no menu scene to go back to");
    }
}
