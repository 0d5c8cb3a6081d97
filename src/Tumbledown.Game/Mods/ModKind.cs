namespace Tumbledown.Game.Mods;

/// <summary>What a mod may add; each kind lives in a folder of the mod named after it.</summary>
public enum ModKind
{
    Doll,
    Vehicle,
    Level,
}
