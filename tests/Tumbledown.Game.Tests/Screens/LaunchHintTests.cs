/*
 * Follows the launch hint on the power bar through one launch and a reset. The hint must be
 * visible at first, disappear with the launch and stay away when the same scene returns to its
 * ready state.
 */
using Tumbledown.Game.Gameplay;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>Nothing else tells a new player that the bar sweeps while the button is held.</summary>
public sealed class LaunchHintTests
{
    [Fact]
    public void TheHintShowsUntilTheRunsFirstLaunchAndNotAfterAnotherStart()
    {
        var scene = new GameplayScene();
        scene.Host.Step();
        Assert.True(Shown(PowerBarPath + "/Hint"));
        Assert.Equal("Hold, then release", Text(PowerBarPath + "/Hint"));

        scene.Tap(PowerBarPath + "/Dismount");
        Assert.Equal(GAMESTATE.SIMULATING, scene.Controller.State);
        Assert.False(Shown(PowerBarPath + "/Hint"));

        scene.Controller.resetSimulate();
        scene.Host.Step(5);
        Assert.Equal(GAMESTATE.PREGAME_READY, scene.Controller.State);
        // The launch button is checked too, so the missing hint can't be explained by a hidden
        // bar.
        Assert.True(Shown(PowerBarPath + "/Dismount"));
        Assert.False(Shown(PowerBarPath + "/Hint"));
    }
}
