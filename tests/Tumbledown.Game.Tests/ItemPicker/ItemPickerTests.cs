/*
 * Drives the item picker through its whole life: opening a list, drawing rows, buying, unlocking
 * by video, choosing and closing. Each test builds a PickerWorld, whose constructor already leaves
 * the vehicle list open, so tests of another list close that one first. Taps go through clickItem
 * on a row, and results are read from the player data, the controller's last chosen ids, the row
 * widgets and the calls recorded by the bridge.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Tests.ItemPicker;

public sealed class ItemPickerTests
{
    [Fact]
    public void TheSceneStartOpensTheVehicleListWithTheNoneRowFirst()
    {
        // Nothing is opened by the test itself: the controller's start, run by the step in the
        // constructor, shows the vehicle list.
        var w = new PickerWorld();
        Assert.True(w.Dialog.ActiveInHierarchy);
        Assert.Equal(SHOP_TYPE.VEHICLE, w.Picker.t);
        Assert.Equal(E_ChangeName.selectVehicles, w.Names.changeName);
        Assert.Equal([-1, 0, 4, 6], w.Rows().Select(r => r.id));
        // The reward offer is hidden while the picker is open and returns when it closes.
        Assert.False(w.GameReward.ActiveSelf);
    }

    [Theory]
    [InlineData(SHOP_TYPE.DOLL, new[] { 0, 1, 3 }, "doll0")]
    [InlineData(SHOP_TYPE.VEHICLE, new[] { -1, 0, 4, 6 }, "vehicle-1")]
    [InlineData(SHOP_TYPE.KIT, new[] { -1, 0, 1, 2 }, "kit-1")]
    [InlineData(SHOP_TYPE.PROP, new[] { -1, 0, 1, 3, 6 }, "prop-1")]
    public void EachKindListsItsPoolInOrderAndOnlyDollsGoWithoutANoneRow(SHOP_TYPE kind, int[] ids, string firstPicture)
    {
        var w = new PickerWorld();
        // Without this, the rows of the start list would stay in the grid and come before the ones
        // under test.
        w.CloseStartList();
        w.Picker.showList(kind, null);
        var rows = w.Rows();
        // The ids have gaps, as in 0, 4, 6, so a row must carry the id of its item and not its
        // index in the pool.
        Assert.Equal(ids, rows.Select(r => r.id));
        Assert.All(rows, r => Assert.Equal(kind, r.t));
        Assert.Equal(firstPicture, rows[0].sprItem!.SpriteName);
        // Pictures are drawn at their own size.
        Assert.Equal(150f, rows[0].sprItem!.Width);
        // Dolls are skipped because they have no "None" row; their first row is the real doll 0.
        if (kind != SHOP_TYPE.DOLL)
        {
            Assert.Equal("None", rows[0].labelName!.Text);
            Assert.Equal("0", rows[0].labelPrice!.Text);
            Assert.False(rows[0].locker!.ActiveSelf);
            // Nothing to buy and nothing owned: no badge at all.
            Assert.False(rows[0].sprPrice!.GameObject.ActiveSelf);
            Assert.Equal(kind + "-1", rows[0].itemString);
        }
    }

    [Theory]
    [InlineData("en", SHOP_TYPE.DOLL, "selectdoll")]
    [InlineData("fr", SHOP_TYPE.VEHICLE, "selectvehicle")]
    [InlineData("en", SHOP_TYPE.KIT, "selectkit")]
    [InlineData("en", SHOP_TYPE.PROP, "selectprop")]
    [InlineData("zh", SHOP_TYPE.DOLL, "选择角色")]
    [InlineData("zh", SHOP_TYPE.VEHICLE, "选择车辆")]
    [InlineData("zh", SHOP_TYPE.KIT, "选择装备")]
    [InlineData("zh", SHOP_TYPE.PROP, "选择道具")]
    public void TheBannerKeyFollowsTheStoredLanguage(string lang, SHOP_TYPE kind, string key)
    {
        var w = new PickerWorld();
        w.CloseStartList();
        // The language is stored before the list opens, as the banner is read right after showList
        // without a step. "fr" shows that a language other than Chinese uses the plain key.
        StoredSettings.SetString("lang", lang);
        w.Picker.showList(kind, null);
        Assert.Equal(key, IngameShopUI.BannerKey(kind, lang));
        string expected = w.Catalogue.selectedLangpack[key];
        // An empty text in the language pack would let the banner comparison pass with nothing on
        // screen.
        Assert.NotEqual("", expected);
        Assert.Equal(expected, w.Picker.lbBanner!.Text);
    }

    [Theory]
    [InlineData(1499, false, "btn_xam")]
    [InlineData(1500, false, "btn_xam")]
    [InlineData(1501, false, "btn_xanh")]
    // Owned, the badge says so instead of a price, whatever the balance.
    [InlineData(0, true, "btn_xanh_duong")]
    [InlineData(5000, true, "btn_xanh_duong")]
    public void RowsShowTheLockUnlessOwnedAndTheBadgeOnlyWhenThePriceIsBelowTheBalance(int coins, bool owned, string badge)
    {
        var w = new PickerWorld();
        w.CloseStartList();
        // Doll 3 costs 1500, and the three unowned balances sit just below, at and just above it.
        // A balance equal to the price still shows "btn_xam"; the green badge needs 1501.
        w.Data.Coin = coins;
        if (owned)
            w.Data.unlockItem("DOLL3");
        w.Picker.showList(SHOP_TYPE.DOLL, null);
        var fat = w.Row(3);
        Assert.Equal("1500", fat.labelPrice!.Text);
        Assert.Equal(!owned, fat.locker!.ActiveSelf);
        Assert.Equal(badge, fat.sprPrice!.SpriteName);
        // Price label and owned mark exclude each other: an unowned row shows the price, an owned
        // one the mark.
        Assert.Equal(!owned, fat.labelPrice.GameObject.ActiveSelf);
        Assert.Equal(owned, fat.ownedMark!.ActiveSelf);
        // A balance change recolours the badge of an open row, but must neither give the owned
        // badge to an unowned row nor take it from an owned one.
        w.Data.Coin = coins + 1;
        Assert.Equal(owned, fat.sprPrice!.SpriteName == "btn_xanh_duong");
        // Doll 0 is owned from the first launch.
        Assert.False(w.Row(0).locker!.ActiveSelf);
    }

    [Fact]
    public void AnOpenPickerRecoloursItsBadgesWhenTheBalanceChanges()
    {
        var w = new PickerWorld();
        Assert.Equal("btn_xam", w.Row(4).sprPrice!.SpriteName);
        // 901 is above the Old Car's 900 but below the 2000 of vehicle 6, so just one of the two
        // badges changes, with no reopening.
        w.Data.Coin = 901;
        Assert.Equal("btn_xanh", w.Row(4).sprPrice!.SpriteName);
        Assert.Equal("btn_xam", w.Row(6).sprPrice!.SpriteName);
    }

    [Fact]
    public void ABalanceEqualToThePriceBuysTheRowWithoutChoosingIt()
    {
        var w = new PickerWorld();
        // Exactly the price is enough to buy, leaving zero, although the badge at that balance is
        // not the green one.
        w.Data.Coin = 900;
        int vehicleBefore = w.Controller.lastVehicleID;
        w.Row(4).clickItem();
        Assert.Equal(0, w.Data.Coin);
        Assert.True(w.Data.hasShopItem("VEHICLE4", 4));
        Assert.False(w.Row(4).locker!.ActiveSelf);
        // The lock goes at once with the tap, while the price label and the owned mark are read
        // only after a step.
        w.Host.Step();
        Assert.False(w.Row(4).labelPrice!.GameObject.ActiveSelf);
        Assert.Equal("Owned", w.Row(4).ownedMark!.GetComponent<Tumbledown.Engine.UI.UILabel>()!.Text);
        Assert.True(w.Dialog.ActiveSelf);
        // Buying is separate from choosing: the first tap leaves the dialog open and the
        // controller's vehicle as it was.
        Assert.Equal(vehicleBefore, w.Controller.lastVehicleID);
        Assert.Equal(4, Tumbledown.Game.Gameplay.MainGameManager.Instance.IndexID);
        // A second tap uses it.
        w.Row(4).clickItem();
        Assert.Equal(4, w.Controller.lastVehicleID);
        Assert.False(w.Dialog.ActiveSelf);
    }

    [Fact]
    public void AShortBalanceWithoutAVideoKeepsTheLockAndShowsTheTip()
    {
        // With videos off, one coin short must change nothing: the balance, the ownership and the
        // lock stay, and only the tip is sent through the bridge.
        var w = new PickerWorld(videos: false);
        w.Data.Coin = 899;
        w.Row(4).clickItem();
        Assert.Equal(899, w.Data.Coin);
        Assert.False(w.Data.hasShopItem("VEHICLE4", 4));
        Assert.True(w.Row(4).locker!.ActiveSelf);
        Assert.Contains("showTip(金币不足!)", w.Commands());
        Assert.DoesNotContain("openVideo()", w.Commands());
    }

    [Fact]
    public void AShortBalanceWithAVideoUnlocksTheRowAtNoCost()
    {
        // The bridge is created with instant rewards, so the unlock has already happened when
        // clickItem returns.
        var w = new PickerWorld(videos: true);
        w.Data.Coin = 100;
        var row = w.Row(6);
        row.clickItem();
        Assert.Equal(100, w.Data.Coin);
        Assert.True(w.Data.hasShopItem("VEHICLE6", 6));
        Assert.False(row.locker!.ActiveSelf);
        // The picker keeps the item key, price and row of the pending unlock, which is how a
        // finished video is tied back to the row that asked for it.
        Assert.Equal(("VEHICLE6", 2000), (w.Picker.iString, w.Picker.iPrice));
        Assert.Same(row, w.Picker.iProccessing);
    }

    [Fact]
    public void AVideoThatFinishesAfterThePickerClosedStillUnlocks()
    {
        var w = new PickerWorld();
        var row = w.Row(6);
        // Closing and stepping destroys the row while the test still holds a reference to it, as a
        // late video callback would.
        w.Picker.hide();
        w.Host.Step();
        Assert.True(row.IsDestroyed);
        w.Data.Coin = 2000;
        // The unlock must work from the key and price alone, without relying on the destroyed row.
        // The balance equals the price, so the charge shows as zero.
        w.Picker.unlockItem("VEHICLE6", 2000, row);
        Assert.True(w.Data.hasShopItem("VEHICLE6", 6));
        Assert.Equal(0, w.Data.Coin);
    }

    [Theory]
    [InlineData(SHOP_TYPE.VEHICLE, -1)]
    [InlineData(SHOP_TYPE.VEHICLE, 4)]
    [InlineData(SHOP_TYPE.KIT, -1)]
    public void AnOwnedRowIsChosenAndThePickerClosesAndEmpties(SHOP_TYPE kind, int id)
    {
        var w = new PickerWorld();
        w.CloseStartList();
        // 99 is the id of no item in the pools, so the later comparison proves that the tap wrote
        // the choice, even for id -1.
        w.Controller.lastVehicleID = 99;
        w.Controller.lastKitID = 99;
        // This makes vehicle 4 an owned item. The rows with id -1 need no unlocking, as there is
        // nothing to buy.
        w.Data.unlockItem(ShopItemUI.ItemString(kind, 4));
        w.Picker.showList(kind, null);
        w.Row(id).clickItem();
        Assert.Equal(id, kind == SHOP_TYPE.VEHICLE ? w.Controller.lastVehicleID : w.Controller.lastKitID);
        Assert.False(w.Dialog.ActiveSelf);
        // The grid must be empty as soon as the tap returns, with no step in between.
        Assert.Equal(0, w.Grid.ChildCount);
        // ShowProps is true, so the reward offer comes back with the close.
        Assert.True(w.GameReward.ActiveSelf);
    }

    [Fact]
    public void OpeningTwiceWithoutClosingAppendsASecondSet()
    {
        var w = new PickerWorld();
        // showList adds rows and does not clear the grid, so a caller that wants a fresh list has
        // to call hide first.
        w.Picker.showList(SHOP_TYPE.VEHICLE, null);
        Assert.Equal([-1, 0, 4, 6, -1, 0, 4, 6], w.Rows().Select(r => r.id));
    }

    [Fact]
    public void ListingAgainInTheFrameOfAClosePlacesOnlyTheNewRows()
    {
        var w = new PickerWorld();
        // No step runs between hide and showList, so the old rows must leave the grid at once.
        // Otherwise they would still be counted and would push the first doll away from X 0.
        w.Picker.hide();
        w.Picker.showList(SHOP_TYPE.DOLL, null);
        Assert.Equal([0, 1, 3], w.Rows().Select(r => r.id));
        Assert.Equal(0f, w.Grid.GetChild(0).LocalPosition.X);
    }

    [Fact]
    public void TheTipsOverlayFreezesGameTimeUntilItCloses()
    {
        var w = new PickerWorld();
        bool done = false;
        // The one-second call is the clock of this test: it can fire only if game time moves.
        w.Controller.Invoke(() => done = true, 1f);
        w.Picker.ShowTipsPanel();
        Assert.Equal(0f, Time.TimeScale);
        Assert.Contains("changeState(13)", w.Commands());
        w.Host.Step(120);
        Assert.False(done);
        // The scale is changed while the overlay is open to show that closing sets it to 1 and
        // does not keep the current value.
        Time.TimeScale = 0.5f;
        w.Picker.CloseTipsPanel();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(w.Picker.TipsPanel!.ActiveSelf);
        // No game time passed during the freeze, so the whole second still has to run; 62 steps
        // are enough to cover it.
        w.Host.Step(62);
        Assert.True(done);
    }
}
