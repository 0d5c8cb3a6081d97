using System.Numerics;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Tests.Levels;

public sealed class GroundLineTests
{
    // A flat top, a drop down a slope, a flat bottom, and a repeated point that must not become a slab.
    const string Hill = """
        {
          "name": "Level",
          "components": [ { "type": "Level", "levelID": 9 } ],
          "children": [
            { "name": "Hill", "position": [10, 0], "components": [ { "type": "GroundLine",
                "points": [[0, 20], [10, 20], [10, 20], [30, 0], [50, 0]], "thickness": 3,
                "surface": "sprite:levels/ground_top_meadow" } ] }
          ]
        }
        """;

    /// <summary>What a body meets is the written line, wherever along it it comes down.</summary>
    [Theory]
    [InlineData(12f, 20f)]
    [InlineData(19.5f, 20f)]
    [InlineData(30f, 10f)]
    [InlineData(39f, 1f)]
    [InlineData(55f, 0f)]
    public void ABodyFallingOnTheLineMeetsItWhereItIsWritten(float x, float surfaceY)
    {
        var world = new LevelWorld(("test/hill", Hill));
        world.Build("test/hill");
        world.Host.Step();
        Assert.True(Physics.Raycast(new Vector3(x, 40f, 0f), new Vector3(0f, -1f, 0f), out var hit));
        Assert.Equal(surfaceY, hit.Point.Y, 2);
    }

    [Fact]
    public void EachSegmentIsOneSlabAndEachBendIsClosed()
    {
        var world = new LevelWorld(("test/hill", Hill));
        var root = world.Build("test/hill");
        var line = root.GetComponentInChildren<GroundLine>()!;
        var names = new List<string>();
        for (int i = 0; i < line.Transform.ChildCount; i++)
            names.Add(line.Transform.GetChild(i).GameObject.Name);
        Assert.Equal(["Slab0", "Slab1", "Slab2", "Joint1", "Joint2"], names);
        Assert.Equal(3, root.GetComponentsInChildren<BoxCollider>().Length);
    }

    /// <summary>
    /// Where the slope levels out, the slabs' end faces part below the bend and left a notch of
    /// sky in the ground. Its fill (a triangle, apex up, in its 2×2 box) has its apex at the bend
    /// and its base on the two slabs' bottom corners, so nothing of it hangs below the ground.
    /// </summary>
    [Fact]
    public void TheFillAtTheFootOfASlopeIsTheNotchBetweenTheSlabs()
    {
        var world = new LevelWorld(("test/hill", Hill));
        var root = world.Build("test/hill");
        var joint = root.GetComponentInChildren<GroundLine>()!.Transform.Find("Joint2")!;
        var bend = new Vector2(40f, 0f);
        var flatCorner = bend - new Vector2(0f, 3f);
        var slopeCorner = bend - 3f * Vector2.Normalize(new Vector2(1f, 1f));

        Assert.True(Vector2.Distance(bend, Corner(joint, 0f, 1f)) < 0.01f);
        Assert.True(Vector2.Distance(flatCorner, Corner(joint, 1f, -1f)) < 0.06f, $"base corner at {Corner(joint, 1f, -1f)}");
        Assert.True(Vector2.Distance(slopeCorner, Corner(joint, -1f, -1f)) < 0.06f, $"base corner at {Corner(joint, -1f, -1f)}");
    }

    /// <summary>Where the flat top turns down the slope, its outline stops at the bend instead of running on over the slope as a tooth; the line's own ends keep their frame.</summary>
    [Fact]
    public void TheOutlineStopsFlushAtADownwardBend()
    {
        var world = new LevelWorld(("test/hill", Hill));
        var line = world.Build("test/hill").GetComponentInChildren<GroundLine>()!.Transform;
        var top = line.Find("Slab0/Outline")!;

        Assert.Equal(20f, Corner(top, 0.5f, 0.5f).X, 2);
        Assert.Equal(10f - GroundLine.RIM, Corner(top, -0.5f, 0.5f).X, 2);
        Assert.Equal(20f + GroundLine.RIM, Corner(top, 0.5f, 0.5f).Y, 2);
    }

    static Vector2 Corner(Tumbledown.Engine.Core.Transform t, float x, float y)
    {
        var p = t.TransformPoint(new Vector3(x, y, 0f));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void ACopyOfABuiltLineKeepsItsSlabsWithoutBuildingMore()
    {
        var world = new LevelWorld(("test/hill", Hill));
        var root = world.Build("test/hill");
        var copy = Tumbledown.Engine.Core.EngineObject.Instantiate(root);
        Assert.Equal(3, copy.GetComponentsInChildren<BoxCollider>().Length);
        Assert.All(copy.GetComponentsInChildren<SpriteRenderer>(), s => Assert.NotEqual("", s.SpriteName));
    }
}
