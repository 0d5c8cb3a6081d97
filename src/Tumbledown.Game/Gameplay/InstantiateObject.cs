using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay;

/// <summary>
/// Base of every catalogue item template (dolls, vehicles, kits, props). The id is what stored
/// ownership, missions and the item picker refer to, so it never changes once shipped.
/// </summary>
public class InstantiateObject : Behaviour
{
    public int id;

    public int price;

    public string itemName = "";
}
