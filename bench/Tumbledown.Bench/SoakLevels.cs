using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Game.Editor;

namespace Tumbledown.Bench;

/// <summary>
/// Player-made levels for the soak: the level files of a folder (the levels made in the editor), and
/// a few levels made up from a seed the way a player builds one (a run-up, a ramp, a wall, hazards
/// and placers), each checked playable by the editor's own rules before it is played.
/// </summary>
public static class SoakLevels
{
    const string Placer = "prefabs/scenery/placer";
    static readonly string[] Hazards = ["prefabs/hazards/saw", "prefabs/hazards/bumper", "prefabs/hazards/piston", "prefabs/hazards/steam", "prefabs/hazards/glove"];
    static readonly string[] Obstacles = ["prefabs/scenery/brickWall", "prefabs/scenery/crate", "prefabs/scenery/post"];

    /// <summary>A level file and how many placers it has (a game may fill up to that many).</summary>
    public sealed record LevelFile(string Path, int Placers);

    public static List<LevelFile> Gather(string? folder, int generated, int seed, string scratch, Action<string> say)
    {
        var palette = EditorPalette.Load(new ContentLoader(new FolderDocumentSource(AssetPaths.Root)));
        var files = new List<LevelFile>();
        if (folder != null)
        {
            string[] paths = Directory.Exists(folder) ? Directory.GetFiles(folder, "*" + LevelFolder.Extension) : [];
            if (paths.Length == 0)
                say($"no level files in {folder}");
            foreach (string path in paths.Order(StringComparer.Ordinal))
            {
                if (Checked(path, File.ReadAllText(path), palette, say) is { } file)
                    files.Add(file);
            }
        }
        var random = new Random(seed);
        Directory.CreateDirectory(scratch);
        for (int made = 0, tries = 0; made < generated && tries < generated * 20; tries++)
        {
            string path = System.IO.Path.Combine(scratch, $"made{made + 1}{LevelFolder.Extension}");
            var level = Make(random, palette);
            string text = LevelDocument.Write(level, $"made{made + 1}");
            if (LevelCheck.Problems(level, palette).Count > 0)
                continue;
            File.WriteAllText(path, text);
            files.Add(new LevelFile(path, Placers(level)));
            made++;
        }
        return files;
    }

    static LevelFile? Checked(string path, string text, EditorPalette palette, Action<string> say)
    {
        var problems = new List<LevelProblem>();
        var level = LevelDocument.Read(text, problems);
        if (level != null)
            problems.AddRange(LevelCheck.Problems(level, palette));
        if (level == null || problems.Count > 0)
        {
            say($"{path} is left out: {string.Join("; ", problems)}");
            return null;
        }
        return new LevelFile(path, Placers(level));
    }

    static int Placers(EditedLevel level) => level.Placed.Count(p => p.Template == Placer);

    /// <summary>A hill to start on, a run-out with a kicker, an obstacle and hazards along it, placers between.</summary>
    static EditedLevel Make(Random random, EditorPalette palette)
    {
        float top = 15f + (float)random.NextDouble() * 20f;
        float foot = 30f + (float)random.NextDouble() * 30f;
        float end = foot + 120f + (float)random.NextDouble() * 80f;
        var level = new EditedLevel
        {
            VehicleSpawn = new Vector2(0f, top),
            NoVehicleSpawn = new Vector2(4f, top),
            Bounds = new ScatterBounds(foot + 5f, end - 5f, 2f, 25f),
            Backdrop = palette.Families.Count > 0 ? palette.Families[random.Next(palette.Families.Count)] : "",
        };
        var ground = new GroundChain();
        ground.Points.AddRange([new(-20f, top), new(8f, top), new(foot, 0f), new(end, 0f)]);
        level.Ground.Add(ground);
        float kicker = foot + 20f + (float)random.NextDouble() * 40f;
        var ramp = new GroundChain();
        ramp.Points.AddRange([new(kicker, 0f), new(kicker + 10f, 2f + (float)random.NextDouble() * 4f)]);
        level.Ground.Add(ramp);
        Add(level, palette, Obstacles[random.Next(Obstacles.Length)], new Vector2(end - 20f, 2f));
        for (int i = 0; i < 2 + random.Next(3); i++)
            Add(level, palette, Hazards[random.Next(Hazards.Length)], new Vector2(kicker + 15f + i * 18f, 1.5f));
        for (int i = 0; i < 1 + random.Next(3); i++)
            Add(level, palette, Placer, new Vector2(foot + 8f + i * 12f, 0f));
        return level;
    }

    static void Add(EditedLevel level, EditorPalette palette, string template, Vector2 at)
    {
        if (palette.HasTemplate(template))
            level.Placed.Add(new PlacedTemplate { Template = template, Position = at });
    }
}
