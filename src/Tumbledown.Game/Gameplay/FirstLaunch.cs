namespace Tumbledown.Game.Gameplay;

/// <summary>Whether this run of the game has launched once: the hold-and-release hint is for a player who has not.</summary>
public sealed class FirstLaunch
{
    public bool Done { get; set; }
}
