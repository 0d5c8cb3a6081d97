/*
 * Checks that LevelCheck.Problems finds nothing wrong with the fixture level and gives exactly one
 * problem for each named fault. A row of Faults holds a fault name, the expected key and the
 * expected detail. The theory takes a fresh fixture level, lets Break apply the fault by name, and
 * compares the single problem with the row. A new fault therefore needs both a row and a case in
 * Break.
 */
using System.Numerics;
using Tumbledown.Game.Editor;

namespace Tumbledown.Game.Tests.Editor;

public sealed class LevelCheckTests
{
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each case; the palette is loaded
    /// once and shared by them.
    /// </summary>
    static readonly EditorPalette palette = EditorFixtures.Palette();

    /// <summary>
    /// The fault cases rest on this one: a problem in the fixture itself would show up beside each
    /// fault and break their Assert.Single.
    /// </summary>
    [Fact]
    public void TheFixtureLevelCanBePlayed() => Assert.Empty(LevelCheck.Problems(EditorFixtures.Playable(), palette));

    /// <summary>Each fault on an otherwise playable level, and the one reason it gives.</summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "no ground", LevelCheck.NoGround, "" },
        { "one point is no ground", LevelCheck.NoGround, "" },
        { "no vehicle spawn", LevelCheck.NoSpawn, "VehicleSpawn" },
        { "spawn over a gap", LevelCheck.SpawnInAir, "NoVehicleSpawn" },
        { "spawn high above the ground", LevelCheck.SpawnInAir, "VehicleSpawn" },
        { "spawn under the ground", LevelCheck.SpawnInAir, "VehicleSpawn" },
        { "no bounds", LevelCheck.EmptyBounds, "" },
        { "flat bounds", LevelCheck.EmptyBounds, "no area" },
        { "bounds beyond the ground", LevelCheck.EmptyBounds, "no ground under the box" },
        { "unknown template", LevelCheck.UnknownTemplate, "prefabs/hazards/nuke" },
        { "a template from outside the palette", LevelCheck.UnknownTemplate, "prefabs/levels/level0" },
        { "the safety floor is not a piece", LevelCheck.UnknownTemplate, "prefabs/scenery/safetyFloor" },
        { "unknown backdrop", LevelCheck.UnknownTemplate, "prefabs/backdrops/moon" },
        { "field not overridable", LevelCheck.UnknownTemplate, "prefabs/hazards/saw has no field Saw.torqueHit a level may change" },
        { "override out of range", LevelCheck.BadNumber, "prefabs/hazards/saw Saw.rotateSpeed 5000 (0 to 1440 degrees/s)" },
        { "NaN override", LevelCheck.BadNumber, "prefabs/hazards/saw Saw.rotateSpeed NaN (0 to 1440 degrees/s)" },
        { "NaN point", LevelCheck.BadNumber, "ground 1 point 1: [NaN, 3.5]" },
        { "far away piece", LevelCheck.BadNumber, "prefabs/hazards/bumper position [1000000, 1]" },
        { "zero scale", LevelCheck.BadNumber, "prefabs/scenery/brickWall scale [0, 1] (0.1 to 10)" },
        { "infinite rotation", LevelCheck.BadNumber, "prefabs/hazards/bumper rotation Infinity" },
        { "no thickness", LevelCheck.BadNumber, "ground 1: thickness 0 (above 0, at most 50)" },
        { "too many points", LevelCheck.TooBig, "4002 ground points (at most 4000)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AFaultyLevelSaysWhyItCannotBePlayed(string fault, string key, string detail)
    {
        var level = EditorFixtures.Playable();
        Break(level, fault);

        // Fails on no problem as well as on several, so a fault must not set off a second
        // complaint. Clearing the ground, for example, must give NoGround alone, though the start
        // points then have nothing under them.
        var problem = Assert.Single(LevelCheck.Problems(level, palette));

        Assert.Equal(new LevelProblem(key, detail), problem);
    }

    /// <summary>
    /// Changes the level in place. The indexes depend on the order in EditorFixtures.Playable:
    /// pieces 0, 1 and 2 are the saw, the bumper and the brick wall, and ground 1 is the kicker.
    /// </summary>
    static void Break(EditedLevel level, string fault)
    {
        var saw = level.Placed[0];
        switch (fault)
        {
            case "no ground":
                level.Ground.Clear();
                break;
            case "one point is no ground":
                // Removing the kicker and three of the four points of the main chain leaves one
                // chain with one point, which has no length to stand on.
                level.Ground.RemoveAt(1);
                level.Ground[0].Points.RemoveRange(1, 3);
                break;
            case "no vehicle spawn": level.VehicleSpawn = null; break;
            // The ground begins at x -20, so nothing lies below x -40.
            case "spawn over a gap": level.NoVehicleSpawn = new Vector2(-40f, 30f); break;
            // The ground under x 0 is at height 30, so this start hangs one unit beyond the
            // allowed drop.
            case "spawn high above the ground": level.VehicleSpawn = new Vector2(0f, 30f + LevelLimits.MaxSpawnDrop + 1f); break;
            case "spawn under the ground": level.VehicleSpawn = new Vector2(100f, -5f); break;
            case "no bounds": level.Bounds = null; break;
            case "flat bounds": level.Bounds = new ScatterBounds(60f, 60f, 2f, 30f); break;
            // The box has an area, but the ground ends at x 200, short of its left edge at 300.
            case "bounds beyond the ground": level.Bounds = new ScatterBounds(300f, 400f, 2f, 30f); break;
            case "unknown template": level.Placed.Add(new PlacedTemplate { Template = "prefabs/hazards/nuke" }); break;
            case "a template from outside the palette": level.Placed.Add(new PlacedTemplate { Template = "prefabs/levels/level0" }); break;
            case "the safety floor is not a piece": level.Placed.Add(new PlacedTemplate { Template = "prefabs/scenery/safetyFloor" }); break;
            case "unknown backdrop": level.Backdrop = "prefabs/backdrops/moon"; break;
            case "field not overridable": saw.Overrides["Saw.torqueHit"] = 3f; break;
            case "override out of range": saw.Overrides["Saw.rotateSpeed"] = 5000f; break;
            case "NaN override": saw.Overrides["Saw.rotateSpeed"] = float.NaN; break;
            // The expected detail counts chains and points from zero: this is "ground 1 point 1".
            case "NaN point": level.Ground[1].Points[1] = new Vector2(float.NaN, 3.5f); break;
            case "far away piece": level.Placed[1].Position = new Vector2(1e6f, 1f); break;
            case "zero scale": level.Placed[2].Scale = new Vector2(0f, 1f); break;
            case "infinite rotation": level.Placed[1].Rotation = float.PositiveInfinity; break;
            case "no thickness": level.Ground[1].Thickness = 0f; break;
            case "too many points":
                // The fixture has 6 points, and 4000 - 4 = 3996 more make 4002, two over the
                // limit. Steps of 0.01 keep the added points below x 180, so no position is out of
                // range as well.
                for (int i = 0; i < LevelLimits.MaxGroundPoints - 4; i++)
                    level.Ground[1].Points.Add(new Vector2(140f + i * 0.01f, 3.5f));
                break;
            // A row whose name has no case fails here instead of testing an unbroken level.
            default: throw new ArgumentException(fault);
        }
    }
}
