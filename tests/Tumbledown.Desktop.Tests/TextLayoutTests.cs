/*
 * Checks line breaking, the choice of the pictures folder and the naming of screenshots, without a
 * window or a real font. The line tests pass Measure to LineBreaker.Layout as its width function,
 * so every expected break can be added up by hand. Only the screenshot naming test touches the
 * disk, in a temporary folder of its own.
 */
using Tumbledown.Desktop.Platform;
using Tumbledown.Desktop.Rendering;

namespace Tumbledown.Desktop.Tests;

public class TextLayoutTests
{
    // A monospaced stand-in for the font: Latin 10 px, Chinese 20 px.
    static float Measure(string s)
    {
        float w = 0;
        foreach (char c in s)
            w += LineBreaker.IsCjk(c) ? 20 : 10;
        return w;
    }

    /// <summary>
    /// Cuts the text by the layout's starts and lengths, so the spaces and newlines dropped at a
    /// break are missing from the result.
    /// </summary>
    static string[] Lines(string text, float wrap)
    {
        var layout = LineBreaker.Layout(text, wrap, 24, Measure);
        var lines = new string[layout.LineCount];
        for (int i = 0; i < lines.Length; i++)
            lines[i] = text.Substring(layout.Starts[i], layout.Lengths[i]);
        return lines;
    }

    /// <summary>
    /// A wrap of 0 breaks only at newlines. The limit is inclusive: "Not enough" is 10 × 10 = 100
    /// px and stays whole at 100. A word wider than the line is cut, four letters to 45 px. Closing
    /// punctuation may not start a line: at 80 px four Chinese characters would fit, but the fourth
    /// moves down to keep the mark company.
    /// </summary>
    [Theory]
    [InlineData("Not enough coins!", 0f, new[] { "Not enough coins!" })]
    [InlineData("Not enough coins!", 100f, new[] { "Not enough", "coins!" })]
    [InlineData("Not enough coins!", 60f, new[] { "Not", "enough", "coins!" })]
    [InlineData("two\nlines", 0f, new[] { "two", "lines" })]
    [InlineData("a\r\n\nb", 0f, new[] { "a", "", "b" })]
    [InlineData("abcdefghij", 45f, new[] { "abcd", "efgh", "ij" })]
    [InlineData("金币不足！", 60f, new[] { "金币不", "足！" })]
    [InlineData("金币不足！", 80f, new[] { "金币不", "足！" })]
    [InlineData("金币不足！", 100f, new[] { "金币不足！" })]
    [InlineData("「金币」不足", 60f, new[] { "「金", "币」不", "足" })]
    [InlineData("得到 100 金币", 80f, new[] { "得到 100", "金币" })]
    public void LinesBreakAtSpacesAndBetweenChineseCharacters(string text, float wrap, string[] expected)
    {
        Assert.Equal(expected, Lines(text, wrap));
    }

    [Fact]
    public void TheLayoutMeasuresItsLinesWithoutTrailingSpaces()
    {
        // The whole text is 70 px, so it wraps at 45. The three spaces at the break count for
        // neither line, which leaves 2 × 10 px each, and the height is 2 lines × 24.
        var layout = LineBreaker.Layout("ab   cd", 45f, 24, Measure);
        Assert.Equal(2, layout.LineCount);
        Assert.Equal([20f, 20f], layout.Widths);
        Assert.Equal(20f, layout.Width);
        Assert.Equal(48f, layout.Height);
    }

    [Fact]
    public void AnEmptyTextIsOneEmptyLine()
    {
        var layout = LineBreaker.Layout("", 100f, 24, Measure);
        Assert.Equal(1, layout.LineCount);
        Assert.Equal(0f, layout.Width);
    }

    /// <summary>
    /// An absolute path or one below $HOME is taken. The bare home folder, a relative path and
    /// missing settings all fall back to Pictures under home.
    /// </summary>
    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ann", "/home/ann/Bilder")]
    [InlineData("# comment\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"/data/pics\"\n", "/home/ann", "/data/pics")]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/\"\n", "/home/ann", "/home/ann/Pictures")]
    [InlineData("XDG_PICTURES_DIR=\"relative/pics\"\n", "/home/ann", "/home/ann/Pictures")]
    [InlineData(null, "/home/ann", "/home/ann/Pictures")]
    public void ScreenshotsGoToTheUsersPicturesFolder(string? userDirs, string home, string expected)
    {
        Assert.Equal(expected, PicturesFolder.Resolve(userDirs, home));
    }

    [Fact]
    public void AScreenshotNeverReplacesAnEarlierOne()
    {
        string folder = Path.Combine(Path.GetTempPath(), "td-shots-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var now = new DateTime(2024, 5, 6, 7, 8, 9);
            string first = ScreenCapture.NextName(folder, now);
            // The file has to exist before the second call: the name is built from the same
            // second, and only the file on disk makes NextName add the -2.
            File.WriteAllText(first, "x");
            string second = ScreenCapture.NextName(folder, now);
            Assert.NotEqual(first, second);
            Assert.EndsWith("tumbledown-20240506-070809-2.png", second);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
