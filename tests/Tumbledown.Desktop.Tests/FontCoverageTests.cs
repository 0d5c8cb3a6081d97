/*
 * Collects the texts of the asset folder and of the sandbox and looks up each character in the
 * font through Skia. TextFiles makes one theory case per file, TextsOf yields the strings of that
 * file, and Missing returns the characters without a glyph. The last test feeds in a character the
 * font lacks, since a lookup that found nothing missing would let the other tests pass unnoticed.
 */
using System.Text;
using System.Text.Json;
using SkiaSharp;
using Tumbledown.Desktop.Rendering;
using Tumbledown.Desktop.Sandbox;

namespace Tumbledown.Desktop.Tests;

/// <summary>The shipped font must hold every character the game can show; tools/make-font.sh fixes a failure.</summary>
public class FontCoverageTests
{
    static readonly string FontPath = Path.Combine(RepoPaths.Assets, "fonts", GameFont.FileName);

    /// <summary>Every string value of every JSON document and every .txt file under assets/, with where it came from.</summary>
    public static TheoryData<string> TextFiles()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the list of cases the same whatever order the file system returns.
        foreach (var file in Directory.EnumerateFiles(RepoPaths.Assets, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            string ext = Path.GetExtension(file);
            // The "or" belongs to the pattern, so the exclusion of the fonts folder applies to
            // both extensions.
            if (ext is ".json" or ".txt" && !file.StartsWith(Path.Combine(RepoPaths.Assets, "fonts"), StringComparison.Ordinal))
                data.Add(Path.GetRelativePath(RepoPaths.Assets, file));
        }
        return data;
    }

    static IEnumerable<string> TextsOf(string relative)
    {
        string path = Path.Combine(RepoPaths.Assets, relative);
        if (Path.GetExtension(path) == ".txt")
        {
            yield return File.ReadAllText(path, Encoding.UTF8);
            yield break;
        }
        using var doc = JsonDocument.Parse(File.ReadAllText(path, Encoding.UTF8), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // An explicit stack replaces recursion. Strings come out in a different order from the
        // document, which is harmless because Missing sorts its result. Property names are not
        // yielded, only values.
        var stack = new Stack<JsonElement>();
        stack.Push(doc.RootElement.Clone());
        while (stack.Count > 0)
        {
            var e = stack.Pop();
            switch (e.ValueKind)
            {
                case JsonValueKind.String:
                    yield return e.GetString()!;
                    break;
                case JsonValueKind.Array:
                    foreach (var item in e.EnumerateArray())
                        stack.Push(item);
                    break;
                case JsonValueKind.Object:
                    foreach (var p in e.EnumerateObject())
                        stack.Push(p.Value);
                    break;
            }
        }
    }

    static List<string> Missing(SKTypeface face, IEnumerable<string> texts)
    {
        // A sorted set reports each code point once and in a stable order, however often the texts
        // use it.
        var missing = new SortedSet<int>();
        using var font = new SKFont(face);
        foreach (string text in texts)
        {
            // Runes rather than chars, so a character outside the basic plane, two chars in
            // UTF-16, is looked up as one code point.
            foreach (var rune in text.EnumerateRunes())
            {
                // Control characters and white space such as tabs and line breaks are skipped; the
                // plain space is still checked.
                if (Rune.IsControl(rune) || Rune.IsWhiteSpace(rune) && rune.Value != ' ')
                    continue;
                // Glyph 0 is what a font gives for a character it does not have.
                if (font.GetGlyph(rune.Value) == 0)
                    missing.Add(rune.Value);
            }
        }
        return missing.Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();
    }

    [Theory]
    [MemberData(nameof(TextFiles))]
    public void EveryCharacterOfATextUnderAssetsIsInTheFont(string file)
    {
        using var face = SKTypeface.FromFile(FontPath);
        Assert.NotNull(face);
        var missing = Missing(face, TextsOf(file));
        // The count covers all missing characters, but the message lists at most 40 of them.
        Assert.True(missing.Count == 0, $"{file}: {missing.Count} character(s) not in {GameFont.FileName} (run tools/make-font.sh): {string.Join(", ", missing.Take(40))}");
    }

    [Fact]
    public void TheSandboxTextsAreInTheFont()
    {
        using var face = SKTypeface.FromFile(FontPath);
        var missing = Missing(face, SandboxTexts.All);
        Assert.True(missing.Count == 0, $"sandbox: not in the font (run tools/make-font.sh): {string.Join(", ", missing)}");
    }

    [Fact]
    public void TheCoverageCheckSeesAMissingCharacter()
    {
        using var face = SKTypeface.FromFile(FontPath);
        // A Tangut character: no game text will ever need it, so the subset cannot have it.
        Assert.Equal(["U+17000 '\U00017000'"], Missing(face, ["金币\U00017000"]));
    }
}
