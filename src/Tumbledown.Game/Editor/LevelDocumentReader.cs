/*
 * Turns parsed level JSON into an EditedLevel, or into null with the reasons in the caller's
 * problem list. Level checks the shape and the number of children, takes the bounds from the Level
 * component, then hands the children in order to ReadChild, which sorts them into spawns,
 * backdrop, ground lines and pieces. An empty problem list is the sign of success, so it must be
 * empty when Level is called. The point total is never reset, so a reader serves one document.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tumbledown.Game.Editor;

/// <summary>Takes an edited level out of a level document of the editor's shape, noting each thing it cannot use.</summary>
internal sealed class LevelDocumentReader(List<LevelProblem> problems)
{
    const string SafetyFloor = "prefabs/scenery/safetyFloor";
    /// <summary>
    /// Ground points counted over all the lines so far, since the limit holds for the level as a
    /// whole and not for a single line.
    /// </summary>
    int points;

    public EditedLevel? Level(JsonNode? root)
    {
        if (root is not JsonObject doc || doc["children"] is not JsonArray children || doc["components"] is not JsonArray components)
            return Fail("not a level document (an object with \"components\" and \"children\")");
        if (children.Count > LevelLimits.MaxPlaced + LevelLimits.MaxGroundPoints)
        {
            problems.Add(new LevelProblem(LevelCheck.TooBig, $"{children.Count} objects"));
            return null;
        }
        var level = new EditedLevel();
        if (!ReadLevelComponent(components, level))
            return null;
        // Stops after the first child that gives a problem, though that child may add several, as
        // ReadPiece goes on past a bad field.
        for (int i = 0; i < children.Count && problems.Count == 0; i++)
            ReadChild(children[i], i, level);
        return problems.Count == 0 ? level : null;
    }

    bool ReadLevelComponent(JsonArray components, EditedLevel level)
    {
        foreach (var node in components)
        {
            if (node is JsonObject c && Text(c["type"]) == "Level")
            {
                // An xBound of [-10, 10] with a yBound of [0, 20] gives ScatterBounds(-10, 10, 0,
                // 20). Unless both are pairs, the new level keeps its own bounds and no problem is
                // noted.
                if (Pair(c["xBound"], out var x) && Pair(c["yBound"], out var y))
                    level.Bounds = new ScatterBounds(x.X, x.Y, y.X, y.Y);
                return true;
            }
        }
        Fail("no Level component on the root");
        return false;
    }

    void ReadChild(JsonNode? node, int index, EditedLevel level)
    {
        if (node is not JsonObject child)
        {
            Fail($"child {index} is not an object");
            return;
        }
        string? name = Text(child["name"]);
        string? template = Text(child["template"]);
        // The "or" belongs to the pattern, so the template test holds for both names: a template
        // that is called VehicleSpawn goes on to the branches below.
        if (name is "VehicleSpawn" or "NoVehicleSpawn" && template == null)
        {
            // A missing or unreadable position leaves the spawn null without a problem, and a
            // later child of the same name overwrites an earlier one.
            Vector2? at = Pair(child["position"], out var p) ? p : null;
            if (name == "VehicleSpawn")
                level.VehicleSpawn = at;
            else
                level.NoVehicleSpawn = at;
        }
        else if (template == SafetyFloor)
        {
            // Every saved level gets its safety floor back on writing.
        }
        else if (template != null && name == "Background")
        {
            level.Backdrop = template;
        }
        else if (template != null)
        {
            ReadPiece(child, template, level);
        }
        else if (child["components"] is JsonArray list && list.Count == 1 && list[0] is JsonObject line && Text(line["type"]) == "GroundLine")
        {
            ReadGround(line, index, level);
        }
        else
        {
            Fail($"child {index} ({name ?? "unnamed"}) is not a spawn, ground line or placed template");
        }
    }

    void ReadGround(JsonObject line, int index, EditedLevel level)
    {
        if (line["points"] is not JsonArray list)
        {
            Fail($"ground {index} has no points");
            return;
        }
        // The whole list is added to the total before its points are read, so a huge list is
        // refused without being walked.
        points += list.Count;
        if (points > LevelLimits.MaxGroundPoints)
        {
            problems.Add(new LevelProblem(LevelCheck.TooBig, $"more than {LevelLimits.MaxGroundPoints} ground points"));
            return;
        }
        var chain = new GroundChain();
        foreach (var p in list)
        {
            if (!Pair(p, out var point))
            {
                Fail($"ground {index}: a point is not [x, y]");
                return;
            }
            chain.Points.Add(point);
        }
        if (line["thickness"] is { } t)
        {
            if (!Number(t, out float thickness))
            {
                Fail($"ground {index}: thickness is not a number");
                return;
            }
            chain.Thickness = thickness;
        }
        level.Ground.Add(chain);
    }

    /// <summary>
    /// A field that is absent or null keeps the default of PlacedTemplate. A bad one is noted and
    /// reading goes on, so a piece may be added with zeros in it; it never gets out, because Level
    /// returns null once there is a problem.
    /// </summary>
    void ReadPiece(JsonObject child, string template, EditedLevel level)
    {
        if (level.Placed.Count >= LevelLimits.MaxPlaced)
        {
            problems.Add(new LevelProblem(LevelCheck.TooBig, $"more than {LevelLimits.MaxPlaced} pieces"));
            return;
        }
        var placed = new PlacedTemplate { Template = template };
        if (child["position"] is { } pos)
            placed.Position = Pair(pos, out var p) ? p : Bad(template, "position");
        if (child["rotation"] is { } rot)
            placed.Rotation = Number(rot, out float r) ? r : Bad(template, "rotation").X;
        if (child["scale"] is { } scale)
            placed.Scale = Pair(scale, out var s) ? s : Bad(template, "scale");
        if (child["components"] is JsonArray components)
            ReadOverrides(components, placed);
        else if (child["components"] != null)
            Fail($"{template}: components is not a list");
        if (child["children"] != null)
            Fail($"{template}: a placed piece changes no children in the editor's levels");
        level.Placed.Add(placed);
    }

    void ReadOverrides(JsonArray components, PlacedTemplate placed)
    {
        foreach (var node in components)
        {
            if (node is not JsonObject c || Text(c["type"]) is not { } type)
            {
                Fail($"{placed.Template}: an override names no component type");
                return;
            }
            foreach (var (field, value) in c)
            {
                if (field == "type")
                    continue;
                if (!Number(value, out float v))
                {
                    Fail($"{placed.Template}: {type}.{field} is not a number");
                    return;
                }
                // A component of type "Spring" with force 3 becomes the key "Spring.force" with
                // value 3; if two components share a type and a field, the later value wins.
                placed.Overrides[type + "." + field] = v;
            }
        }
    }

    Vector2 Bad(string template, string what)
    {
        Fail($"{template}: {what} is not a number or [x, y]");
        return Vector2.Zero;
    }

    EditedLevel? Fail(string detail)
    {
        problems.Add(new LevelProblem(LevelDocument.Unreadable, detail));
        return null;
    }

    static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>
    /// The check comes after narrowing to float: 1e39 is a finite double but infinity as a float,
    /// so it is refused. A number in quotes fails by its kind. The value is of use only when the
    /// result is true.
    /// </summary>
    static bool Number(JsonNode? node, out float value)
    {
        value = 0f;
        if (node is not JsonValue v || v.GetValueKind() != JsonValueKind.Number || !v.TryGetValue(out double d))
            return false;
        value = (float)d;
        return float.IsFinite(value);
    }

    /// <summary>
    /// A third element is allowed and never looked at, so [1, 2, 0] gives (1, 2); one or four
    /// elements fail.
    /// </summary>
    static bool Pair(JsonNode? node, out Vector2 value)
    {
        value = default;
        if (node is not JsonArray a || a.Count is < 2 or > 3 || !Number(a[0], out float x) || !Number(a[1], out float y))
            return false;
        value = new Vector2(x, y);
        return true;
    }

}
