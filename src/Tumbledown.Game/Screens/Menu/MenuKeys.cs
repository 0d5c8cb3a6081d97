using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;

namespace Tumbledown.Game.Screens.Menu;

/// <summary>Esc in the menu backs out one screen: from the level list to the menu, from the menu to the title.</summary>
public sealed class MenuKeys : Behaviour
{
    public MenuUIController? menu;
    public MenuPanel? menuPanel;

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
            BackOut();
    }

    public void BackOut()
    {
        // Once a level is on its way there is nothing to back out of.
        if (menu == null || (menu.LoadingPanel != null && menu.LoadingPanel.ActiveSelf))
            return;
        if (menu.CloseOpenPanel())
            return;
        if (menu.LevelsShown)
            menu.HideLevels();
        else
            menuPanel?.Home();
    }
}
