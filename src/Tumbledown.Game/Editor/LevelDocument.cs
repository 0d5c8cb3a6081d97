using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbledown.Game.Editor;

/// <summary>
/// An edited level as the same compact level document the game's own levels are written in: ground
/// as GroundLine tops, pieces as references to built-in templates with their overrides, so a saved
/// file is a level the content loader plays as it is. Reading takes only that shape back, and a
/// hostile file (too big, too deep, wrong types, absurd counts) gives problems, never an exception.
/// </summary>
public static class LevelDocument
{
    /// <summary>The level id custom levels play under; no built-in level uses it.</summary>
    public const int CustomLevelID = 900;

    const string SafetyFloor = "prefabs/scenery/safetyFloor";
    const string GroundPrefix = "Ground";
    const string PiecePrefix = "Piece";
    const string BackdropName = "Background";
    static readonly float[] BackdropAnchor = [0f, 12f, 20f];

    public const string Unreadable = "editor.problem.unreadable";

    public static string Write(EditedLevel level, string title)
    {
        ArgumentNullException.ThrowIfNull(level);
        var children = new JsonArray
        {
            Spawn("NoVehicleSpawn", level.NoVehicleSpawn),
            Spawn("VehicleSpawn", level.VehicleSpawn),
            new JsonObject { ["template"] = SafetyFloor, ["name"] = "SafetyFloor" },
        };
        if (level.Backdrop.Length > 0)
            children.Add(new JsonObject { ["name"] = BackdropName, ["template"] = level.Backdrop, ["position"] = Numbers(BackdropAnchor) });
        string surface = "sprite:" + SurfaceSprite(level.Backdrop);
        for (int i = 0; i < level.Ground.Count; i++)
            children.Add(Ground(GroundPrefix + Index(i), level.Ground[i], surface));
        for (int i = 0; i < level.Placed.Count; i++)
            children.Add(Piece(PiecePrefix + Index(i), level.Placed[i]));
        var bounds = level.Bounds ?? default;
        var levelComponent = new JsonObject
        {
            ["type"] = "Level",
            ["levelID"] = CustomLevelID,
            ["price"] = 0,
            ["levelName"] = title,
            ["levelZhName"] = title,
            ["noVehicleSpawn"] = "#NoVehicleSpawn",
            ["vehicleSpawn"] = "#VehicleSpawn",
            ["xBound"] = Numbers(bounds.XMin, bounds.XMax),
            ["yBound"] = Numbers(bounds.YMin, bounds.YMax),
        };
        var root = new JsonObject { ["name"] = "Level", ["components"] = new JsonArray { levelComponent }, ["children"] = children };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>The surface strip matching the backdrop family ("…/meadow" → levels/ground_top_meadow).</summary>
    public static string SurfaceSprite(string backdrop)
    {
        string family = backdrop.Length > 0 ? backdrop[(backdrop.LastIndexOf('/') + 1)..] : "meadow";
        return "levels/ground_top_" + family;
    }

    static JsonObject Spawn(string name, Vector2? at)
    {
        var spawn = new JsonObject { ["name"] = name };
        if (at is { } p)
            spawn["position"] = Numbers(p.X, p.Y);
        return spawn;
    }

    static JsonObject Ground(string name, GroundChain chain, string surface)
    {
        var points = new JsonArray();
        foreach (var p in chain.Points)
            points.Add(Numbers(p.X, p.Y));
        var line = new JsonObject { ["type"] = "GroundLine", ["points"] = points, ["thickness"] = chain.Thickness, ["surface"] = surface };
        return new JsonObject { ["name"] = name, ["components"] = new JsonArray { line } };
    }

    static JsonObject Piece(string name, PlacedTemplate placed)
    {
        var piece = new JsonObject
        {
            ["template"] = placed.Template,
            ["name"] = name,
            ["position"] = Numbers(placed.Position.X, placed.Position.Y),
        };
        if (placed.Rotation != 0f)
            piece["rotation"] = placed.Rotation;
        if (placed.Scale != Vector2.One)
            piece["scale"] = Numbers(placed.Scale.X, placed.Scale.Y);
        if (placed.Overrides.Count > 0)
            piece["components"] = Overrides(placed);
        return piece;
    }

    /// <summary>One component entry per overridden type, fields in key order.</summary>
    static JsonArray Overrides(PlacedTemplate placed)
    {
        var byType = new SortedDictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var (key, value) in placed.Overrides)
        {
            int dot = key.IndexOf('.', StringComparison.Ordinal);
            string type = key[..dot], field = key[(dot + 1)..];
            if (!byType.TryGetValue(type, out var component))
                byType[type] = component = new JsonObject { ["type"] = type };
            component[field] = value;
        }
        var list = new JsonArray();
        foreach (var component in byType.Values)
            list.Add(component);
        return list;
    }

    static JsonArray Numbers(params float[] values)
    {
        var list = new JsonArray();
        foreach (float v in values)
            list.Add(v);
        return list;
    }

    static string Index(int i) => i.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a level document back into an edited level; null with the problems when it is not one.</summary>
    public static EditedLevel? Read(string text, List<LevelProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(problems);
        if (Encoding.UTF8.GetByteCount(text) > LevelLimits.MaxFileBytes)
        {
            problems.Add(new LevelProblem(LevelCheck.TooBig, $"larger than {LevelLimits.MaxFileBytes / 1024} KiB"));
            return null;
        }
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { MaxDepth = LevelLimits.MaxDepth, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problems.Add(new LevelProblem(Unreadable, $"line {e.LineNumber + 1}: {e.Message}"));
            return null;
        }
        var reader = new LevelDocumentReader(problems);
        var level = reader.Level(root);
        return problems.Count == 0 ? level : null;
    }
}
