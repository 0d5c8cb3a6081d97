using System.Globalization;
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Screens.Menu;

/// <summary>
/// One level of the level list: picture, name, price and a lock. A level is playable when it is
/// owned (bought with coins) or its video flag is set (the stored "LEVEL" + id holds 1). Child 1 of
/// the entry is its lock: the video unlocks hide it by position.
/// </summary>
public sealed class LevelItemUI : Behaviour, ICaptionSet
{
    public const string StartLevelPicture = "startlevel";
    public const int StartLevelId = 999;

    /// <summary>Pictures taller than this are scaled down to it.</summary>
    public const float MaxPictureHeight = 120f;

    /// <summary>Seconds after which a level that never loaded takes its first loading overlay down again.</summary>
    public const float PlayTimeout = 6f;

    /// <summary>Above this many rewarded level plays today the list stops offering videos.</summary>
    public const int MaxRewardedPlaysForBadge = 14;

    public const int LockChild = 1;

    public const string GridPath = "UI Root/PanelLevel/level bg/Scroll View/Grid";

    public const string NoVideoTip = ShopCoinUI.NotEnoughCoinsTip;

    /// <summary>The video flag key of each grid position, for the list sorted by price.</summary>
    public static readonly string[] GridVideoFlags =
    [
        "LEVEL0", "LEVEL1", "LEVEL2", "LEVEL3", "LEVEL4", "LEVEL11", "LEVEL5", "LEVEL6", "LEVEL7", "LEVEL8",
        "LEVEL9", "LEVEL10", "LEVEL12", "LEVEL13", "LEVEL14", "LEVEL15", "LEVEL17", "LEVEL16", "LEVEL18",
    ];

    public PlayerPersistentData? playerPersistentData;
    public int id;
    public int price;
    public UILabel? labelName;
    public UILabel? labelPrice;
    public UISprite? sprItem;
    public UISprite? sprPrice;
    public GameObject? locker;
    public GameObject? priceButton;
    public GameObject? videoButton;

    /// <summary>Says Play in place of the price once the level is open: a price there reads as a second purchase.</summary>
    public GameObject? ownedMark;

    public GameObject? priceCoin;
    public MenuUIController? menuUI;
    public string itemString = "";
    public Level? connectingLevelPrefab;

    /// <summary>The video badge: shown when the level can be opened by a rewarded video.</summary>
    public GameObject? spriteJIaoBIao;

    bool subscribed;

    PlayerPersistentData? Data => playerPersistentData != null ? playerPersistentData : PlayerPersistentData.instance;

    protected override void Awake()
    {
        // Level 0 is always open by its video flag.
        StoredSettings.SetInt(GridVideoFlags[0], 1);
        var button = GetComponent<UIButton>();
        if (button != null)
            button.OnClick += clickItem;
    }

    protected override void OnEnable() => UnlockUpdate();

    protected override void OnDestroy()
    {
        var data = PlayerPersistentData.instance;
        if (subscribed && data != null)
            data.OnCoinChange -= OnCoinAmountChange;
        subscribed = false;
    }

    public static string ItemString(int id) => "LEVEL" + id.ToString(CultureInfo.InvariantCulture);

    public static string PictureName(int id) =>
        id == StartLevelId ? StartLevelPicture : "level" + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The name argument is not used: the name comes from the level, in the stored language.</summary>
    public void setItem(int id, string? name, int price, MenuUIController? menuUI, Level lv)
    {
        this.id = id;
        this.price = price;
        this.menuUI = menuUI;
        connectingLevelPrefab = lv;
        playerPersistentData ??= PlayerPersistentData.instance;
        ShowName();
        if (labelPrice != null)
            labelPrice.Text = price.ToString(CultureInfo.InvariantCulture);
        ShowPicture();
        itemString = ItemString(id);
        locker?.SetActive(!Owned);
        var data = Data;
        if (data == null)
            return;
        OnCoinAmountChange(data.Coin);
        if (!subscribed)
        {
            data.OnCoinChange += OnCoinAmountChange;
            subscribed = true;
        }
    }

    /// <summary>The name follows a language switch while the list is open.</summary>
    public void ChangeLanguage(LangPack? langpack) => ShowName();

    /// <summary>The level's name in the stored language.</summary>
    public void ShowName()
    {
        if (labelName != null && connectingLevelPrefab != null)
            labelName.Text = LanguageChoice.IsChinese ? connectingLevelPrefab.levelZhName : connectingLevelPrefab.levelName;
    }

