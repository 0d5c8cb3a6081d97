/*
 * Checks that starting a new game leaves nothing over from the last one. The tests bring a
 * PlayWorld into a used-up state by hand, call resetSimulate on its controller and look at the
 * level's hazards again. Projectiles must be gone, shooters and gloves armed, placed props
 * replaced and hexagons scattered anew. Where objects are destroyed or made anew, a tenth of a
 * second is left to pass before the check.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Tests.Props;

namespace Tumbledown.Game.Tests.Hazards;

public sealed class LevelResetTests
{
    /// <summary>
    /// A level with one of each resettable hazard, placed 40 or more apart to keep them out of each
    /// other's way. The names after # refer to the child objects listed below them.
    /// </summary>
    const string HazardLevel = """
        {
          "name": "Level",
          "components": [
            { "type": "Level", "levelID": 0, "noVehicleSpawn": "#NoVehicleSpawn", "vehicleSpawn": "#VehicleSpawn" }
          ],
          "children": [
            { "name": "NoVehicleSpawn", "position": [0, 0] },
            { "name": "VehicleSpawn", "position": [0, 0] },
            { "name": "Floor", "layer": "Ground", "components": [
                { "type": "EdgeCollider", "Points": [[-200, 0], [200, 0]] },
                { "type": "Ground" } ] },
            { "template": "prefabs/hazards/arrowTurret", "name": "Turret", "position": [40, 0] },
            { "template": "prefabs/hazards/bladeTurret", "name": "Blades", "position": [-40, 0] },
            { "template": "prefabs/hazards/arrowShower", "name": "Shower", "position": [80, 20] },
            { "template": "prefabs/hazards/glove", "name": "Glove", "position": [-80, 0] }
          ]
        }
        """;

    [Fact]
    public void A_new_game_clears_the_last_games_projectiles_and_rearms_every_shooter_and_glove()
    {
        var world = new PlayWorld(HazardLevel);
        var level = world.Level.Transform;
        var turret = level.Find("Turret")!.GameObject.GetComponent<ArrowTurret>()!;
        var blades = level.Find("Blades")!.GameObject.GetComponent<BladeTurret>()!;
        var shower = level.Find("Shower")!.GameObject.GetComponent<ArrowShower>()!;
        var glove = level.Find("Glove")!.GameObject.GetComponent<Boxing>()!;
        // The last game: everything fired, a burst still running, its arrows and a blade about.
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(40f, 30f, 0f);
        // Shooters and glove are marked as used directly, which spares the test from sending a
        // body to set each one off.
        turret.canAttack = false;
        turret.arrowCount = 3;
        turret.delayShoot = 0.5f;
        // The turret itself runs the burst, so the reset can stop it there. Three arrows half a
        // second apart outlast the tenth of a second before the reset.
        turret.StartCoroutine(turret.shoot(target.Transform, turret.delayShoot));
        blades.canAttack = false;
        shower.canAttack = false;
        glove.canActive = false;
        world.Loader.Load("prefabs/hazards/blade").Instantiate(new Vector3(0f, 50f, 0f), Quaternion.Identity);
        world.Seconds(0.1f);
        // Proves that arrows were really flying; otherwise the empty check after the reset would
        // show nothing.
        Assert.NotEmpty(EngineObject.FindObjectsOfType<Arrow>());

        world.Controller.resetSimulate();
        world.Seconds(0.1f);

        Assert.Empty(EngineObject.FindObjectsOfType<Arrow>());
        Assert.Empty(EngineObject.FindObjectsOfType<ExplodingBlade>());
        // The count goes back to the constant and not to the 3 set above.
        Assert.Equal(ArrowTurret.RESET_ARROW_COUNT, turret.arrowCount);
        Assert.True(turret.canAttack);
        Assert.True(blades.canAttack);
        Assert.True(shower.canAttack);
        Assert.True(glove.canActive);
        // The burst was stopped: no more arrows from it.
        world.Seconds(2f);
        // Two seconds would have been enough for the rest of a three-arrow burst at half-second
        // delays.
        Assert.Empty(EngineObject.FindObjectsOfType<Arrow>());
    }

    /// <summary>
    /// Unlike a turret built into the level, a placed one is not rearmed but replaced, and the new
    /// one carries the reset count in place of the 4 arrows of a first placing.
    /// </summary>
    [Fact]
    public void A_placed_turret_comes_back_armed_with_ten_arrows_at_the_next_game()
    {
        var world = new PlayWorld();
        world.Controller.selectProps();
        // Prop 7 is the arrow turret, as the cast below requires. It can only be placed after prop
        // selection has begun and before the game is made ready.
        world.Controller.placeProp(7, world.Placer(0));
        world.Controller.readySimulate();
        var first = (ArrowTurret)world.Placer(0).currentProp!;
        Assert.Equal(4, first.arrowCount);
        first.canAttack = false;
        first.arrowCount = 0;

        world.Controller.resetSimulate();
        world.Seconds(0.1f);

        var next = (ArrowTurret)world.Placer(0).currentProp!;
        // The reference from before the reset is out of date, so the turret must be read from the
        // placer again.
        Assert.NotSame(first, next);
        Assert.Equal(ArrowTurret.RESET_ARROW_COUNT, next.arrowCount);
        Assert.True(next.canAttack);
    }

    [Fact]
    public void Every_new_game_scatters_the_three_hexagon_groups_anew_over_the_level()
    {
        var world = new PlayWorld();
        // The pieces start at the origin, outside these bounds, so the first scattering is sure to
        // move each of them.
        world.Level.xBound = new Vector2(20f, 60f);
        world.Level.yBound = new Vector2(2f, 12f);
        var groups = new RandomHexagon[3];
        for (int g = 0; g < 3; g++)
        {
            groups[g] = new GameObject("Hexagons" + g).AddComponent<RandomHexagon>();
            for (int i = 0; i < 3; i++)
                world.Loader.Load("prefabs/hazards/hexagon").Instantiate(Vector3.Zero, Quaternion.Identity, groups[g].Transform);
        }
        world.Controller.hexaLevel1 = groups[0];
        world.Controller.hexaLevel2 = groups[1];
        world.Controller.hexaLevel3 = groups[2];

        var before = Positions(groups);
        world.Controller.resetSimulate();
        // Read with no frame in between: the scattering happens within the reset call itself.
        var after = Positions(groups);
        world.Controller.resetSimulate();
        var again = Positions(groups);

        foreach (var p in after)
        {
            Assert.InRange(p.X, 20f, 60f);
            Assert.InRange(p.Y, 2f, 12f);
        }
        // Comparing index by index follows each of the nine pieces. The second reset must move
        // them again, which shows that the scattering is not done only once.
        for (int i = 0; i < after.Count; i++)
        {
            Assert.NotEqual(before[i], after[i]);
            Assert.NotEqual(after[i], again[i]);
        }
    }

    /// <summary>
    /// Lists positions group by group in child order, so an index means the same piece in each of
    /// the three lists. The vectors are copies and keep their values when the pieces move on.
    /// </summary>
    static List<Vector3> Positions(RandomHexagon[] groups)
    {
        var list = new List<Vector3>();
        foreach (var g in groups)
        {
            for (int i = 0; i < g.Transform.ChildCount; i++)
                list.Add(g.Transform.GetChild(i).Position);
        }
        return list;
    }
}
