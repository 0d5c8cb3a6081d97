using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.ItemPicker;

/// <summary>
/// The in-game item picker: lists the catalogue of one kind as rows, hands an owned choice to the
/// game controller and closes, buys a locked row with coins (or a video that pays for it). It also
/// owns the tips overlay.
/// </summary>
public sealed class IngameShopUI : Behaviour
{
    public const string NotEnoughCoinsTip = "金币不足!";

    /// <summary>Language-pack key of the on-screen line for a purchase the balance does not cover.</summary>
    public const string NotEnoughCoinsKey = "notenoughcoins";

    public GameObject? TipsPanel;
    public GameFlowData? gameFlowData;
    public PlayerPersistentData? playerPersistentData;
    public GameController? gameController;
    public SHOP_TYPE t;
    public UIGrid? grid;
    public UILabel? lbBanner;
    public PropPlacer? placerProccessing;
    public Template? shopItemUIPrefab;
    public GameObject? dialog;
    public string iString = "";
    public int iPrice;
    public ShopItemUI? iProccessing;
    public GameObject? GameReward;

    public static IngameShopUI? instance => Single<IngameShopUI>.Instance;

    protected override void Awake()
    {
        if (!Single<IngameShopUI>.Claim(this))
            return;
        gameFlowData ??= GameFlowData.instance;
        playerPersistentData ??= PlayerPersistentData.instance;
    }

    protected override void OnDestroy() => Single<IngameShopUI>.Release(this);

    GameController? Controller => gameController != null ? gameController : GameController.instance;

    PlayerPersistentData? Data => playerPersistentData != null ? playerPersistentData : PlayerPersistentData.instance;

    /// <summary>The banner's pack key: Chinese keys under "zh", the English ones otherwise.</summary>
    public static string? BannerKey(SHOP_TYPE t, string lang)
    {
        bool zh = lang == "zh";
        return t switch
        {
            SHOP_TYPE.DOLL => zh ? "选择角色" : "selectdoll",
            SHOP_TYPE.VEHICLE => zh ? "选择车辆" : "selectvehicle",
            SHOP_TYPE.KIT => zh ? "选择装备" : "selectkit",
            SHOP_TYPE.PROP => zh ? "选择道具" : "selectprop",
            _ => null,
        };
    }

    /// <summary>Opens the picker on kind <paramref name="t"/>; <paramref name="placerProccessing"/> is the placer being filled with a prop.</summary>
    public void showList(SHOP_TYPE t, PropPlacer? placerProccessing)
    {
        dialog?.SetActive(true);
        this.placerProccessing = placerProccessing;
        this.t = t;
        string? key = BannerKey(t, StoredSettings.GetString("lang", ""));
        if (key == null)
            return;
        var catalogue = GameFlowData.instance ?? gameFlowData;
        var pack = catalogue?.selectedLangpack ?? LangPack.Empty;
        if (lbBanner != null)
            lbBanner.Text = pack[key];
        var pool = PoolOf(catalogue, t);
        if (pool == null)
            return;
        if (t != SHOP_TYPE.DOLL)
            AddRow(-1, pack["none"], 0, t);
        foreach (var element in pool)
            AddRow(element.id, element.itemName, element.price, t);
        if (grid == null)
            return;
        grid.Reposition();
        grid.Transform.Parent?.GameObject.GetComponent<UIScrollView>()?.ResetPosition();
    }

    static List<InstantiateObject>? PoolOf(GameFlowData? catalogue, SHOP_TYPE t)
    {
        if (catalogue == null)
            return null;
        return t switch
        {
            SHOP_TYPE.DOLL => catalogue.dollPoolPrefab,
            SHOP_TYPE.VEHICLE => catalogue.vehiclePoolPrefab,
            SHOP_TYPE.KIT => catalogue.kitPoolPrefab,
            SHOP_TYPE.PROP => catalogue.propPoolPrefab,
            _ => null,
        };
    }

    void AddRow(int id, string name, int price, SHOP_TYPE t)
    {
        if (shopItemUIPrefab == null || grid == null)
        {
            Log.Error("item picker has no row template or no grid; nothing listed");
            return;
        }
        var row = shopItemUIPrefab.Instantiate(grid.Transform);
        var entry = row.GetComponent<ShopItemUI>();
        if (entry == null)
        {
            Log.Error($"item picker row template {shopItemUIPrefab.Path} has no ShopItemUI; row dropped");
            Destroy(row);
            return;
        }
        entry.setItem(id, name, price, t, this);
        entry.ResetScale();
    }

