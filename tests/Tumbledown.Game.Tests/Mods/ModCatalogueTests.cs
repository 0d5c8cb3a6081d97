/*
 * Opens a real game with a scanned mods folder and checks which mod content reaches the catalogue,
 * the level list and the item picker. Scanning gives a ModSet, and opening the game loads its
 * documents; a document refused there adds an entry to the same set's Problems and takes its whole
 * mod out. The purchase tests pass one settings store through several openings to stand for
 * restarts. Picker rows are read from the static IngameShopUI instance, so they belong to the game
 * opened last.
 */
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Mods;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Tests.Mods;

/// <summary>What the content loader refuses in a mod once the scan let it through: the mod goes, the game and the other mods stay.</summary>
public sealed class ModCatalogueTests
{
    /// <summary>
    /// Starts a new driver on the game's own documents plus the given mods, opens level 1 and runs
    /// one step. The loader's error text becomes the failure message.
    /// </summary>
    static GameDriver Open(ModSet mods, ISettingsStore? store = null)
    {
        var driver = new GameDriver(1, new FolderDocumentSource(AssetPaths.Root), mods: mods);
        // The store is swapped in before the game opens, so that ownership and coins are read from
        // it and written to it.
        if (store != null)
            driver.Runtime.Settings = store;
        Assert.True(driver.OpenGameplay(new SimulationRequest(Level: 1), out string error, out _), error);
        driver.Step();
        return driver;
    }

    /// <summary>
    /// The documents are well formed enough to pass the scan and fail later, on a template, a
    /// component type, a field, the kind of root or the price. 100001 lies one past the upper
    /// limit.
    /// </summary>
    [Theory]
    [InlineData("""{"template": "prefabs/dolls/nosuchdoll"}""", "unknown template prefabs/dolls/nosuchdoll")]
    [InlineData("""{"base": "prefabs/dolls/doll0", "components": [{"type": "NoSuchThing"}]}""", "NoSuchThing")]
    [InlineData("""{"base": "prefabs/dolls/doll0", "components": [{"type": "Doll", "noSuchField": 1}]}""", "noSuchField")]
    [InlineData("""{"base": "prefabs/vehicles/vehicle4"}""", "its root has no Doll component")]
    [InlineData("""{"base": "prefabs/dolls/doll0", "components": [{"type": "Doll", "price": -5}]}""", "price -5 is outside 0 to 100000")]
    [InlineData("""{"base": "prefabs/dolls/doll0", "components": [{"type": "Doll", "price": 100001}]}""", "price 100001 is outside 0 to 100000")]
    public void ADocumentTheLoaderRefusesLeavesItsModOutAndTheGamePlaysOn(string doll, string problem)
    {
        using var folder = new ModFolderFixture();
        folder.Write("bad/dolls/x.json", doll);
        folder.Write("bad/vehicles/fine.json", """{"base": "prefabs/vehicles/vehicle4", "components": [{"type": "Vehicle", "itemName": "Fine"}]}""");
        var mods = folder.Scan();
        // No problem is known after the scan, so the entry found below must have been added while
        // the game was opening.
        Assert.Empty(mods.Problems);

        var driver = Open(mods);

        var skipped = Assert.Single(mods.Problems);
        Assert.Equal("bad/dolls/x.json", skipped.File);
        Assert.Contains(problem, skipped.Problem, StringComparison.Ordinal);
        var catalogue = GameFlowData.instance!;
        // The good item of the bad mod went with it; the other mod came in whole.
        Assert.DoesNotContain(catalogue.vehiclePoolPrefab, v => v.itemName == "Fine");
        // Mod items come after the game's own, so the red crew's vehicle is the last entry; a
        // surviving Fine would also show up in this list.
        Assert.Equal(ModFolderFixture.CarId, catalogue.vehiclePoolPrefab[^1].id);
        Assert.Equal(ModFolderFixture.DollId, catalogue.dollPoolPrefab[^1].id);
        Assert.Equal(GAMESTATE.PREGAME_READY, driver.Controller!.State);
    }

