using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Gameplay;

public sealed partial class GameFlowData
{
    /// <summary>The authored templates of each pool, by document path.</summary>
    public List<Template> levelTemplates = new();
    public List<Template> dollTemplates = new();
    public List<Template> vehicleTemplates = new();
    public List<Template> kitTemplates = new();
    public List<Template> propTemplates = new();

    /// <summary>Levels kept off the level list (the hazard gallery); the game finds them by id.</summary>
    public List<Template> extraLevelTemplates = new();

    /// <summary>Every level, sorted by price when the catalogue is created.</summary>
    public List<Level> levelList = new();

    readonly List<Level> extraLevels = new();

    /// <summary>The level to play next; written by the level list just before the gameplay scene loads.</summary>
    public Level? levelPrefab;

    public List<InstantiateObject> dollPoolPrefab = new();
    public List<InstantiateObject> vehiclePoolPrefab = new();
    public List<InstantiateObject> kitPoolPrefab = new();
    public List<InstantiateObject> propPoolPrefab = new();

    // The pools hold sleeping copies of the templates (under an inactive holder) so that ids, prices
    // and names can be read without building anything; a spawn builds a fresh tree from the template.
    readonly Dictionary<Behaviour, Template> templateOf = new();
    GameObject? holder;

    void BuildPools()
    {
        holder = new GameObject("Catalogue templates");
        holder.SetActive(false);
        holder.Transform.SetParent(Transform, keepWorldPose: false);
        levelList = Prototypes<Level>(levelTemplates);
        dollPoolPrefab = Prototypes<InstantiateObject>(dollTemplates);
        vehiclePoolPrefab = Prototypes<InstantiateObject>(vehicleTemplates);
        kitPoolPrefab = Prototypes<InstantiateObject>(kitTemplates);
        propPoolPrefab = Prototypes<InstantiateObject>(propTemplates);
        extraLevels.AddRange(Prototypes<Level>(extraLevelTemplates));
        AddModItems();
    }

    List<T> Prototypes<T>(List<Template> templates) where T : Behaviour
    {
        var list = new List<T>();
        foreach (var template in templates)
        {
            var go = template.Instantiate(Vector3.Zero, Quaternion.Identity, holder!.Transform);
            var item = go.GetComponent<T>();
            if (item == null)
            {
                Log.Error($"catalogue template {template.Path} has no {typeof(T).Name} on its root; left out");
                DestroyImmediate(go);
                continue;
            }
            templateOf[item] = template;
            list.Add(item);
        }
        return list;
    }

    /// <summary>Builds a fresh copy of a catalogue item at the origin without rotation.</summary>
    public T? Spawn<T>(T prototype) where T : Behaviour
    {
        if (!templateOf.TryGetValue(prototype, out var template))
        {
            Log.Error($"{prototype} is not an item of the catalogue");
            return null;
        }
        var made = template.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<T>();
        // A mod's item gets its number from the catalogue, not from its document.
        if (made is InstantiateObject item && prototype is InstantiateObject numbered)
            item.id = numbered.id;
        return made;
    }

    /// <summary>
    /// A level from outside the authored list (a document read from a file), built as a sleeping copy
    /// like the others so it can be chosen and spawned; it stays off the level list. Null when its root has no Level.
    /// </summary>
    public Level? AddLevel(Template template)
    {
        if (holder == null)
            return null;
        if (addedLevels.TryGetValue(template.Path, out var known))
            return known;
        var made = Prototypes<Level>([template]);
        if (made.Count == 0)
            return null;
        addedLevels[template.Path] = made[0];
        return made[0];
    }

    /// <summary>The sleeping copies made by <see cref="AddLevel"/>, by document: one level played again reuses its copy.</summary>
    readonly Dictionary<string, Level> addedLevels = new(StringComparer.Ordinal);

    /// <summary>The level with this id, from the level list or the extra levels, or none.</summary>
    public Level? FindLevel(int levelID) => FindLevel(levelList, levelID) ?? FindLevel(extraLevels, levelID);

    static Level? FindLevel(List<Level> levels, int levelID)
    {
        foreach (var level in levels)
        {
            if (level.levelID == levelID)
                return level;
        }
        return null;
    }
}
