/*
 * Runs the replay menu from stored files to a tap. The test points the driver's own ReplayShelf at
 * a temporary folder, keeps two games there and adds an unreadable file, then opens the panel and
 * compares its entries. The tap is checked through the same shelf, which hands over the path to
 * watch.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Screens.Menu;

namespace Tumbledown.Game.Tests.Replays;

public sealed class ReplayListTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("replay-list-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The menu's list shows the kept games newest first with their level, vehicle and total, skips a damaged file, and a tap asks for the viewer.</summary>
    [Fact]
    public void TheMenuListsTheKeptGamesAndOpensOne()
    {
        var driver = new GameDriver(1);
        var shelf = driver.Runtime.GetSystem<ReplayShelf>();
        shelf.Folder = folder;
        var outcome = new ReplayOutcome(0, 0, 0, 0, 0, 0, 0, SimulationResult.EndRest, 100);
        var start = new DateTime(2026, 12, 25, 1, 0, 0);
        Assert.True(shelf.Keep(new Replay(BuildIdentity.Current, new SimulationRequest(Level: 0, Vehicle: 0), true, [], outcome with { TotalScore = 700 }), start));
        Assert.True(shelf.Keep(new Replay(BuildIdentity.Current, new SimulationRequest(Level: 1, Vehicle: -1), true, [], outcome with { TotalScore = 300 }), start.AddMinutes(5)));
        // The name follows the shelf's pattern and its 02:00 stamp is the latest, so List() puts
        // this file first although it cannot be parsed.
        File.WriteAllText(Path.Combine(folder, "20261225-020000-000_level2_5" + ReplayFile.Extension), "{ damaged");
        Assert.True(driver.OpenMenu());

        var panel = EngineObject.FindObjectOfType<PanelReplays>(includeInactive: true);
        Assert.NotNull(panel);
        panel.Open();

        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(["300", "700"], panel.Entries.Select(e => e.labelTotal!.Text));
        Assert.Equal(["On foot", "Bicycle"], panel.Entries.Select(e => e.labelVehicle!.Text));
        // Each game is the only readable one of its level, so both carry the badge.
        Assert.All(panel.Entries, e => Assert.True(e.bestBadge!.ActiveSelf));
        panel.Entries[1].Watch();
        // List() still counts the damaged file: 0 is damaged, 1 is the 300 game, 2 is the 700
        // game, which the panel shows as entry 1.
        Assert.Equal(shelf.List()[2], shelf.TakeWatchRequest());
    }
}
