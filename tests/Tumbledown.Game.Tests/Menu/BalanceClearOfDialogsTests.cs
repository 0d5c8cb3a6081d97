/*
 * Guards the screen area of the coin balance against dialogs in the menu and in a level, and
 * checks where the balance is visible. Each overlap test drives the real scenes until a dialog is
 * open, steps the host, then passes the dialog's root to `AssertClearOfTheBalance`, which compares
 * screen rectangles. The balance is reached through `ShopCoinUI.instance`, so a menu must have
 * been opened first.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Screens.ItemPicker;
using Tumbledown.Game.Screens.Menu;
using Tumbledown.Game.Screens.Panels;

namespace Tumbledown.Game.Tests.Menu;

/// <summary>
/// The coin balance draws over every dim, so a dialog that reaches under it loses a corner to it.
/// The balance kept from the menu moves to the gameplay HUD's place when a level starts.
/// </summary>
public sealed class BalanceClearOfDialogsTests
{
    [Theory]
    [InlineData("daily")]
    [InlineData("shop")]
    [InlineData("achievements")]
    [InlineData("online bonus")]
    [InlineData("levels")]
    [InlineData("replays")]
    public void NoMenuDialogReachesUnderTheBalance(string dialog)
    {
        var game = new GameScenes(dailyDue: dialog == "daily");
        var menu = game.OpenMenu();
        // The daily reward opens by itself when it is due, so its arm only looks the panel up;
        // "levels" falls to the default arm.
        var shown = dialog switch
        {
            "daily" => EngineObject.FindObjectOfType<DailyRewardUI>()!.loginRewardPanel,
            "shop" => Open(menu.ShowShop, menu.panelShop),
            "achievements" => Open(menu.ShowAchie, menu.panelAchie),
            "online bonus" => Open(menu.ShowOnlineBonus, menu.panelOnlineBonus),
            "replays" => Open(() => menu.panelReplays!.GetComponent<PanelReplays>()!.Open(), menu.panelReplays),
            _ => Open(menu.ShowLevels, menu.levelPanel),
        };
        game.Host.Step();
        Assert.True(shown!.ActiveInHierarchy, $"the {dialog} dialog did not open");
        AssertClearOfTheBalance(shown);
    }

    [Theory]
    [InlineData(E_ChangeName.selectDolls)]
    [InlineData(E_ChangeName.selectVehicles)]
    [InlineData(E_ChangeName.selectKits)]
    public void TheBalanceBroughtFromTheMenuStaysClearOfThePicker(E_ChangeName picker)
    {
        var game = new GameScenes();
        var menu = game.OpenMenu();
        menu.ShowLevels();
        game.Host.Step();
        // Level 0 is open from the start, so a single tap starts it without coins.
        menu.lstLevelItem.Single(e => e.id == 0).clickItem();
        Assert.True(game.RunUntilScene(LoadUIAsync.GAMEPLAY_SCENE));
        game.Host.Step();
        var controller = GameController.instance!;
        switch (picker)
        {
            case E_ChangeName.selectDolls: controller.selectDolls(); break;
            case E_ChangeName.selectVehicles: controller.selectVehicles(); break;
            default: controller.selectKits(); break;
        }
        game.Host.Step();
        // The picker's first child is the dialog that gets shown, so that is what is measured, not
        // the component's own object.
        var dialog = EngineObject.FindObjectOfType<IngameShopUI>()!.Transform.GetChild(0).GameObject;
        Assert.True(dialog.ActiveInHierarchy);
        AssertClearOfTheBalance(dialog);
    }

    /// <summary>Kept from the menu, the balance sat on the title's Exit button.</summary>
    [Fact]
    public void TheTitleShowsNoBalanceAndTheMenuShowsItAgain()
    {
        var game = new GameScenes();
        game.OpenMenu();
        var balance = ShopCoinUI.instance!.balance!;
        Assert.True(balance.ActiveInHierarchy);

        game.Press(Tumbledown.Engine.Input.Key.Escape);
        Assert.Equal(Health.HOME_SCENE, game.Scene);
        game.Host.Step();
        // The same object must survive the scene change and merely be hidden; a new balance
        // created for the title would fail here.
        Assert.Same(balance, ShopCoinUI.instance!.balance);
        Assert.False(balance.ActiveInHierarchy);

        Assert.True(game.Driver.OpenMenu());
        Assert.True(balance.ActiveInHierarchy);
    }

    /// <summary>
    /// `panel` is evaluated before `open` runs, so the menu field must already refer to its panel;
    /// opening only activates it.
    /// </summary>
    static GameObject? Open(Action open, GameObject? panel)
    {
        open();
        return panel;
    }

    static void AssertClearOfTheBalance(GameObject dialog)
    {
        var balance = ShopCoinUI.instance!.balance!.GetComponent<UISprite>()!.ScreenRect;
        foreach (var widget in dialog.GetComponentsInChildren<UIWidget>())
        {
            var rect = widget.ScreenRect;
            // The dim covers the whole screen on purpose; the balance stays readable over it.
            if (rect.Width >= 1280f && rect.Height >= 720f)
                continue;
            // An empty label draws nothing, so its rectangle cannot cover the balance.
            if (widget is UILabel label && label.Text.Length == 0)
                continue;
            // The comparisons are strict, so rectangles that only share an edge pass: a widget
            // whose `Right` is 1000 clears a balance whose `X` is 1000. `Top` is the larger Y
            // value.
            bool overlap = balance.X < rect.Right && rect.X < balance.Right && balance.Y < rect.Top && rect.Y < balance.Top;
            Assert.False(overlap, $"{widget.GameObject.Name} at {rect} reaches under the balance at {balance}");
        }
    }
}
