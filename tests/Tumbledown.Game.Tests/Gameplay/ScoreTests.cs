/*
 * Checks how the controller's score adds up points, by category and in total, and what it tells
 * its listeners. Points count only in the simulating state, so each test sets the state before it
 * adds any. The list of told values keeps every notification in order, which shows both missing
 * and surplus ones.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Tests.Gameplay;

public sealed class ScoreTests
{
    readonly HeadlessHost host = new();
    readonly GameController gc;
    readonly List<long> told = new();

    public ScoreTests()
    {
        gc = new GameObject("GameController").AddComponent<GameController>();
        gc.score.OnScoreChange += told.Add;
    }

    [Theory]
    [InlineData(GAMESTATE.JUST_LOADED)]
    [InlineData(GAMESTATE.PREGAME_READY)]
    [InlineData(GAMESTATE.PREGAME_PROPS)]
    [InlineData(GAMESTATE.POSTGAME)]
    [InlineData(GAMESTATE.PAUSE)]
    public void PointsOutsideTheSimulationAreIgnoredAndUntold(GAMESTATE state)
    {
        gc.State = state;
        gc.score.addScore(50, SCORE_TYPE.DAMAGE);
        Assert.Equal(0, gc.score.totalScore);
        Assert.Equal(0, gc.score.damageScore);
        Assert.Empty(told);
    }

    [Fact]
    public void EachCategoryAddsToItsFieldAndTheTotal()
    {
        gc.State = GAMESTATE.SIMULATING;
        var s = gc.score;
        s.addScore(1, SCORE_TYPE.DAMAGE);
        s.addScore(20, SCORE_TYPE.AIR);
        s.addScore(300, SCORE_TYPE.FLIP);
        s.addScore(4000, SCORE_TYPE.BONEBREAK);
        s.addScore(50000, SCORE_TYPE.VEHICLE);
        s.addScore(600000, SCORE_TYPE.DISMEMBER);
        s.addScore(-7, SCORE_TYPE.DAMAGE);
        // A value outside the named categories still counts: it raises the total and no category
        // field.
        s.addScore(9, (SCORE_TYPE)17);

        // Damage ends at 1 - 7 = -6, hence the 7 added back to fit the row of digits.
        Assert.Equal([1, 20, 300, 4000, 50000, 600000], new[] { s.damageScore + 7, s.airScore, s.flipScore, s.boneBreakScore, s.vehicleScore, s.dismemberScore });
        Assert.Equal(654323, s.totalScore);
        // Listeners get the new total and not the points added: 654321 - 7 = 654314, then + 9 =
        // 654323.
        Assert.Equal([1L, 21, 321, 4321, 54321, 654321, 654314, 654323], told);
    }

    [Fact]
    public void ResetZeroesEverythingAndAlwaysTellsZero()
    {
        // Nothing has been scored and no simulation runs, yet this reset gives the first 0 in the
        // list.
        gc.score.reset();
        gc.State = GAMESTATE.SIMULATING;
        gc.score.addScore(10, SCORE_TYPE.AIR);
        gc.score.reset();
        Assert.Equal(0, gc.score.totalScore + gc.score.airScore);
        Assert.Equal([0L, 10, 0], told);
    }
}
