/*
 * Plays one complete game through the real screens and follows its score into the player's coins,
 * the stored settings and the labels. The scene's host is advanced until the bar is full, then
 * until the crash ends, then until the end screen offers a replay; the figures are compared only
 * after the stage that produces them. A replay is tapped last, to show that the score restarts
 * while coins and best score stay.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Tests.Screens;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Integration;

public sealed class FullGameTests
{
    /// <summary>
    /// One game on level 0 on the Old Car, played as a player plays it: hold the launch button to a
    /// full bar, let go, watch the crash to the end screen, take the coins, play again.
    /// </summary>
    [Fact]
    public void AFullGameOnLevelZeroEndsAndPaysItsCoinsAndStoresTheBest()
    {
        // The vehicle is chosen in beforeStart because the controller must already have it when it
        // starts; the fixed seed keeps the run repeatable.
        var scene = new GameplayScene(level: 0, seed: 20240611, beforeStart: gc => gc.lastVehicleID = 4);
        var gc = scene.Controller;
        var player = PlayerPersistentData.instance!;
        int coinsBefore = player.Coin;
        // The best-score checks further down depend on level 0 having no earlier best.
        Assert.Equal(0, player.getBestScore(0));
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        Assert.NotNull(gc.currentVehicle);

        var bar = Get<PowerBar>(PowerBarPath);
        scene.Press(PowerBarPath + "/Dismount");
        // Letting go at 0.97 spares the test from having to sample the bar at exactly 1.
        Assert.True(scene.Host.RunUntil(() => bar.Value >= 0.97f, 2.0), $"the bar reached only {bar.Value}");
        scene.Release(PowerBarPath + "/Dismount");
        Assert.Equal(GAMESTATE.SIMULATING, gc.State);
        float launchedAt = Time.GameTime;

        Assert.True(scene.Host.RunUntil(() => gc.State == GAMESTATE.POSTGAME, 100.0), $"no end after {Time.GameTime - launchedAt} game seconds");
        float gameTime = Time.GameTime - launchedAt;
        Assert.InRange(gameTime, 5f, Doll.MAX_GAME_TIME + 0.1f);

        var s = gc.score;
        Assert.True(s.damageScore > 0, "a full-power crash does damage");
        Assert.True(s.airScore > 0, "a full-power launch flies");
        Assert.Equal(s.damageScore + s.airScore + s.flipScore + s.boneBreakScore + s.vehicleScore + s.dismemberScore, s.totalScore);
        Assert.True(Shown(UIs + "/Endgame"));
        Assert.False(Shown(Simulating));

        // The count-up ends with the coins credited and the exit buttons laid out.
        var end = Get<EndgameUIController>(UIs + "/Endgame");
        // The replay button is the sign that the count-up is over, so coins and labels are read
        // only after it shows.
        Assert.True(scene.Host.RunUntil(() => Shown(EndPanel + "/Buttons/Replay"), 10.0), "the end screen never offered a replay");
        Assert.Equal(s.totalScore, player.getBestScore(0));
        Assert.True(end.bestScore, "the first game on a level is its best");
        int expected = EndgameUIController.CoinsFor(s.totalScore, true, end.coinExchangeRate, end.highScoreExchangeRate, end.scoreCeilValue, () => 0);
        Assert.Equal(expected, end.coinEarnedAmount);
        Assert.Equal(coinsBefore + expected, player.Coin);
        // The default of -1 keeps a missing key from passing as a balance.
        Assert.Equal(coinsBefore + expected, StoredSettings.GetInt(PlayerPersistentData.CoinKey, -1));
        Assert.Equal(expected.ToString(), Text(EndPanel + "/Coin"));
        Assert.Equal(s.damageScore.ToString(), Text(EndPanel + "/Damage"));
        Assert.Equal(s.totalScore.ToString(), Text(Simulating + "/ScorePanel/Best"));

        // Again: a fresh game on the same level and vehicle, coins kept.
        long best = s.totalScore;
        // The best was copied to a local first, because gc.score reads zero once the new game is
        // laid out.
        scene.Tap(EndPanel + "/Buttons/Replay");
        Assert.Equal(GAMESTATE.PREGAME_READY, gc.State);
        Assert.Equal(0, gc.score.totalScore);
        Assert.Equal("0", Text(Simulating + "/ScorePanel/Score"));
        Assert.Equal(best.ToString(), Text(Simulating + "/ScorePanel/Best"));
        Assert.Equal(coinsBefore + expected, player.Coin);
        Assert.NotNull(gc.currentVehicle);
    }
}
