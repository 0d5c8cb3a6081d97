/*
 * Picks UnlockMission's qualifying test and banner text; None never qualifies.
 */
namespace Tumbledown.Game.Progress;

public enum MissionType
{
    None = 0,
    Score = 1,
    ScoreWithVehicle = 2,
}
