using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Integration;

/// <summary>
/// Every body's exact state at the end of a few whole games, against the values written down in
/// pinned-physics.txt. A meant change to physics rewrites them with the bench's pinned-physics suite.
/// </summary>
public sealed class PinnedPhysicsTests
{
    static readonly string[] Pinned = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "pinned-physics.txt"));

    public static TheoryData<int, int> Games()
    {
        var games = new TheoryData<int, int>();
        foreach (var game in PhysicsFingerprint.Games())
            games.Add(game.Level, game.Vehicle);
        return games;
    }

    [Theory]
    [MemberData(nameof(Games))]
    public void TheEndOfTheGameIsTheStateThatWasPinned(int level, int vehicle)
    {
        string line = PhysicsFingerprint.Line(new SimulationRequest(Level: level, Vehicle: vehicle, Power: 1f, Seed: 1));

        string? pinned = Array.Find(Pinned, p => PhysicsFingerprint.GameOf(p) == PhysicsFingerprint.GameOf(line));
        Assert.True(pinned != null, $"no pinned line for level {level} vehicle {vehicle}");
        Assert.Equal(pinned, line);
    }
}
