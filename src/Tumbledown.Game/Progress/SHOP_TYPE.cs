namespace Tumbledown.Game.Progress;

/// <summary>Kinds of ownable things; the names are the prefixes of stored item strings ("DOLL1", "LEVEL12").</summary>
public enum SHOP_TYPE
{
    DOLL = 0,
    VEHICLE = 1,
    KIT = 2,
    PROP = 3,
    COIN = 4,
    LEVEL = 5,
}
