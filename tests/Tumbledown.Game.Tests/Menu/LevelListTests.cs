/*
 * Covers the level list: what each entry shows for a given balance, how a level is opened by coins
 * or by video, and how a tap leads into gameplay and back. Most tests start with `LevelList`,
 * which seeds the store, opens the menu and builds the list, then pick a row with `Entry` and tap
 * it. Two separate records open a level: a purchase known to `PlayerPersistentData`, and a stored
 * flag such as "LEVEL1" that a watched video sets. Tests check both, since a video must not count
 * as a purchase.
 */
using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Screens.Menu;

namespace Tumbledown.Game.Tests.Menu;

public sealed class LevelListTests
{
    /// <summary>
    /// Must match the catalogue's price for level 1; the boundary cases below are built one coin to
    /// either side of it.
    /// </summary>
    const int Level1Price = 500;

    /// <summary>
    /// Order matters: coins and the video count are stored before the game starts, while
    /// `beforeStart` runs with the menu open but before `ShowLevels` builds the entries. Flags
    /// written there are therefore seen when the rows are made. `videos` makes the publisher grant
    /// rewards at once; without it no video is available.
    /// </summary>
    static (GameScenes Game, MenuUIController Menu) LevelList(int coins = 0, int rewardedToday = 0, Action? beforeStart = null, bool videos = false)
    {
        var game = new GameScenes(instantRewards: videos, seed: () =>
        {
            GameScenes.Coins(coins);
            StoredSettings.SetInt(GOAD.RewardedLevelPlayTodayKey, rewardedToday);
        });
        var menu = game.OpenMenu();
        beforeStart?.Invoke();
        menu.ShowLevels();
        game.Host.Step();
        return (game, menu);
    }

    /// <summary>
    /// `Single` fails on a missing or a doubled entry, so each lookup also checks that the id is
    /// unique in the list.
    /// </summary>
    static LevelItemUI Entry(MenuUIController menu, int levelID) => menu.lstLevelItem.Single(e => e.id == levelID);

    /// <summary>
    /// The lock is found by child position, so reordering the entry's children breaks this helper.
    /// </summary>
    static bool Locked(LevelItemUI entry) => entry.Transform.GetChild(LevelItemUI.LockChild).GameObject.ActiveSelf;

    /// <summary>A price equal to the balance is affordable; short of it the video badge replaces the price while at most 14 videos were watched today.</summary>
    [Theory]
    [InlineData(Level1Price + 1, 0, true, false, "btn_xanh")]
    [InlineData(Level1Price, 0, true, false, "btn_xanh")]
    [InlineData(Level1Price - 1, 0, false, true, "btn_xam")]
    [InlineData(Level1Price - 1, 14, false, true, "btn_xam")]
    [InlineData(Level1Price - 1, 15, true, false, "btn_xam")]
    public void ThePriceButtonAndTheVideoBadgeFollowTheBalance(int coins, int rewardedToday, bool price, bool badge, string badgeSprite)
    {
        var (_, menu) = LevelList(coins, rewardedToday, videos: true);
        var entry = Entry(menu, 1);

        // With 500 or 501 coins the price shows on "btn_xanh". With 499 the sprite is "btn_xam",
        // and the video count decides the rest: 0 or 14 shows the badge, 15 brings the price back.
        Assert.Equal(price, entry.priceButton!.ActiveSelf);
        Assert.Equal(badge, entry.spriteJIaoBIao!.ActiveSelf);
        Assert.False(entry.videoButton!.ActiveSelf);
        Assert.Equal(badgeSprite, entry.sprPrice!.SpriteName);
    }

    /// <summary>An open level says Play where its price was: a price there reads as a second purchase.</summary>
    [Theory]
    [InlineData(0, 0, false, false, true)]
    [InlineData(1, 0, false, false, false)]
    [InlineData(1, Level1Price, true, false, true)]
    [InlineData(1, 0, false, true, true)]
    public void AnOpenLevelSaysPlayInPlaceOfItsPrice(int levelID, int coins, bool buy, bool videoFlag, bool open)
    {
        // Four cases: level 0 is open with nothing stored, level 1 is closed at 0 coins, opens
        // when bought for exactly 500, and opens through its video flag without coins.
        var (_, menu) = LevelList(coins, videos: true, beforeStart: () =>
        {
            if (videoFlag)
                StoredSettings.SetInt(LevelItemUI.ItemString(levelID), 1);
        });
        var entry = Entry(menu, levelID);
        if (buy)
            entry.clickItem();

        Assert.Equal(open, entry.ownedMark!.ActiveSelf);
        Assert.Equal(!open, entry.labelPrice!.GameObject.ActiveSelf);
        Assert.Equal(!open, entry.priceCoin!.ActiveSelf);
        if (open)
        {
            // The button stays visible as the Play button, and the badge stays away even though
            // the balance is short after the purchase.
            Assert.True(entry.priceButton!.ActiveSelf);
            Assert.False(entry.spriteJIaoBIao!.ActiveSelf);
            Assert.Equal(OwnedBadge.Owned, entry.sprPrice!.SpriteName);
        }
    }

