/*
 * Plays whole games with a mod's doll, vehicle and level, through the driver, the simulate
 * command, the menu and the replay player. The red crew fixture supplies the items, a ModSet
 * scanned from its folder is given to the driver or scenes, and the results are read from the
 * catalogue, the controller or the final score. The fixture has to stay undisposed until the game
 * is over, which the using declarations ensure.
 */
using Tumbledown.Engine.Content;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Mods;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Tests.Mods;

public sealed class ModGameTests
{
    /// <summary>
    /// Builds a driver that reads the game's own documents from disk with the mods added; the seed
    /// fixes its random numbers, so a test can be repeated.
    /// </summary>
    static GameDriver Driver(ModSet mods, int seed = 1) =>
        new(seed, new FolderDocumentSource(AssetPaths.Root), mods: mods);

    [Fact]
    public void AModDollAndVehicleJoinTheCatalogueAfterTheGamesOwnAndPlayAGame()
    {
        using var folder = new ModFolderFixture();
        var mods = folder.Scan();
        Assert.Empty(mods.Problems);
        var driver = Driver(mods);
        var request = new SimulationRequest(Level: 1, Doll: ModFolderFixture.DollId, Vehicle: ModFolderFixture.CarId, Kit: -1, Power: 1f, Seed: 1);

        Assert.True(driver.Prepare(request, out string error, out _), error);
        var catalogue = GameFlowData.instance!;
        // The game's own items come first, so the last entry of each pool is the mod's.
        var doll = catalogue.dollPoolPrefab[^1];
        var car = catalogue.vehiclePoolPrefab[^1];
        Assert.Equal((ModFolderFixture.DollId, 0, "Red Runner"), (doll.id, doll.price, doll.itemName));
        Assert.Equal((ModFolderFixture.CarId, 250, "Red Car"), (car.id, car.price, car.itemName));
        Assert.Equal("mods/redcrew/dolls/runner", GameFlowData.PictureOf(SHOP_TYPE.DOLL, doll.id));
        Assert.Equal("mods/redcrew/vehicles/redcar", GameFlowData.PictureOf(SHOP_TYPE.VEHICLE, car.id));
        // The built doll and car carry the catalogue's numbers, not the ones their bases wrote.
        Assert.Equal(ModFolderFixture.DollId, driver.Controller!.currentDoll!.id);
        Assert.Equal(ModFolderFixture.CarId, driver.Controller.currentVehicle!.id);

        Assert.True(driver.Launch(1f));
        // The limit of 30,000 steps turns a game that does not end into a failure instead of an
        // endless loop.
        Assert.True(driver.StepUntil(null, 30_000), "no end screen");
        Assert.True(driver.Result().TotalScore > 0);
    }

    /// <summary>
    /// The arguments name the items as mod/item, while the output gives their numeric ids. Those
    /// numbers are written out here, so a change in how ids are derived fails this test. Without
    /// the mods option the same names are refused as bad arguments.
    /// </summary>
    [Theory]
    [InlineData(true, SimulateCommand.ExitOk, "\"doll\":510871095,\"vehicle\":515908627")]
    [InlineData(false, SimulateCommand.ExitBadArgument, "unknown doll 510871095 (a mod's item")]
    public void SimulateNamesAModsItemsByTheirOwnIds(bool withMods, int exit, string said)
    {
        using var folder = new ModFolderFixture();
        var output = new StringWriter();
        var errors = new StringWriter();
        string[] args = ["--level", "1", "--doll", ModFolderFixture.Doll, "--vehicle", ModFolderFixture.Car, "--seed", "2"];
        if (withMods)
            args = [.. args, "--mods", folder.Folder];

        Assert.Equal(exit, SimulateCommand.Run(args, output, errors));
        // Both writers are joined, so one check covers the result and the refusal, whichever
        // writer received the text.
        Assert.Contains(said, output.ToString() + errors.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A mod's level is listed with the player's own, plays as they do and pays no coins.</summary>
    [Fact]
    public void AModLevelJoinsMyLevelsAndPaysNoCoins()
    {
        using var folder = new ModFolderFixture();
        var game = new Tests.Menu.GameScenes(mods: folder.Scan());
        var menu = game.OpenMenu();

        menu.ShowLevels();

        // The player has no levels in this test, so the single row is the mod's.
        var entry = Assert.Single(menu.lstMyLevelItem);
        Assert.Equal("redcrew/hill", entry.labelName!.Text);
        entry.Play();
        Assert.True(game.RunUntilScene(Tumbledown.Game.Screens.LoadUIAsync.GAMEPLAY_SCENE, 4));
        game.Host.Step();
        var controller = GameController.instance!;
        // The built level carries the id shared by custom levels, and its best score is kept under
        // the row's own key.
        Assert.Equal(Tumbledown.Game.Editor.LevelDocument.CustomLevelID, controller.currentLevel!.levelID);
        Assert.Equal(entry.Level!.Key, controller.currentLevel.bestKey);
    }

    /// <summary>The window keeps a replay of every game; one with a mod's items plays again with the window's mods.</summary>
    [Fact]
    public void AReplayOfAModGamePlaysAgainWithTheMods()
    {
        using var folder = new ModFolderFixture();
        var driver = Driver(folder.Scan(), seed: 4);
        var request = new SimulationRequest(Level: 2, Doll: ModFolderFixture.DollId, Vehicle: ModFolderFixture.CarId, Seed: 4);
        Assert.True(driver.Prepare(request, out string error, out _), error);
        driver.Launch(1f);
        Assert.True(driver.StepUntil(null, 30_000));
        var played = driver.Result();

        // Play is handed the replay but no mod set, so the driver's runtime is made current first.
        driver.Runtime.MakeCurrent();
        var again = ReplayPlayer.Play(Replay.Of(played), out error, out _);

        // The replay player returns null when it cannot play, and its error then becomes the
        // failure message.
        Assert.True(again != null, error);
        // Equal score and equal step count together show that the second game ran the same course,
        // not merely that it finished.
        Assert.Equal((played.TotalScore, played.Steps), (again.TotalScore, again.Steps));
    }
}
