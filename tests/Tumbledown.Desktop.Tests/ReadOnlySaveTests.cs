using SkiaSharp;
using Tumbledown.Engine.Storage;
using Tumbledown.Tests.Shared;

namespace Tumbledown.Desktop.Tests;

/// <summary>
/// The real game on a data folder it may read but not write: it reads the player's progress, plays,
/// tells the player along the top of the screen that nothing will be saved, and leaves the file as it was.
/// </summary>
public class ReadOnlySaveTests
{
    [Fact]
    public void TheGameReadsAProtectedSaveAndSaysProgressIsNotSaved()
    {
        string work = Path.Combine(Path.GetTempPath(), $"tumbledown-read-only-{Guid.NewGuid():N}");
        string data = Path.Combine(work, "data");
        using (var store = SqliteSettingsStore.Open(data))
        {
            store.SetInt("Coin", 4321);
            store.SetString("ShopItemOwned", "LEVEL0-DOLL0-VEHICLE4");
            store.SetString("BestScore", "0:777");
        }
        string file = Path.Combine(data, SqliteSettingsStore.FileName);
        byte[] before = File.ReadAllBytes(file);
        try
        {
            using (var readOnly = new ReadOnlyFiles())
            {
                readOnly.Lock(file);
                readOnly.Lock(data);
                string shot = Path.Combine(work, "shot.png");
                var (exit, output) = GameProcess.RunWindow(work, "--data-dir", data, "--scene", "gameplay", "--frames", "30",
                    "--screenshot", shot, "--windowed");

                Assert.True(exit == 0, $"exit {exit}:\n{output}");
                Assert.Contains("its 3 values are read, and this run's progress is not saved", output, StringComparison.Ordinal);
                Assert.True(TopBandIsDark(shot), "no notice along the top of the screen");
                Assert.Equal(before, File.ReadAllBytes(file));
            }
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }

    /// <summary>The notice is a dark bar over the sky, which is light blue everywhere else along the top.</summary>
    static bool TopBandIsDark(string png)
    {
        using var bitmap = SKBitmap.Decode(png);
        if (bitmap == null)
            return false;
        int dark = 0, all = 0;
        for (int x = 0; x < bitmap.Width; x += 4)
        {
            var p = bitmap.GetPixel(x, 6);
            all++;
            if (p.Red < 0x60 && p.Green < 0x60 && p.Blue < 0x60)
                dark++;
        }
        return dark > all * 0.8;
    }
}