    /// <summary>
    /// A mod level can fail for having no ground, for naming an unknown piece, or for not being a
    /// level document at all.
    /// </summary>
    [Theory]
    [InlineData("""{"name": "Level", "components": [{"type": "Level"}], "children": []}""", "The level has no ground")]
    [InlineData("""{"name": "Level", "components": [{"type": "Level"}], "children": [{"template": "prefabs/hazards/nosuch", "name": "Piece0"}]}""", "Unknown piece")]
    [InlineData("""{"objects": []}""", "Not a level file")]
    public void AModLevelThatCannotBePlayedLeavesItsModOutSaidInWords(string level, string problem)
    {
        using var folder = new ModFolderFixture();
        folder.Write("bad/levels/x.json", level);
        var mods = folder.Scan();

        Open(mods);

        var skipped = Assert.Single(mods.Problems);
        Assert.Equal("bad/levels/x.json", skipped.File);
        Assert.Contains(problem, skipped.Problem, StringComparison.Ordinal);
        // The red crew's own level is the one left, so the refusal did not spread to the other
        // mod.
        Assert.Equal(["redcrew/hill"], GameFlowData.instance!.modLevels.Select(l => l.Name));
    }

    [Fact]
    public void ABoughtModItemStaysBoughtWhileItsModIsAwayAndWhenItComesBack()
    {
        using var folder = new ModFolderFixture();
        var store = new MemorySettingsStore();
        // The record key is built from the item's kind and id. The id comes from the mod's item
        // name, not from its place in the list, so it is the same after every scan.
        string key = ShopItemUI.ItemString(SHOP_TYPE.VEHICLE, ModFolderFixture.CarId);

        var first = Open(folder.Scan(), store);
        PlayerPersistentData.instance!.Coin = 1000;
        CarRow().clickItem();
        string owned = store.GetString(PlayerPersistentData.ShopItemOwnedKey, "");
        // The car costs 250, which leaves 750 of the 1000 coins.
        Assert.Equal(750, PlayerPersistentData.instance.Coin);
        Assert.EndsWith("-" + key, owned, StringComparison.Ordinal);

        // Without the mod nothing in the catalogue matches the key, yet the stored record must
        // stay exactly as it was.
        Open(ModSet.Empty, store);
        Assert.Equal(owned, store.GetString(PlayerPersistentData.ShopItemOwnedKey, ""));

        Open(folder.Scan(), store);
        Assert.False(CarRow().locker!.ActiveSelf);
        // The returning car is unlocked and the coins are unchanged, so it was not charged for
        // again.
        Assert.Equal(750, PlayerPersistentData.instance!.Coin);
    }

    [Fact]
    public void AFreeModItemIsOwnedWithoutARecord()
    {
        using var folder = new ModFolderFixture();
        var store = new MemorySettingsStore();
        Open(folder.Scan(), store);
        var picker = IngameShopUI.instance!;
        // The picker is closed and shown again for dolls, so the rows read next are doll rows.
        picker.hide();
        picker.showList(SHOP_TYPE.DOLL, null);
        var runner = Rows().Single(r => r.id == ModFolderFixture.DollId);

        Assert.Equal(("Red Runner", "0", "mods/redcrew/dolls/runner"), (runner.labelName!.Text, runner.labelPrice!.Text, runner.sprItem!.SpriteName));
        Assert.False(runner.locker!.ActiveSelf);
        runner.clickItem();
        Assert.Equal(ModFolderFixture.DollId, GameController.instance!.lastDollID);
        // Checked after the click, so choosing the free doll must not write its id into the record
        // either.
        Assert.DoesNotContain(ModFolderFixture.DollId.ToString(System.Globalization.CultureInfo.InvariantCulture), store.GetString(PlayerPersistentData.ShopItemOwnedKey, ""), StringComparison.Ordinal);
    }

    /// <summary>
    /// Single throws when the car has no row or more than one, so a doubled row fails the test too.
    /// </summary>
    static ShopItemUI CarRow() => Rows().Single(r => r.id == ModFolderFixture.CarId);

    static List<ShopItemUI> Rows()
    {
        var grid = IngameShopUI.instance!.grid!.Transform;
        var rows = new List<ShopItemUI>();
        for (int i = 0; i < grid.ChildCount; i++)
        {
            // A destroyed row can still be a child of the grid, so such rows are skipped, as are
            // children without a ShopItemUI.
            if (grid.GetChild(i).GameObject.GetComponent<ShopItemUI>() is { } row && !row.GameObject.IsDestroyed)
                rows.Add(row);
        }
        return rows;
    }
}
