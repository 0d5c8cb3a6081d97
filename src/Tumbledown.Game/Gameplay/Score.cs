/*
 * Adds points to a running total and one category's tally, then hands listeners the new total.
 * GameDriver reads these fields to spot the first damage and to fill its result.
 */
namespace Tumbledown.Game.Gameplay;

/// <summary>The points of one game, by category. Points only count while the game is simulating.</summary>
public sealed class Score
{
    public event Action<long>? OnScoreChange;

    public long totalScore;
    public long damageScore;
    public long airScore;
    public long flipScore;
    public long boneBreakScore;
    public long vehicleScore;
    public long dismemberScore;

    public void addScore(long amount, SCORE_TYPE type)
    {
        // Outside SIMULATING the points are dropped and no event fires, so a doll settling in
        // PREGAME_READY scores nothing.
        var gc = GameController.instance;
        if (gc == null || gc.State != GAMESTATE.SIMULATING)
            return;
        // AIR 100 then FLIP 50 gives a total of 150; a type outside the enum would raise the total
        // alone.
        totalScore += amount;
        switch (type)
        {
            case SCORE_TYPE.DAMAGE:
                damageScore += amount;
                break;
            case SCORE_TYPE.AIR:
                airScore += amount;
                break;
            case SCORE_TYPE.FLIP:
                flipScore += amount;
                break;
            case SCORE_TYPE.BONEBREAK:
                boneBreakScore += amount;
                break;
            case SCORE_TYPE.VEHICLE:
                vehicleScore += amount;
                break;
            case SCORE_TYPE.DISMEMBER:
                dismemberScore += amount;
                break;
        }
        OnScoreChange?.Invoke(totalScore);
    }

    public void reset()
    {
        totalScore = 0;
        damageScore = 0;
        airScore = 0;
        flipScore = 0;
        boneBreakScore = 0;
        vehicleScore = 0;
        dismemberScore = 0;
        // Raised after every field is cleared, so a listener reading the categories sees zeros
        // too.
        OnScoreChange?.Invoke(0);
    }
}
