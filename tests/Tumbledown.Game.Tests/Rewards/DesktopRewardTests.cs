/*
 * Presses the reward buttons, the coin offers and the category unlock on a PickerWorld built
 * without videos, then compares stored coins, locks and panels with their state before the press.
 * A refused offer leaves its panel open, where a paid one would close it.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Tests.ItemPicker;

namespace Tumbledown.Game.Tests.Rewards;

/// <summary>Without a video to play, no offer that needs one pays: coins and locks stay as they were.</summary>
public sealed class DesktopRewardTests
{
    readonly PickerWorld w = new();

    /// <summary>
    /// The names are looked up by reflection, so each must be a public method without parameters;
    /// nameof makes a rename fail at compile time.
    /// </summary>
    public static TheoryData<string> VideoActions => new()
    {
        nameof(GameController.selectDollss),
        nameof(GameController.selectVehicless),
        nameof(GameController.selectKitss),
        nameof(GameController.ClickResetSimulates),
    };

    [Theory]
    [MemberData(nameof(VideoActions))]
    public void TheRewardButtonsGrantNothing(string action)
    {
        StoredSettings.SetInt("Coin", 250);
        // Hidden first, so that a grant showing it again would be noticed.
        w.GameReward_2.SetActive(false);
        var state = w.Controller.State;

        typeof(GameController).GetMethod(action)!.Invoke(w.Controller, null);
        // 31 seconds at 60 frames each, just past the 30 seconds for which a paid coin video holds
        // the buttons back, so a delayed effect would have shown by now.
        w.Host.Step(31 * 60);

        Assert.Equal(250, StoredSettings.GetInt("Coin"));
        Assert.Equal(state, w.Controller.State);
        Assert.True(w.Controller.ShowProps);
        Assert.False(w.GameReward_2.ActiveSelf);
    }

    [Fact]
    public void TheCoinPanelOffersNeitherFreeCoinsNorAVideoForAShortPrice()
    {
        var coinUI = new GameObject("Coin panel").AddComponent<ShopCoinUI>();
        coinUI.panelShopCoin = new GameObject("Offer");
        StoredSettings.SetInt("Coin", 100);

        coinUI.showShop();
        // Balance 100 against 700: with no video the answer is false, and the tip is shown in
        // place of a video request.
        Assert.False(coinUI.CheckEnoughCoin(700));

        Assert.Equal(100, StoredSettings.GetInt("Coin"));
        Assert.True(coinUI.panelShopCoin.ActiveSelf);
        Assert.Contains("showTip(金币不足！)", w.Commands());
        Assert.DoesNotContain("openVideo()", w.Commands());
    }

    [Fact]
    public void TheCategoryUnlockOpensNoLockAndRecordsNothing()
    {
        var panel = new GameObject("ShopCoinPanel").AddComponent<ShopCoinPanel>();
        panel.Me = panel.GameObject;
        panel.item = E_Item.Car;
        // Vehicle 0 was pressed before; its lock is row 1, behind the "none" row.
        StoredSettings.SetInt("Car0", 1);
        var rows = w.Rows();

        panel.UnlockItem();

        Assert.True(rows[1].locker!.ActiveSelf);
        // The category key is written only along with an unlock, so it still reads 0 although the
        // item was marked as pressed.
        Assert.Equal(0, StoredSettings.GetInt("Cars", 0));
        Assert.True(panel.Me.ActiveSelf);
    }
}
