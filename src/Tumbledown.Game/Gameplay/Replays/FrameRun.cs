namespace Tumbledown.Game.Gameplay.Replays;

/// <summary><see cref="Count"/> frames in a row, each <see cref="Sixtieths"/> sixtieths of a second long.</summary>
public readonly record struct FrameRun(int Sixtieths, int Count);