    /// <summary>
    /// A tap on a locked row: a short balance with a video to offer opens the unlock panel, which
    /// offers the category video beside the row's own purchase; otherwise the purchase runs at once.
    /// </summary>
    public void OfferUnlock(string itemString, int price, ShopItemUI shopItemUI)
    {
        var data = Data;
        var panel = ShopCoinPanel.OnCanvas();
        var category = ShopCoinPanel.ItemOf(t);
        bool shortOfCoins = data == null || data.Coin < price;
        if (shortOfCoins && panel != null && category != null && Constant.VideosOffered())
        {
            panel.Show(category.Value);
            return;
        }
        showUnlockDiaglog(itemString, price, shopItemUI);
    }

    /// <summary>
    /// Buys a locked row at once when the balance covers it; otherwise a rewarded video pays the
    /// price first, or, with no video to offer, the player is told the coins are short.
    /// </summary>
    public void showUnlockDiaglog(string itemString, int price, ShopItemUI shopItemUI)
    {
        var data = Data;
        if (data != null && data.Coin >= price)
        {
            Remember(itemString, price, shopItemUI);
            unlockItem(itemString, price, shopItemUI);
            return;
        }
        var bridge = Constant.instance;
        if (bridge != null && bridge.getReward())
        {
            bridge.openVideo(() =>
            {
                // Credited straight to the store (no coin event); the unlock below takes it back.
                int coins = StoredValue.Int(PlayerPersistentData.CoinKey, 0);
                StoredSettings.SetInt(PlayerPersistentData.CoinKey, PlayerPersistentData.SaturatingAdd(coins, price));
                Remember(itemString, price, shopItemUI);
                unlockItem(itemString, price, shopItemUI);
            });
            return;
        }
        bridge?.showTip(NotEnoughCoinsTip);
        if (bridge == null)
            Log.Info($"tip: {NotEnoughCoinsTip}");
        // The platform toast exists only on the phone; everywhere else the player reads it here.
        var pack = (GameFlowData.instance ?? gameFlowData)?.selectedLangpack ?? LangPack.Empty;
        string text = pack[NotEnoughCoinsKey];
        ShowTip(text.Length > 0 ? text : NotEnoughCoinsTip);
    }

    /// <summary>The tips overlay with one line.</summary>
    public void ShowTip(string text)
    {
        TipsPanel?.GetComponent<TipsPanel>()?.SetText(text);
        ShowTipsPanel();
    }

    /// <summary>True while the list is up.</summary>
    public bool IsOpen => dialog != null && dialog.ActiveSelf;

    void Remember(string itemString, int price, ShopItemUI shopItemUI)
    {
        iString = itemString;
        iPrice = price;
        iProccessing = shopItemUI;
    }

    /// <summary>Pays and records the item; the row is unlocked but not chosen.</summary>
    public void unlockItem(string itemString, int price, ShopItemUI? shopItemUI)
    {
        var data = Data;
        if (data == null || !data.checkBuy(price))
            return;
        data.unlockItem(itemString);
        // The row is gone when the video finished after the picker closed; the purchase still stands.
        if (shopItemUI != null)
            shopItemUI.unlock();
    }

    public void unlock() => unlockItem(iString, iPrice, iProccessing);

    public void hideUnlockDiaglog()
    {
    }

    /// <summary>Hands the choice to the game controller and closes.</summary>
    public void useItem(int id, SHOP_TYPE t)
    {
        var gc = Controller;
        if (gc != null)
        {
            switch (t)
            {
                case SHOP_TYPE.DOLL:
                    gc.remakeItems(id, gc.lastVehicleID, gc.lastKitID);
                    break;
                case SHOP_TYPE.VEHICLE:
                    gc.remakeItems(gc.lastDollID, id, gc.lastKitID);
                    break;
                case SHOP_TYPE.KIT:
                    gc.remakeItems(gc.lastDollID, gc.lastVehicleID, id);
                    break;
                case SHOP_TYPE.PROP:
                    if (placerProccessing != null)
                        gc.placeProp(id, placerProccessing);
                    break;
            }
        }
        hide();
    }

    /// <summary>Closes the picker and empties the grid.</summary>
    public void hide()
    {
        dialog?.SetActive(false);
        var gc = Controller;
        if (gc != null && gc.ShowProps)
            GameReward?.SetActive(true);
        if (grid == null)
            return;
        var rows = grid.Transform;
        for (int i = rows.ChildCount - 1; i >= 0; i--)
        {
            var row = rows.GetChild(i).GameObject;
            // Destruction waits for the end of the frame; taken out of the grid now, a list opened
            // again in the same frame lays out and renames only its own rows.
            row.SetActive(false);
            row.Transform.SetParent(null, keepWorldPose: false);
            Destroy(row);
        }
    }

    public void ShowTipsPanel() => TipsPanel?.SetActive(true);

    public void CloseTipsPanel()
    {
        TipsPanel?.SetActive(false);
        Time.TimeScale = 1f;
    }
}
