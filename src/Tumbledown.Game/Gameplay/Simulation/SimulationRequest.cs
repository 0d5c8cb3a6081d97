namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>
/// One game to play headless: level, doll, vehicle (−1 none), kit (−1 none), launch power in [0, 1]
/// and the seed of the game's random source.
/// </summary>
public sealed record SimulationRequest(int Level = 0, int Doll = 0, int Vehicle = -1, int Kit = -1, float Power = 1f, int Seed = 0)
{
    /// <summary>Fixed physics steps (of 1/60 s) per simulated frame: more is faster, coarser timers.</summary>
    public int StepsPerFrame { get; init; } = 1;

    /// <summary>Prop id for each of the level's placers, in the level's order; −1 leaves one empty, placers past the list stay empty.</summary>
    public IReadOnlyList<int> Props { get; init; } = [];

    /// <summary>The doll's pose on the launch spot, picked with the pose arrows (0, the first of the vehicle's or the on-foot poses, is where a visit starts).</summary>
    public int Pose { get; init; }

    /// <summary>A level document read from this file instead of the catalogue's level <see cref="Level"/>; null plays the catalogue's.</summary>
    public string? LevelFile { get; init; }

    /// <summary>A mods folder whose dolls and vehicles the catalogue offers too (named by their numbers, see <see cref="Mods.ModItemId"/>); null plays without mods.</summary>
    public string? ModsFolder { get; init; }

    /// <summary>Game seconds after the launch at which the use-kit button is pressed, one press per entry.</summary>
    public IReadOnlyList<float> UseKitAt { get; init; } = [];

    /// <summary>Game seconds after the launch at which the eject button is pressed, one press per entry.</summary>
    public IReadOnlyList<float> EjectAt { get; init; } = [];

    /// <summary>
    /// The game was set up in a renewed physics world, as a game after others in one run is (a
    /// world renewed moves its proxies' margins); a replay renews its fresh world the same way.
    /// </summary>
    public bool RenewedWorld { get; init; }

    /// <summary>
    /// The random source's state where the game's set-up began, as a game after others in one run
    /// (or after the menu) found it; null sets up from <see cref="Seed"/>.
    /// </summary>
    public ulong? SetupRandom { get; init; }

    /// <summary>
    /// The level's slow-time triggers (by their order in the level) that an earlier game in the same
    /// level set off: each fires once in the level's lifetime, so a game after it plays without them.
    /// </summary>
    public IReadOnlyList<int> SpentSlowTimes { get; init; } = [];

    /// <summary>The random source's state where the scene began to build the level (its saws draw their directions); null draws on.</summary>
    public ulong? LevelRandom { get; init; }

    /// <summary>The random source's state where the doll, vehicle and kit were last made (a choice in the picker comes after the set-up); null draws on.</summary>
    public ulong? ItemsRandom { get; init; }

    /// <summary>
    /// Physics steps between the set-up and the launch, as a player waited: the level's loose pieces
    /// settle (and some never rest) meanwhile. A replay waits as long before its launch (when its own
    /// preparation has not already taken longer); null launches as soon as the game is prepared.
    /// </summary>
    public long? WaitSteps { get; init; }

    /// <summary>
    /// For each prop of <see cref="Props"/>, how many of the player's waiting frames had run when it
    /// was placed (a prop with a body settles from then); empty places every prop at the start of the wait.
    /// </summary>
    public IReadOnlyList<long> PropFrames { get; init; } = [];

    /// <summary>Game seconds after the launch at which the run gives up if the game has not ended by itself.</summary>
    public float GiveUpAfter { get; init; } = 120f;
}
