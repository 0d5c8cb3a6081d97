/*
 * Times building, writing and reading back the editor's files, each figure being the median of
 * repeated runs. Run fills an EditHistory to its capacity, then passes results on through captured
 * locals: the capture yields a delegate, the delegate yields the text, and the text is what gets
 * written, so the stages must stay in that order. Busy supplies the levels for both halves, and
 * for the monkey suite too. Everything goes to a temporary folder that is deleted even on failure,
 * and the exit code depends on the number of levels listed, not on the times.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Bench;

/// <summary>
/// What the editor's files cost the frame they happen in: building the recovery text of a full
/// history (on the editor's thread), putting it on disk (off it), and reading a level list of sixty
/// of the player's levels (the menu's Levels button).
/// </summary>
public sealed class EditorFilesSuite : IBenchSuite
{
    const int Rounds = 15;

    public string Name => "editorfiles";

    public string Description => "editor recovery text and write with a full history, and the level list over 60 player levels (median ms)";

    public int Run(string[] args)
    {
        Log.WriteToConsole = false;
        // Built only for what its constructor sets up: the instance is dropped, and the palette is
        // then loaded from the static ContentLoader.Current.
        _ = new GameDriver(seed: 1);
        var palette = EditorPalette.Load(ContentLoader.Current);
        string data = Directory.CreateTempSubdirectory("tumbledown-bench-editorfiles-").FullName;
        try
        {
            var history = new EditHistory(Busy(0));
            // Ends on the history's own count, not on i, so it relies on Do raising UndoCount
            // until the capacity is reached.
            for (int i = 1; history.UndoCount < EditHistory.DefaultCapacity; i++)
            {
                // A for loop's variable is shared by its lambdas, so each edit captures a copy and
                // still moves the same piece if it runs later.
                int n = i;
                history.Do(l => l.Placed[n % l.Placed.Count].Position += new Vector2(0.5f, 0f));
            }
            Func<string> build = () => "";
            // Each run replaces build, so the delegate timed next comes from the last capture.
            double capture = Median(() => build = EditorRecovery.Capture(history, "bench"));
            string text = "";
            double made = Median(() => text = build());
            string path = EditorRecovery.PathIn(data);
            double write = Median(() => AtomicFile.Write(path, text, out _));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recovery of {history.UndoCount} steps: {text.Length / 1024} KiB; copied in {capture:F1} ms on the editor's thread, made into text in {made:F1} ms and written in {write:F1} ms off it"));

            var folder = new LevelFolder(data);
            for (int i = 0; i < CustomLevel.MaxListed; i++)
            {
                string name = "level" + i.ToString("00", CultureInfo.InvariantCulture);
                folder.Save(name, LevelDocument.Write(Busy(i), name), out _);
            }
            int listed = 0;
            double list = Median(() => listed = CustomLevel.ReadAll(data, palette, _ => { }).Count);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level list of {listed} player levels read in {list:F1} ms"));
            // A level that failed to save or to be read lowers the count and fails the suite.
            return listed == CustomLevel.MaxListed ? 0 : 1;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>A level as a player fills one: a long ground line, a ramp and thirty pieces.</summary>
    internal static EditedLevel Busy(int seed)
    {
        // The seed only shifts the phase of the ground's waves, so equal seeds give equal levels.
        var level = new EditedLevel
        {
            VehicleSpawn = new Vector2(0f, 30f),
            NoVehicleSpawn = new Vector2(4f, 30f),
            Bounds = new ScatterBounds(60f, 190f, 2f, 30f),
            Backdrop = "prefabs/backdrops/meadow",
        };
        var ground = new GroundChain();
        ground.Points.AddRange([new(-20f, 30f), new(10f, 30f), new(55f, 0f)]);
        for (int i = 1; i <= 40; i++)
            ground.Points.Add(new Vector2(55f + i * 4f, MathF.Sin(i + seed) * 0.5f));
        level.Ground.Add(ground);
        string[] pieces = ["prefabs/hazards/saw", "prefabs/hazards/bumper", "prefabs/scenery/brickWall", "prefabs/scenery/placer"];
        // Templates repeat in fours: piece 5 is a bumper at x = 80, turned by 5.
        for (int i = 0; i < 30; i++)
            level.Placed.Add(new PlacedTemplate { Template = pieces[i % pieces.Length], Position = new Vector2(60f + i * 4f, 2f), Rotation = i });
        return level;
    }

    static double Median(Action run)
    {
        // One untimed run comes first, to keep first-call compilation out of the fifteen samples.
        run();
        var times = new double[Rounds];
        for (int i = 0; i < Rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Rounds / 2];
    }
}
