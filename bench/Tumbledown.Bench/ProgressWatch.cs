using Tumbledown.Engine.Storage;
using Tumbledown.Game.Progress;

namespace Tumbledown.Bench;

/// <summary>
/// Watches one store of a long run for the two things a player must never see: a negative balance
/// and an owned item that went away. Owned items only ever grow; the balance only has to stay at or
/// above zero.
/// </summary>
public sealed class ProgressWatch(ISettingsStore store)
{
    readonly HashSet<string> owned = new(StringComparer.Ordinal);
    readonly List<string> violations = new();

    public long MinCoins { get; private set; } = long.MaxValue;

    public long MaxCoins { get; private set; } = long.MinValue;

    public IReadOnlyList<string> Violations => violations;

    /// <summary>Looks at the store now; <paramref name="when"/> names the moment in a violation.</summary>
    public void Check(string when)
    {
        if (store.HasKey(PlayerPersistentData.CoinKey) && store.GetInt(PlayerPersistentData.CoinKey, int.MinValue) is int coins and not int.MinValue)
        {
            MinCoins = Math.Min(MinCoins, coins);
            MaxCoins = Math.Max(MaxCoins, coins);
            if (coins < 0 && violations.Count < 20)
                violations.Add($"{when}: {coins} coins");
        }
        string list = store.GetString(PlayerPersistentData.ShopItemOwnedKey, PlayerPersistentData.DefaultShopItemOwned);
        var now = new HashSet<string>(list.Split('-', StringSplitOptions.RemoveEmptyEntries), StringComparer.Ordinal);
        foreach (string item in owned)
        {
            if (!now.Contains(item) && violations.Count < 20)
                violations.Add($"{when}: {item} is no longer owned");
        }
        owned.UnionWith(now);
    }
}
