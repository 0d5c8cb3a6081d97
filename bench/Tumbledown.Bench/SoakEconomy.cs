using System.Globalization;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Progress;

namespace Tumbledown.Bench;

/// <summary>
/// What a player does with the coins between two games of the soak: collects every achievement
/// that is due and buys one locked item the balance covers, as the menu shop does.
/// </summary>
public static class SoakEconomy
{
    /// <summary>Collects and spends on the current runtime's store; <paramref name="pick"/> chooses among the affordable items.</summary>
    public static void Spend(int pick)
    {
        var catalogue = GameFlowData.instance;
        var data = PlayerPersistentData.instance;
        if (catalogue == null || data == null)
            return;
        foreach (var achievement in catalogue.achievementPool.ToList())
        {
            if (achievement.currentState == GameAchievement.COLLECTABLE)
                catalogue.TakeAchievement(achievement.achieID);
        }
        var affordable = new List<(string Item, int Price)>();
        Add(affordable, data, "DOLL", catalogue.dollPoolPrefab.Select(p => (p.id, p.price)));
        Add(affordable, data, "VEHICLE", catalogue.vehiclePoolPrefab.Select(p => (p.id, p.price)));
        Add(affordable, data, "KIT", catalogue.kitPoolPrefab.Select(p => (p.id, p.price)));
        Add(affordable, data, "PROP", catalogue.propPoolPrefab.Select(p => (p.id, p.price)));
        Add(affordable, data, "LEVEL", catalogue.levelList.Select(l => (l.levelID, l.price)));
        if (affordable.Count == 0)
            return;
        var (item, price) = affordable[pick % affordable.Count];
        if (data.checkBuy(price))
            data.unlockItem(item);
    }

    static void Add(List<(string, int)> into, PlayerPersistentData data, string kind, IEnumerable<(int Id, int Price)> pool)
    {
        int balance = data.Coin;
        foreach (var (id, price) in pool)
        {
            string item = kind + id.ToString(CultureInfo.InvariantCulture);
            if (price > 0 && price <= balance && !data.hasShopItem(item, id))
                into.Add((item, price));
        }
    }
}
