/*
 * Checks the keys the game answers to during play by feeding them to the scene's input and
 * stepping the host. Flying prepares a launched game with an optional vehicle and kit, and Press
 * simulates one short keystroke. The effects are read from the controller, the HUD and the time
 * scale.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Game.Gameplay;
using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

/// <summary>The game's own keys in the real scene, pressed for one frame as the window reports them.</summary>
public sealed class KeyboardTests
{
    /// <summary>
    /// Steps once with the key down and once with it up. The second step lets the game see the
    /// release, so that pressing the same key again, as with Escape, counts as a new press.
    /// </summary>
    static void Press(GameplayScene scene, Key key)
    {
        scene.Input.SetKey(key, true);
        scene.Host.Step();
        scene.Input.SetKey(key, false);
        scene.Host.Step();
    }

    /// <summary>
    /// The ids are set before the scene starts so that it builds the vehicle and kit from them; -1
    /// stands for none. The launch is at full power and 20 frames in on return.
    /// </summary>
    static GameplayScene Flying(int vehicle = -1, int kit = -1)
    {
        var scene = new GameplayScene(beforeStart: gc =>
        {
            gc.lastVehicleID = vehicle;
            gc.lastKitID = kit;
        });
        scene.Controller.startSimulate(1f);
        scene.Host.Step(20);
        return scene;
    }

    [Fact]
    public void DRestartsAFlightAndSHidesTheHudUntilTheNextGame()
    {
        var scene = Flying();
        var doll = scene.Controller.currentDoll;
        Press(scene, Key.S);
        Assert.False(Shown(UIs));
        Assert.Equal(GAMESTATE.SIMULATING, scene.Controller.State);

        Press(scene, Key.D);
        Assert.Equal(GAMESTATE.PREGAME_READY, scene.Controller.State);
        // A different doll object shows that the game was really restarted, not just switched back
        // to its earlier state.
        Assert.NotSame(doll, scene.Controller.currentDoll);
        Assert.True(Shown(PowerBarPath + "/Dismount"));
    }

    [Fact]
    public void EEjectsFromTheVehicleAndRSpendsTheKit()
    {
        var scene = Flying(vehicle: 0, kit: 1);
        var gc = scene.Controller;
        Assert.Contains(gc.currentDoll!.holderJoints, j => j != null && !j.IsDestroyed);
        Press(scene, Key.E);
        Assert.DoesNotContain(gc.currentDoll.holderJoints, j => j != null && !j.IsDestroyed);
        Assert.False(Find(Simulating + "/GroupBottomSimulating/SimulatingGrid/Eject").ActiveSelf);

        int before = gc.currentKit!.useCount;
        Press(scene, Key.R);
        Assert.NotEqual(before, gc.currentKit.useCount);
    }

    [Fact]
    public void EscapePausesAndResumesAFlightAndFirstPutsAwayAnOpenList()
    {
        var scene = Flying();
        Press(scene, Key.Escape);
        Assert.Equal(GAMESTATE.PAUSE, scene.Controller.State);
        Assert.Equal(0f, Time.TimeScale);
        Press(scene, Key.Escape);
        Assert.Equal(GAMESTATE.SIMULATING, scene.Controller.State);
        Assert.Equal(1f, Time.TimeScale);

        // D returns to the state before launch, where the Vehicle button can be tapped. Escape
        // must then only close the list: a state still at PREGAME_READY shows that it didn't pause
        // as well.
        Press(scene, Key.D);
        var picker = scene.RestorePicker();
        scene.Tap(Simulating + "/ButtonGrid/Vehicle");
        Press(scene, Key.Escape);
        Assert.False(picker.IsOpen);
        Assert.Equal(GAMESTATE.PREGAME_READY, scene.Controller.State);
    }
}
