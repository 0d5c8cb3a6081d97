/*
 * Covers the coin label, the check for a short balance, the free coin offer and the unlock panel,
 * on a PickerWorld whose bridge grants reward videos. The constructor builds the label and a bare
 * panel under the overlay canvas and steps one frame; xUnit makes a new instance for each test
 * case, so each starts from that setup. A test then sets the balance, the picker mode or stored
 * settings, makes its calls, and reads the result from the stored coins, the row locks and the
 * commands sent to the bridge.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Screens.ItemPicker;
using Tumbledown.Game.Tests.ItemPicker;

namespace Tumbledown.Game.Tests.Rewards;

public sealed class CoinPanelTests
{
    readonly PickerWorld w;
    readonly ShopCoinUI coinUI;
    readonly ShopCoinPanel panel;

    public CoinPanelTests()
    {
        w = new PickerWorld(videos: true);
        var label = new GameObject("Coins");
        var ui = new GameObject("Coin panel");
        coinUI = ui.AddComponent<ShopCoinUI>();
        coinUI.lbCoin = label.AddComponent<UILabel>();
        // The video-unlock panel is the sixth child of the overlay root.
        var canvas = new GameObject(UIRoot.OverlayName);
        // The fillers take child indexes 0 to 4, so the panel added after them lands at index 5.
        for (int i = 0; i < 5; i++)
            new GameObject($"Control {i}").Transform.SetParent(canvas.Transform, false);
        var panelObject = new GameObject("ShopCoinPanel");
        panelObject.Transform.SetParent(canvas.Transform, false);
        panel = panelObject.AddComponent<ShopCoinPanel>();
        panel.Me = panelObject;
        // One frame runs before any test body, with the label and the panel already wired up.
        w.Host.Step();
    }

    [Fact]
    public void TheLabelFollowsTheStoreAndShowsTheBalanceThePurchasesSeeOnAFreshInstall()
    {
        Assert.Equal(0, w.Data.Coin);
        w.Host.Step();
        // Not 20000: a label promising coins that every purchase then refuses is a wrong balance.
        Assert.Equal("0", coinUI.lbCoin!.Text);
        // Written straight to the store and not through w.Data.Coin, so the label can only reach
        // 640 by reading the store again on the next frame.
        StoredSettings.SetInt("Coin", 640);
        w.Host.Step();
        Assert.Equal("640", coinUI.lbCoin.Text);
    }

    /// <summary>
    /// The boundary case: 700 coins against a price of 700 are enough. The check only answers and
    /// takes nothing, so the balance is still 700 afterwards; the purchase has to deduct it.
    /// </summary>
    [Fact]
    public void ABalanceEqualToThePricePassesWithoutAVideo()
    {
        w.Data.Coin = 700;
        Assert.True(coinUI.CheckEnoughCoin(700));
        Assert.DoesNotContain("openVideo()", w.Commands());
        Assert.Equal(700, w.Data.Coin);
    }

    /// <summary>
    /// With 100 coins and a price of 700, a video in the four item modes pays the whole price and
    /// not just the missing 600: 100 + 700 = 800, so the check passes. In nextPose mode no coins
    /// are paid, the balance stays at 100 and the check fails.
    /// </summary>
    [Theory]
    [InlineData(E_ChangeName.selectDolls, 800)]
    [InlineData(E_ChangeName.selectVehicles, 800)]
    [InlineData(E_ChangeName.selectKits, 800)]
    [InlineData(E_ChangeName.selectProps, 800)]
    [InlineData(E_ChangeName.nextPose, 100)]
    public void AShortBalanceOffersAVideoThatPaysThePriceForItemKinds(E_ChangeName mode, int after)
    {
        w.Names.changeName = mode;
        w.Data.Coin = 100;
        int events = 0;
        // Subscribed after the balance is set to 100, so that assignment is not counted. The
        // expected 0 holds even where the balance rises to 800: the video's credit reaches the
        // store without raising OnCoinChange.
        w.Data.OnCoinChange += _ => events++;
        // Off the publisher's side the video completes inside the call, so the answer already sees its coins.
        Assert.Equal(after >= 700, coinUI.CheckEnoughCoin(700));
        Assert.Equal(after, StoredSettings.GetInt("Coin"));
        Assert.Equal(0, events);
    }

    [Fact]
    public void WithoutVideosTheCoinCheckShowsTheTip()
    {
        // The bridge now answers that there is no reward video, so the check has nothing to offer:
        // it shows the tip, returns false and leaves the 100 coins alone.
        w.Bridge.SetAnswer("getReward", false);
        w.Data.Coin = 100;
        Assert.False(coinUI.CheckEnoughCoin(700));
        Assert.Contains("showTip(金币不足！)", w.Commands());
        Assert.Equal(100, w.Data.Coin);
    }

    [Fact]
    public void InPoseModeTheVideoOpensTheLockOfTheLastPressedRow()
    {
        // The vehicle list is open: row IndexID + 1 is vehicle 4 behind the none row.
        w.Names.changeName = E_ChangeName.nextPose;
        // IndexID 1 points at rows[2]. The next row, rows[3], is checked too, so that opening a
        // neighbour or the whole list would fail.
        MainGameManager.Instance.IndexID = 1;
        var rows = w.Rows();
        Assert.True(rows[2].locker!.ActiveSelf);
        // The price of 5000 only makes the balance short. In this mode the video pays with the
        // lock, so the coins stay at 0.
        coinUI.CheckEnoughCoin(5000);
        Assert.False(rows[2].locker!.ActiveSelf);
        Assert.True(rows[3].locker!.ActiveSelf);
        Assert.Equal(0, w.Data.Coin);
    }

    /// <summary>
    /// The video completes inside showShop, so the credit and the closed panel can be checked
    /// without stepping a frame.
    /// </summary>
    [Fact]
    public void TheFreeCoinOfferCreditsTenThousandAndCloses()
    {
        coinUI.panelShopCoin = new GameObject("Offer");
        coinUI.showShop();
        Assert.Equal(10000, StoredSettings.GetInt("Coin"));
        Assert.False(coinUI.panelShopCoin.ActiveSelf);
    }

    public static TheoryData<E_Item, int, int, string> Categories => new()
    {
        // category, id pressed before, grid index of its lock, category key
        { E_Item.Car, 3, 4, "Cars" },
        { E_Item.Car, 6, 7, "Cars" },
        { E_Item.Role, 3, 3, "Roles" },
    };

    [Theory]
    [MemberData(nameof(Categories))]
    public void TheCategoryVideoOpensThePressedRowsAndRecordsTheCategory(E_Item item, int id, int index, string key)
    {
        w.CloseStartList();
        // The unlock finds rows by id (dolls at their id, the others one further, behind "none"),
        // which holds for a pool whose ids run from 0 without gaps.
        var holder = new GameObject("Stand-ins");
        holder.SetActive(false);
        (int, int, string)[] pool = [(0, 0, "A"), (1, 500, "B"), (2, 600, "C"), (3, 900, "D"), (4, 900, "E"), (5, 1, "F"), (6, 2000, "G")];
        // Ids 0 to 6 cover every id in the cases. As a car, id 6 is the last row, index 7, because
        // of the "none" row at index 0; as a doll, id 3 is simply index 3.
        PickerWorld.Fill(holder, item == E_Item.Car ? w.Catalogue.vehiclePoolPrefab : w.Catalogue.dollPoolPrefab, pool);
        w.Picker.showList(item == E_Item.Car ? SHOP_TYPE.VEHICLE : SHOP_TYPE.DOLL, null);
        int wantedIndex = index;
        panel.item = item;
        // UnlockItem takes no argument: it learns which item was pressed from this setting, the
        // category's prefix followed by the id, so it must be stored before the call.
        StoredSettings.SetInt(ShopCoinPanel.ItemKeyPrefix(item) + id, 1);

        panel.UnlockItem();

        var rows = w.Rows();
        Assert.False(rows[wantedIndex].locker!.ActiveSelf);
        // Exactly one row may have opened. The "none" row (id -1) and id 0 are left out of the
        // count, so the state of their locks does not matter here.
        Assert.Single(rows, r => !r.locker!.ActiveSelf && r.id != -1 && r.id != 0);
        Assert.Equal(1, StoredSettings.GetInt(key));
        Assert.False(panel.GameObject.ActiveSelf);
    }

    [Fact]
    public void PropLocksOpenOnlyWhenThePanelIsOnProps()
    {
        w.CloseStartList();
        w.Picker.showList(SHOP_TYPE.PROP, null);
        // Both settings stay the same for the two calls below, so the panel's item alone decides
        // the outcome. With Car nothing opens; with SelectProps row 1, prop 0, opens, while row 2
        // stays locked as its prop was never pressed.
        StoredSettings.SetInt("SelectProps0", 1);
        StoredSettings.SetInt("SelectPropss", 1);
        panel.item = E_Item.Car;
        w.Controller.selectPropss();
        Assert.True(w.Rows()[1].locker!.ActiveSelf);
        panel.item = E_Item.SelectProps;
        w.Controller.selectPropss();
        Assert.False(w.Rows()[1].locker!.ActiveSelf);
        Assert.True(w.Rows()[2].locker!.ActiveSelf);
    }

    /// <summary>
    /// The row costs 300. With 100 coins and a video the panel opens; with 100 and no video only
    /// the tip appears; with 300 the item is bought at once and the panel stays closed.
    /// </summary>
    [Theory]
    [InlineData(true, 100, true, false)]
    [InlineData(false, 100, false, false)]
    [InlineData(true, 300, false, true)]
    public void ALockedRowOpensTheScenesUnlockPanelOnlyWhenCoinsAreShortAndAVideoCanPay(bool videos, int coins, bool panelShown, bool bought)
    {
        w.Bridge.SetAnswer("getReward", videos);
        var canvas = GameObject.Find(UIRoot.OverlayName)!;
        var offer = w.Driver.Loader.Load("prefabs/ui/picker/UnlockPanel").Instantiate(canvas.Transform).GetComponent<ShopCoinPanel>()!;
        // Before the fixture's bare panel, so the scene's panel is the one the picker finds.
        offer.Transform.SetSiblingIndex(0);
        w.Host.Step();
        w.Data.Coin = coins;
        var bicycle = w.Row(0);

        bicycle.clickItem();

        Assert.Equal(panelShown, offer.Me!.ActiveSelf);
        Assert.Equal(bought, w.Data.hasShopItem(bicycle.itemString, 0));
        if (panelShown)
            Assert.Equal(E_Item.Car, offer.item);
        // This tip ends in an ASCII exclamation mark, while the one from CheckEnoughCoin ends in a
        // full-width one. The strings are compared exactly, so one cannot stand in for the other.
        if (!videos)
            Assert.Contains("showTip(金币不足!)", w.Commands());
    }

    [Fact]
    public void TheUnlockPanelsCoinButtonPaysForTheTappedRowNotTheNewest()
    {
        var canvas = GameObject.Find(UIRoot.OverlayName)!;
        var offer = w.Driver.Loader.Load("prefabs/ui/picker/UnlockPanel").Instantiate(canvas.Transform).GetComponent<ShopCoinPanel>()!;
        offer.Transform.SetSiblingIndex(0);
        w.Host.Step();
        // Short of the 300 price, so the tap opens the panel instead of buying.
        w.Data.Coin = 100;
        var bicycle = w.Row(0);
        bicycle.clickItem();

        // The whole exchange happens inside this click: 100 + 300 from the video - 300 for the row
        // = 100.
        offer.JINBIBrn!.Click();

        // The video paid the 300 and the purchase took them again.
        Assert.True(w.Data.hasShopItem(bicycle.itemString, 0));
        Assert.False(bicycle.locker!.ActiveSelf);
        // Another row must stay locked, which shows that the purchase went to the row that was
        // tapped.
        Assert.True(w.Row(6).locker!.ActiveSelf);
        Assert.Equal(100, w.Data.Coin);
        Assert.False(offer.Me!.ActiveSelf);
    }
}
