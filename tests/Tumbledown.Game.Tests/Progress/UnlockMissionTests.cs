using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Screens;

namespace Tumbledown.Game.Tests.Progress;

public sealed class UnlockMissionTests
{
    readonly HeadlessHost host = new();
    readonly PlayerPersistentData data;
    readonly GameFlowData catalogue;

    public UnlockMissionTests()
    {
        var services = new GameObject("Services");
        data = services.AddComponent<PlayerPersistentData>();
        catalogue = services.AddComponent<GameFlowData>();
        catalogue.selectedLangpack = catalogue.langEN;
    }

    static UnlockMission Mission(MissionType type, int amount, int times, SHOP_TYPE kind, int id) =>
        new() { missionType = type, amount = amount, requireTime = times, unlockType = kind, unlockSID = id };

    [Fact]
    public void ThreeGamesAboveTheScoreGiveTheItem()
    {
        var m = Mission(MissionType.Score, 5000, 3, SHOP_TYPE.DOLL, 3);
        m.AddUnlock(5000, true);
        Assert.Equal(0, StoredSettings.GetInt("UnlockMission:DOLL:3"));
        m.AddUnlock(5001, false);
        m.AddUnlock(9000, false);
        Assert.False(data.hasShopItem("DOLL3", 3));
        Assert.EndsWith("(2/3)", m.ToString());
        m.AddUnlock(5001, false);
        Assert.True(data.hasShopItem("DOLL3", 3));
        Assert.True(m.doneMission);
        Assert.Equal("Score 5000 points 3 times (3/3)", m.ToString());

        // It keeps counting; owning the item twice changes nothing.
        m.AddUnlock(6000, false);
        Assert.Equal(4, StoredSettings.GetInt("UnlockMission:DOLL:3"));
        Assert.Equal(["LEVEL0", "DOLL0", "DOLL3"], data.listShopItemOwned);
    }

    [Theory]
    [InlineData(MissionType.ScoreWithVehicle, false, 0)]
    [InlineData(MissionType.ScoreWithVehicle, true, 1)]
    [InlineData(MissionType.None, true, 0)]
    public void WhatQualifies(MissionType type, bool vehicle, int counted)
    {
        var m = Mission(type, 100, 5, SHOP_TYPE.VEHICLE, 4);
        m.AddUnlock(long.MaxValue, vehicle);
        Assert.Equal(counted, m.Count);
    }

    [Fact]
    public void AMissionNeedingNoGamesGrantsAtTheFirstQualifyingOne()
    {
        var m = Mission(MissionType.Score, 10, 0, SHOP_TYPE.LEVEL, 2);
        m.AddUnlock(11, false);
        Assert.True(data.hasShopItem("LEVEL2", 2));
    }

    [Fact]
    public void ACoinMissionPaysItsCoinsOnceAndKeepsShowing()
    {
        var m = Mission(MissionType.Score, 10, 2, SHOP_TYPE.COIN, 500);
        for (int i = 0; i < 5; i++)
            m.AddUnlock(11, false);
        Assert.Equal(500, data.Coin);
        Assert.False(m.hasItemUnlocked);
    }

    [Fact]
    public void ResettingTheLevelRemembersWhetherTheRewardWasAlreadyOwned()
    {
        var level = new GameObject("Level").AddComponent<Level>();
        level.specialUnlock = Mission(MissionType.Score, 10, 1, SHOP_TYPE.VEHICLE, 0);
        level.ResetLevel();
        Assert.False(level.specialUnlock.doneFromStart);
        Assert.True(PanelMission.Shows(level.specialUnlock));
        data.unlockItem("VEHICLE0");
        level.ResetLevel();
        Assert.True(level.specialUnlock.doneFromStart);
        Assert.False(PanelMission.Shows(level.specialUnlock));
    }

    [Theory]
    [InlineData(SHOP_TYPE.COIN, 500, "Reward:500 coins")]
    [InlineData(SHOP_TYPE.DOLL, 42, "Reward:")]
    [InlineData(SHOP_TYPE.LEVEL, 1, "Reward: Level One")]
    public void TheBannerNamesTheReward(SHOP_TYPE kind, int id, string text)
    {
        var level = new GameObject("Level1").AddComponent<Level>();
        level.levelID = 1;
        level.levelName = "Level One";
        catalogue.levelList.Add(level);
        Assert.Equal(text, PanelMission.RewardText(Mission(MissionType.Score, 1, 1, kind, id), catalogue));
    }
}