    void ShowPicture()
    {
        if (sprItem == null)
            return;
        sprItem.SpriteName = PictureName(id);
        sprItem.MakePixelPerfect();
        sprItem.Transform.LocalScale = Vector3.One;
        if (sprItem.Height > MaxPictureHeight)
        {
            float factor = MaxPictureHeight / sprItem.Height;
            sprItem.Transform.LocalScale = new Vector3(factor, factor, 1f);
        }
    }

    bool Owned
    {
        get
        {
            var data = Data;
            return data != null && data.hasShopItem(itemString, id);
        }
    }

    static bool VideosOffered => StoredValue.Int(GOAD.RewardedLevelPlayTodayKey, 0) <= MaxRewardedPlaysForBadge;

    bool VideoFlagSet => StoredValue.Int(itemString, 0) == 1;

    bool Playable => Owned || VideoFlagSet;

    /// <summary>A price equal to the balance is affordable; short of it, the video badge stands in for the price while videos are offered.</summary>
    public void OnCoinAmountChange(int coin)
    {
        bool affordable = coin >= price;
        bool playable = Playable;
        // Where no video can be watched the badge would offer nothing; the price (and its tip) stays.
        bool badge = !playable && !affordable && VideosOffered && Constant.VideosOffered();
        priceButton?.SetActive(!badge);
        spriteJIaoBIao?.SetActive(badge);
        videoButton?.SetActive(false);
        if (sprPrice != null)
            sprPrice.SpriteName = affordable ? OwnedBadge.Affordable : OwnedBadge.Short;
        OwnedBadge.Show(playable, null, ownedMark, priceCoin, labelPrice, sprPrice);
    }

    void ShowBadge()
    {
        if (Data is PlayerPersistentData data)
            OnCoinAmountChange(data.Coin);
    }

    public void ReCheckItem()
    {
        locker?.SetActive(!Owned);
        ShowBadge();
    }

    public void unlock()
    {
        locker?.SetActive(false);
        ShowBadge();
    }

    /// <summary>A tap: an owned level starts; a locked one is bought, or opened by its video flag or a video.</summary>
    public void clickItem()
    {
        // A level opened by its video flag plays too: it must neither be charged for nor refused for want of coins.
        if (Playable)
        {
            StartLevel();
            return;
        }
        bool badge = spriteJIaoBIao != null && spriteJIaoBIao.ActiveSelf;
        if (!badge)
        {
            if (Data is PlayerPersistentData data && data.Coin < price)
            {
                Constant.instance?.showTip(NoVideoTip);
                return;
            }
            if (menuUI != null)
            {
                menuUI.mString = itemString;
                menuUI.mPrice = price;
                menuUI.mProccessing = this;
                menuUI.unlockItem(itemString, price, this);
            }
            return;
        }
        var bridge = Constant.instance;
        if (bridge == null || !bridge.getReward())
        {
            bridge?.showTip(NoVideoTip);
            return;
        }
        EngineObject.FindObjectOfType<GOAD>()?.ShowRewarded(UnlockNow);
    }

    void StartLevel()
    {
        if (menuUI == null || connectingLevelPrefab == null)
            return;
        menuUI.ShowLoadPanel();
        Invoke(ClickItemPlay, PlayTimeout);
        menuUI.LoadLevel(connectingLevelPrefab, false);
    }

    public void ClickItemPlay() => menuUI?.CloseLoadPanel();

    public void UnlockNow()
    {
        if (StoredValue.Int(itemString, 0) == 0)
            StoredSettings.SetInt(itemString, 1);
        UnlockUpdate();
        ShowBadge();
    }

    /// <summary>Hides the lock of every grid position whose video flag is set.</summary>
    public static void UnlockUpdate()
    {
        var grid = GameObject.Find(GridPath);
        if (grid == null)
            return;
        var rows = grid.Transform;
        for (int at = 0; at < GridVideoFlags.Length && at < rows.ChildCount; at++)
        {
            if (StoredValue.Int(GridVideoFlags[at], 0) != 1)
                continue;
            var row = rows.GetChild(at);
            if (row.ChildCount > LockChild)
                row.GetChild(LockChild).GameObject.SetActive(false);
        }
    }
}
