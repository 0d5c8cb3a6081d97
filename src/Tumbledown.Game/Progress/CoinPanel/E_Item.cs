namespace Tumbledown.Game.Progress.CoinPanel;

/// <summary>The category a video unlock opens; the names are the stems of its stored keys.</summary>
public enum E_Item
{
    Role = 0,
    Car = 1,
    Item = 2,
    SelectProps = 3,
}
