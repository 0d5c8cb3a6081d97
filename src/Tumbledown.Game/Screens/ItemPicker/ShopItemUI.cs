using System.Globalization;
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.ItemPicker;

/// <summary>
/// One row of the in-game item picker: picture, name, price badge and a lock over what the player
/// does not own. Child 1 of the row is the lock and child 2 the name label; the coin panel and the
/// name switcher reach them by those positions.
/// </summary>
public sealed class ShopItemUI : Behaviour
{
    public PlayerPersistentData? playerPersistentData;
    public int id;
    public int price;
    public UILabel? labelName;
    public UILabel? labelNameZh;
    public UILabel? labelPrice;
    public UISprite? sprItem;
    public UISprite? sprPrice;
    public GameObject? locker;
    public SHOP_TYPE t;
    public IngameShopUI? ingameShopUI;
    public string itemString = "";

    /// <summary>The coin on the price badge, hidden with the price once the item is the player's.</summary>
    public GameObject? priceCoin;

    /// <summary>What the badge says instead of a price over an item the player can use straight away.</summary>
    public GameObject? ownedMark;

    bool subscribed;
    bool owned;

    /// <summary>The most recently created row.</summary>
    public static ShopItemUI? instance => Latest<ShopItemUI>.Instance;

    protected override void Awake()
    {
        Latest<ShopItemUI>.Set(this);
        // The row itself is the button: a tap anywhere on it is a choice (or a purchase).
        var button = GetComponent<UIButton>();
        if (button != null)
            button.OnClick += clickItem;
    }

    protected override void OnDestroy()
    {
        Latest<ShopItemUI>.Release(this);
        var data = PlayerPersistentData.instance;
        if (subscribed && data != null)
            data.OnCoinChange -= OnCoinAmountChange;
        subscribed = false;
    }

    PlayerPersistentData? Data => playerPersistentData != null ? playerPersistentData : PlayerPersistentData.instance;

    /// <summary>The picture of an item: "doll", "vehicle", "kit" or "prop" and the id ("vehicle3").</summary>
    public static string PictureName(SHOP_TYPE t, int id) => GameFlowData.PictureOf(t, id);

    /// <summary>The ownership key of an item ("DOLL3"; "VEHICLE-1" for the none row).</summary>
    public static string ItemString(SHOP_TYPE t, int id) => t.ToString() + id.ToString(CultureInfo.InvariantCulture);

    public void setItem(int id, string name, int price, SHOP_TYPE t, IngameShopUI ingameShopUI)
    {
        this.id = id;
        this.price = price;
        this.t = t;
        this.ingameShopUI = ingameShopUI;
        playerPersistentData ??= PlayerPersistentData.instance;
        if (labelName != null)
            labelName.Text = name;
        if (labelPrice != null)
            labelPrice.Text = price.ToString(CultureInfo.InvariantCulture);
        if (sprItem != null)
        {
            sprItem.SpriteName = PictureName(t, id);
            sprItem.MakePixelPerfect();
        }
        itemString = ItemString(t, id);
        var data = Data;
        ShowOwned(Owned(data));
        // "None" is neither bought nor owned; a badge on it would only say so.
        sprPrice?.GameObject.SetActive(id != -1);
        if (id == -1 || data == null)
            return;
        OnCoinAmountChange(data.Coin);
        if (!subscribed)
        {
            data.OnCoinChange += OnCoinAmountChange;
            subscribed = true;
        }
    }

    public void OnCoinAmountChange(int coin)
    {
        if (sprPrice != null)
            sprPrice.SpriteName = OwnedBadge.SpriteFor(owned, price, coin);
    }

    public void unlock() => ShowOwned(true);

    void ShowOwned(bool isOwned)
    {
        owned = isOwned;
        OwnedBadge.Show(isOwned, locker, ownedMark, priceCoin, labelPrice, sprPrice);
    }

    bool Owned(PlayerPersistentData? data) =>
        id == -1 || GameFlowData.FreeModItem(id, price) || (data != null && data.hasShopItem(itemString, id));

    /// <summary>A tap on the row: an owned item is used, a locked one is bought.</summary>
    public void clickItem()
    {
        var data = Data;
        if (Owned(data))
        {
            ingameShopUI?.useItem(id, t);
            return;
        }
        MainGameManager.Instance.IndexID = id;
        // The unlock panel's coin button pays for the row the player tapped, not the newest row.
        Latest<ShopItemUI>.Set(this);
        ingameShopUI?.OfferUnlock(itemString, price, this);
    }

    /// <summary>Buys the row with coins, or with a video that pays for it; the tip when neither can.</summary>
    public void pay() => ingameShopUI?.showUnlockDiaglog(itemString, price, this);

    /// <summary>
    /// The row's second button: pays straight from the stored balance when it covers the price, or,
    /// in a category already opened by video, uses the item and offers the category video again.
    /// </summary>
    public void clickItemBtn()
    {
        int coins = StoredValue.Int(PlayerPersistentData.CoinKey, 0);
        if (coins >= price)
        {
            StoredSettings.SetInt(PlayerPersistentData.CoinKey, coins - price);
            // Paid for, so it is the player's: without the record the coins would buy a lock that
            // comes back the next time the picker opens.
            Data?.unlockItem(itemString);
            unlock();
        }
        var panel = ShopCoinPanel.OnCanvas();
        string? prefix = panel != null ? ShopCoinPanel.ItemKeyPrefix(panel.item) : null;
        if (coins < price && panel != null && prefix != null)
        {
            string flag = ShopCoinPanel.CategoryKey(panel.item)!;
            if (StoredValue.Int(prefix + Id, 0) == 1 && StoredValue.Int(flag, 0) == 1)
            {
                ingameShopUI?.useItem(id, t);
                ShopCoinPanel.instance?.UnlockItem();
            }
        }
        Constant.instance?.wuchu();
        if (prefix != null && SceneManager.ActiveScene == "gameplay")
            StoredSettings.SetInt(prefix + Id, 1);
        MainGameManager.Instance.IndexID = id;
    }

    string Id => id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts the row at scale 1 under its grid.</summary>
    internal void ResetScale() => Transform.LocalScale = Vector3.One;
}
