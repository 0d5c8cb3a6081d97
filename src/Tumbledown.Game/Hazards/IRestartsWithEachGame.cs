namespace Tumbledown.Game.Hazards;

/// <summary>
/// A hazard that runs on its own clock from its start (a timer, a stroke): set up for a game in a
/// world renewed for it, it starts over, so the game does not carry the phase an earlier game left.
/// </summary>
public interface IRestartsWithEachGame
{
    /// <summary>Starts over as at its start; its own start, if it is still to come, then leaves it so.</summary>
    void RestartForTheGame();
}
