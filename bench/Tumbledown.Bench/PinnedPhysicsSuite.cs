/*
 * Recomputes one line of text per fingerprint game and either writes them all to the pinned file
 * or checks them against it. The file is found from the repository root, so the suite works from
 * any folder inside the checkout. The exit code is 0 after a write or a full match and 1 when a
 * game differs.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Bench;

/// <summary>
/// Plays the fingerprint games and compares their physics hashes with the pinned file; with
/// <c>--write</c> it rewrites the file instead, for a change to physics that is meant.
/// </summary>
public sealed class PinnedPhysicsSuite : IBenchSuite
{
    public const string PinnedFile = "tests/Tumbledown.Game.Tests/Integration/pinned-physics.txt";

    const string Header = "# level vehicle steps hash: physics at the end screen, power 1, seed 1. Rewrite: dotnet run -c Release --project bench/Tumbledown.Bench -- pinned-physics --write";

    public string Name => "pinned-physics";

    public string Description => $"plays the fingerprint games and compares their physics hashes with {PinnedFile} (--write rewrites it after a meant change)";

    public int Run(string[] args)
    {
        Log.WriteToConsole = false;
        string path = Path.Combine(RepoRoot(), PinnedFile);
        var lines = new List<string> { Header };
        foreach (var game in PhysicsFingerprint.Games())
            lines.Add(PhysicsFingerprint.Line(game));
        if (Array.IndexOf(args, "--write") >= 0)
        {
            File.WriteAllLines(path, lines);
            Console.WriteLine($"wrote {lines.Count - 1} games to {path}");
            return 0;
        }
        // Without a file the array is empty, so each game prints as CHANGED with "none" and the
        // run returns 1.
        var pinned = File.Exists(path) ? File.ReadAllLines(path) : [];
        int differ = 0;
        // Skips the header, which is the first entry of lines and no game.
        foreach (string line in lines.Skip(1))
        {
            // GameOf pairs the lines by game, so their order in the file doesn't matter; the whole
            // line must then match exactly.
            string? was = Array.Find(pinned, p => PhysicsFingerprint.GameOf(p) == PhysicsFingerprint.GameOf(line));
            bool same = was == line;
            if (!same)
                differ++;
            Console.WriteLine(same ? $"same     {line}" : $"CHANGED  {line}   (pinned: {was ?? "none"})");
        }
        Console.WriteLine(differ == 0 ? "all pinned games match" : $"{differ} games differ from {PinnedFile}");
        return differ == 0 ? 0 : 1;
    }

    internal static string RepoRoot()
    {
        // Climbs from the working folder; Parent is null above the drive's root, which ends the
        // loop.
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tumbledown.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("run this from inside the checkout: no Tumbledown.slnx above the working folder");
    }
}
