/*
 * Plays through the daily reward, shop and achievements panels in the real menu scene. Each test
 * seeds coins or progress through `GameScenes` before the menu loads, opens a panel, acts on its
 * rows and checks both the balance in `PlayerPersistentData` and what the row shows afterwards.
 * `Panel<T>` fetches the components, hidden ones included.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Screens.Panels;

namespace Tumbledown.Game.Tests.Menu;

/// <summary>The economy's panels in the real menu scene.</summary>
public sealed class EconomyPanelTests
{
    /// <summary>
    /// Inactive objects are searched too because panels are checked after closing; a missing one
    /// fails with its type name instead of a null reference later.
    /// </summary>
    static T Panel<T>() where T : Component =>
        EngineObject.FindObjectOfType<T>(includeInactive: true) ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in the menu");

    [Fact]
    public void TheFirstMenuOfAFreshStartOffersTheFirstDayAndTheGiftButtonThenShowsItCollected()
    {
        var game = new GameScenes(dailyDue: true);
        game.OpenMenu();
        var daily = Panel<DailyRewardUI>();
        Assert.True(daily.loginRewardPanel!.ActiveInHierarchy);

        daily.listLoginItem[0].ClickItem();
        // The store starts without coins, so the balance equals the first day's reward exactly.
        Assert.Equal(daily.listReward[0], PlayerPersistentData.instance!.Coin);
        Assert.False(daily.loginRewardPanel.ActiveInHierarchy);

        // Reopening after collection must show the note, with no day left to click and no doubling
        // button.
        daily.OpenGift();
        Assert.True(daily.collectedNote!.ActiveInHierarchy);
        Assert.DoesNotContain(daily.listLoginItem, c => c.button!.IsEnabled);
        Assert.False(daily.x2Button!.ActiveInHierarchy);
    }

    [Fact]
    public void TheShopListsThePricedItemsOfEachTabAndBuysWhatTheBalanceCovers()
    {
        var game = new GameScenes(seed: () => GameScenes.Coins(900));
        var menu = game.OpenMenu();
        menu.ShowShop();
        game.Host.Step();
        var shop = Panel<MenuShopUI>();
        var dolls = shop.grid!.GetComponentsInChildren<ShopItemMenu>();
        // Items priced 0 are not for sale, so the expected row count leaves them out.
        Assert.Equal(GameFlowData.instance!.dollPoolPrefab.Count(d => d.price != 0), dolls.Length);
        Assert.DoesNotContain(dolls, d => d.id == 0);

        // `Single` also demands that exactly one doll costs 900 or less; a price change in the
        // catalogue can break this line.
        var sport = dolls.Single(d => d.price <= 900);
        var dear = dolls.First(d => d.price > 900);
        // A tap beyond the balance spends nothing, keeps the lock and brings up the tip.
        dear.clickItem();
        Assert.Equal(900, PlayerPersistentData.instance!.Coin);
        Assert.True(dear.locker!.ActiveSelf);
        Assert.True(shop.tip!.GameObject.ActiveSelf);

        Assert.False(sport.ownedMark!.ActiveSelf);
        sport.clickItem();
        Assert.Equal(900 - sport.price, PlayerPersistentData.instance.Coin);
        Assert.False(sport.locker!.ActiveSelf);
        Assert.True(PlayerPersistentData.instance.hasShopItem(sport.itemString, sport.id));
        // A bought entry says so instead of offering its price again, and keeps saying it as the balance moves.
        Assert.True(sport.ownedMark.ActiveSelf);
        Assert.False(sport.labelPrice!.GameObject.ActiveSelf);
        // A balance change recolours price buttons, so this checks that the refresh does not
        // overwrite the owned look.
        PlayerPersistentData.instance.AddCoin(5000);
        Assert.Equal(OwnedBadge.Owned, sport.sprPrice!.SpriteName);

        shop.ShowShopProp();
        game.Host.Step();
        Assert.All(shop.grid.GetComponentsInChildren<ShopItemMenu>(), e => Assert.Equal(SHOP_TYPE.PROP, e.t));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShopPutsTheMainMenuAwayWhileOpenAndKeepsTheBalanceOverItsDim(bool closeWithEscape)
    {
        var game = new GameScenes();
        var menu = game.OpenMenu();
        var main = Panel<MenuPanel>().GameObject;
        menu.ShowShop();
        game.Host.Step();
        var shop = Panel<MenuShopUI>();

        // The main menu object itself is switched off, not just covered by the shop's dim.
        Assert.False(main.ActiveSelf);
        Assert.True(Panel<ShopCoinUI>().GetComponent<UIRoot>()!.IsOverlay);

        if (closeWithEscape)
            game.Press(Key.Escape);
        else
            shop.hide();
        game.Host.Step();
        Assert.True(main.ActiveSelf);
        Assert.False(shop.GameObject.ActiveSelf);
    }

    [Fact]
    public void TheAchievementsPanelHasARowPerAchievementAndCollectsAReachedOne()
    {
        // Stored before the menu loads, this leaves one achievement reached but not collected, the
        // only row with an enabled button.
        var game = new GameScenes(seed: () => StoredSettings.SetString("Achie_Score20k", "25000:1"));
        var menu = game.OpenMenu();
        menu.ShowAchie();
        game.Host.Step();
        var panel = Panel<PanelAchievements>();
        Assert.Equal(GameFlowData.instance!.achievementPool.Count, panel.listAchieItems.Count);
        var row = panel.listAchieItems.Single(r => r.buttonCol!.IsEnabled);
        Assert.Equal(AchievementItem.BAR_WIDTH, row.prog!.Width);

        row.TakePrize();

        // The prize is 400 on an empty balance. Collecting also disables the button and raises the
        // collected count to 1.
        Assert.Equal(400, PlayerPersistentData.instance!.Coin);
        Assert.False(row.buttonCol!.IsEnabled);
        Assert.StartsWith("1/", panel.comptetedStats!.Text);
    }
}
