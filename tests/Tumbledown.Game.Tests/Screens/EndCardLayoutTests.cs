/*
 * Plays one seeded game headlessly to its end screen, then measures the finished card. The test
 * first makes sure the watch button and the new-best star are both showing, so it is the crowded
 * layout that gets checked. It then compares screen rectangles: widgets against the card, buttons
 * against each other, and the card against the coin balance.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Progress.CoinPanel;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>
/// The end card of a first game, with everything it can show at once: the new-best star and a
/// replay to watch. The star used to sit over the card's corner and the replay button floated
/// alone above the row.
/// </summary>
public sealed class EndCardLayoutTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("end-card-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void EverythingOnTheCardStaysInsideItAndTheButtonsShareOneRow()
    {
        var driver = new GameDriver(1);
        // Set before the game is prepared, so that its replay goes to this test's temporary
        // folder, which Dispose removes.
        driver.Runtime.GetSystem<ReplayShelf>().Folder = folder;
        Assert.True(driver.Prepare(new SimulationRequest(Level: 0, Seed: 1), out string error, out _), error);
        driver.Launch(1f);
        Assert.True(driver.StepUntil(null, ReplayFile.MaxSteps));
        Assert.True(driver.StepEndScreen(600));
        var screen = EngineObject.FindObjectOfType<Tumbledown.Game.Screens.EndgameUIController>()!;
        Assert.True(screen.watchButton!.ActiveInHierarchy);
        Assert.True(screen.highScoreBonus!.GameObject.ActiveInHierarchy);

        var panel = GameObject.Find(GameplayScene.EndPanel)!;
        var card = panel.GetComponent<UISprite>()!.ScreenRect;
        foreach (var widget in panel.GetComponentsInChildren<UIWidget>())
        {
            // An empty label draws no text, so its rectangle may lie outside the card.
            if (widget is UILabel label && label.Text.Length == 0)
                continue;
            var rect = widget.ScreenRect;
            Assert.True(rect.X >= card.X && rect.Right <= card.Right && rect.Y >= card.Y && rect.Top <= card.Top,
                $"{widget.GameObject.Name} at {rect} leaves the card at {card}");
        }

        var buttons = panel.GetComponentsInChildren<UIButton>().Select(b => b.GameObject.GetComponent<UISprite>()!.ScreenRect).ToList();
        Assert.True(buttons.Count >= 3, $"{buttons.Count} buttons");
        Assert.All(buttons, b => Assert.Equal(buttons[0].Y, b.Y, 0.5f));
        // Compares each pair once, and on X alone, because the check above already holds the
        // buttons to one row. Touching edges pass.
        for (int i = 0; i < buttons.Count; i++)
        {
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(buttons[i].X < buttons[j].Right && buttons[j].X < buttons[i].Right, $"buttons at {buttons[i]} and {buttons[j]} overlap");
        }

        var balance = ShopCoinUI.instance!.balance!.GetComponent<UISprite>()!.ScreenRect;
        // Two rectangles overlap only if they do so on both axes, so being clear on either one is
        // enough.
        Assert.False(balance.X < card.Right && card.X < balance.Right && balance.Y < card.Top && card.Y < balance.Top, $"the card at {card} reaches under the balance at {balance}");
    }
}
