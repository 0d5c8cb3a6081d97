/*
 * Checks the way from start-up to a playable scene: the notice scene, the language picked by
 * channel or player, the loader that survives scene changes, and the delays before a level or the
 * menu loads. The tests start GameScenes at a named scene or open its menu, advance the host by
 * frames or seconds, and read the current scene and the stored settings. Timed checks look shortly
 * before and shortly after a limit.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Screens;

namespace Tumbledown.Game.Tests.Menu;

public sealed class StartUpTests
{
    [Theory]
    [InlineData("health")]
    [InlineData("Home")]
    [InlineData("menu")]
    [InlineData("gameplay")]
    public void EveryStartPassesTheNoticeSceneFirst(string first)
    {
        var game = new GameScenes();
        var seen = new List<string>();
        // Subscribed before the start, so the very first scene load is recorded as well.
        game.Host.Runtime.Scenes.SceneLoaded += seen.Add;

        game.Start(first);
        game.Host.Step(3);

        Assert.Equal(first, seen[0]);
        // A start in the notice scene has already passed it as its first entry, so the second
        // entry is checked just for the other starts.
        if (first != Health.HEALTH_SCENE)
            Assert.Equal(Health.HEALTH_SCENE, seen[1]);
    }

    /// <summary>Channels without the notice go on in the frame after; the others hold the notice for three seconds.</summary>
    [Theory]
    [InlineData("overseas", false, "en")]
    [InlineData("none", false, "zh")]
    [InlineData("hwedu", false, "zh")]
    [InlineData("xiaomi", true, "zh")]
    public void TheChannelDecidesTheNoticeAndTheLanguage(string channel, bool notice, string lang)
    {
        var game = new GameScenes(channel);
        game.Start(Health.HEALTH_SCENE);

        Assert.Equal(lang, StoredSettings.GetString("lang", ""));
        if (!notice)
        {
            Assert.Equal(Health.HOME_SCENE, game.Scene);
            return;
        }
        Assert.True(GameScenesFind("UI Root/Notice").ActiveSelf);
        // The two runs add up to 0.1 seconds past NOTICE_TIME: the notice still stands 0.1 before
        // the limit and is gone 0.1 after it.
        game.Host.RunFor(Health.NOTICE_TIME - 0.1);
        Assert.Equal(Health.HEALTH_SCENE, game.Scene);
        game.Host.RunFor(0.2);
        Assert.Equal(Health.HOME_SCENE, game.Scene);
    }

    [Theory]
    [InlineData("overseas", 1, "zh", "zh")]
    [InlineData("xiaomi", 1, "en", "en")]
    [InlineData("overseas", 0, "zh", "en")]
    [InlineData("overseas", 1, "fr", "en")]
    public void ALanguageThePlayerChoseWinsOverTheChannel(string channel, int chosen, string stored, string expected)
    {
        // A stored language counts when the chosen flag is 1 and the language is known. With the
        // flag at 0, or with fr stored, the overseas channel's en takes over and is written back
        // to the settings.
        var game = new GameScenes(channel, seed: () =>
        {
            StoredSettings.SetString(LanguageChoice.LangKey, stored);
            StoredSettings.SetInt(LanguageChoice.ChosenKey, chosen);
        });
        game.Start(Health.HEALTH_SCENE);

        Assert.Equal(expected, StoredSettings.GetString("lang", ""));
        var catalogue = GameFlowData.instance!;
        Assert.Same(expected == "zh" ? catalogue.langCN : catalogue.langEN, catalogue.selectedLangpack);
    }

    [Fact]
    public void TheFirstLoaderStaysThroughEverySceneAndLaterCopiesRemoveThemselves()
    {
        var game = new GameScenes();
        game.OpenMenu();
        var first = LoadUIAsync.instance;
        Assert.NotNull(first);

        // The trip into a game and back enters the menu scene a second time, which is when a
        // second loader or catalogue could appear.
        GameScenes.Menu.LoadLevel(GameFlowData.instance!.levelList[0], false);
        Assert.True(game.RunUntilScene(LoadUIAsync.GAMEPLAY_SCENE));
        game.Host.Step(2);
        GameController.instance!.toMenu();
        Assert.True(game.RunUntilScene(LoadUIAsync.MENU_SCENE));
        game.Host.Step(2);

        Assert.Same(first, LoadUIAsync.instance);
        // Inactive objects are included, so a copy that was merely switched off would fail the
        // check too.
        Assert.Single(EngineObject.FindObjectsOfType<LoadUIAsync>(includeInactive: true));
        Assert.Single(EngineObject.FindObjectsOfType<GameFlowData>(includeInactive: true));
    }

    [Fact]
    public void AChosenLevelLoadsThreeSecondsLaterAndLeavingLoadsTheMenuAtOnce()
    {
        var game = new GameScenes();
        var menu = game.OpenMenu();
        var level = GameFlowData.instance!.levelList[1];

        menu.LoadLevel(level, false);
        // Stops 0.05 seconds before the delay ends, with the menu still up; the next 0.1 seconds
        // carry it 0.05 past the end.
        game.Host.RunFor(LoadUIAsync.GAMEPLAY_DELAY - 0.05);
        // The wait runs at normal speed, although the menu's crash scene sets a faster time scale.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(LoadUIAsync.MENU_SCENE, game.Scene);
        game.Host.RunFor(0.1);
        Assert.Equal(LoadUIAsync.GAMEPLAY_SCENE, game.Scene);
        game.Host.Step();
        Assert.Equal(level.levelID, GameController.instance!.currentLevel!.levelID);

        GameController.instance.toMenu();
        game.Host.Step();
        Assert.Equal(LoadUIAsync.MENU_SCENE, game.Scene);
    }

    static GameObject GameScenesFind(string path)
    {
        int slash = path.IndexOf('/');
        var root = GameObject.Find(path[..slash])!;
        return root.Transform.Find(path[(slash + 1)..])!.GameObject;
    }
}
