/*
 * Drives the main menu in whole game scenes without a window and checks what a player would see or
 * hear: switches, captions, the Escape path and the crash playing behind the menu. A test builds a
 * GameScenes, opens the menu, calls the menu's own methods or presses keys, then reads labels,
 * sprites, sound and StoredSettings. Settings, time scale and the GameFlowData instance are
 * reached through statics, so a test has to build its GameScenes before it reads them. Stored
 * values a test depends on go in through the seed callback.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Effects;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Screens.Menu;

namespace Tumbledown.Game.Tests.Menu;

public sealed class MainMenuTests
{
    [Fact]
    public void SlowMotionOffOpensOnTheSnailAndTwoTogglesEndOnItsOffSprite()
    {
        // Slow motion is stored as off before the menu opens. The opening sprite, ocsen, differs
        // from the name a toggle back to off gives, so two states show three sprite names here.
        var game = new GameScenes(seed: () => StoredSettings.SetInt("Slow", 0));
        var menu = game.OpenMenu();
        Assert.Equal("ocsen", menu.sprSlow!.SpriteName);

        menu.Slow();
        Assert.Equal("btn_oc_sen", menu.sprSlow.SpriteName);
        menu.Slow();
        Assert.Equal("btn_oc_sen_tat", menu.sprSlow.SpriteName);
        Assert.False(PlayerPersistentData.instance!.Slow);
    }

    [Fact]
    public void TheSoundSwitchStopsAndRestartsTheMusic()
    {
        var game = new GameScenes();
        var menu = game.OpenMenu();
        Assert.True(menu.bgMusic!.IsPlaying);
        Assert.Equal("btn_tieng_bat", menu.sprSound!.SpriteName);

        menu.Sound();
        Assert.False(menu.bgMusic.IsPlaying);
        Assert.Equal("btn_tieng_tat", menu.sprSound.SpriteName);
        // The default passed is 1, so a result of 0 proves that the switch wrote the value; a
        // missing entry would fail here.
        Assert.Equal(0, StoredSettings.GetInt("Sound", 1));

        menu.Sound();
        Assert.True(menu.bgMusic.IsPlaying);
    }

    [Fact]
    public void FreeUnlockTwiceRecordsEachItemOnce()
    {
        var game = new GameScenes();
        var menu = game.OpenMenu();

        menu.FreeUnlock();
        menu.FreeUnlock();

        // The record is one string of items joined by dashes. Assert.Single fails on a missing
        // item as well as on a repeated one, so LEVEL0-LEVEL0 would not pass.
        var owned = StoredSettings.GetString("ShopItemOwned", "").Split('-');
        foreach (string item in new[] { "LEVEL0", "LEVEL1", "LEVEL2", "VEHICLE0" })
            Assert.Single(owned, item);
    }

    /// <summary>The switch rewrites the open menu's captions at once and still holds after a restart on a channel that would give the other language.</summary>
    [Fact]
    public void TheLanguageSwitchAppliesAtOnceAndOutlivesARestart()
    {
        // The store lives outside both GameScenes and is put into the current runtime by both
        // seeds, so the second start reads what the first one wrote.
        var store = new MemorySettingsStore();
        var game = new GameScenes(seed: () => Runtime.Current.Settings = store);
        var menu = game.OpenMenu();
        // The label is looked up once and kept, so the later check proves that this same label was
        // rewritten in place.
        var play = GameScenesText("UI Root/MenuPanel/Play/Label");
        Assert.Equal("Play", play.Text);

        // The list is opened before the switch, so the level captions are already there and have
        // to be rewritten too.
        menu.ShowLevels();
        menu.ToggleLanguage();

        Assert.Equal("开始游戏", play.Text);
        Assert.Equal("选择关卡", GameScenesText("UI Root/PanelLevel/level bg/Title").Text);
        Assert.Equal(GameFlowData.instance!.levelList[0].levelZhName, menu.lstLevelItem[0].labelName!.Text);
        Assert.Equal("zh", StoredSettings.GetString("lang", ""));

        var restarted = new GameScenes(seed: () => Runtime.Current.Settings = store);
        restarted.OpenMenu();
        Assert.Equal("zh", StoredSettings.GetString("lang", ""));
        Assert.Equal("开始游戏", GameScenesText("UI Root/MenuPanel/Play/Label").Text);
        Assert.Same(GameFlowData.instance!.langCN, GameFlowData.instance.selectedLangpack);
    }

    /// <summary>The Create button kept its English caption until the menu was opened again.</summary>
    [Fact]
    public void AfterTheSwitchToChineseNoShownMenuCaptionStaysEnglish()
    {
        var game = new GameScenes();
        var menu = game.OpenMenu();
        menu.ToggleLanguage();
        game.Host.Step();

        // The game's name and the button that switches back are English in both languages.
        string[] alike = ["Tumbledown", "English"];
        // Three Latin letters in a row count as English, so Create is caught while a two-letter
        // text such as OK passes.
        var english = new System.Text.RegularExpressions.Regex("[A-Za-z]{3,}");
        foreach (var label in GameObject.Find("UI Root/MenuPanel")!.GetComponentsInChildren<Tumbledown.Engine.UI.UILabel>())
        {
            // Hidden labels are skipped, and the exceptions match a whole caption, so a longer
            // text containing English is still checked.
            if (label.GameObject.ActiveInHierarchy && !alike.Contains(label.Text))
                Assert.False(english.IsMatch(label.Text), $"{label.GameObject.Transform.Parent?.GameObject.Name}/{label.GameObject.Name} still reads \"{label.Text}\"");
        }
    }

    [Fact]
    public void EscapeBacksOutOneScreenAndOnTheTitleAsksBeforeQuitting()
    {
        var game = new GameScenes();
        var menu = game.OpenMenu();
        menu.ShowLevels();

        // The first Escape closes the level list and stays in the menu scene; the second one
        // leaves for the title.
        game.Press(Key.Escape);
        Assert.False(menu.LevelsShown);
        Assert.Equal(LoadUIAsync.MENU_SCENE, game.Scene);
        game.Press(Key.Escape);
        Assert.Equal(Health.HOME_SCENE, game.Scene);

        game.Host.Step();
        var prompt = EngineObject.FindObjectOfType<QuitPrompt>()!;
        // On the title Escape opens the prompt and a second press closes it without quitting. It
        // therefore has to be opened again before Enter can confirm.
        game.Press(Key.Escape);
        Assert.True(prompt.IsAsking);
        game.Press(Key.Escape);
        Assert.False(prompt.IsAsking);
        Assert.False(game.Bridge.QuitRequested);
        game.Press(Key.Escape);
        game.Press(Key.Enter);
        Assert.True(game.Bridge.QuitRequested);
    }

    [Fact]
    public void EveryVisitCrashesAFreshSilentPairAtFourTimesSpeed()
    {
        var game = new GameScenes();
        game.OpenMenu();
        var first = EngineObject.FindObjectOfType<PhysicVisualMenu>()!;
        var firstVehicle = first.vehicle!;

        Assert.Equal(PhysicVisualMenu.TIME_SCALE, Time.TimeScale);
        Assert.False(first.doll!.allowSound);
        Assert.False(firstVehicle.allowSound);
        // A vehicle without engine audio counts as silent.
        Assert.False(firstVehicle.engineAudio?.IsPlaying ?? false);

        EngineObject.FindObjectOfType<MenuPanel>()!.Home();
        game.Host.Step();
        EngineObject.FindObjectOfType<Home>()!.Play();
        game.Host.RunFor(0.5);

        var second = EngineObject.FindObjectOfType<PhysicVisualMenu>()!;
        Assert.NotSame(first, second);
        // The C# reference outlives the engine object, so the old vehicle can still be asked
        // whether it was destroyed with its visit.
        Assert.True(firstVehicle.IsDestroyed);
        Assert.False(second.vehicle!.IsDestroyed);
    }

    /// <summary>
    /// Splits the path at its first slash: "UI Root/MenuPanel/Play/Label" finds the object "UI
    /// Root", then "MenuPanel/Play/Label" below its transform. A path without a slash, or a name
    /// that is not found, throws and so fails the test.
    /// </summary>
    static UILabel GameScenesText(string path)
    {
        int slash = path.IndexOf('/');
        return GameObject.Find(path[..slash])!.Transform.Find(path[(slash + 1)..])!.GameObject.GetComponent<UILabel>()!;
    }
}
