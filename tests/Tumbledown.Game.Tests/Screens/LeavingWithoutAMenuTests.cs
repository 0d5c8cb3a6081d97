/*
 * Checks that the pause panel's menu buttons do nothing when the menu scene's document is hidden
 * from the game. A flight is paused, the button tapped and the host stepped, and the pause must
 * still hold.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

public sealed class LeavingWithoutAMenuTests
{
    [Theory]
    [InlineData("ToMenu")]
    [InlineData("ToLevels")]
    public void APauseButtonToAMenuTheGameDoesNotHaveYetLeavesThePauseAsItWas(string button)
    {
        var scene = new GameplayScene(hiddenDocuments: ["scenes/menu"]);
        var gc = scene.Controller;
        gc.startSimulate(1f);
        scene.Host.Step(10);
        scene.Tap(Simulating + "/PauseButton");
        Assert.Equal(GAMESTATE.PAUSE, gc.State);
        var hip = gc.currentDoll!.hip!.Transform;
        // A copy of the position in mid-flight. If the tap had let time run again, 30 steps would
        // have moved the hip.
        var held = hip.Position;

        scene.Tap(UIs + "/Pause/Panel/" + button);
        scene.Host.Step(30);

        Assert.Equal(GAMESTATE.PAUSE, gc.State);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(held, hip.Position);
        Assert.True(Shown(UIs + "/Pause"));
    }
}
