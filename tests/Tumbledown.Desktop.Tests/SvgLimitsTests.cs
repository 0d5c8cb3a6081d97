/*
 * Feeds SvgLimits pictures that each break one bound and checks that the problem it returns names
 * that bound, then checks that the shipped sprites return none. The hostile pictures are built as
 * text by UseBomb, Nested and Flat. The last test goes through the whole game, run from a copy
 * with one picture replaced, to show that a refusal does not stop the start.
 */
using System.Text;
using Tumbledown.Desktop.Rendering;

namespace Tumbledown.Desktop.Tests;

public class SvgLimitsTests
{
    /// <summary>
    /// Both ways of writing a reference, href and xlink:href, are usable under this opening tag.
    /// The small viewBox keeps the size bounds out of the cases built on it.
    /// </summary>
    const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"0 0 10 10\">";

    /// <summary>Ten levels of ten references each: under 2 KB of text, ten billion elements drawn.</summary>
    internal static string UseBomb()
    {
        var text = new StringBuilder(Head).Append("<defs><rect id=\"l0\" width=\"1\" height=\"1\"/>");
        // Each group refers ten times to the one before it, so l1 draws 10 rectangles, l2 draws
        // 100 and l10 draws 10^10.
        for (int level = 1; level <= 10; level++)
        {
            text.Append($"<g id=\"l{level}\">");
            for (int i = 0; i < 10; i++)
                text.Append($"<use xlink:href=\"#l{level - 1}\"/>");
            text.Append("</g>");
        }
        // The outer reference uses plain href and the inner ones xlink:href, so a check that
        // follows just one spelling would miss the expansion.
        return text.Append("</defs><use href=\"#l10\"/></svg>").ToString();
    }

    /// <summary>
    /// The tags are closed properly, so depth is what gets refused and not broken XML. At 100,000
    /// levels a check that recursed freely could overflow the stack, which ends a .NET process and
    /// cannot be caught.
    /// </summary>
    static string Nested(int depth) =>
        Head + string.Concat(Enumerable.Repeat("<g>", depth)) + string.Concat(Enumerable.Repeat("</g>", depth)) + "</svg>";

    /// <summary>
    /// No references here: 30,000 plain elements must reach the same bound as an expansion does. At
    /// 28 characters each they make about 840 KB, well under the 3 MB of the byte-size case.
    /// </summary>
    static string Flat(int count) => Head + string.Concat(Enumerable.Repeat("<rect width=\"1\" height=\"1\"/>", count)) + "</svg>";

    /// <summary>
    /// The second string is a piece of the expected message, so a picture refused for a different
    /// reason fails its case.
    /// </summary>
    public static TheoryData<string, string> Hostile => new()
    {
        { UseBomb(), "expands to more than" },
        { Flat(30_000), "expands to more than" },
        { Nested(100), "nests more than" },
        { Nested(100_000), "nests more than" },
        { Head + "<g id=\"a\"><use href=\"#b\"/></g><g id=\"b\"><use href=\"#a\"/></g></svg>", "leads back to itself" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 60000 60000\"/>", "viewBox" },
        { "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"60000px\" height=\"10\" viewBox=\"0 0 10 10\"/>", "width" },
        { Head + "<desc>" + new string('x', 3 * 1024 * 1024) + "</desc></svg>", "bytes" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void APictureBeyondABoundIsRefusedWithTheBoundItPasses(string svg, string said)
    {
        string path = Path.Combine(Path.GetTempPath(), $"tumbledown-svg-{Guid.NewGuid():N}.svg");
        File.WriteAllText(path, svg);
        try
        {
            string? problem = SvgLimits.Check(path);
            Assert.NotNull(problem);
            Assert.Contains(said, problem, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void EveryShippedSpriteIsWithinTheBounds()
    {
        var files = Directory.GetFiles(Path.Combine(RepoPaths.Assets, "sprites"), "*.svg", SearchOption.AllDirectories);
        Assert.NotEmpty(files);
        // Refusals are collected first, so one failing run lists every offending sprite with its
        // problem.
        var refused = files.Select(f => (File: f, Problem: SvgLimits.Check(f))).Where(r => r.Problem != null).ToList();
        Assert.True(refused.Count == 0, string.Join("\n", refused.Select(r => $"{r.File}: {r.Problem}")));
    }

    /// <summary>The game itself with a hostile picture in place of a button's: it starts, and says which picture it refused.</summary>
    [Theory]
    [InlineData("use bomb")]
    [InlineData("oversized")]
    public void TheGameStartsWithAHostilePictureAndNamesIt(string which)
    {
        // The hostile picture overwrites a file in this copy, so the checkout's own assets, which
        // other tests read, stay as they are.
        using var copy = new GameCopy();
        string picture = copy.Asset("sprites/ui/btn_xanh.svg");
        File.WriteAllText(picture, which == "use bomb" ? UseBomb() : "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 60000 60000\"><rect width=\"60000\" height=\"60000\"/></svg>");

        // The frame limit makes the game end by itself, which gives an exit code to check.
        var (exit, output) = GameProcess.RunWindowOf(copy.Dll, copy.Folder, "--data-dir", Path.Combine(copy.Folder, "data"),
            "--frames", "10", "--windowed", "--scene", "gameplay");

        Assert.True(exit == 0, $"exit {exit}:\n{output}");
        // The message must hold both the sprite's name and its full path, so whoever reads the log
        // can find the file.
        Assert.Contains($"sprite \"btn_xanh\" ({picture}) is refused", output, StringComparison.Ordinal);
    }
}
