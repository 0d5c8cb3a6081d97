namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>
/// One player input to a headless game: what, and after how many physics steps since the launch.
/// Small and plain, so a replay is a list of these.
/// </summary>
public readonly record struct GameInput(long Step, GameInputKind Kind, float Value = 0f);
