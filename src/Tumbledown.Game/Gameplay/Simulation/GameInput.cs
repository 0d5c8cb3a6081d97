namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>
/// One player input to a headless game: what, and after how many physics steps since the launch.
/// A game played in the window also says after how many frames (<see cref="Frame"/>, -1 when it
/// does not): a pause takes frames and no steps, so only the frame tells when its resume came.
/// Small and plain, so a replay is a list of these.
/// </summary>
public readonly record struct GameInput(long Step, GameInputKind Kind, float Value = 0f, long Frame = -1);
