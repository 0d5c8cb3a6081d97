using System.Collections;
using System.Globalization;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Screens;

/// <summary>
/// The end-game screen: turns the total into coins, counts the seven numbers up one after another,
/// credits the coins, then offers doubling by video, shows the best-score badge and the exit buttons.
/// </summary>
public sealed class EndgameUIController : Behaviour
{
    public UILabel? coin;
    public UILabel? damage;
    public UILabel? air;
    public UILabel? flip;
    public UILabel? bone;
    public UILabel? vehicle;
    public UILabel? dismember;

    /// <summary>The game's total, written at once: the categories count up under a number the player already has.</summary>
    public UILabel? total;

    /// <summary>Beside the total when this game beat the level's best.</summary>
    public GameObject? newBestMark;

    /// <summary>Beside the total otherwise: the best it fell short of.</summary>
    public UILabel? bestToBeat;
    public UILabel? moreCoin;
    public UILabel? lbLevelPrice;
    public float coinExchangeRate = 30f;
    public float highScoreExchangeRate = 0.05f;
    public float timeRun = 0.18f;
    public Coroutine? cRunAnimated;
    public int coinEarnedAmount;
    public GameObject? x2Group;
    public GameObject? buttonAgain;
    public GameObject? buttonUnlock;
    public GameObject? buttonAdsTryMore;
    public UIGrid? grdButton;
    public TweenScale? x2Button;
    public TweenAlpha? highScoreBonus;
    public bool bestScore;
    public int scoreCeilValue = 15000;
    public GameObject? replayButton;

    /// <summary>Opens the viewer on the game just played, where the window keeps replays.</summary>
    public GameObject? watchButton;
    public GameObject? tomenuButton;

    Action? tryOnceMore;

    /// <summary>
    /// Coins for a game: the total in single precision over the exchange rate, past the ceiling a
    /// little random spill instead, and a new best adds a share of at least one coin. The whole total
    /// counts: cut to 32 bits, a huge total came out negative and took coins away.
    /// </summary>
    public static int CoinsFor(long totalscore, bool newBest, float exchangeRate, float bonusRate, int ceiling, Func<int> spill)
    {
        float exact = Math.Max(0L, totalscore) / exchangeRate;
        int coins = !(exact >= 0f) ? 0 : exact >= int.MaxValue ? int.MaxValue : (int)exact;
        if (coins > ceiling)
            coins = ceiling + spill();
        if (newBest)
        {
            int bonus = (int)(coins * bonusRate);
            coins += bonus < 1 ? 1 : bonus > coins ? coins : bonus;
        }
        return coins;
    }

    public void show(long totalscore, long damagescore, long airscore, long flipscore, long bonescore, long vehiclescore, long dismemberscore)
    {
        var level = GameController.instance?.currentLevel;
        int levelID = level != null ? level.levelID : -1;
        replayButton?.SetActive(false);
        watchButton?.SetActive(false);
        tomenuButton?.SetActive(false);
        buttonUnlock?.SetActive(false);
        buttonAdsTryMore?.SetActive(false);
        SetText(lbLevelPrice, level != null ? level.price : 0);
        x2Group?.SetActive(false);
        highScoreBonus?.GameObject.SetActive(false);
        newBestMark?.SetActive(false);
        bestToBeat?.GameObject.SetActive(false);
        SetText(total, totalscore);
        var data = PlayerPersistentData.instance;
        long previousBest = LevelBest.Get(data, level);
        bestScore = LevelBest.Set(data, level, totalscore);
        if (bestToBeat != null)
            bestToBeat.Text = BestToBeatText(GameFlowData.instance?.selectedLangpack, previousBest);
        // A level made in the editor pays nothing, or a made-to-measure level would farm the economy.
        coinEarnedAmount = levelID == Editor.LevelDocument.CustomLevelID ? 0
            : CoinsFor(totalscore, bestScore, coinExchangeRate, highScoreExchangeRate, scoreCeilValue, static () => Rng.Range(11, 1000));
        UILabel?[] labels = [damage, air, flip, bone, vehicle, dismember, coin];
        long[] values = [damagescore, airscore, flipscore, bonescore, vehiclescore, dismemberscore, coinEarnedAmount];
        foreach (var label in labels)
            SetText(label, 0);
        StopAllCoroutines();
        var gc = GameController.instance;
        if (gc != null && gc.pMission != null && level != null && PanelMission.Shows(level.specialUnlock))
            gc.pMission.ShowMissionAtEnd(level.specialUnlock);
        cRunAnimated = StartCoroutine(animateLabels(labels, values, coinEarnedAmount));
    }

