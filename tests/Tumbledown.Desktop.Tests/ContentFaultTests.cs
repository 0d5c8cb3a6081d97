using System.Collections.Concurrent;

namespace Tumbledown.Desktop.Tests;

/// <summary>
/// One broken file of each kind of asset, missing, cut in half or overwritten with noise, in a copy of
/// the built game: where the game can go on it does, and says which file in its log; where it cannot,
/// it exits with the content code and names the file. Never a crash, never a silent wrong start.
/// </summary>
public class ContentFaultTests
{
    public enum Fault { Missing, Truncated, Garbage }

    /// <summary>Played through simulate when the asset matters to a game, in the window (on the gameplay scene, where the picture shows) when drawing reads it.</summary>
    static readonly (string Kind, string File, bool Window, int Exit, string Names)[] Kinds =
    [
        ("scene", "scenes/gameplay.json", false, 4, "scenes/gameplay"),
        ("start scene in the window", "scenes/health.json", true, 4, "scenes/health.json"),
        ("template", "prefabs/levels/level0.json", false, 4, "prefabs/levels/level0"),
        ("pose", "poses/NoVehicle.json", false, 0, "poses/NoVehicle"),
        ("language pack", "lang/en.json", false, 0, "lang/en"),
        ("physics settings", "physics.json", false, 4, "physics.json"),
        ("sound", "sounds/scream.wav", false, 0, "scream"),
        ("picture", "sprites/ui/btn_xanh.svg", true, 0, "btn_xanh"),
        ("font", "fonts/TumbledownSans.otf", true, 0, "TumbledownSans.otf"),
    ];

    [Fact]
    public void EachKindOfBrokenFileEndsTheWayItShould()
    {
        var rows = Kinds.SelectMany(k => Enum.GetValues<Fault>().Select(f => (k.Kind, k.File, k.Window, k.Exit, k.Names, Fault: f))).ToList();
        var failures = new ConcurrentBag<string>();
        Parallel.ForEach(rows, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount / 3) }, row =>
        {
            using var copy = new GameCopy();
            Break(copy.Asset(row.File), row.Fault);
            var (exit, output) = row.Window
                ? GameProcess.RunWindowOf(copy.Dll, copy.Folder, [.. WindowArguments(row.File, Path.Combine(copy.Folder, "data"))])
                : GameProcess.RunShellOf(copy.Dll, "", "simulate", "--level", "0", "--power", "0.5");
            string said = string.Join("\n", output.Split('\n').Where(l => l.Contains("ERROR", StringComparison.Ordinal)
                || l.Contains("WARN", StringComparison.Ordinal) || l.StartsWith("simulate:", StringComparison.Ordinal)));
            if (exit != row.Exit || !said.Contains(row.Names, StringComparison.Ordinal) || output.Contains("Unhandled exception", StringComparison.Ordinal))
                failures.Add($"{row.Kind} {row.Fault}: exit {exit} (expected {row.Exit}), expected the log to name {row.Names}:\n{said}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n\n", failures.Order(StringComparer.Ordinal)));
    }

    static string[] WindowArguments(string broken, string dataDir) => broken.StartsWith("scenes/", StringComparison.Ordinal)
        ? ["--data-dir", dataDir, "--frames", "20", "--windowed"]
        : ["--data-dir", dataDir, "--frames", "20", "--windowed", "--scene", "gameplay"];

    static void Break(string path, Fault fault)
    {
        switch (fault)
        {
            case Fault.Missing:
                File.Delete(path);
                break;
            case Fault.Truncated:
                byte[] whole = File.ReadAllBytes(path);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case Fault.Garbage:
                var noise = new byte[4096];
                new Random(path.Length).NextBytes(noise);
                File.WriteAllBytes(path, noise);
                break;
        }
    }
}
