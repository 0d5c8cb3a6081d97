using System.Text;

namespace Tumbledown.Game.Mods;

/// <summary>
/// The catalogue number of a mod's item, made from its own id ("mod/item") alone: the same on
/// every machine and every start, so a stored purchase finds its item again after the mod was
/// removed and put back, and a replay or a simulate command can name it. The numbers start far
/// above the game's own items and never collide with them.
/// </summary>
public static class ModItemId
{
    public const int First = 1_000_000;
    const uint Span = 2_000_000_000;

    public static int Of(ModKind kind, string ownId)
    {
        ArgumentNullException.ThrowIfNull(ownId);
        // FNV-1a: stable across runtimes and versions, unlike string.GetHashCode.
        ulong hash = 14695981039346656037UL;
        foreach (byte b in Encoding.UTF8.GetBytes(kind + ":" + ownId.ToLowerInvariant()))
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return First + (int)(hash % Span);
    }

    public static bool IsModId(int id) => id >= First;
}
