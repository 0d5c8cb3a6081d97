using SkiaSharp;

namespace Tumbledown.Desktop.Tests;

/// <summary>
/// Two real copies of the game on one data folder: the second says it cannot run, shows why in its
/// window and exits 6 without touching the first one's log or settings; once the first is killed
/// the folder is free again.
/// </summary>
public class DataFolderOwnershipTests
{
    [Fact]
    public void ASecondCopyOnTheSameDataFolderSaysSoAndExits()
    {
        string work = Path.Combine(Path.GetTempPath(), $"tumbledown-two-copies-{Guid.NewGuid():N}");
        string data = Path.Combine(work, "data");
        Directory.CreateDirectory(work);
        var first = GameProcess.StartWindow(work, "--data-dir", data, "--frames", "1000000", "--windowed", "--seed", "3");
        try
        {
            string log = Path.Combine(data, "tumbledown.log");
            Assert.True(WaitFor(() => File.Exists(Path.Combine(data, "settings.db")) && ReadShared(log).Contains("loaded", StringComparison.Ordinal), first),
                $"the first copy never got going:\n{ReadShared(log)}");
            string firstLog = ReadShared(log);

            string shot = Path.Combine(work, "second.png");
            var (exit, output) = GameProcess.RunWindow(work, "--data-dir", data, "--frames", "10", "--screenshot", shot, "--windowed");
            Assert.True(exit == 6, $"the second copy exited with {exit}:\n{output}");
            Assert.Contains($"tumbledown: Tumbledown is already running: Another copy is using the data folder {data}", output, StringComparison.Ordinal);
            Assert.StartsWith(firstLog, ReadShared(log), StringComparison.Ordinal);
            Assert.True(MostlyDark(shot), "the second copy's window does not show the message screen");
        }
        finally
        {
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
            first.Dispose();
        }

        // The claim dies with the process that held it, however it ended.
        var (again, againOutput) = GameProcess.RunWindow(work, "--data-dir", data, "--frames", "5", "--windowed");
        Assert.True(again == 0, $"after the first copy was killed the folder stayed claimed ({again}):\n{againOutput}");
        Directory.Delete(work, true);
    }

    static bool WaitFor(Func<bool> condition, System.Diagnostics.Process running)
    {
        // Start-up takes seconds; this only bounds a copy that hangs or dies.
        var until = DateTime.UtcNow.AddMinutes(2);
        while (DateTime.UtcNow < until && !running.HasExited)
        {
            if (condition())
                return true;
            Thread.Sleep(100);
        }
        return condition();
    }

    static string ReadShared(string path)
    {
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
        catch (IOException)
        {
            return "";
        }
    }

    /// <summary>The message screen is dark paper with light text; the game's first scene is sky and ground.</summary>
    static bool MostlyDark(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        if (bitmap == null)
            return false;
        int dark = 0, all = 0;
        for (int y = 0; y < bitmap.Height; y += 8)
        {
            for (int x = 0; x < bitmap.Width; x += 8)
            {
                var p = bitmap.GetPixel(x, y);
                all++;
                if (p.Red < 0x40 && p.Green < 0x40 && p.Blue < 0x40)
                    dark++;
            }
        }
        return dark > all * 0.8;
    }
}
