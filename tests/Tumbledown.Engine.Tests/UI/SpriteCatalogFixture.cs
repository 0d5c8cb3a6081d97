using Tumbledown.Engine.Rendering;

namespace Tumbledown.Engine.Tests.UI;

/// <summary>
/// One catalogue of tiny pictures (100×50 viewBox) shared by every test that draws: the catalogue
/// in use is process-wide, so tests running side by side must all install the same one.
/// </summary>
internal static class SpriteCatalogFixture
{
    static readonly Lazy<SpriteCatalog> Shared = new(Create);

    public static readonly string[] Names = ["btn", "btn_xam", "dot", "face"];

    public static SpriteCatalog Install()
    {
        SpriteCatalog.Current = Shared.Value;
        return Shared.Value;
    }

    static SpriteCatalog Create()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tumbledown-sprites-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        foreach (var name in Names)
            File.WriteAllText(Path.Combine(folder, name + ".svg"), "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 50\"><rect width=\"100\" height=\"50\"/></svg>");
        var catalog = SpriteCatalog.Load(folder);
        Directory.Delete(folder, recursive: true);
        return catalog;
    }
}
