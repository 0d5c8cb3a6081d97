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
    /// <summary>The levels mods add, listed with the player's own: free, and like those they pay no coins.</summary>
    public List<CustomLevel> modLevels = new();

    readonly Dictionary<(SHOP_TYPE, int), string> modPictures = new();
    EditorPalette? palette;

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
            var things = new List<(ModItem Item, InstantiateObject Thing)>();
            var levels = new List<CustomLevel>();
            string? problem = null;
            ModItem? at = null;
            foreach (var item in mod.Items)
            {
                at = item;
                if (item.Kind == ModKind.Level)
                {
                    problem = MakeModLevel(set, item, out var level);
                    if (level != null)
                        levels.Add(level);
                }
                else
                {
                    problem = MakeModItem(item, out var thing);
                    if (thing != null)
                        things.Add((item, thing));
                }
                if (problem != null)
                    break;
            }
            if (problem != null)
            {
                foreach (var (_, thing) in things)
                    Discard(thing);
                set.Skip(mod, new ModProblem(at!.File, problem));
                continue;
            }
            foreach (var (item, thing) in things)
                Admit(item, thing);
            modLevels.AddRange(levels);
        }
    }

    string? MakeModItem(ModItem item, out InstantiateObject? thing)
    {
        thing = null;
        Template template;
        try
        {
            template = ContentLoader.Current.Load(item.DocumentPath);
        }
        catch (ContentException e)
        {
            return Said(e);
        }
        var go = template.Instantiate(Vector3.Zero, Quaternion.Identity, holder!.Transform);
        InstantiateObject? root = item.Kind == ModKind.Doll ? go.GetComponent<Doll>() : go.GetComponent<Vehicle>();
        if (root == null)
        {
            DestroyImmediate(go);
            return $"its root has no {item.Kind} component";
        }
        templateOf[root] = template;
        if (root.price is < 0 or > ModLimits.MaxPrice)
        {
            Discard(root);
            return $"price {root.price} is outside 0 to {ModLimits.MaxPrice}";
        }
        root.id = item.Id;
        if (GameController.getPrefab(PoolOf(item.Kind), item.Id) is { } taken)
        {
            Discard(root);
            return $"its number {item.Id} is taken by {taken.itemName}; rename the item";
        }
        thing = root;
        return null;
    }

    /// <summary>
    /// A mod's level is held to what the player's own levels may hold (the game's pieces within their
    /// ranges, ground, both starts), and plays as the editor would write it, so it pays no coins either.
    /// </summary>
    string? MakeModLevel(ModSet set, ModItem item, out CustomLevel? level)
    {
        level = null;
        if (set.Documents.Read(item.DocumentPath) is not string text)
            return "the document cannot be read";
        try
        {
            palette ??= EditorPalette.Load(ContentLoader.Current);
            level = CustomLevel.FromText(item.OwnId, text, palette, out string why, Describe);
            if (level == null)
                return why;
            ContentLoader.Current.Load(EditorSession.AddDocument(level.Document));
            return null;
        }
        catch (ContentException e)
        {
            level = null;
            return Said(e);
        }
    }

    string Describe(LevelProblem problem)
    {
        string sentence = selectedLangpack.Has(problem.Key) ? selectedLangpack[problem.Key] : problem.Key;
        return problem.Detail.Length > 0 ? $"{sentence} ({problem.Detail})" : sentence;
    }

    static string Said(ContentException e) => e.JsonPath.Length > 0 ? $"{e.JsonPath}: {e.Problem}" : e.Problem;

    List<InstantiateObject> PoolOf(ModKind kind) => kind == ModKind.Doll ? dollPoolPrefab : vehiclePoolPrefab;

    void Admit(ModItem item, InstantiateObject thing)
    {
        PoolOf(item.Kind).Add(thing);
        var t = item.Kind == ModKind.Doll ? SHOP_TYPE.DOLL : SHOP_TYPE.VEHICLE;
        if (item.Picture != null)
            modPictures[(t, item.Id)] = item.Picture;
    }

    void Discard(InstantiateObject made)
    {
        templateOf.Remove(made);
        DestroyImmediate(made.GameObject);
    }
}
