using Tumbledown.Engine.Content;

namespace Tumbledown.Game.Editor;

/// <summary>
/// What a level made in the editor may hold: the template folders it picks from, the backdrop
/// families, and per template the numbers it may override. Read from the palette document.
/// </summary>
public sealed class EditorPalette
{
    public const string Document = "editor/palette";

    /// <summary>Folders whose documents may be placed, such as "prefabs/hazards".</summary>
    public List<string> folders = new();

    /// <summary>Documents in those folders every level gets anyway, such as the safety floor.</summary>
    public List<string> exclude = new();

    /// <summary>The folder of the backdrop families.</summary>
    public string backdrops = "";

    /// <summary>Per template path, the fields it may override.</summary>
    public Dictionary<string, List<OverridableField>> fields = new();

    readonly HashSet<string> templates = new(StringComparer.Ordinal);
    readonly HashSet<string> families = new(StringComparer.Ordinal);

    /// <summary>Every placeable template, in folder order.</summary>
    public List<string> Templates { get; } = new();

    /// <summary>Every backdrop family document.</summary>
    public List<string> Families { get; } = new();

    /// <summary>Fills the template lists from what the source holds; a folder it lacks adds nothing.</summary>
    public EditorPalette Resolve(IDocumentSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Templates.Clear();
        templates.Clear();
        foreach (var folder in folders)
        {
            // Sorted, so the palette reads the same on every machine.
            var paths = source.List(folder).ToList();
            paths.Sort(StringComparer.Ordinal);
            foreach (var path in paths)
            {
                if (!exclude.Contains(path) && templates.Add(path))
                    Templates.Add(path);
            }
        }
        Families.Clear();
        families.Clear();
        if (backdrops.Length > 0)
        {
            var paths = source.List(backdrops).ToList();
            paths.Sort(StringComparer.Ordinal);
            foreach (var path in paths)
            {
                if (families.Add(path))
                    Families.Add(path);
            }
        }
        return this;
    }

    /// <summary>The game's palette over the loader's documents; an unreadable palette document is a content error.</summary>
    public static EditorPalette Load(ContentLoader loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        return loader.LoadData<EditorPalette>(Document).Resolve(loader.Source);
    }

    public bool HasTemplate(string path) => templates.Contains(path);

    public bool HasFamily(string path) => families.Contains(path);

    /// <summary>The field a template may override under this key, or null.</summary>
    public OverridableField? Field(string template, string key)
    {
        if (!fields.TryGetValue(template, out var list))
            return null;
        foreach (var field in list)
        {
            if (field.key == key)
                return field;
        }
        return null;
    }
}
