using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Vehicles.Kits;

namespace Tumbledown.Game.Tests.Props;

public sealed class PropPlacementTests
{
    public static TheoryData<int, string> PropIds => new()
    {
        { 0, "Ramp" },
        { 1, "Brick Wall" },
        { 3, "TNT" },
        { 6, "3 TNT" },
    };

    [Theory]
    [MemberData(nameof(PropIds))]
    public void APropChosenForAPlacerStandsOnIt(int id, string name)
    {
        var w = new PlayWorld();
        var placer = w.Placer(1);
        w.Controller.placeProp(id, placer);
        var prop = placer.currentProp!;
        Assert.Equal(id, prop.id);
        Assert.Equal(name, prop.itemName);
        Assert.Equal(placer.Transform.Position, prop.Transform.Position);
        // It stays put on its placer once the world has run a while, and the other placer stays empty.
        w.Seconds(1f);
        Assert.True(Vector3.Distance(placer.Transform.Position, prop.Transform.Position) < 0.2f);
        Assert.Null(w.Placer(0).currentProp);
    }

    [Fact]
    public void PlacementModeShowsThePlacersAndLeavingItHidesThemButNotTheProps()
    {
        var w = new PlayWorld();
        Assert.True(w.PropsButton.ActiveSelf);
        Assert.False(w.Placer(0).GameObject.ActiveSelf);
        w.Controller.selectProps();
        Assert.Equal(GAMESTATE.PREGAME_PROPS, w.Controller.State);
        Assert.All(w.Level.placers, p => Assert.True(p.GameObject.ActiveSelf));
        w.Controller.placeProp(0, w.Placer(0));
        w.Controller.readySimulate();
        Assert.Equal(GAMESTATE.PREGAME_READY, w.Controller.State);
        Assert.All(w.Level.placers, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.True(w.Placer(0).currentProp!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void ALevelWithoutPlacersHidesThePropsButton()
    {
        var w = new PlayWorld(PlayWorld.BareLevel);
        Assert.False(w.Level.hasPlacers);
        Assert.False(w.PropsButton.ActiveSelf);
    }

    [Fact]
    public void ChoosingAgainReplacesTheOldPropAndTheEmptyEntryClearsThePlacer()
    {
        var w = new PlayWorld();
        var placer = w.Placer(0);
        w.Controller.placeProp(3, placer);
        var first = placer.currentProp!;
        w.Controller.placeProp(1, placer);
        var second = placer.currentProp!;
        w.Host.Step();
        Assert.True(first.IsDestroyed);
        Assert.Equal(1, second.id);
        w.Controller.placeProp(-1, placer);
        w.Host.Step();
        Assert.Null(placer.currentProp);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void ANewGameStandsAFreshCopyOfAKnockedAboutProp()
    {
        var w = new PlayWorld();
        var placer = w.Placer(0);
        w.Controller.placeProp(1, placer);
        var wall = placer.currentProp!;
        // Scatter the wall as a crash would.
        var brick = wall.Transform.GetChild(wall.Transform.ChildCount - 1);
        brick.Position += new Vector3(9f, 3f, 0f);
        w.Host.Step();

        w.Controller.startNewGame();
        w.Host.Step();

        var fresh = placer.currentProp!;
        Assert.True(wall.IsDestroyed);
        Assert.False(fresh.IsDestroyed);
        Assert.Equal(1, fresh.id);
        Assert.Equal(placer.Transform.Position, fresh.Transform.Position);
        var freshTop = fresh.Transform.GetChild(fresh.Transform.ChildCount - 1);
        Assert.True(MathF.Abs(freshTop.Position.X - placer.Transform.Position.X) < 1.5f);
    }

    [Fact]
    public void APropThatBlewItselfUpLeavesItsPlacerEmptyAtTheNextGame()
    {
        var w = new PlayWorld();
        w.Controller.placeProp(3, w.Placer(0));
        w.Controller.placeProp(0, w.Placer(1));
        var tnt = w.Placer(0).currentProp!;
        var ramp = w.Placer(1).currentProp!;
        tnt.GetComponent<Explosive>()!.BlowUp();
        w.Host.Step();
        Assert.True(tnt.IsDestroyed);

        w.Controller.startNewGame();
        w.Host.Step();

        Assert.Null(w.Placer(0).currentProp);
        // The placer still takes a prop afterwards; the other placer got its fresh copy.
        Assert.NotSame(ramp, w.Placer(1).currentProp);
        Assert.Equal(0, w.Placer(1).currentProp!.id);
        w.Controller.placeProp(3, w.Placer(0));
        Assert.Equal(3, w.Placer(0).currentProp!.id);
    }

    [Fact]
    public void ClearingTheLevelEmptiesEveryPlacer()
    {
        var w = new PlayWorld();
        w.Controller.placeProp(0, w.Placer(0));
        w.Controller.placeProp(6, w.Placer(1));
        var props = new[] { w.Placer(0).currentProp!, w.Placer(1).currentProp! };
        w.Level.clearProps();
        w.Host.Step();
        Assert.All(w.Level.placers, p => Assert.Null(p.currentProp));
        Assert.All(props, p => Assert.True(p.IsDestroyed));
    }

    [Theory]
    // Where the tap meets the level, which placer it finds (-1: none), whether placement mode is on.
    [InlineData(12f, 1f, 0, true)]
    [InlineData(24.5f, 2.5f, 1, true)]
    [InlineData(18f, 1f, -1, true)]
    [InlineData(12f, 1f, -1, false)]
    public void ATapFindsThePlacerUnderItOnlyWhileThePlacersShow(float x, float y, int expected, bool placing)
    {
        var w = new PlayWorld();
        if (placing)
            w.Controller.selectProps();
        w.Host.Step();
        var tap = new GameObject("Tap").AddComponent<IngameRaycastProp>();
        var found = tap.PlacerOnRay(new Vector3(x, y, -10f), Vector3.UnitZ);
        Assert.Same(expected < 0 ? null : w.Placer(expected), found);
    }
}
