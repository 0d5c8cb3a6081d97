namespace Tumbledown.Game.Gameplay;

/// <summary>The order levels are listed in.</summary>
public static class LevelOrder
{
    /// <summary>
    /// Orders by ascending price with a plain exchange sort. Levels of equal price end up in the
    /// order this procedure leaves them, which players already know from the level list; a stable
    /// sort would reorder them.
    /// </summary>
    public static void ExchangeSortByPrice<T>(IList<T> list, Func<T, int> price)
    {
        for (int i = 0; i < list.Count - 1; i++)
        {
            for (int j = i + 1; j < list.Count; j++)
            {
                if (price(list[j]) < price(list[i]))
                    (list[i], list[j]) = (list[j], list[i]);
            }
        }
    }
}
