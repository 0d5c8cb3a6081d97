/*
 * Supplies the level and palette that the editor tests start from. Playable builds a new level on
 * each call, so a test may change or break its copy freely, while Palette loads the palette from
 * the asset folder each time.
 */
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Game.Editor;

namespace Tumbledown.Game.Tests.Editor;

/// <summary>A small level that can be played, and the shipped palette to check it against.</summary>
public static class EditorFixtures
{
    public static EditorPalette Palette() => EditorPalette.Load(new ContentLoader(new FolderDocumentSource(AssetPaths.Root), TestContent.Kinds));

    /// <summary>
    /// Tests rely on its counts and order: two ground chains with four and two points, and five
    /// pieces beginning with saw, bumper and brick wall.
    /// </summary>
    public static EditedLevel Playable()
    {
        var level = new EditedLevel
        {
            VehicleSpawn = new Vector2(0f, 30f),
            NoVehicleSpawn = new Vector2(4f, 30f),
            Bounds = new ScatterBounds(60f, 190f, 2f, 30f),
            Backdrop = "prefabs/backdrops/meadow",
        };
        var ground = new GroundChain();
        // A flat top from x -20 to 10 carries both start points, a slope runs down to x 55, and
        // the flat stretch to x 200 lies under the whole scatter box, 60 to 190.
        ground.Points.AddRange([new(-20f, 30f), new(10f, 30f), new(55f, 0f), new(200f, 0f)]);
        level.Ground.Add(ground);
        var kicker = new GroundChain();
        kicker.Points.AddRange([new(128f, 0f), new(140f, 3.5f)]);
        level.Ground.Add(kicker);
        var saw = new PlacedTemplate { Template = "prefabs/hazards/saw", Position = new Vector2(90f, 1.5f) };
        saw.Overrides["Saw.rotateSpeed"] = 540f;
        level.Placed.Add(saw);
        level.Placed.Add(new PlacedTemplate { Template = "prefabs/hazards/bumper", Position = new Vector2(115f, 1f), Rotation = 30f });
        level.Placed.Add(new PlacedTemplate { Template = "prefabs/scenery/brickWall", Position = new Vector2(160f, 9f) });
        level.Placed.Add(new PlacedTemplate { Template = "prefabs/scenery/placer", Position = new Vector2(68f, 0f) });
        level.Placed.Add(new PlacedTemplate { Template = "prefabs/scenery/placer", Position = new Vector2(98f, 0f), Scale = new Vector2(1.5f, 1f) });
        return level;
    }
}
