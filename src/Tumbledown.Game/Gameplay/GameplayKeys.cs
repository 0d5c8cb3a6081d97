using Tumbledown.Engine.Input;

namespace Tumbledown.Game.Gameplay;

/// <summary>The desktop keys of the gameplay scene, each one a button's operation on the controller.</summary>
public static class GameplayKeys
{
    public static void Poll(GameController game)
    {
        if (Input.GetKeyDown(Key.S))
            game.showUIs(false);
        if (Input.GetKeyDown(Key.D))
            game.resetSimulate();
        if (Input.GetKeyDown(Key.E))
            game.Eject();
        if (Input.GetKeyDown(Key.R))
            game.UseKit();
        if (Input.GetKeyDown(Key.Escape))
            game.BackOut();
    }
}
