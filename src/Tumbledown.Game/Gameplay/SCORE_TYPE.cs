namespace Tumbledown.Game.Gameplay;

/// <summary>The six categories a game scores in.</summary>
public enum SCORE_TYPE
{
    DAMAGE = 0,
    AIR = 1,
    FLIP = 2,
    BONEBREAK = 3,
    VEHICLE = 4,
    DISMEMBER = 5,
}
