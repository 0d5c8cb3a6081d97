using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Progress.CoinPanel;

namespace Tumbledown.Game.Screens.Panels;

/// <summary>
/// The menu's shop: the catalogue's dolls, vehicles, kits and props with their prices, the locked
/// ones marked, bought for coins. Free items are not listed.
/// </summary>
public sealed class MenuShopUI : Behaviour
{
    public GameFlowData? gameFlowData;
    public PlayerPersistentData? playerPersistentData;
    public SHOP_TYPE t;
    public UIGrid? grid;
    public Template? shopItemUIPrefab;
    public GameObject? shopdialog;
    public GameObject? menuPanel;
    public string iString = "";
    public int iPrice;
    public ShopItemMenu? iProccessing;

    /// <summary>The tabs, dolls, vehicles, kits, props; child 1 of each is its selected look, child 2 its normal one.</summary>
    public List<GameObject> buttonsCategory = new();

    /// <summary>Where the player reads that the coins are short, on a platform without toasts.</summary>
    public MenuTip? tip;

    protected override void Awake()
    {
        gameFlowData = GameFlowData.instance;
        playerPersistentData = PlayerPersistentData.instance;
    }

    // Opening the shop shows the dolls, as the first tab.
    protected override void OnEnable() => ShowShopChar();

    protected override void OnDisable() => ClearGrid();

    public void ShowShopChar() => ShowTab(SHOP_TYPE.DOLL);

    public void ShowShopVehicle() => ShowTab(SHOP_TYPE.VEHICLE);

    public void ShowShopItem() => ShowTab(SHOP_TYPE.KIT);

    public void ShowShopProp() => ShowTab(SHOP_TYPE.PROP);

    void ShowTab(SHOP_TYPE kind)
    {
        ClearGrid();
        showList(kind);
        SetButton((int)kind);
    }

    public void ClearGrid()
    {
        if (grid == null)
            return;
        var t = grid.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            // Gone now, not at the end of the frame: the grid lays out the new entries this frame.
            child.Transform.SetParent(null, keepWorldPose: false);
            Destroy(child);
        }
    }

    public void showList(SHOP_TYPE t)
    {
        menuPanel?.SetActive(false);
        shopdialog?.SetActive(true);
        this.t = t;
        var catalogue = GameFlowData.instance ?? gameFlowData;
        var pool = catalogue == null ? null : t switch
        {
            SHOP_TYPE.DOLL => catalogue.dollPoolPrefab,
            SHOP_TYPE.VEHICLE => catalogue.vehiclePoolPrefab,
            SHOP_TYPE.KIT => catalogue.kitPoolPrefab,
            SHOP_TYPE.PROP => catalogue.propPoolPrefab,
            _ => null,
        };
        if (pool == null || shopItemUIPrefab == null || grid == null)
            return;
        foreach (var entry in pool)
        {
            if (entry.price == 0)
                continue;
            var item = shopItemUIPrefab.Instantiate(grid.Transform).GetComponent<ShopItemMenu>();
            if (item == null)
            {
                Log.Error($"shop entry template {shopItemUIPrefab.Path} has no ShopItemMenu; nothing listed");
                return;
            }
            item.setItem(entry.id, ItemChangeNameManager.ItemName(KindOf(t), entry.id, entry.itemName), entry.price, t, this);
            item.Transform.LocalScale = System.Numerics.Vector3.One;
        }
        resetPos();
    }

    static E_ChangeName KindOf(SHOP_TYPE t) => t switch
    {
        SHOP_TYPE.DOLL => E_ChangeName.selectDolls,
        SHOP_TYPE.VEHICLE => E_ChangeName.selectVehicles,
        SHOP_TYPE.KIT => E_ChangeName.selectKits,
        _ => E_ChangeName.selectProps,
    };

    public void resetPos()
    {
        grid?.Reposition();
        grid?.Transform.Parent?.GameObject.GetComponent<UIScrollView>()?.ResetPosition();
    }

    public void SetButton(int id)
    {
        for (int i = 0; i < buttonsCategory.Count; i++)
        {
            var tab = buttonsCategory[i].Transform;
            if (tab.ChildCount > 2)
            {
                tab.GetChild(1).GameObject.SetActive(i == id);
                tab.GetChild(2).GameObject.SetActive(i != id);
            }
        }
    }

    /// <summary>An entry's buy request: bought at once when the balance covers it, otherwise the coin check tells the player.</summary>
    public void showUnlockDiaglog(string itemString, int price, ShopItemMenu shopItemUI)
    {
        var coinPanel = ShopCoinUI.instance;
        var data = PlayerPersistentData.instance;
        bool enough = coinPanel != null ? coinPanel.CheckEnoughCoin(price) : data != null && data.Coin >= price;
        if (!enough)
        {
            var pack = GameFlowData.instance?.selectedLangpack ?? LangPack.Empty;
            string text = pack["notenoughcoins"];
            tip?.Show(text.Length > 0 ? text : ShopCoinUI.NotEnoughCoinsTip);
            return;
        }
        iString = itemString;
        iPrice = price;
        iProccessing = shopItemUI;
        unlockItem(itemString, price, shopItemUI);
    }

    public void unlockItem(string itemString, int price, ShopItemMenu? shopItemUI)
    {
        var data = PlayerPersistentData.instance;
        if (data == null || !data.checkBuy(price))
            return;
        data.unlockItem(itemString);
        shopItemUI?.unlock();
    }

    public void unlock() => unlockItem(iString, iPrice, iProccessing);

    public void hide()
    {
        menuPanel?.SetActive(true);
        shopdialog?.SetActive(false);
        ClearGrid();
    }
}
