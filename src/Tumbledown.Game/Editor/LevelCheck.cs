/*
 * Judges an edited level against LevelLimits and the resolved palette and gathers what it finds as
 * problem codes with a detail text. Problems runs the checks in a fixed order over one shared
 * list, so a player sees several faults at once instead of only the first. The ground test comes
 * before the spawn and bounds checks because both measure against ground lines and would only
 * repeat its finding without one. The level is read, not changed.
 */
using System.Globalization;
using System.Numerics;

namespace Tumbledown.Game.Editor;

/// <summary>Every reason an edited level cannot be played; none when it can.</summary>
public static class LevelCheck
{
    public const string NoGround = "editor.problem.noground";
    public const string NoSpawn = "editor.problem.nospawn";
    public const string SpawnInAir = "editor.problem.spawnair";
    /// <summary>
    /// Covers a missing box, a box without area and a box with no ground beneath its top; the
    /// detail text tells them apart.
    /// </summary>
    public const string EmptyBounds = "editor.problem.emptybounds";
    /// <summary>
    /// Also raised for a backdrop outside the palette's families and for an override the palette
    /// does not list for that template.
    /// </summary>
    public const string UnknownTemplate = "editor.problem.unknowntemplate";
    public const string BadNumber = "editor.problem.badnumber";
    public const string TooBig = "editor.problem.toobig";

    /// <summary>
    /// The palette must have been through Resolve: until then its lookup sets are empty and each
    /// placed template is reported as unknown.
    /// </summary>
    public static List<LevelProblem> Problems(EditedLevel level, EditorPalette palette)
    {
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(palette);
        var problems = new List<LevelProblem>();
        CheckSize(level, problems);
        CheckNumbers(level, problems);
        CheckTemplates(level, palette, problems);
        // A single point makes no line, so at least one chain needs two, the same minimum
        // EditorView needs to build a ground line.
        bool hasGround = level.Ground.Exists(c => c.Points.Count >= 2);
        if (!hasGround)
            problems.Add(new LevelProblem(NoGround, ""));
        CheckSpawn(level, level.VehicleSpawn, "VehicleSpawn", hasGround, problems);
        CheckSpawn(level, level.NoVehicleSpawn, "NoVehicleSpawn", hasGround, problems);
        if (hasGround)
            CheckBounds(level, problems);
        return problems;
    }

    static void CheckSize(EditedLevel level, List<LevelProblem> problems)
    {
        // The limit applies to the sum over all chains, not to each one.
        int points = level.PointCount;
        if (points > LevelLimits.MaxGroundPoints)
            problems.Add(new LevelProblem(TooBig, $"{points} ground points (at most {LevelLimits.MaxGroundPoints})"));
        if (level.Placed.Count > LevelLimits.MaxPlaced)
            problems.Add(new LevelProblem(TooBig, $"{level.Placed.Count} pieces (at most {LevelLimits.MaxPlaced})"));
    }

    static void CheckNumbers(EditedLevel level, List<LevelProblem> problems)
    {
        for (int c = 0; c < level.Ground.Count; c++)
        {
            var chain = level.Ground[c];
            // The finite test is needed because NaN compares false both with 0 and with the
            // maximum, and would pass.
            if (!float.IsFinite(chain.Thickness) || chain.Thickness <= 0f || chain.Thickness > LevelLimits.MaxThickness)
                problems.Add(new LevelProblem(BadNumber, $"ground {c}: thickness {Show(chain.Thickness)} (above 0, at most {LevelLimits.MaxThickness})"));
            // Stops at the first bad point, so a chain adds at most one point problem however many
            // are out of reach.
            int bad = chain.Points.FindIndex(p => !InReach(p));
            if (bad >= 0)
                problems.Add(new LevelProblem(BadNumber, $"ground {c} point {bad}: {Show(chain.Points[bad])}"));
        }
        for (int i = 0; i < level.Placed.Count; i++)
        {
            var placed = level.Placed[i];
            if (!InReach(placed.Position))
                problems.Add(new LevelProblem(BadNumber, $"{placed.Template} position {Show(placed.Position)}"));
            if (!float.IsFinite(placed.Rotation))
                problems.Add(new LevelProblem(BadNumber, $"{placed.Template} rotation {Show(placed.Rotation)}"));
            if (!ScaleAllowed(placed.Scale.X) || !ScaleAllowed(placed.Scale.Y))
                problems.Add(new LevelProblem(BadNumber, $"{placed.Template} scale {Show(placed.Scale)} ({LevelLimits.MinScale} to {LevelLimits.MaxScale})"));
        }
        foreach (var (name, spawn) in new[] { ("VehicleSpawn", level.VehicleSpawn), ("NoVehicleSpawn", level.NoVehicleSpawn) })
        {
            // An unset spawn passes here; CheckSpawn reports it.
            if (spawn is { } p && !InReach(p))
                problems.Add(new LevelProblem(BadNumber, $"{name} {Show(p)}"));
        }
        if (level.Bounds is { } b && !(LevelLimits.InReach(b.XMin) && LevelLimits.InReach(b.XMax) && LevelLimits.InReach(b.YMin) && LevelLimits.InReach(b.YMax)))
            problems.Add(new LevelProblem(BadNumber, $"bounds {Show(b.XMin)}..{Show(b.XMax)} x {Show(b.YMin)}..{Show(b.YMax)}"));
    }

