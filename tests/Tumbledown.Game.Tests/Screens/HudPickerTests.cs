/*
 * Drives the gameplay scene with simulated taps and checks the shop list that opens over it, from
 * the HUD's buttons or from a prop placer. A test builds a GameplayScene first, because Find,
 * Shown, Text and the static instances take no scene argument and read whatever is currently
 * loaded. Taps go in by hierarchy path, by widget or by window position, and results are read back
 * from the picker, the controller's state and the saved coin balance. Rows and Row read the list
 * as it stands at the call, while TapPlacer and MarkerAlpha do the same for placers in the level.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens.ItemPicker;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>The item picker as the player reaches it in the real scene: from the HUD's buttons and from a tap on a placer.</summary>
public sealed class HudPickerTests
{
    const string Grid = "UI Root/PanelShop/Dialog/Scroll View/Grid";
    const string Tips = "UI Root/PanelShop/TipsPanel";

    /// <summary>
    /// Reads the grid's children afresh on each call and keeps their order, so index 0 is the first
    /// child. Don't hold the result across a tap that rebuilds or closes the list.
    /// </summary>
    static List<ShopItemUI> Rows()
    {
        var grid = Find(Grid).Transform;
        var rows = new List<ShopItemUI>();
        for (int i = 0; i < grid.ChildCount; i++)
            rows.Add(grid.GetChild(i).GameObject.GetComponent<ShopItemUI>()!);
        return rows;
    }

    /// <summary>
    /// Single makes this a check as well as a lookup: it throws if no row has the id, and also if
    /// two rows do.
    /// </summary>
    static ShopItemUI Row(int id) => Rows().Single(r => r.id == id);

    [Theory]
    [InlineData("Doll", SHOP_TYPE.DOLL, 0)]
    [InlineData("Vehicle", SHOP_TYPE.VEHICLE, -1)]
    [InlineData("Kit", SHOP_TYPE.KIT, -1)]
    public void EachItemButtonOpensItsListAndTheCloseButtonPutsItAwayEmpty(string button, SHOP_TYPE kind, int firstId)
    {
        var scene = new GameplayScene();
        var picker = scene.RestorePicker();

        scene.Tap(Simulating + "/ButtonGrid/" + button);

        Assert.True(picker.IsOpen);
        Assert.True(Shown("UI Root/PanelShop/Dialog"));
        Assert.Equal(kind, picker.t);
        // Vehicles and kits lead with a row whose id is -1, while the doll list begins directly
        // with id 0.
        Assert.Equal(firstId, Rows()[0].id);

        scene.Tap("UI Root/PanelShop/Dialog/Close");
        // The grid is counted only after another step, so rows that leave it during that frame are
        // gone by then.
        scene.Host.Step();
        Assert.False(picker.IsOpen);
        Assert.Equal(0, Find(Grid).Transform.ChildCount);
        Assert.Equal(GAMESTATE.PREGAME_READY, scene.Controller.State);
    }

    [Fact]
    public void ALockedRowTheBalanceCannotPayStaysLockedAndTheTipIsOnScreenUntilOk()
    {
        var scene = new GameplayScene();
        // No rewarded video to fall back on, as on a build without the publisher's services.
        GameObject.Find("Constant")!.GetComponent<Constant>()!.isTest = true;
        // The test holds only while 399 is less than the price of vehicle 0. The balance is set
        // before the list opens, and it must still be 399 after the refused tap.
        PlayerPersistentData.instance!.Coin = 399;
        var picker = scene.RestorePicker();
        scene.Tap(Simulating + "/ButtonGrid/Vehicle");

        scene.Tap(Row(0).GetComponent<UIWidget>()!);

        Assert.True(Row(0).locker!.ActiveSelf);
        Assert.Equal(399, PlayerPersistentData.instance!.Coin);
        Assert.True(Shown(Tips));
        Assert.Equal("Not enough coins!", Text(Tips + "/Panel/Text"));
        // The tip stops game time while it is up. Ok must restore the scale to 1 and close only
        // the tip, leaving the list open beneath it.
        Assert.Equal(0f, Time.TimeScale);

        scene.Tap(Tips + "/Panel/Ok");
        Assert.False(Shown(Tips));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(picker.IsOpen);
    }

    [Fact]
    public void TheCoinPanelShowsTheStoredBalanceAndHidesWithTheHud()
    {
        // The balance goes into the settings before the scene starts, so 257 can reach the label
        // only by being loaded from storage. The later change to 300 covers the other route, a
        // balance that changes while the panel is showing.
        var scene = new GameplayScene(beforeStart: _ => StoredSettings.SetInt(PlayerPersistentData.CoinKey, 257));
        scene.Host.Step();
        Assert.True(Shown("CoinPanel/Balance"));
        Assert.Equal("257", Text("CoinPanel/Balance/Amount"));

        PlayerPersistentData.instance!.Coin = 300;
        scene.Host.Step();
        Assert.Equal("300", Text("CoinPanel/Balance/Amount"));

        var panel = GameObject.Find("CoinPanel")!;
        scene.Controller.showUIs(false);
        Assert.False(panel.ActiveInHierarchy);
        scene.Controller.showUIs(true);
        Assert.True(panel.ActiveInHierarchy);
    }

    [Fact]
    public void InPropPlacementATapOnAPlacerOpensThePropsForItAndTheRowsPlaceReplaceAndClear()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        var picker = scene.RestorePicker();
        var data = PlayerPersistentData.instance!;
        // Both props are unlocked up front so that tapping their rows places them at once instead
        // of running into the lock.
        data.unlockItem("PROP0");
        data.unlockItem("PROP1");
        var placers = gc.currentLevel!.placers;
        Assert.True(placers.Length >= 2);

        scene.Tap(Simulating + "/ButtonGrid/Props");
        Assert.Equal(GAMESTATE.PREGAME_PROPS, gc.State);
        // The camera swings over to frame the placers.
        scene.Host.Step(180);

        TapPlacer(scene, placers[0]);
        Assert.True(picker.IsOpen);
        Assert.Equal(SHOP_TYPE.PROP, picker.t);
        Assert.Same(placers[0], picker.placerProccessing);
        // Named as props, whatever list was open before.
        scene.Host.Step();
        // The comparison is ordered, so row 0 must come before row 1 as well as carry the right
        // name.
        Assert.Equal(["Ramp", "Brick Wall"], Rows().Where(r => r.id is 0 or 1).Select(r => r.labelName!.Text));
        scene.Tap(Row(0).GetComponent<UIWidget>()!);
        Assert.False(picker.IsOpen);
        Assert.Equal(0, placers[0].currentProp!.id);
        // The marker stands back so the prop on it shows; the empty placer's marker stays full.
        Assert.Equal(PropPlacer.OCCUPIED_MARKER_ALPHA, MarkerAlpha(placers[0]), 3);
        Assert.Equal(1f, MarkerAlpha(placers[1]), 3);

        TapPlacer(scene, placers[1]);
        Assert.Same(placers[1], picker.placerProccessing);
        // The list opened for a placer must hold exactly one row with id -1.
        Assert.Single(Rows(), r => r.id == -1);
        scene.Tap(Row(1).GetComponent<UIWidget>()!);
        Assert.Equal(1, placers[1].currentProp!.id);

        // Placer 0 still carries prop 0 here. Choosing row 1 swaps it without a clear in between,
        // and prop 1 then stands on both placers at once.
        TapPlacer(scene, placers[0]);
        scene.Tap(Row(1).GetComponent<UIWidget>()!);
        Assert.Equal(1, placers[0].currentProp!.id);

        scene.Tap(Simulating + "/GroupBottomPropPlacing/ClearProps");
        scene.Host.Step();
        Assert.All(placers, p => Assert.Null(p.currentProp));
        Assert.All(placers, p => Assert.Equal(1f, MarkerAlpha(p), 3));
        // Clearing empties the placers but must not leave placing mode.
        Assert.Equal(GAMESTATE.PREGAME_PROPS, gc.State);
    }

    [Fact]
    public void ATapOnTheLevelAwayFromThePlacersOpensNothing()
    {
        var scene = new GameplayScene();
        var picker = scene.RestorePicker();
        scene.Tap(Simulating + "/ButtonGrid/Props");
        scene.Host.Step(180);
        // The top middle of the screen: sky, above every placer's tap area.
        scene.TapWindow(new Vector2(640f, 150f));
        Assert.False(picker.IsOpen);
    }

    [Fact]
    public void ThePausePanelCoversAnOpenPickerAndResumeReachesItNotTheRowsBeneath()
    {
        var scene = new GameplayScene();
        var gc = scene.Controller;
        var picker = scene.RestorePicker();
        // With 5000 coins in hand, a tap that fell through the pause panel onto a row could go on
        // to buy or select a vehicle. The unchanged balance and the vehicle id still at -1
        // together show that no row received it.
        PlayerPersistentData.instance!.Coin = 5000;
        scene.Tap(Simulating + "/ButtonGrid/Vehicle");
        scene.Tap(Simulating + "/PauseButton");
        Assert.Equal(GAMESTATE.PAUSE, gc.State);

        scene.Tap(UIs + "/Pause/Panel/Resume");

        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        Assert.Equal(5000, PlayerPersistentData.instance!.Coin);
        Assert.Equal(-1, gc.lastVehicleID);
        Assert.True(picker.IsOpen);
    }

    [Fact]
    public void LaunchingWithTheListOpenPutsItAway()
    {
        var scene = new GameplayScene();
        var picker = scene.RestorePicker();
        scene.Tap(Simulating + "/ButtonGrid/Kit");
        Assert.True(picker.IsOpen);

        scene.Tap(PowerBarPath + "/Dismount");

        // The launch button is tapped while the list is still open, so the launch itself has to
        // close it.
        Assert.Equal(GAMESTATE.SIMULATING, scene.Controller.State);
        Assert.False(picker.IsOpen);
    }

    /// <summary>
    /// Takes the highest alpha among the placer's sprites, hidden ones included. A result of 1
    /// therefore means at least one sprite is fully opaque, while a dimmed result means none is
    /// brighter than that. Max throws if the placer has no sprite at all.
    /// </summary>
    static float MarkerAlpha(PropPlacer placer) =>
        placer.GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Max(r => r.Color.A);

    /// <summary>
    /// Aims at the centre of the placer's box collider, projected through the main camera as it
    /// stands at the call. Callers first step 180 frames after entering placing mode so that the
    /// camera is no longer swinging.
    /// </summary>
    static void TapPlacer(GameplayScene scene, PropPlacer placer)
    {
        var box = placer.GetComponent<Tumbledown.Engine.Physics.BoxCollider>()!;
        var centre = placer.Transform.Position + new Vector3(box.Offset.X, box.Offset.Y, 0f);
        scene.TapWindow(Camera.Main!.WorldToScreen(centre));
    }
}
