using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Progress.CoinPanel;

/// <summary>
/// The coin panel: shows the balance, offers free coins for a video and runs the coin check the
/// shops make before a purchase, offering a video that pays a short price.
/// </summary>
public sealed class ShopCoinUI : Behaviour
{
    public const int FREE_COINS = 10000;

    public const string NotEnoughCoinsTip = "金币不足！";

    public UILabel? lbCoin;
    public GameObject? balance;
    public GameObject? panelShopCoin;

    // The balance last written to the label, so the text is only formatted when it changes.
    int shownCoin = int.MinValue;
    bool subscribed;

    public static ShopCoinUI? instance => Single<ShopCoinUI>.InstanceOrFind();

    public static ShopCoinUI? mInstance => Single<ShopCoinUI>.Instance;

    public PlayerPersistentData? pData => PlayerPersistentData.instance;

    protected override void Awake()
    {
        // The panel kept from an earlier scene takes this scene's place for the balance, or hides it:
        // the menu's dialogs and the gameplay HUD leave it different corners, the title none.
        if (Single<ShopCoinUI>.Instance is ShopCoinUI kept && kept != this && kept.balance != null && balance != null)
        {
            kept.balance.Transform.LocalPosition = balance.Transform.LocalPosition;
            kept.balance.SetActive(balance.ActiveSelf);
        }
        if (Single<ShopCoinUI>.Claim(this))
            DontDestroyOnLoad(this);
    }

    protected override void Start()
    {
        var data = pData;
        if (data == null)
            return;
        showCoin(data.Coin);
        data.OnCoinChange += showCoin;
        subscribed = true;
    }

    protected override void OnDestroy()
    {
        Single<ShopCoinUI>.Release(this);
        var data = pData;
        if (subscribed && data != null)
            data.OnCoinChange -= showCoin;
        subscribed = false;
    }

    protected override void Update()
    {
        // Follows the store itself: video rewards write "Coin" directly, without an event. An absent
        // key reads as the purchases read it (0); shown as 20000 on a fresh install, the label
        // offered coins that every purchase then refused.
        ShowText(StoredValue.Int(PlayerPersistentData.CoinKey, 0));
    }

    /// <summary>Shows a balance with the label's bump.</summary>
    public void showCoin(int amount)
    {
        ShowText(amount);
        if (lbCoin == null)
            return;
        var go = lbCoin.GameObject;
        var move = go.GetComponent<TweenPosition>();
        var turn = go.GetComponent<TweenRotation>();
        move?.ResetToBeginning();
        turn?.ResetToBeginning();
        move?.PlayForward();
        turn?.PlayForward();
    }

    void ShowText(int amount)
    {
        if (lbCoin == null || amount == shownCoin)
            return;
        shownCoin = amount;
        lbCoin.Text = amount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The free-coins offer: a watched video adds <see cref="FREE_COINS"/>.</summary>
    public void showShop()
    {
        var bridge = Constant.instance;
        if (bridge == null || !bridge.getReward())
            return;
        bridge.openVideo(() =>
        {
            hideShop();
            AddStoredCoins(FREE_COINS);
        });
    }

    public void hideShop() => panelShopCoin?.SetActive(false);

    /// <summary>
    /// True when the balance covers <paramref name="price"/> now. A short balance offers a video that
    /// pays the price (the caller stops; the player buys again once the coins are in), or the tip.
    /// </summary>
    public bool CheckEnoughCoin(int price)
    {
        var data = pData;
        int balance = data?.Coin ?? StoredValue.Int(PlayerPersistentData.CoinKey, 0);
        if (balance < price)
        {
            var bridge = Constant.instance;
            if (bridge != null && bridge.getReward())
                bridge.openVideo(() => CoinCheckRewarded(price));
            else if (bridge != null)
                bridge.showTip(NotEnoughCoinsTip);
            else
                Log.Info($"tip: {NotEnoughCoinsTip}");
        }
        return (data?.Coin ?? StoredValue.Int(PlayerPersistentData.CoinKey, 0)) >= price;
    }

    /// <summary>The completion of the coin-check video, by the picker mode.</summary>
    public static void CoinCheckRewarded(int price)
    {
        var manager = ItemChangeNameManager.Instance;
        if (manager == null)
        {
            // Outside the gameplay scene there is no picker mode; the player still watched a video
            // to cover this price, so it is paid as for an item.
            AddStoredCoins(price);
            Log.Info("解锁道具");
            return;
        }
        switch (manager.changeName)
        {
            case E_ChangeName.selectDolls:
                AddStoredCoins(price);
                Log.Info("解锁人物");
                break;
            case E_ChangeName.selectVehicles:
                AddStoredCoins(price);
                Log.Info("解锁车辆");
                break;
            case E_ChangeName.selectKits:
            case E_ChangeName.selectProps:
                AddStoredCoins(price);
                Log.Info("解锁道具");
                break;
            case E_ChangeName.nextPose:
                ShopCoinPanel.HideLock(GameObject.Find(ShopCoinPanel.GridPath)?.Transform, MainGameManager.Instance.IndexID + 1);
                break;
        }
    }

    /// <summary>A direct write to the stored balance, without the coin event.</summary>
    public static void AddStoredCoins(int amount)
    {
        int balance = StoredValue.Int(PlayerPersistentData.CoinKey, 0);
        StoredSettings.SetInt(PlayerPersistentData.CoinKey, PlayerPersistentData.SaturatingAdd(balance, amount));
    }
}
