using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Publisher;

namespace Tumbledown.Game.Screens.Panels;

/// <summary>
/// The daily login reward: on the first menu of a new calendar day it offers today's cell of a
/// six-day cycle. Collecting credits its coins and stores the day, so a day pays at most once,
/// whichever way the panel was opened and however the device's clock was moved.
/// </summary>
public sealed class DailyRewardUI : Behaviour
{
    public GameObject? loginRewardPanel;
    public List<LoginItem> listLoginItem = new();

    /// <summary>Coins per cycle position, first day first; at least six.</summary>
    public List<int> listReward = new();

    public int checkCoin;
    public int checkOrder;

    /// <summary>The double-coins control; shown only where a video can be watched.</summary>
    public GameObject? x2Button;

    /// <summary>Shown instead of the cells once today's reward is in.</summary>
    public GameObject? collectedNote;

    protected override void Start() => CheckDaily();

    PlayerPersistentData? Data => PlayerPersistentData.instance;

    /// <summary>The stored record as the rules read it; a damaged record is written back repaired.</summary>
    public DailyRewardRecord StoredRecord()
    {
        var today = GameClock.Current.Today;
        string text = Data?.DailyReward ?? StoredValue.String(PlayerPersistentData.DailyRewardKey, PlayerPersistentData.DefaultDailyReward);
        if (DailyRewardRecord.TryParse(text, today, out var record))
            return record;
        Log.Warning($"stored daily reward \"{text}\" is not year:month:day:position; read as {record}");
        Write(record);
        return record;
    }

    public void CheckDaily()
    {
        var record = StoredRecord();
        // A stored day after today (the clock was turned back) offers nothing until the calendar passes it.
        if (!record.Due(GameClock.Current.Today))
            return;
        checkOrder = record.NextPosition;
        ShowDailyLoginReward();
        var ads = FindObjectOfType<GOAD>();
        if (ads != null)
            ads.RewardedLevelPlayToday = 0;
        else
            StoredSettings.SetInt(GOAD.RewardedLevelPlayTodayKey, 0);
    }

    public void ShowDailyLoginReward()
    {
        checkCoin = RewardAt(checkOrder);
        bool due = StoredRecord().Due(GameClock.Current.Today);
        for (int i = 0; i < listLoginItem.Count; i++)
            listLoginItem[i].setItem(RewardAt(i), i, checkOrder, due);
        x2Button?.SetActive(due && Constant.VideosOffered());
        collectedNote?.SetActive(!due);
        loginRewardPanel?.SetActive(true);
    }

    /// <summary>The gift button: the panel as today stands, without collecting.</summary>
    public void OpenGift()
    {
        var record = StoredRecord();
        if (record.Due(GameClock.Current.Today))
            checkOrder = record.NextPosition;
        ShowDailyLoginReward();
    }

    public void CollectReward()
    {
        if (!TryClaimToday())
            return;
        ShopCoinUI.AddStoredCoins(checkCoin);
        HideDailyPanel();
    }

    /// <summary>Double coins, paid only when the video was watched.</summary>
    public void CollectX2Reward()
    {
        FindObjectOfType<GOAD>()?.ShowRewarded(() =>
        {
            if (!TryClaimToday())
                return;
            ShopCoinUI.AddStoredCoins(PlayerPersistentData.SaturatingAdd(checkCoin, checkCoin));
            HideDailyPanel();
        });
    }

    public void HideDailyPanel() => loginRewardPanel?.SetActive(false);

    /// <summary>Stores today as collected; false (and nothing stored) when today, or a later day, already is.</summary>
    bool TryClaimToday()
    {
        var today = GameClock.Current.Today;
        if (!StoredRecord().Due(today))
        {
            Log.Info("daily reward already collected today; nothing credited");
            return false;
        }
        Write(new DailyRewardRecord(today, checkOrder));
        return true;
    }

    int RewardAt(int position) => position >= 0 && position < listReward.Count ? listReward[position] : 0;

    void Write(DailyRewardRecord record) => StoredSettings.SetString(PlayerPersistentData.DailyRewardKey, record.ToString());
}