    /// <summary>A level opened by a video starts on a tap whatever the balance; it used to be charged for again, or refused once videos ran out.</summary>
    [Theory]
    [InlineData(Level1Price, 0)]
    [InlineData(0, 15)]
    public void AVideoOpenedLevelPlaysWithoutBeingBought(int coins, int rewardedToday)
    {
        var (_, menu) = LevelList(coins, rewardedToday, beforeStart: () => StoredSettings.SetInt("LEVEL1", 1));
        var entry = Entry(menu, 1);

        entry.clickItem();

        Assert.Equal(coins, PlayerPersistentData.instance!.Coin);
        // The loading panel shows that the tap started the level instead of trying to buy it.
        Assert.True(menu.LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void WithoutVideosAShortBalanceShowsThePriceNotTheVideoBadge()
    {
        // No videos were watched today, so the daily limit is not the reason here: the badge is
        // missing because the publisher offers no video.
        var (_, menu) = LevelList(coins: 0);
        var entry = Entry(menu, 1);
        Assert.True(entry.priceButton!.ActiveSelf);
        Assert.False(entry.spriteJIaoBIao!.ActiveSelf);

        entry.clickItem();
        Assert.True(Locked(entry));
        Assert.False(PlayerPersistentData.instance!.hasShopItem("LEVEL1", 1));
    }

    [Fact]
    public void EarningCoinsRecoloursEveryEntryAtOnce()
    {
        var (_, menu) = LevelList(coins: 0, videos: true);
        var entry = Entry(menu, 1);
        Assert.True(entry.spriteJIaoBIao!.ActiveSelf);

        // Assigning the balance must refresh the entries by itself; no host step follows before
        // the asserts.
        PlayerPersistentData.instance!.Coin = Level1Price;

        Assert.True(entry.priceButton!.ActiveSelf);
        Assert.False(entry.spriteJIaoBIao.ActiveSelf);
        Assert.Equal("btn_xanh", entry.sprPrice!.SpriteName);
    }

    [Fact]
    public void ALevelPricedAtTheBalanceIsBoughtWithItAndTheNextTapPlaysIt()
    {
        var (game, menu) = LevelList(coins: Level1Price);
        var entry = Entry(menu, 1);
        Assert.True(Locked(entry));

        // The first tap only buys: the balance drops from 500 to 0, the lock goes, and the game
        // stays in the menu.
        entry.clickItem();

        Assert.Equal(0, PlayerPersistentData.instance!.Coin);
        Assert.False(Locked(entry));
        Assert.True(PlayerPersistentData.instance.hasShopItem("LEVEL1", 1));
        Assert.Equal(LoadUIAsync.MENU_SCENE, game.Scene);

        entry.clickItem();
        Assert.True(menu.LoadingPanel!.ActiveSelf);
        // The chosen level travels to the gameplay scene through `GameFlowData`, so it must be set
        // by the time loading begins.
        Assert.Same(entry.connectingLevelPrefab, GameFlowData.instance!.levelPrefab);
        // The second overlay appears only after its delay; the extra 0.1 seconds steps past that
        // moment.
        game.Host.RunFor(MenuUIController.SECOND_OVERLAY_DELAY + 0.1);
        Assert.True(menu.LoadingPanel_2!.ActiveSelf);
        Assert.True(game.RunUntilScene(LoadUIAsync.GAMEPLAY_SCENE, 1));
        game.Host.Step();
        Assert.Equal(1, GameController.instance!.currentLevel!.levelID);
    }

    [Fact]
    public void ATapShortOfCoinsWithoutTheBadgeChangesNothing()
    {
        var (game, menu) = LevelList(coins: Level1Price - 1, rewardedToday: 15);
        var entry = Entry(menu, 1);

        entry.clickItem();
        // Waiting 4 seconds catches a delayed scene change, not just an immediate one; another
        // test here allows the same time for reaching gameplay.
        game.Host.RunFor(4);

        Assert.Equal(Level1Price - 1, PlayerPersistentData.instance!.Coin);
        Assert.True(Locked(entry));
        Assert.False(menu.LoadingPanel!.ActiveSelf);
        Assert.Equal(LoadUIAsync.MENU_SCENE, game.Scene);
    }

    /// <summary>With the badge, a watched video sets the level's flag and opens it; without a video the tip says so and nothing opens.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBadgeOpensALevelByVideoOnlyWhenOneIsWatched(bool videoAvailable)
    {
        var (game, menu) = LevelList(coins: 0, videos: videoAvailable);
        var entry = Entry(menu, 1);

        entry.clickItem();

        // The video's result is the stored flag alone. The lock follows it, while the check for a
        // purchased item stays false in both cases.
        Assert.Equal(videoAvailable ? 1 : 0, StoredSettings.GetInt("LEVEL1", 0));
        Assert.Equal(!videoAvailable, Locked(entry));
        Assert.Equal(!videoAvailable, game.Bridge.Calls.Any(c => c.Method == PublisherMethods.ShowTip && (string?)c.Args[0] == "金币不足！"));
        Assert.False(PlayerPersistentData.instance!.hasShopItem("LEVEL1", 1));

        // A second tap plays the level if the video opened it; otherwise it is still locked and no
        // loading starts.
        entry.clickItem();
        Assert.Equal(videoAvailable, menu.LoadingPanel!.ActiveSelf);
    }

    [Fact]
    public void AVideoOpenedLevelIsUnlockedWhenTheListIsBuilt()
    {
        // Only level 2 is flagged, so level 1 staying locked shows that flags apply per level.
        var (_, menu) = LevelList(coins: 0, beforeStart: () => StoredSettings.SetInt("LEVEL2", 1));

        Assert.False(Locked(Entry(menu, 2)));
        Assert.True(Locked(Entry(menu, 1)));
    }

    [Fact]
    public void TheListIsBuiltOnceAndSetsLevelZerosFlagOnAFreshStore()
    {
        // `LevelList` is not used because the catalogue has to be altered between opening the menu
        // and building the list.
        var game = new GameScenes();
        var menu = game.OpenMenu();
        Assert.False(StoredSettings.HasKey("LEVEL0"));
        var catalogue = GameFlowData.instance!;
        // A negative price keeps a level out of the list; id 999 is the start level's picture.
        catalogue.levelList[2].price = -1;
        catalogue.levelList[1].levelID = LevelItemUI.StartLevelId;

        // Hiding and showing again must reuse the built rows; a rebuild would double the counts
        // checked below.
        menu.ShowLevels();
        menu.HideLevels();
        menu.ShowLevels();

        Assert.Equal(1, StoredSettings.GetInt("LEVEL0", 0));
        // One level was given a negative price, so the list is one shorter than the catalogue.
        int listed = catalogue.levelList.Count - 1;
        Assert.Equal(listed, menu.levelGrid!.Transform.ChildCount);
        Assert.Equal(listed, menu.lstLevelItem.Count);
        Assert.Equal("startlevel", Entry(menu, LevelItemUI.StartLevelId).sprItem!.SpriteName);
        // The screen code is reported once for the two openings.
        Assert.Single(game.ReportedScreens(), MenuUIController.LEVEL_LIST_SCREEN_STATE);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingAGameOpensTheMenuOnTheLevelListOrOnTheMainMenu(bool toLevels)
    {
        var (game, menu) = LevelList();
        Entry(menu, 0).clickItem();
        Assert.True(game.RunUntilScene(LoadUIAsync.GAMEPLAY_SCENE, 4));
        game.Host.Step();

        if (toLevels)
            GameController.instance!.toLevels();
        else
            GameController.instance!.toMenu();
        game.Host.Step(2);

        Assert.Equal(LoadUIAsync.MENU_SCENE, game.Scene);
        // The menu scene was loaded anew, so the controller is looked up again instead of using
        // the one from before the game.
        var again = GameScenes.Menu;
        // Exactly one of the two panels may be active, depending on which way the game was left.
        Assert.Equal(toLevels, again.levelPanel!.ActiveSelf);
        Assert.Equal(!toLevels, again.menuPanel!.ActiveSelf);
    }

    [Fact]
    public void WithoutVideosTheUnlockAllButtonIsNotOfferedAndNoLevelOpens()
    {
        var (_, menu) = LevelList();
        var unlockAll = EngineObject.FindObjectOfType<UnlockBtnPanel>(includeInactive: true)!;

        // The component exists even without videos, hence the search through inactive objects;
        // only its button is kept out of sight.
        Assert.False(unlockAll.unlockBtn!.GameObject.ActiveInHierarchy);
        Assert.True(Locked(Entry(menu, 1)));
        Assert.Equal(0, StoredSettings.GetInt(UnlockBtnPanel.UnlockNowKey, 0));
    }

    [Fact]
    public void AWatchedUnlockAllVideoTakesTheMarkersOffForGoodButOwnsNothing()
    {
        var (game, menu) = LevelList(videos: true);
        var unlockAll = EngineObject.FindObjectOfType<UnlockBtnPanel>()!;
        var rows = GameObject.Find(LevelItemUI.GridPath)!.Transform;

        unlockAll.unlockBtn!.Click();
        game.Host.Step();

        // The unlock is remembered under its own key, not as flags or purchases for single levels.
        Assert.Equal(1, StoredSettings.GetInt(UnlockBtnPanel.UnlockNowKey, 0));
        for (int at = 1; at < rows.ChildCount; at++)
            Assert.False(rows.GetChild(at).GetChild(LevelItemUI.LockChild).GameObject.ActiveSelf);
        Assert.False(unlockAll.GameObject.ActiveSelf);
        // Losing the lock marker does not make a level owned: the purchase record for level 1 is
        // still missing.
        Assert.False(PlayerPersistentData.instance!.hasShopItem(Entry(menu, 1).itemString, 1));
    }
}
