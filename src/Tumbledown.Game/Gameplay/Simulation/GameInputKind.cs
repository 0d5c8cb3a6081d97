namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>What a player can do to a game in flight.</summary>
public enum GameInputKind : byte
{
    /// <summary>The use-kit button (key R).</summary>
    UseKit,

    /// <summary>The eject button (key E).</summary>
    Eject,

    /// <summary>The "Slow" setting switched: value 1 on, 0 off.</summary>
    SlowMotion,

    /// <summary>The pause button (Esc).</summary>
    Pause,

    /// <summary>Play on from the pause.</summary>
    Resume,
}
