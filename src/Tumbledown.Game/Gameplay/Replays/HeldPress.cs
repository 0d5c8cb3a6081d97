using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>A press of <see cref="Game"/>'s that waits for the next frame: the launch at <see cref="Value"/>, or an input of <see cref="Kind"/>.</summary>
public readonly record struct HeldPress(GameController Game, GameInputKind Kind, float Value, bool IsLaunch = false);
