using System.Globalization;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Mods;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Vehicles;

namespace Tumbledown.Game.Gameplay;

public sealed partial class GameFlowData
{
    /// <summary>The levels mods add: free, off the paid level list, played under the custom level id so they pay no coins.</summary>
    public List<Level> modLevels = new();

    readonly Dictionary<(SHOP_TYPE, int), string> modPictures = new();

    /// <summary>
    /// The picture of a catalogue item: a mod's own picture for a mod item, else the game's
    /// "doll3", "vehicle5" and so on.
    /// </summary>
    public static string PictureOf(SHOP_TYPE t, int id) =>
        instance is { } catalogue && catalogue.modPictures.TryGetValue((t, id), out string? picture)
            ? picture
            : t.ToString().ToLowerInvariant() + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>A mod's item that costs nothing is the player's from the start, with no record to store.</summary>
    public static bool FreeModItem(int id, int price) => price == 0 && ModItemId.IsModId(id);

    /// <summary>
    /// Adds the items of the runtime's mods after the game's own. Every document of a mod is loaded
    /// and checked before any of it joins a pool: a mod with one bad item is left out whole.
    /// </summary>
    void AddModItems()
    {
        var set = ModSet.OfRuntime();
        if (set == null)
            return;
        foreach (var mod in set.Mods.ToList())
        {
            var made = new List<(ModItem Item, InstantiateObject? Thing, Level? Level)>();
            string? problem = null;
            ModItem? at = null;
            foreach (var item in mod.Items)
            {
                at = item;
                problem = MakeModItem(item, out var thing, out var level);
                if (problem != null)
                    break;
                made.Add((item, thing, level));
            }
            if (problem != null)
            {
                foreach (var (_, thing, level) in made)
                    Discard((Behaviour?)thing ?? level);
                set.Skip(mod, new ModProblem(at!.File, problem));
                continue;
            }
            foreach (var (item, thing, level) in made)
                Admit(item, thing, level);
        }
    }

    string? MakeModItem(ModItem item, out InstantiateObject? thing, out Level? level)
    {
        thing = null;
        level = null;
        Template template;
        try
        {
            template = ContentLoader.Current.Load(item.DocumentPath);
        }
        catch (ContentException e)
        {
            return e.JsonPath.Length > 0 ? $"{e.JsonPath}: {e.Problem}" : e.Problem;
        }
        var go = template.Instantiate(Vector3.Zero, Quaternion.Identity, holder!.Transform);
        Behaviour? root = item.Kind switch
        {
            ModKind.Doll => go.GetComponent<Doll>(),
            ModKind.Vehicle => go.GetComponent<Vehicle>(),
            _ => go.GetComponent<Level>(),
        };
        if (root == null)
        {
            DestroyImmediate(go);
            return $"its root has no {(item.Kind == ModKind.Level ? "Level" : item.Kind.ToString())} component";
        }
        templateOf[root] = template;
        if (root is Level l)
        {
            // Whatever it says, a mod's level is free and pays no coins, like the player's own levels.
            l.levelID = LevelDocument.CustomLevelID;
            l.price = 0;
            level = l;
            return null;
        }
        var owned = (InstantiateObject)root;
        if (owned.price is < 0 or > ModLimits.MaxPrice)
        {
            Discard(owned);
            return $"price {owned.price} is outside 0 to {ModLimits.MaxPrice}";
        }
        owned.id = item.Id;
        if (GameController.getPrefab(PoolOf(item.Kind), item.Id) is { } taken)
        {
            Discard(owned);
            return $"its number {item.Id} is taken by {taken.itemName}; rename the item";
        }
        thing = owned;
        return null;
    }

    List<InstantiateObject> PoolOf(ModKind kind) => kind == ModKind.Doll ? dollPoolPrefab : vehiclePoolPrefab;

    void Admit(ModItem item, InstantiateObject? thing, Level? level)
    {
        if (level != null)
        {
            modLevels.Add(level);
            return;
        }
        PoolOf(item.Kind).Add(thing!);
        var t = item.Kind == ModKind.Doll ? SHOP_TYPE.DOLL : SHOP_TYPE.VEHICLE;
        if (item.Picture != null)
            modPictures[(t, item.Id)] = item.Picture;
    }

    void Discard(Behaviour? made)
    {
        if (made == null)
            return;
        templateOf.Remove(made);
        DestroyImmediate(made.GameObject);
    }
}
