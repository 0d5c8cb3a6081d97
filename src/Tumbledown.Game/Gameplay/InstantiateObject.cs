using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// Base of every catalogue item template (dolls, vehicles, kits, props). The id is what stored
/// ownership, missions and the item picker refer to, so it never changes once shipped.
/// </summary>
public class InstantiateObject : Behaviour
{
    /// <summary>The item's number within its kind (doll, vehicle, kit, prop), 0 or more; -1 for a level's fixed fitting that is not for sale.</summary>
    public int id;

    /// <summary>Coins the item costs to unlock, 0 or more; 0 is owned from the start.</summary>
    public int price;

    /// <summary>The English name shown in the picker.</summary>
    public string itemName = "";
}
