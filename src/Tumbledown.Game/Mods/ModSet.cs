using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;

namespace Tumbledown.Game.Mods;

/// <summary>
/// The mods of this run, found once at start in the data folder's mods/ and kept by the runtime.
/// A mod that cannot be used is left out whole, with the file and the problem in
/// <see cref="Problems"/>; the game's own content never depends on any of it.
/// </summary>
public sealed class ModSet
{
    public const string FolderName = "mods";

    readonly List<Mod> mods;
    readonly List<ModProblem> problems;

    internal ModSet(List<Mod> mods, List<ModProblem> problems)
    {
        this.mods = mods;
        this.problems = problems;
        Documents = new ModDocuments(this);
    }

    public static ModSet Empty => new([], []);

    /// <summary>The mods in use, by folder name.</summary>
    public IReadOnlyList<Mod> Mods => mods;

    public IReadOnlyList<ModProblem> Problems => problems;

    /// <summary>The player tapped the menu's list of mods left out away; it stays away for the run.</summary>
    public bool NoticeClosed { get; set; }

    /// <summary>The documents of the mods in use, for the content loader.</summary>
    public IDocumentSource Documents { get; }

    /// <summary>
    /// How the host measures a picture before it is ever drawn (null when it may be drawn, else why
    /// not); the scan uses it when given none, so the window and the headless game skip the same mods.
    /// </summary>
    public static Func<string, string?>? PictureCheck { get; set; }

    /// <summary>The mods of the runtime, none when it was started without.</summary>
    public static ModSet? OfRuntime() => Runtime.Current.FindSystem<ModSet>();

    /// <summary>
    /// Reads the mods under <paramref name="modsFolder"/>; <paramref name="spriteProblem"/> measures a
    /// picture before anything draws it (null when it may be drawn). Never throws for what the folder holds.
    /// </summary>
    public static ModSet Scan(string modsFolder, Func<string, string?>? spriteProblem = null)
    {
        var set = ModScanner.Scan(modsFolder, spriteProblem ?? PictureCheck);
        foreach (var mod in set.mods)
            Log.Info($"mod {mod.Name}: {mod.Items.Count} item(s), {mod.Sprites.Count} picture(s)");
        foreach (var problem in set.problems)
            Log.Warning($"mod skipped: {problem}");
        return set;
    }

    /// <summary>Drops a mod found unusable after the scan (a document the loader refuses).</summary>
    public void Skip(Mod mod, ModProblem problem)
    {
        if (!mods.Remove(mod))
            return;
        problems.Add(problem);
        Log.Warning($"mod skipped: {problem}");
    }

    /// <summary>The mod item of <paramref name="kind"/> with catalogue number <paramref name="id"/>, or none.</summary>
    public ModItem? Find(ModKind kind, int id)
    {
        foreach (var mod in mods)
        {
            foreach (var item in mod.Items)
            {
                if (item.Kind == kind && item.Id == id)
                    return item;
            }
        }
        return null;
    }

    /// <summary>Puts the pictures of the mods in use into <paramref name="catalog"/>, under their own names only.</summary>
    public void AddSpritesTo(SpriteCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var mod in mods)
        {
            foreach (var (name, file) in mod.Sprites)
                catalog.AddFile(name, file);
        }
    }
}
