/*
 * Walks through title, menu, level list, game, pickers, pause and end, then back to the levels,
 * and compares the reported screen codes with a fixed list. A local function cuts the growing
 * report into one line per step, so a missing, extra or misplaced code shows up beside the step
 * that caused it.
 */
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Tests.Menu;

/// <summary>The screen codes the publisher hears while a player walks through every screen, in order.</summary>
public sealed class ScreenStateWalkTests
{
    [Fact]
    public void EveryScreenChangeIsReportedInOrder()
    {
        var game = new GameScenes();
        var seen = new List<string>();
        int reported = 0;
        // Takes the codes added since the last call: after the title has reported one code, the
        // menu step skips that one and lists 3 and 14.
        void Mark(string step)
        {
            var codes = game.ReportedScreens();
            seen.Add($"{step}: {string.Join(" ", codes.Skip(reported))}");
            reported = codes.Count;
        }

        Assert.True(game.Driver.StartGame());
        Assert.True(game.RunUntilScene(Tumbledown.Game.Screens.Health.HOME_SCENE));
        game.Host.Step();
        Mark("title");
        game.OpenMenu();
        Mark("menu");
        GameScenes.Menu.ShowLevels();
        Mark("level list");
        Assert.True(game.Driver.PlayFromLevelList(0));
        Mark("game");
        var gc = game.Driver.Controller!;
        EngineObjectsClosePicker();
        gc.selectDolls();
        gc.selectKits();
        gc.selectVehicles();
        gc.selectProps();
        Mark("pickers and props");
        // The state is set directly, so pause and end can be tried without launching a doll.
        gc.State = GAMESTATE.SIMULATING;
        gc.pauseGame();
        gc.resumeGame();
        gc.endGame();
        game.Host.Step();
        Mark("pause and end");
        Assert.True(game.Driver.LeaveGame(toLevels: true));
        game.Host.Step(2);
        Mark("back to the levels");

        // Returning to the levels reports 2 alone, without the 3 and 14 heard when the menu was
        // opened from the title.
        Assert.Equal(
            [
                "title: 1",
                "menu: 3 14",
                "level list: 2",
                "game: 4",
                "pickers and props: 9 11 10 12",
                "pause and end: 6 5",
                "back to the levels: 2",
            ],
            seen);
    }

    static void EngineObjectsClosePicker() => Engine.Core.EngineObject.FindObjectOfType<IngameShopUI>()?.hide();
}
