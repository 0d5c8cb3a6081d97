using System.Globalization;
using System.Text;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Progress;

/// <summary>
/// The access point to the player's progress in the stored settings: coins, owned items, best
/// scores, the daily reward record and the sound and slow-motion switches. It caches nothing, so a
/// direct write to a key by another screen is seen at the next read.
/// </summary>
public sealed class PlayerPersistentData : Behaviour
{
    public const string CoinKey = "Coin";
    public const string ShopItemOwnedKey = "ShopItemOwned";
    public const string BestScoreKey = "BestScore";
    public const string DailyRewardKey = "DailyReward";
    public const string SoundKey = "Sound";
    public const string SlowKey = "Slow";

    public const string DefaultShopItemOwned = "LEVEL0-DOLL0";

    // The leading space is historical; it parses as level 0 because number parsing allows it.
    public const string DefaultBestScore = " 0:0";

    public const string DefaultDailyReward = "2017:12:20:-1";

    public event Action<int>? OnCoinChange;

    /// <summary>Set in a scene to own everything (testing levels and items).</summary>
    public bool UnlockAll;

    public static PlayerPersistentData? instance => Single<PlayerPersistentData>.InstanceOrFind();

    protected override void Awake()
    {
        if (Single<PlayerPersistentData>.Claim(this))
            DontDestroyOnLoad(this);
    }

    protected override void OnDestroy() => Single<PlayerPersistentData>.Release(this);

    public int Coin
    {
        get
        {
            if (StoredValue.Int(CoinKey, 0) < 0)
                StoredSettings.SetInt(CoinKey, 0);
            return StoredValue.Int(CoinKey, 0);
        }
        set
        {
            int increase = 0;
            if (Coin < value)
                increase = value - Coin;
            // Achievement 7 counts coins earned; it is told even when nothing was earned.
            GameFlowData.instance?.UpdateAchievement(7, increase);
            StoredSettings.SetInt(CoinKey, value);
            OnCoinChange?.Invoke(value);
        }
    }

    /// <summary>Pays <paramref name="amount"/> coins; a balance near the top stays at the top instead of wrapping negative.</summary>
    public void AddCoin(int amount) => Coin = SaturatingAdd(Coin, amount);

    public static int SaturatingAdd(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    public bool checkBuy(int price)
    {
        int balance = Coin;
        if (balance < price)
            return false;
        Coin = balance - price;
        return true;
    }

    public List<string> listShopItemOwned
    {
        get
        {
            var owned = new List<string>();
            foreach (var piece in StoredValue.String(ShopItemOwnedKey, DefaultShopItemOwned).Split('-'))
            {
                // An empty piece (a doubled or trailing separator) names nothing.
                if (piece.Length > 0 && !owned.Contains(piece))
                    owned.Add(piece);
            }
            return owned;
        }
    }

    public void unlockItem(string stringData)
    {
        var text = new StringBuilder();
        foreach (var entry in listShopItemOwned)
            text.Append(entry).Append('-');
        text.Append(stringData);
        string stored = text.ToString();
        StoredSettings.SetString(ShopItemOwnedKey, stored);
        Log.Info(stored);
    }

    public bool hasShopItem(string itemString, int id)
    {
        if (id == -1 || UnlockAll)
            return true;
        return listShopItemOwned.Contains(itemString);
    }

    public int getCountShopItemOfType(string stringData)
    {
        int count = 0;
        foreach (var piece in StoredValue.String(ShopItemOwnedKey, "").Split('-'))
        {
            if (piece.Contains(stringData, StringComparison.Ordinal))
                count++;
        }
        return count;
    }

    public List<string> BestScore
    {
        get => new(StoredValue.String(BestScoreKey, DefaultBestScore).Split('-'));
        set => StoredSettings.SetString(BestScoreKey, string.Join("-", value));
    }

    public int getBestScore(int levelID)
    {
        foreach (var entry in BestScore)
        {
            if (TryParseEntry(entry, out int level, out long score) && level == levelID)
                return ClampToInt(score);
        }
        return 0;
    }

    public bool setBestScore(int levelID, long score)
    {
        // "-" separates the entries, so a negative id would be read back as another level's best.
        if (levelID < 0)
        {
            Log.Warning($"best score {score} of level {levelID} not stored: level ids are not negative");
            return false;
        }
        var list = BestScore;
        for (int i = 0; i < list.Count; i++)
        {
            if (!TryParseEntry(list[i], out int level, out long stored) || level != levelID)
                continue;
            if (stored >= score)
                return false;
            list[i] = Entry(levelID, score);
            BestScore = list;
            return true;
        }
        list.Add(Entry(levelID, score));
        BestScore = list;
        return true;
    }

    public string DailyReward
    {
        get => StoredValue.String(DailyRewardKey, DefaultDailyReward);
        set => StoredSettings.SetString(DailyRewardKey, value);
    }

    public bool Sound
    {
        get => StoredValue.Int(SoundKey, 1) == 1;
        set => StoredSettings.SetInt(SoundKey, value ? 1 : 0);
    }

    public bool Slow
    {
        get => StoredValue.Int(SlowKey, 1) == 1;
        set => StoredSettings.SetInt(SlowKey, value ? 1 : 0);
    }

    static string Entry(int levelID, long score) =>
        levelID.ToString(CultureInfo.InvariantCulture) + ":" + score.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// One "level:score" entry. The score is read as 64 bits: a total above the 32-bit range is
    /// stored in full and must still count as a best, or every later game would overwrite it.
    /// A malformed entry is logged and skipped, and left in the stored text untouched.
    /// </summary>
    static bool TryParseEntry(string entry, out int level, out long score)
    {
        level = 0;
        score = 0;
        var parts = entry.Split(':');
        if (parts.Length >= 2
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out level)
            && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out score))
            return true;
        Log.Warning($"stored best score entry \"{entry}\" is not level:score; skipped");
        return false;
    }

    static int ClampToInt(long score) => score > int.MaxValue ? int.MaxValue : score < int.MinValue ? int.MinValue : (int)score;
}
