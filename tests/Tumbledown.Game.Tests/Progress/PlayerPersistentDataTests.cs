/*
 * Pins down how the player's coins, owned items, best scores and switches are stored and read
 * back. Each test works on a fresh PlayerPersistentData and goes both ways: it writes raw values
 * into StoredSettings and reads them through the component, or calls the component and inspects
 * the raw text. That text matters as much as the results, because lists are kept as strings joined
 * with '-' and saved games depend on the format. Values are read from the store at each access, so
 * a raw write shows up at once.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Tests.Progress;

public sealed class PlayerPersistentDataTests
{
    readonly HeadlessHost host = new();
    readonly PlayerPersistentData data;

    public PlayerPersistentDataTests()
    {
        data = new GameObject("PlayerData").AddComponent<PlayerPersistentData>();
    }

    [Fact]
    public void FirstLaunchReadsEveryDefault()
    {
        Assert.Equal(0, data.Coin);
        Assert.Equal(["LEVEL0", "DOLL0"], data.listShopItemOwned);
        // The leading space is part of the default text. It stays in the stored list until level
        // 0's own entry is rewritten.
        Assert.Equal([" 0:0"], data.BestScore);
        Assert.Equal(0, data.getBestScore(0));
        Assert.Equal(0, data.getBestScore(5));
        // The count reads an absent list as empty, unlike the owned list itself.
        Assert.Equal(0, data.getCountShopItemOfType("DOLL"));
        Assert.Equal("2017:12:20:-1", data.DailyReward);
        Assert.True(data.Sound);
        Assert.True(data.Slow);
        // Reading a default must not store it, so a key stays absent until something is really
        // written.
        Assert.False(StoredSettings.HasKey("Coin"));
    }

    /// <summary>
    /// Items match by the whole name and by letter case, so "DOLL" and "doll0" are not owned. A
    /// negative id counts as owned whatever the name says, even an empty one.
    /// </summary>
    [Theory]
    [InlineData("DOLL0", 0, true)]
    [InlineData("LEVEL0", 0, true)]
    [InlineData("VEHICLE0", 0, false)]
    [InlineData("doll0", 0, false)]
    [InlineData("DOLL", 0, false)]
    [InlineData("VEHICLE-1", -1, true)]
    [InlineData("", -1, true)]
    public void OwnershipOnFirstLaunch(string item, int id, bool owned) => Assert.Equal(owned, data.hasShopItem(item, id));

    [Fact]
    public void UnlockAllOwnsEverything()
    {
        data.UnlockAll = true;
        Assert.True(data.hasShopItem("PROP8", 8));
        Assert.True(data.hasShopItem("never stored", 3));
    }

    /// <summary>
    /// A balance equal to the price is enough. A refused purchase changes nothing and raises no
    /// event, while a free one still reports the balance, 0 in the last row.
    /// </summary>
    [Theory]
    [InlineData(500, 500, true, 0)]
    [InlineData(499, 500, false, 499)]
    [InlineData(1200, 500, true, 700)]
    [InlineData(0, 0, true, 0)]
    public void CheckBuy(int balance, int price, bool bought, int left)
    {
        StoredSettings.SetInt("Coin", balance);
        var told = new List<int>();
        data.OnCoinChange += told.Add;

        Assert.Equal(bought, data.checkBuy(price));
        Assert.Equal(left, data.Coin);
        Assert.Equal(bought ? [left] : [], told);
    }

    [Fact]
    public void CoinSetterTellsEveryChangeAndWritesThrough()
    {
        var told = new List<int>();
        data.OnCoinChange += told.Add;
        data.Coin = 100;
        data.Coin = 350;
        data.Coin = 100;
        Assert.Equal([100, 350, 100], told);
        Assert.Equal(100, StoredSettings.GetInt("Coin"));

        // Nothing is cached: a direct write by another screen is what the next read sees.
        StoredSettings.SetInt("Coin", 777);
        Assert.Equal(777, data.Coin);
    }

    /// <summary>
    /// In the second row the plain sum would be 66 past the largest int and wrap to a negative
    /// balance. In the last, 10 - 30 stops at 0.
    /// </summary>
    [Theory]
    [InlineData(40, 101, 141)]
    [InlineData(int.MaxValue - 35, 101, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(10, -30, 0)]
    public void AddingCoinsSaturates(int balance, int amount, int after)
    {
        StoredSettings.SetInt("Coin", balance);
        data.AddCoin(amount);
        Assert.Equal(after, data.Coin);
    }

    [Fact]
    public void NegativeBalanceIsRepairedToZero()
    {
        StoredSettings.SetInt("Coin", -20);
        Assert.Equal(0, data.Coin);
        // The default of 99 tells a stored 0 from a missing key: the read above has written the
        // repair back.
        Assert.Equal(0, StoredSettings.GetInt("Coin", 99));
    }

    [Fact]
    public void UnlockAppendsAndTheNextUnlockDropsDuplicates()
    {
        // The first unlock stores the two default items along with the new one; otherwise the
        // player would lose them as soon as the key exists.
        data.unlockItem("VEHICLE0");
        Assert.Equal("LEVEL0-DOLL0-VEHICLE0", StoredSettings.GetString("ShopItemOwned"));

        data.unlockItem("VEHICLE0");
        Assert.Equal("LEVEL0-DOLL0-VEHICLE0-VEHICLE0", StoredSettings.GetString("ShopItemOwned"));
        Assert.Equal(["LEVEL0", "DOLL0", "VEHICLE0"], data.listShopItemOwned);
        // The count goes over the stored entries, repeats included, while the list above has
        // dropped the repeat.
        Assert.Equal(2, data.getCountShopItemOfType("VEHICLE"));

        // An unlock reads the list without repeats and then appends, so the doubled VEHICLE0 goes
        // now, but a repeat of the item just added would remain.
        data.unlockItem("KIT2");
        Assert.Equal("LEVEL0-DOLL0-VEHICLE0-KIT2", StoredSettings.GetString("ShopItemOwned"));
        Assert.True(data.hasShopItem("KIT2", 2));
    }

    [Fact]
    public void CountOfTypeMatchesSubstrings()
    {
        StoredSettings.SetString("ShopItemOwned", "LEVEL0-DOLL0-DOLL3-VEHICLE1-LEVEL12");
        Assert.Equal(2, data.getCountShopItemOfType("DOLL"));
        Assert.Equal(2, data.getCountShopItemOfType("LEVEL"));
        // LEVEL1 is not owned, but the text occurs in LEVEL12. A caller that needs one exact item
        // has to use hasShopItem.
        Assert.Equal(1, data.getCountShopItemOfType("LEVEL1"));
    }

    [Fact]
    public void BestScoresAppendReplaceAndRefuseLowerOrEqual()
    {
        Assert.True(data.setBestScore(3, 500));
        Assert.Equal(" 0:0-3:500", StoredSettings.GetString("BestScore"));
        Assert.False(data.setBestScore(3, 500));
        Assert.False(data.setBestScore(3, 499));
        Assert.True(data.setBestScore(3, 501));
        Assert.Equal(" 0:0-3:501", StoredSettings.GetString("BestScore"));
        Assert.True(data.setBestScore(0, 10));
        // Replacing level 0's entry writes it anew without the default's leading space, and it
        // keeps its place in the list.
        Assert.Equal("0:10-3:501", StoredSettings.GetString("BestScore"));
        Assert.Equal(501, data.getBestScore(3));
        Assert.Equal(10, data.getBestScore(0));
    }

    [Fact]
    public void FirstScoreOfALevelIsABestEvenWhenZero()
    {
        // Level 7 reads as 0 without an entry too, so the result depends on whether an entry
        // exists and not on the score being higher than what is read.
        Assert.True(data.setBestScore(7, 0));
        Assert.Equal(" 0:0-7:0", StoredSettings.GetString("BestScore"));
    }

    [Fact]
    public void ScoreBeyondThirtyTwoBitsStaysTheBest()
    {
        // The list keeps the full number, above the int limit of 2147483647. Reading it as an int
        // gives that limit, but a new score is compared with the stored number, so one point more
        // is still a best.
        Assert.True(data.setBestScore(2, 3_000_000_000L));
        Assert.False(data.setBestScore(2, 5));
        Assert.Equal(int.MaxValue, data.getBestScore(2));
        Assert.True(data.setBestScore(2, 3_000_000_001L));
    }

    [Fact]
    public void ANegativeLevelIdNeverReachesTheList()
    {
        // Entries are separated by '-', so a stored "-1:3030" would be read back as an empty entry
        // and "1:3030", giving level 1 a score it never had. That is why level 1 is checked at the
        // end.
        Assert.False(data.setBestScore(-1, 3030));
        Assert.Equal(" 0:0", StoredSettings.GetString("BestScore", " 0:0"));
        Assert.Equal(0, data.getBestScore(1));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void SwitchesReadOnlyOneAsOn(int stored, bool on)
    {
        StoredSettings.SetInt("Sound", stored);
        StoredSettings.SetInt("Slow", stored);
        Assert.Equal(on, data.Sound);
        Assert.Equal(on, data.Slow);
    }

    [Fact]
    public void SwitchesWriteOneOrZero()
    {
        data.Sound = false;
        data.Slow = true;
        // The default of 9 would show if the key had not been written.
        Assert.Equal(0, StoredSettings.GetInt("Sound", 9));
        Assert.Equal(1, StoredSettings.GetInt("Slow", 9));
    }

    /// <summary>
    /// Each row stores a value of the wrong type, reads the property, and gives the default
    /// expected and the key the warning must name. The switches are given a zero of another type,
    /// which must not be taken for "off".
    /// </summary>
    public static TheoryData<Action, Func<PlayerPersistentData, object>, object, string> WrongKinds => new()
    {
        { () => StoredSettings.SetString("Coin", "500"), d => d.Coin, 0, "Coin" },
        { () => StoredSettings.SetFloat("Sound", 0f), d => d.Sound, true, "Sound" },
        { () => StoredSettings.SetString("Slow", "0"), d => d.Slow, true, "Slow" },
        { () => StoredSettings.SetInt("ShopItemOwned", 3), d => string.Join("-", d.listShopItemOwned), "LEVEL0-DOLL0", "ShopItemOwned" },
        { () => StoredSettings.SetInt("BestScore", 9), d => d.getBestScore(0), 0, "BestScore" },
        { () => StoredSettings.SetFloat("DailyReward", 1f), d => d.DailyReward, "2017:12:20:-1", "DailyReward" },
    };

    [Theory]
    [MemberData(nameof(WrongKinds))]
    public void ValueOfTheWrongKindReadsAsTheDefaultAndIsLogged(Action store, Func<PlayerPersistentData, object> read, object expected, string key)
    {
        // The value goes in before the log is captured, so the warning must come from the read.
        store();
        using var log = Log.Capture();
        Assert.Equal(expected, read(data));
        Assert.True(log.Contains(LogLevel.Warning, $"\"{key}\""));
    }

    [Fact]
    public void AWrongKindReadEveryFrameIsLoggedOnceAndLeftAsStored()
    {
        // Unlike a negative balance, a value of the wrong kind is not overwritten, so each of the
        // 100 reads meets it again and the single log line has to come from remembering the key.
        StoredSettings.SetString("Coin", "500");
        using var log = Log.Capture();
        for (int i = 0; i < 100; i++)
            Assert.Equal(0, data.Coin);
        Assert.Single(log.Lines, l => l.Message.Contains("\"Coin\"", StringComparison.Ordinal));
        Assert.Equal("500", StoredSettings.GetString("Coin"));
    }

    [Fact]
    public void MalformedBestScoreEntriesAreSkippedAndKept()
    {
        // Split at '-', this gives "garbage", "4:abc", "4:90", an empty entry and "5:12". The
        // unreadable entry for level 4 must not hide the good one after it.
        StoredSettings.SetString("BestScore", "garbage-4:abc-4:90--5:12");
        using var log = Log.Capture();
        Assert.Equal(90, data.getBestScore(4));
        Assert.Equal(12, data.getBestScore(5));
        Assert.True(log.Contains(LogLevel.Warning, "garbage"));

        Assert.True(data.setBestScore(4, 95));
        // Unreadable entries stay as they were: a later fix of the format can still recover them.
        Assert.Equal("garbage-4:abc-4:95--5:12", StoredSettings.GetString("BestScore"));
    }
}
