/*
 * Checks how achievements count, complete, pay out and survive damaged storage. Each test adds its
 * own records to the catalogue's pool, advances them by kind through UpdateAchievement and reads
 * the result back from the record or from StoredSettings, where it is kept as "count:state".
 * Collecting goes through TakeAchievement, which pays into PlayerPersistentData, and that in turn
 * feeds the achievement for earned coins.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;

namespace Tumbledown.Game.Tests.Progress;

public sealed class AchievementTests
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so the host exists by the time the
    /// first GameObject is made.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly PlayerPersistentData data;
    readonly GameFlowData catalogue;

    public AchievementTests()
    {
        var services = new GameObject("Services");
        data = services.AddComponent<PlayerPersistentData>();
        catalogue = services.AddComponent<GameFlowData>();
    }

    /// <summary>
    /// The key names the stored record, so two records in one test need different keys or they
    /// would share their progress.
    /// </summary>
    GameAchievement Add(int kind, int target, int reward, string key)
    {
        var a = new GameAchievement(kind, target, reward, key);
        catalogue.achievementPool.Add(a);
        return a;
    }

    [Fact]
    public void TenGamesReachTheGoalAndLaterGamesNoLongerCount()
    {
        Add(0, 10, 100, "A0");
        // Nine games stop one short of the goal, to show that state 1 comes with the tenth and not
        // before.
        for (int i = 0; i < 9; i++)
            catalogue.UpdateAchievement(0, 1);
        Assert.Equal("9:0", StoredSettings.GetString("A0"));
        catalogue.UpdateAchievement(0, 1);
        Assert.Equal("10:1", StoredSettings.GetString("A0"));
        catalogue.UpdateAchievement(0, 1);
        // No record of kind 1 is in the pool, so this must pass without touching A0.
        catalogue.UpdateAchievement(1, 5000);
        Assert.Equal("10:1", StoredSettings.GetString("A0"));
    }

    [Fact]
    public void CollectingPaysOnceThroughTheBalanceWhichCountsAsCoinsEarned()
    {
        var score = Add(1, 1000, 200, "A1");
        // Kind 7 counts coins earned. Its huge target keeps it in progress, so CountComplete sees
        // the other record alone.
        var earn = Add(7, 100000, 1, "A7");
        StoredSettings.SetInt("Coin", 50);
        catalogue.UpdateAchievement(1, 2500);
        Assert.Equal("2500:1", StoredSettings.GetString("A1"));
        int events = 0;
        data.OnCoinChange += _ => events++;

        // The argument is the kind and not the place in the pool: the record of kind 1 stands
        // first, at index 0. The second call finds it taken, so the balance goes from 50 to 250
        // once, with one event.
        catalogue.TakeAchievement(1);
        catalogue.TakeAchievement(1);

        Assert.Equal(250, data.Coin);
        Assert.Equal(1, events);
        Assert.Equal(GameAchievement.TAKEN, score.currentState);
        Assert.Equal(200, earn.currentPlayingAmount);
        Assert.Equal(1, catalogue.CountComplete());

        // Spending earns nothing.
        Assert.True(data.checkBuy(100));
        Assert.Equal(200, earn.currentPlayingAmount);
    }

    [Fact]
    public void RecordsOfOneKindAdvanceTogetherButOnlyAReachedOneIsCollected()
    {
        var first = Add(0, 2, 100, "T1");
        var second = Add(0, 5, 900, "T2");
        catalogue.UpdateAchievement(0, 1);
        catalogue.UpdateAchievement(0, 1);
        Assert.Equal((2, 1), (first.currentPlayingAmount, first.currentState));
        Assert.Equal((2, 0), (second.currentPlayingAmount, second.currentState));

        catalogue.TakeAchievement(0);

        // The further goal is neither paid nor closed: it goes on counting.
        Assert.Equal(100, data.Coin);
        Assert.Equal(GameAchievement.IN_PROGRESS, second.currentState);
        catalogue.UpdateAchievement(0, 3);
        Assert.Equal((5, 1), (second.currentPlayingAmount, second.currentState));
    }

    /// <summary>
    /// A readable count is kept, while a missing, unreadable or unknown state, or a third part,
    /// sets the state to 0. A negative count loses the record. The target of 1000 lies above each
    /// count, so no row completes by itself.
    /// </summary>
    [Theory]
    [InlineData("abc", "0:0")]
    [InlineData("", "0:0")]
    [InlineData("120", "120:0")]
    [InlineData("120:x", "120:0")]
    [InlineData("120:7", "120:0")]
    [InlineData("-5:1", "0:0")]
    [InlineData("1:2:3", "1:0")]
    public void ADamagedRecordKeepsWhatCanBeReadAndIsWrittenBackOnce(string stored, string repaired)
    {
        var a = Add(2, 1000, 50, "A2");
        StoredSettings.SetString("A2", stored);
        using var log = Log.Capture();

        // Adding 0 is enough to load the record and repair it. The read after it must find the
        // repaired text, or a second warning would be logged.
        catalogue.UpdateAchievement(2, 0);
        _ = a.currentState;

        Assert.Equal(repaired, StoredSettings.GetString("A2"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);
    }

    [Fact]
    public void ProgressStopsAtTheLargestCount()
    {
        var a = Add(1, int.MaxValue, 1, "A1");
        // Five below the largest long, so adding 100 would wrap to a negative number if the sum
        // did not stop at the maximum.
        StoredSettings.SetString("A1", (long.MaxValue - 5) + ":0");
        catalogue.UpdateAchievement(1, 100);
        Assert.Equal(long.MaxValue + ":1", StoredSettings.GetString("A1"));
    }

    [Theory]
    [InlineData(0, "Complete 10 dismounts")]
    [InlineData(7, "Earn 10 coins")]
    [InlineData(9, "Test Description")]
    public void TheDescriptionNamesTheGoal(int kind, string text)
    {
        // The description is built from the selected language pack, so one must be chosen first.
        // Kind 9 has no text of its own and gets the fallback, which leaves the goal out.
        catalogue.selectedLangpack = catalogue.langEN;
        Assert.Equal(text, new GameAchievement(kind, 10, 1, "D").detailDesc);
    }
}