    public IEnumerator animateLabels(UILabel?[] labels, long[] values, int earned)
    {
        for (int i = 0; i < labels.Length; i++)
        {
            float target = values[i];
            float current = 0f;
            // A zero frame time (shown outside a frame, or while time stands still) would never reach the target.
            float frame = Time.DeltaTime > 0f ? Time.DeltaTime : Time.FixedDeltaTime;
            float step = target * frame / timeRun;
            do
            {
                current = Math.Clamp(current + step, current, Math.Max(current, target));
                SetText(labels[i], (long)current);
                yield return WaitForFixedUpdate.Instance;
            }
            while (current < target);
        }
        var data = PlayerPersistentData.instance;
        if (data != null)
            data.AddCoin(earned);
        yield return new WaitForSeconds(0.15f);
        // Doubling needs a video; where none can be shown the offer would be a button that does nothing.
        if (earned > 100 && Constant.VideosOffered())
        {
            if (moreCoin != null)
                moreCoin.Text = "+" + earned.ToString(CultureInfo.InvariantCulture);
            x2Group?.SetActive(true);
            x2Button?.ResetToBeginning();
            x2Button?.PlayForward();
        }
        else
        {
            x2Group?.SetActive(false);
        }
        ShowBestMark();
        if (bestScore && highScoreBonus != null)
        {
            highScoreBonus.GameObject.SetActive(true);
            highScoreBonus.ResetToBeginning();
            highScoreBonus.PlayForward();
        }
        else if (highScoreBonus != null)
        {
            highScoreBonus.Enabled = false;
            highScoreBonus.GameObject.SetActive(false);
        }
        yield return new WaitForSeconds(0.1f);
        tomenuButton?.SetActive(true);
        watchButton?.SetActive(ReplayShelf.OfCurrent?.LastKept != null);
        var level = GameController.instance?.currentLevel;
        int levelID = level != null ? level.levelID : -1;
        // A player's own level is free to play: it is never offered for sale, and plays again at once.
        bool owned = data == null || levelID == Editor.LevelDocument.CustomLevelID
            || data.hasShopItem("LEVEL" + levelID.ToString(CultureInfo.InvariantCulture), levelID);
        buttonUnlock?.SetActive(!owned);
        replayButton?.SetActive(owned);
        buttonAdsTryMore?.SetActive(!owned && Constant.VideosOffered());
        grdButton?.Reposition();
    }

    /// <summary>"Best: 1234" in the player's language, as the HUD writes its own best caption.</summary>
    public static string BestToBeatText(LangPack? pack, long best) =>
        (pack ?? LangPack.Empty)["best"] + ": " + best.ToString(CultureInfo.InvariantCulture);

    void ShowBestMark()
    {
        newBestMark?.SetActive(bestScore);
        bestToBeat?.GameObject.SetActive(!bestScore);
        var pop = bestScore ? newBestMark?.GetComponent<TweenScale>() : null;
        pop?.ResetToBeginning();
        pop?.PlayForward();
    }

    public void WatchReplay() => ReplayShelf.OfCurrent?.AskToWatch();

    public void X2Coin()
    {
        FindObjectOfType<GOAD>()?.ShowRewarded(() =>
        {
            var data = PlayerPersistentData.instance;
            if (data != null)
                data.AddCoin(coinEarnedAmount);
            x2Group?.SetActive(false);
        });
    }

    public void UnlockLevel()
    {
        var level = GameController.instance?.currentLevel;
        var data = PlayerPersistentData.instance;
        if (level == null || data == null)
            return;
        // The coin panel's check offers a video that pays a short price, or the tip; the player
        // presses again once the coins are in.
        var coinPanel = ShopCoinUI.instance;
        bool enough = coinPanel != null ? coinPanel.CheckEnoughCoin(level.price) : data.Coin >= level.price;
        if (!enough)
        {
            if (coinPanel == null)
                Constant.instance?.showTip(ShopCoinUI.NotEnoughCoinsTip);
            // Off the phone no toast shows the tip; the picker's tips overlay does.
            if (Constant.instance == null || !Constant.instance.getReward())
                ShowShortTip();
            return;
        }
        if (data.checkBuy(level.price))
        {
            data.unlockItem("LEVEL" + level.levelID.ToString(CultureInfo.InvariantCulture));
            buttonUnlock?.SetActive(false);
            replayButton?.SetActive(true);
            // The level is the player's now: a video for one more try would stand beside a free
            // Again doing the same.
            buttonAdsTryMore?.SetActive(false);
            // Laid out again: the replay button took the unlock button's place unplaced.
            grdButton?.Reposition();
        }
    }

    static void ShowShortTip()
    {
        var picker = IngameShopUI.instance;
        if (picker == null)
            return;
        var pack = GameFlowData.instance?.selectedLangpack ?? LangPack.Empty;
        string text = pack[IngameShopUI.NotEnoughCoinsKey];
        picker.ShowTip(text.Length > 0 ? text : ShopCoinUI.NotEnoughCoinsTip);
    }

    public void WatchAdTryOnceMore()
    {
        tryOnceMore ??= () =>
        {
            var gc = GameController.instance;
            if (gc == null)
                return;
            gc.stopCountEndgame();
            gc.startNewGame();
        };
        FindObjectOfType<GOAD>()?.ShowRewarded(tryOnceMore);
    }

    static void SetText(UILabel? label, long value)
    {
        if (label != null)
            label.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}
