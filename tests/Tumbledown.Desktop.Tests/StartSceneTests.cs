using System.Text.RegularExpressions;
using SkiaSharp;

namespace Tumbledown.Desktop.Tests;

/// <summary>The real executable from a fresh data folder: which scenes a start passes, and that the title is drawn.</summary>
public sealed partial class StartSceneTests
{
    [GeneratedRegex("scene \"([^\"]+)\" loaded")]
    private static partial Regex SceneLoaded();

    /// <summary>A plain start passes the notice on its way to the title; a scene asked for opens straight away.</summary>
    [Theory]
    [InlineData("", "health,Home")]
    [InlineData("--channel xiaomi", "health")]
    [InlineData("--scene Home", "Home")]
    public void AStartPassesTheNoticeUnlessASceneIsAskedFor(string options, string scenes)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"tumbledown-start-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string shot = Path.Combine(folder, "out.png");
            string[] args = [.. options.Split(' ', StringSplitOptions.RemoveEmptyEntries),
                "--screenshot", shot, "--frames", "20", "--data-dir", Path.Combine(folder, "data"), "--seed", "3"];
            var (exit, output) = GameProcess.RunWindow(folder, args);
            Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");

            var loaded = SceneLoaded().Matches(output).Select(m => m.Groups[1].Value);
            Assert.Equal(scenes, string.Join(",", loaded));
            using var bitmap = SKBitmap.Decode(shot);
            Assert.NotNull(bitmap);
            // The title's panel and the notice's are paper; a blank or missing screen has none.
            int paper = 0;
            for (int y = 0; y < bitmap.Height; y += 4)
            {
                for (int x = 0; x < bitmap.Width; x += 4)
                {
                    var p = bitmap.GetPixel(x, y);
                    if (Math.Abs(p.Red - 0xFF) <= 6 && Math.Abs(p.Green - 0xF6) <= 6 && Math.Abs(p.Blue - 0xE4) <= 6)
                        paper++;
                }
            }
            Assert.True(paper > 2000, $"only {paper} sampled pixels of panel paper: the screen shows no title or notice");
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
