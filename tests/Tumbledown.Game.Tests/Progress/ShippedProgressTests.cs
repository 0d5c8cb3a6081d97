/*
 * Loads the gameplay scene with its shipped data and checks that data for gaps, then plays one
 * game to its end. Building a GameplayScene comes first in each test, because it sets up the
 * GameFlowData and PlayerPersistentData instances that the checks read. The played game shows the
 * whole chain, from the final score to the stored achievement records, the mission's count and the
 * banner.
 */
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Tests.Screens;

namespace Tumbledown.Game.Tests.Progress;

/// <summary>The achievements and missions as shipped, and a real game reporting to them.</summary>
public sealed class ShippedProgressTests
{
    [Fact]
    public void EveryKindHasAnAchievementWithItsOwnKeyAGoalAndAReward()
    {
        var scene = new GameplayScene();
        var pool = GameFlowData.instance!.achievementPool;
        // Kinds 0 to 8 must all occur. Several achievements may share a kind, hence Distinct, but
        // a shared key would make two of them write over one stored record.
        Assert.Equal(Enumerable.Range(0, 9), pool.Select(a => a.achieID).Distinct().Order());
        Assert.Equal(pool.Count, pool.Select(a => a.achiePref).Distinct().Count());
        Assert.All(pool, a => Assert.True(a.achieAmount > 0 && a.achieReward > 0, a.achiePref));
    }

    [Fact]
    public void EveryLevelsMissionGivesAnItemOfTheCatalogueThatIsNotOwnedAtFirst()
    {
        var scene = new GameplayScene();
        var catalogue = GameFlowData.instance!;
        var data = PlayerPersistentData.instance!;
        foreach (var level in catalogue.levelList)
        {
            var m = level.specialUnlock;
            Assert.True(m.amount > 0 && m.requireTime > 0 && m.missionType != MissionType.None, $"level {level.levelID}");
            Assert.False(data.hasShopItem(m.itemString, m.unlockSID), m.itemString);
            // A text that stops after the prefix would mean that the catalogue has no name for the
            // reward.
            Assert.NotEqual("Reward:", PanelMission.RewardText(m, catalogue));
        }
    }

    [Fact]
    public void AGameEndReportsToTheAchievementsAndTheLevelsMission()
    {
        var scene = new GameplayScene(level: 0);
        var gc = scene.Controller;
        var banner = gc.pMission!;
        Assert.EndsWith("(0/2)", banner.lbDesc!.Text);

        gc.startSimulate(1f);
        Assert.True(scene.Host.RunUntil(() => gc.State == GAMESTATE.POSTGAME, 120), "the game did not end");

        // The score depends on how the run went, so the expected records are worked out from it
        // instead of being fixed.
        long total = gc.score.totalScore;
        Assert.Equal("1:0", StoredSettings.GetString("Achie_Games10"));
        Assert.Equal(total + ":" + (total >= 20000 ? 1 : 0), StoredSettings.GetString("Achie_Score20k"));
        // The mission counts a game above 2000 points, so exactly 2000 does not count, whereas the
        // achievement above is complete at exactly 20000.
        int counted = total > 2000 ? 1 : 0;
        Assert.Equal(counted, StoredSettings.GetInt("UnlockMission:KIT:0", 0));
        // The end screen shows the banner again, with the new count.
        Assert.EndsWith($"({counted}/2)", banner.lbDesc.Text);
    }
}
