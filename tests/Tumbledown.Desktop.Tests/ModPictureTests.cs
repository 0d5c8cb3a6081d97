/*
 * Checks how a scan of a temporary mods folder treats pictures, and how accepted pictures reach
 * the sprite catalogue and the atlas key. Each test writes mod files with Write, reads them
 * through Scan, which hands SvgLimits.CheckQuietly to ModSet as the picture check, and then looks
 * at the reported problems or at the catalogue. The tests share no files, because xUnit builds a
 * new instance, and so a new folder, for each case, and Dispose deletes it.
 */
using Tumbledown.Desktop.Rendering;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Mods;

namespace Tumbledown.Desktop.Tests;

/// <summary>A mod's pictures meet the rasteriser's bounds before anything draws them, and the atlas cache knows them.</summary>
public sealed class ModPictureTests : IDisposable
{
    const string Doll = """{"base": "prefabs/dolls/doll0", "components": [{"type": "Doll", "itemName": "Painted"}]}""";
    const string Picture = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 20 20"><rect width="20" height="20" fill="#B5333B"/></svg>""";

    readonly string folder = Directory.CreateTempSubdirectory("td-mod-pictures-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    string Write(string relative, string text)
    {
        string path = Path.Combine(folder, "mods", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    ModSet Scan() => ModSet.Scan(Path.Combine(folder, "mods"), SvgLimits.CheckQuietly);

    [Theory]
    [InlineData("use bomb", "the picture is refused: it expands to more than")]
    [InlineData("<svg><g>", "the picture is refused: it is not a readable SVG file")]
    [InlineData("<!DOCTYPE svg [<!ENTITY a \"aaaa\">]><svg>&a;</svg>", "the picture is refused: it is not a readable SVG file")]
    public void AHostilePictureLeavesItsModOut(string svg, string problem)
    {
        Write("painted/dolls/x.json", Doll);
        // Attribute arguments must be constants, so "use bomb" is only a marker that is swapped
        // here for the generated text.
        Write("painted/dolls/x.svg", svg == "use bomb" ? SvgLimitsTests.UseBomb() : svg);
        Write("fine/dolls/x.json", Doll);

        var set = Scan();

        var skipped = Assert.Single(set.Problems);
        Assert.Equal("painted/dolls/x.svg", skipped.File);
        Assert.StartsWith(problem, skipped.Problem, StringComparison.Ordinal);
        // Both mods have the same doll JSON, so the picture alone decides that "painted" drops
        // out, and its failure does not spread to "fine".
        Assert.Equal(["fine"], set.Mods.Select(m => m.Name));
    }

    [Fact]
    public void ModPicturesJoinTheCatalogueUnderTheirOwnNamesAndTheAtlasKey()
    {
        string sprites = Path.Combine(folder, "sprites");
        Directory.CreateDirectory(sprites);
        File.WriteAllText(Path.Combine(sprites, "x.svg"), Picture);
        Write("painted/dolls/x.json", Doll);
        string picture = Write("painted/dolls/x.svg", Picture);

        // Loaded twice because AddSpritesTo changes the catalogue it is given; this one stays as
        // the comparison.
        var plain = SpriteCatalog.Load(sprites);
        var modded = SpriteCatalog.Load(sprites);
        Scan().AddSpritesTo(modded);

        Assert.Equal(["x"], plain.All.Select(s => s.Name));
        Assert.Equal(["x", "mods/painted/dolls/x"], modded.All.Select(s => s.Name));
        byte[] without = KeyOf(plain), with = KeyOf(modded);
        Assert.NotEqual(without, with);
        File.WriteAllText(picture, Picture.Replace("#B5333B", "#2F6FB5", StringComparison.Ordinal));
        // Names, paths and even the file's length are unchanged here, so the key has to depend on
        // more than those.
        Assert.NotEqual(with, KeyOf(modded));
    }

    static byte[] KeyOf(SpriteCatalog catalog) => AtlasCache.KeyOf(catalog.All.Select(s => (s.Name, s.FilePath)), SpriteSheet.Settings);
}
