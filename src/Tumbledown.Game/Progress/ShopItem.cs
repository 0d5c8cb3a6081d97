/*
 * Pairs an id with a price, both changeable after construction.
 */
namespace Tumbledown.Game.Progress;

public sealed class ShopItem(int id, int price)
{
    public int id = id;

    public int price = price;
}
