namespace Tumbledown.Game.Gameplay;

/// <summary>The states one game walks through in the gameplay scene; the numbers are part of the save-free contract with the screens.</summary>
public enum GAMESTATE
{
    JUST_LOADED = 0,
    PREGAME_READY = 1,
    PREGAME_PROPS = 2,
    SIMULATING = 3,
    POSTGAME = 4,
    PAUSE = 5,
}
