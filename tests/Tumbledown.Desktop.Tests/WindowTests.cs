using SkiaSharp;

namespace Tumbledown.Desktop.Tests;

/// <summary>
/// Starts the real game in a window on the sandbox scene, lets it draw 120 frames and checks the
/// screenshot it saves. Runs on the display there is, else under xvfb-run, else reports itself skipped.
/// </summary>
public class WindowTests
{
    // Colours the sandbox is built from (see SandboxScene): sky, outline, the Launch button's gold,
    // the affordable badge, the ground, the crates' wood and the balls' red. Each must cover a fair patch.
    public static TheoryData<string, int, int> Sizes => new()
    {
        { "720p", 1280, 720 },
        { "1080p", 1920, 1080 },
    };

    static readonly (string Name, byte R, byte G, byte B)[] KnownColours =
    [
        ("sky", 0x8E, 0xC9, 0xE8),
        ("outline", 0x2B, 0x21, 0x18),
        ("button gold", 0xF4, 0xC5, 0x42),
        ("btn_xanh", 0x2F, 0xB8, 0xA0),
        ("ground", 0x4B, 0x4C, 0x4E),
        ("wood", 0xB5, 0x79, 0x3F),
        ("danger red", 0xE2, 0x48, 0x3D),
        ("panel paper", 0xFF, 0xF6, 0xE4),
    ];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheSandboxDrawsItsWidgetsTextAndBodies(string label, int width, int height)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"tumbledown-window-{label}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string shot = Path.Combine(folder, "out.png");
            var (exit, output) = RunGame(folder, "--scene", "sandbox", "--screenshot", shot, "--frames", "120",
                "--size", $"{width}x{height}", "--windowed", "--data-dir", Path.Combine(folder, "data"), "--seed", "7");
            Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
            Assert.True(File.Exists(shot), $"no screenshot written:\n{output}");

            using var bitmap = SKBitmap.Decode(shot);
            Assert.NotNull(bitmap);
            Assert.Equal((width, height), (bitmap.Width, bitmap.Height));

            var counts = new int[KnownColours.Length];
            var distinct = new HashSet<uint>();
            long pixels = (long)width * height;
            for (int y = 0; y < height; y += 2)
            {
                for (int x = 0; x < width; x += 2)
                {
                    var p = bitmap.GetPixel(x, y);
                    distinct.Add((uint)p);
                    for (int k = 0; k < KnownColours.Length; k++)
                    {
                        var c = KnownColours[k];
                        if (Math.Abs(p.Red - c.R) <= 6 && Math.Abs(p.Green - c.G) <= 6 && Math.Abs(p.Blue - c.B) <= 6)
                            counts[k]++;
                    }
                }
            }
            // Not blank: a drawn frame has hundreds of shades (edges, text, tints), a blank one a handful.
            Assert.True(distinct.Count > 500, $"only {distinct.Count} distinct colours: the picture looks blank");
            long sampled = pixels / 4;
            for (int k = 0; k < KnownColours.Length; k++)
            {
                double share = counts[k] / (double)sampled;
                Assert.True(share > 0.002, $"{KnownColours[k].Name} covers {share:P2} of the picture; the sandbox should show it");
            }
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

    /// <summary>
    /// A screenshot of the very first frame covers the whole window, not only the corner of the
    /// window system's first size (800×480) that the window has when the first frame is drawn.
    /// </summary>
    [Fact]
    public void AScreenshotOfTheFirstFrameShowsTheWholeWindow()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"tumbledown-window-first-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string shot = Path.Combine(folder, "first.png");
            var (exit, output) = RunGame(folder, "--scene", "sandbox", "--screenshot", shot,
                "--size", "1280x720", "--windowed", "--data-dir", Path.Combine(folder, "data"), "--seed", "7");
            Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
            using var bitmap = SKBitmap.Decode(shot);
            Assert.NotNull(bitmap);
            Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));

            // The sandbox fills the window edge to edge; outside the old corner nothing is black.
            int outside = 0, black = 0;
            for (int y = 0; y < 720; y += 4)
            {
                for (int x = 0; x < 1280; x += 4)
                {
                    if (x < 800 && y >= 720 - 480)
                        continue;
                    outside++;
                    var p = bitmap.GetPixel(x, y);
                    if (p.Red < 8 && p.Green < 8 && p.Blue < 8)
                        black++;
                }
            }
            Assert.True(black < outside / 20, $"{black} of {outside} sampled pixels outside the bottom-left 800×480 are black");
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

    /// <summary>
    /// The real renderer with the real font, the stress load and the UI allocate nothing per frame
    /// after warm-up. Fixed steps are left out: Aether allocates in its time-of-impact pass while
    /// the pile is still settling, and "between frames" holds MonoGame's and SDL's own first-use costs.
    /// </summary>
    [Fact]
    public void TheStressSandboxDrawsWithoutAllocating()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"tumbledown-window-alloc-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            var (exit, output) = RunGame(folder, "--scene", "sandbox", "--stress", "--frames", "240", "--report-frame-times",
                "--windowed", "--data-dir", Path.Combine(folder, "data"), "--seed", "7");
            Assert.True(exit == 0, $"the game exited with {exit}:\n{output}");
            string[] phases = ["rest of the engine frame", "engine frame collection", "host renderer"];
            foreach (string phase in phases)
            {
                var line = output.Split('\n').FirstOrDefault(l => l.TrimStart().StartsWith(phase, StringComparison.Ordinal) && l.Contains("bytes per frame", StringComparison.Ordinal));
                Assert.True(line != null, $"no allocation line for {phase} in the report:\n{output}");
                Assert.True(System.Text.RegularExpressions.Regex.IsMatch(line!, @": 0 bytes per frame, in 0 of \d+ frames"), $"allocates per frame: {line!.Trim()}");
            }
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

    static (int Exit, string Output) RunGame(string workDir, params string[] args) => GameProcess.RunWindow(workDir, args);
}
