/*
 * The shop fills an entry through setItem, which also subscribes it to coin changes so that the
 * badge sprite follows the balance; OnDestroy ends that subscription. Ownership is looked up in
 * the player's data under itemString, cached in owned and drawn by OwnedBadge. A click on an item
 * not yet owned passes its key, price and the entry itself to the shop's dialog.
 */
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Screens.Panels;

/// <summary>One entry of the menu shop: picture, name, price badge and the lock while not owned.</summary>
public sealed class ShopItemMenu : Behaviour
{
    public PlayerPersistentData? playerPersistentData;
    public int id;
    public int price;
    public UILabel? labelName;
    public UILabel? labelPrice;
    public UISprite? sprItem;
    public UISprite? sprPrice;
    public GameObject? locker;
    public SHOP_TYPE t;
    public MenuShopUI? shopUI;
    public string itemString = "";

    /// <summary>The coin on the price badge, hidden with the price once the item is the player's.</summary>
    public GameObject? priceCoin;

    /// <summary>What the badge says instead of a price over an item the player has.</summary>
    public GameObject? ownedMark;

    bool subscribed;
    /// <summary>
    /// Last ownership drawn, read when the coins change; clickItem asks the player's data instead.
    /// </summary>
    bool owned;

    public void setItem(int id, string name, int price, SHOP_TYPE t, MenuShopUI ingameShopUI)
    {
        playerPersistentData = PlayerPersistentData.instance;
        this.id = id;
        this.price = price;
        this.t = t;
        shopUI = ingameShopUI;
        if (labelName != null)
            labelName.Text = name;
        if (labelPrice != null)
            labelPrice.Text = price.ToString(CultureInfo.InvariantCulture);
        if (sprItem != null)
            sprItem.SpriteName = GameFlowData.PictureOf(t, id);
        // The key is the text of t with the id straight after it, no separator; the ownership
        // lookups below and in clickItem both depend on it.
        itemString = t + id.ToString(CultureInfo.InvariantCulture);
        var data = playerPersistentData;
        // With id -1 or no player data the entry shows no lock and does not follow the coins; the
        // name, price and picture set above stay.
        if (id == -1 || data == null)
        {
            locker?.SetActive(false);
            return;
        }
        // Must come before the coin refresh, which picks the badge sprite from the owned flag set
        // here.
        ShowOwned(data.hasShopItem(itemString, id));
        OnCoinAmountChange(data.Coin);
        data.OnCoinChange += OnCoinAmountChange;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        var data = PlayerPersistentData.instance;
        if (subscribed && data != null)
            data.OnCoinChange -= OnCoinAmountChange;
        subscribed = false;
    }

    public void OnCoinAmountChange(int coin)
    {
        if (sprPrice != null)
            sprPrice.SpriteName = OwnedBadge.SpriteFor(owned, price, coin);
    }

    /// <summary>
    /// Changes only the look of the entry; it records no purchase.
    /// </summary>
    public void unlock() => ShowOwned(true);

    void ShowOwned(bool isOwned)
    {
        owned = isOwned;
        OwnedBadge.Show(isOwned, locker, ownedMark, priceCoin, labelPrice, sprPrice);
    }

    public void clickItem()
    {
        var data = PlayerPersistentData.instance;
        if (data == null || data.hasShopItem(itemString, id))
            return;
        shopUI?.showUnlockDiaglog(itemString, price, this);
    }
}
