namespace Tumbledown.Game.Gameplay;

/// <summary>A prop template of the catalogue: something the player may stand on a level's placer.</summary>
public class Prop : InstantiateObject
{
}
