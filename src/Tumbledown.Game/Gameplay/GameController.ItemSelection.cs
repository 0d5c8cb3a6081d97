using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Gameplay;

/// <summary>The pre-launch buttons: opening the item picker, poses, props and the rewarded actions.</summary>
public sealed partial class GameController
{
    /// <summary>Coins a rewarded video grants from the doll, vehicle and kit reward buttons.</summary>
    public const int VIDEO_COIN_REWARD = 100000;

    /// <summary>Coins granted with the rewarded restart.</summary>
    public const int VIDEO_RESTART_COIN_REWARD = 30000;

    /// <summary>Game seconds the reward buttons stay away after a coin reward.</summary>
    public const float REWARD_PAUSE = 30f;

    public IngameShopUI? ingameShopUI;

    /// <summary>The face put on every doll created in this stay in the scene (a sprite name), or none.</summary>
    public string? capturedFace;

    /// <summary>Width over height the remembered face is shown with on every doll spawned.</summary>
    public float capturedFaceAspect = 1f;

    IngameShopUI? Picker => ingameShopUI != null ? ingameShopUI : IngameShopUI.instance;

    /// <summary>Every visit to the gameplay scene begins with the vehicle list open.</summary>
    void OpenVehicleListAtStart()
    {
        SetPickerKind(E_ChangeName.selectVehicles);
        Picker?.showList(SHOP_TYPE.VEHICLE, null);
    }

    static void SetPickerKind(E_ChangeName kind)
    {
        var names = ItemChangeNameManager.Instance;
        if (names != null)
            names.changeName = kind;
    }

    public void selectDolls() => OpenPicker(E_ChangeName.selectDolls, SHOP_TYPE.DOLL, 9);

    public void selectVehicles() => OpenPicker(E_ChangeName.selectVehicles, SHOP_TYPE.VEHICLE, 10);

    public void selectKits() => OpenPicker(E_ChangeName.selectKits, SHOP_TYPE.KIT, 11);

    void OpenPicker(E_ChangeName kind, SHOP_TYPE type, int screenState)
    {
        SetPickerKind(kind);
        Picker?.showList(type, null);
        Constant.instance?.changeState(screenState);
        GameReward?.SetActive(false);
    }

    public void selectDollss() => Constant.instance?.openVideo(() => GrantVideoCoins(E_ChangeName.selectDolls));

    public void selectVehicless() => Constant.instance?.openVideo(() => GrantVideoCoins(E_ChangeName.selectVehicles));

    public void selectKitss() => Constant.instance?.openVideo(() => GrantVideoCoins(E_ChangeName.selectKits));

    void GrantVideoCoins(E_ChangeName kind)
    {
        ShopCoinUI.AddStoredCoins(VIDEO_COIN_REWARD);
        SetPickerKind(kind);
        GameReward_2?.SetActive(false);
        ShowProps = false;
        // Game seconds: a pause holds the reward buttons back for as long as it lasts.
        Invoke(ShowRewardProps, REWARD_PAUSE);
    }

    public void ClickResetSimulates() => Constant.instance?.openVideo(() =>
    {
        stopCountEndgame();
        startNewGame();
        ShopCoinUI.AddStoredCoins(VIDEO_RESTART_COIN_REWARD);
        GameReward_2?.SetActive(true);
    });

    public void ShowRewardProps()
    {
        GameReward_2?.SetActive(true);
        ShowProps = true;
    }

    /// <summary>Opens the locks of the prop rows unlocked by video, when the unlock panel is on props.</summary>
    public void selectPropss()
    {
        var panel = ShopCoinPanel.OnCanvas();
        if (panel == null || panel.item != E_Item.SelectProps)
            return;
        var rows = GameObject.Find("PanelShop/Dialog/Scroll View/Grid")?.Transform;
        ShopCoinPanel.HideLock(rows, 0);
        bool categoryOpen = StoredValue.Int("SelectPropss", 0) == 1;
        for (int i = 0; i <= 8; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            if ((StoredValue.Int("SelectProps" + n, 0) == 1 && categoryOpen) || StoredValue.Int("SelectPropsCoinBtn" + n, 0) == 1)
                ShopCoinPanel.HideLock(rows, i + 1);
        }
    }

    public void nextPose()
    {
        Constant.instance?.wuchu();
        currentDoll?.nextPose();
    }

    public void prevPose() => currentDoll?.prevPose();

    public void ClearProps() => currentLevel?.clearProps();

    public void ShowFace(string? texture, float aspectRatio)
    {
        capturedFace = texture;
        capturedFaceAspect = aspectRatio;
        currentDoll?.SetFace(texture, aspectRatio);
    }
}
