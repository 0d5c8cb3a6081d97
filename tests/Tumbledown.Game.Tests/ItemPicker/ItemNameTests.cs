/*
 * Covers how picker rows get their names in Chinese and in other languages. The first tests read
 * the name tables directly by position; the rest open a real picker in a PickerWorld, set the
 * stored language and the switcher's changeName, then step the host so the switcher can rewrite
 * the labels. Rows are matched to the tables by item id, and a position with no name for the
 * language keeps its catalogue name.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Tests.ItemPicker;

public sealed class ItemNameTests
{
    /// <summary>
    /// Vehicles, kits and props keep position 0 for the "None" row, so an item sits at its id plus
    /// one: kit 1 is at position 2. Dolls have no such row and sit at their id. A position past the
    /// table, or a kind without a table, gives null in both languages.
    /// </summary>
    [Theory]
    [InlineData(E_ChangeName.selectDolls, 0, "默认角色", "Default Doll")]
    [InlineData(E_ChangeName.selectDolls, 3, "胖角色", "Fat Doll")]
    [InlineData(E_ChangeName.selectDolls, 7, "法特先生", "Mr Fat")]
    [InlineData(E_ChangeName.selectVehicles, 0, "无道具", "No Item")]
    [InlineData(E_ChangeName.selectVehicles, 4, "烟花", "FireWorks")]
    [InlineData(E_ChangeName.selectVehicles, 6, "UFO", "UFO")]
    [InlineData(E_ChangeName.selectVehicles, 8, "大炮", null)]
    [InlineData(E_ChangeName.selectVehicles, 9, "时尚汽车", null)]
    [InlineData(E_ChangeName.selectKits, 2, "竹蜻蜓", "Pin Wheel")]
    [InlineData(E_ChangeName.selectKits, 3, "火箭", "Missile")]
    [InlineData(E_ChangeName.selectProps, 7, "x3 炸药桶", "3 TNT")]
    [InlineData(E_ChangeName.selectProps, 9, "弓弩", "Blade Turret")]
    [InlineData(E_ChangeName.selectDolls, 8, null, null)]
    [InlineData(E_ChangeName.selectKits, 4, null, null)]
    [InlineData(E_ChangeName.nextPose, 0, null, null)]
    public void TheTablesNameEachPosition(E_ChangeName kind, int position, string? zh, string? other)
    {
        // The same position is read in both languages, because a name can exist in one only:
        // vehicle 8 has a Chinese name and null otherwise.
        Assert.Equal(zh, ItemChangeNameManager.NameAt(kind, position, chinese: true));
        Assert.Equal(other, ItemChangeNameManager.NameAt(kind, position, chinese: false));
    }

    /// <summary>
    /// Lengths include the "None" position where the kind has one, so eight dolls need 8 entries
    /// while three kits need 4.
    /// </summary>
    [Theory]
    [InlineData(E_ChangeName.selectDolls, 8)]
    [InlineData(E_ChangeName.selectVehicles, 12)]
    [InlineData(E_ChangeName.selectKits, 4)]
    [InlineData(E_ChangeName.selectProps, 10)]
    public void EachTableCoversItsKind(E_ChangeName kind, int length) =>
        Assert.Equal(length, ItemChangeNameManager.TableLength(kind));

    [Theory]
    [InlineData("zh", new[] { "无道具", "自行车", "弹力球", "运动自行车", "烟花", "老爷车", "UFO", "摩托车", "大炮", "时尚汽车", "装甲车" })]
    [InlineData("en", new[] { "No Item", "Bicycle", "Bouncy Ball", "Sport Bike", "FireWorks", "Old Car", "UFO", "MotorBike", "Cannon", "Smart Car", "Jet" })]
    public void ACompleteCatalogueIsRenamedPositionByPositionAtEveryStep(string lang, string[] names)
    {
        // The start list must be closed before the pool is refilled, or its old rows would stay in
        // the grid ahead of the new ones.
        var w = new PickerWorld();
        w.CloseStartList();
        var holder = new GameObject("Stand-ins");
        // The holder is inactive, so the item objects parented under it stay inactive too and
        // serve only as data.
        holder.SetActive(false);
        var vehicles = new (int, int, string)[10];
        string[] catalogue = ["Bike", "Ball", "Sport", "Rocket", "Car", "Saucer", "Moto", "Cannon", "Smart Car", "Jet"];
        // Ids run from 0 to 9 without gaps, which makes each row's position its id plus one.
        // Several catalogue names differ from the table's, such as "Bike" for "Bicycle", so a
        // rename that never ran would be noticed.
        for (int i = 0; i < 10; i++)
            vehicles[i] = (i, 100 * i, catalogue[i]);
        PickerWorld.Fill(holder, w.Catalogue.vehiclePoolPrefab, vehicles);
        w.Picker.showList(SHOP_TYPE.VEHICLE, null);
        StoredSettings.SetString("lang", lang);
        // The switcher has to be told which kind is open, because showList is called here without
        // going through the controller.
        w.Names.changeName = E_ChangeName.selectVehicles;

        // Renaming happens during host steps, so the labels are read only after stepping.
        w.Host.Step(2);

        // The row at position 10 has only a Chinese name in the table; in English it keeps its catalogue name.
        Assert.Equal(names, w.Rows().Select(r => r.labelName!.Text));
    }

    [Fact]
    public void ACatalogueWithGapsNamesEachRowByItsItemNotByItsPlace()
    {
        // The shipped vehicles are 0, 4 and 6: counted by place, the Old Car would be a "Bouncy Ball".
        var w = new PickerWorld();
        StoredSettings.SetString("lang", "en");
        w.Host.Step(2);
        // Ids -1, 0, 4 and 6 map to table positions 0, 1, 5 and 7. The last label also proves the
        // rename ran, since the catalogue writes "Motorbike" and the table "MotorBike".
        Assert.Equal(["No Item", "Bicycle", "Old Car", "MotorBike"], w.Rows().Select(r => r.labelName!.Text));
        w.CloseStartList();
        w.Names.changeName = E_ChangeName.selectDolls;
        w.Picker.showList(SHOP_TYPE.DOLL, null);
        w.Host.Step(2);
        // Doll 3 is the third row but must take the name at position 3, not the one at position 2.
        Assert.Equal(["Default Doll", "Sport Doll", "Fat Doll"], w.Rows().Select(r => r.labelName!.Text));
    }

    [Fact]
    public void ALanguageSwitchRenamesTheOpenPickerAtTheNextStepAndPoseModeRenamesNothing()
    {
        var w = new PickerWorld();
        w.CloseStartList();
        StoredSettings.SetString("lang", "en");
        w.Names.changeName = E_ChangeName.selectDolls;
        w.Picker.showList(SHOP_TYPE.DOLL, null);
        w.Host.Step(2);
        Assert.Equal(["Default Doll", "Sport Doll", "Fat Doll"], w.Rows().Select(r => r.labelName!.Text));
        // Only the stored language changes here; the picker is not reopened, so the switcher
        // itself has to notice.
        StoredSettings.SetString("lang", "zh");
        w.Host.Step(2);
        Assert.Equal(["默认角色", "运动角色", "胖角色"], w.Rows().Select(r => r.labelName!.Text));
        w.Names.changeName = E_ChangeName.nextPose;
        // A label text found in no table acts as a marker: if pose mode renamed anything, the "x"
        // would be overwritten.
        w.Rows()[0].labelName!.Text = "x";
        w.Host.Step(2);
        Assert.Equal("x", w.Rows()[0].labelName!.Text);
    }
}