    static void CheckTemplates(EditedLevel level, EditorPalette palette, List<LevelProblem> problems)
    {
        foreach (var placed in level.Placed)
        {
            if (!palette.HasTemplate(placed.Template))
            {
                problems.Add(new LevelProblem(UnknownTemplate, placed.Template));
                // An unknown template has no field list to hold its overrides against, so they are
                // skipped.
                continue;
            }
            foreach (var (key, value) in placed.Overrides)
            {
                var field = palette.Field(placed.Template, key);
                if (field == null)
                    problems.Add(new LevelProblem(UnknownTemplate, $"{placed.Template} has no field {key} a level may change"));
                else if (!field.Allows(value))
                    problems.Add(new LevelProblem(BadNumber, $"{placed.Template} {key} {Show(value)} ({Show(field.min)} to {Show(field.max)} {field.unit})".TrimEnd()));
            }
        }
        if (level.Backdrop.Length > 0 && !palette.HasFamily(level.Backdrop))
            problems.Add(new LevelProblem(UnknownTemplate, level.Backdrop));
    }

    static void CheckSpawn(EditedLevel level, Vector2? spawn, string name, bool hasGround, List<LevelProblem> problems)
    {
        if (spawn is not { } p)
        {
            problems.Add(new LevelProblem(NoSpawn, name));
            return;
        }
        // Both cases are already in the list, as missing ground or as a bad number.
        if (!hasGround || !InReach(p))
            return;
        if (GroundUnder(level, p.X, p.Y) is not { } under || p.Y - under > LevelLimits.MaxSpawnDrop)
            problems.Add(new LevelProblem(SpawnInAir, name));
    }

    /// <summary>The highest ground at <paramref name="x"/> that is not above <paramref name="y"/>, or null.</summary>
    static float? GroundUnder(EditedLevel level, float x, float y)
    {
        float? best = null;
        foreach (var chain in level.Ground)
        {
            // The 0.01 slack keeps a spawn resting on the line from missing it through rounding.
            // With lines at heights 2, 5 and 9 and y at 6, the result is 5.
            if (chain.HeightAt(x) is { } h && h <= y + 0.01f && (best == null || h > best))
                best = h;
        }
        return best;
    }

    /// <summary>Dropped things need ground somewhere under or inside the box, or they fall out of the level.</summary>
    static void CheckBounds(EditedLevel level, List<LevelProblem> problems)
    {
        if (level.Bounds is not { } b)
        {
            problems.Add(new LevelProblem(EmptyBounds, ""));
            return;
        }
        if (!b.HasArea)
        {
            problems.Add(new LevelProblem(EmptyBounds, "no area"));
            return;
        }
        foreach (var chain in level.Ground)
        {
            for (int i = 0; i + 1 < chain.Points.Count; i++)
            {
                // One segment that qualifies is enough for the whole level.
                if (SegmentUnderTop(chain.Points[i], chain.Points[i + 1], b))
                    return;
            }
        }
        problems.Add(new LevelProblem(EmptyBounds, "no ground under the box"));
    }

    /// <summary>
    /// Clips the segment to the box's width and compares its lowest height there with the box's
    /// top; the bottom plays no part, so ground far below counts. A segment from (0, 0) to (10, 10)
    /// and a box from x 4 to 20 overlap over 4 to 10, where the lowest height is 4: a top of 5
    /// passes, a top of 3 does not.
    /// </summary>
    static bool SegmentUnderTop(Vector2 a, Vector2 c, ScatterBounds b)
    {
        // Points may run right to left; unswapped, the overlap below would come out empty.
        if (a.X > c.X)
            (a, c) = (c, a);
        float lo = MathF.Max(a.X, b.XMin), hi = MathF.Min(c.X, b.XMax);
        if (lo > hi)
            return false;
        float span = c.X - a.X;
        // A straight line is lowest at one of its ends, so two heights suffice. A nearly vertical
        // segment takes its lower end, which avoids dividing by a span near zero.
        float yLo = span < 1e-6f ? MathF.Min(a.Y, c.Y) : MathF.Min(a.Y + (c.Y - a.Y) * (lo - a.X) / span, a.Y + (c.Y - a.Y) * (hi - a.X) / span);
        return yLo <= b.YMax;
    }

    /// <summary>
    /// Judges size without sign, so a mirrored piece with a negative scale passes.
    /// </summary>
    static bool ScaleAllowed(float s) => float.IsFinite(s) && MathF.Abs(s) >= LevelLimits.MinScale && MathF.Abs(s) <= LevelLimits.MaxScale;

    static bool InReach(Vector2 p) => LevelLimits.InReach(p.X) && LevelLimits.InReach(p.Y);

    static string Show(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    static string Show(Vector2 v) => $"[{Show(v.X)}, {Show(v.Y)}]";
}
