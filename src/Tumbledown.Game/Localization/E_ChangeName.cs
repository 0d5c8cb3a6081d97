namespace Tumbledown.Game.Localization;

/// <summary>The item kind the in-game picker lists, or the pose button's mode.</summary>
public enum E_ChangeName
{
    selectDolls = 0,
    selectVehicles = 1,
    selectKits = 2,
    selectProps = 3,
    nextPose = 4,
}
