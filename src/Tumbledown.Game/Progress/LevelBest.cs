using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Progress;

/// <summary>The best score of a level: the game's levels by their id, the player's own by their key.</summary>
public static class LevelBest
{
    public static long Get(PlayerPersistentData? data, Level? level)
    {
        if (level == null)
            return 0;
        if (level.bestKey.Length > 0)
            return CustomLevelBests.Get(level.bestKey);
        return data != null ? data.getBestScore(level.levelID) : 0;
    }

    /// <summary>Records the score when it is a new best; true when it was.</summary>
    public static bool Set(PlayerPersistentData? data, Level? level, long score)
    {
        if (level != null && level.bestKey.Length > 0)
            return CustomLevelBests.Set(level.bestKey, score);
        return data != null && data.setBestScore(level != null ? level.levelID : -1, score);
    }
}
