/*
 * Plays a launch in a gameplay scene that has no level and checks that the game neither starts a
 * run nor gives points or coins for it.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Tests.Screens;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Gameplay;

public sealed class MissingLevelTests
{
    [Fact]
    public void WithoutALevelTheLaunchButtonNeitherScoresNorPays()
    {
        // The prefab has to go before the controller starts, or a level would already be there.
        var scene = new GameplayScene(beforeStart: gc => gc.gFData!.levelPrefab = null);
        var gc = scene.Controller;
        Assert.Null(gc.currentLevel);
        int coinsBefore = PlayerPersistentData.instance!.Coin;

        var bar = Get<PowerBar>(PowerBarPath);
        scene.Press(PowerBarPath + "/Dismount");
        // Releasing near the top of the sweep asks for an almost full-power launch.
        scene.Host.RunUntil(() => bar.Value >= 0.97f, 2.0);
        scene.Release(PowerBarPath + "/Dismount");
        // Long enough for a run that started by mistake to end and pay out.
        scene.Host.RunFor(100.0);

        Assert.NotEqual(GAMESTATE.SIMULATING, gc.State);
        Assert.NotEqual(GAMESTATE.POSTGAME, gc.State);
        Assert.Equal(0, gc.score.totalScore);
        Assert.Equal(coinsBefore, PlayerPersistentData.instance!.Coin);
    }
}
