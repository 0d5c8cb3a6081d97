using static Tumbledown.Game.Tests.Screens.GameplayScene;

namespace Tumbledown.Game.Tests.Screens;

public sealed class EjectInFlightTests
{
    /// <summary>The cap on a body's travel per physics step, as units per second at 1/60 s.</summary>
    const float TravelCap = 120f;

    [Theory]
    // The open riders; the Old Car's cabin has a roof the doll is thrown against.
    [InlineData(0)]
    [InlineData(6)]
    public void EjectingOnTheRunUpThrowsTheDollOffWholeAndAtAPlayableSpeed(int vehicle)
    {
        var scene = new GameplayScene(beforeStart: gc => gc.lastVehicleID = vehicle);
        var gc = scene.Controller;
        gc.startSimulate(0.5f);
        scene.Host.Step(30);
        var doll = gc.currentDoll!;
        float before = doll.hip!.rigidbody!.Velocity.Y;
        Assert.Empty(doll.listTearedPart);

        scene.Tap(Simulating + "/GroupBottomSimulating/SimulatingGrid/Eject");
        float fastest = 0f;
        for (int i = 0; i < 20; i++)
        {
            scene.Host.Step();
            foreach (var part in doll.parts.Values)
                fastest = MathF.Max(fastest, part.rigidbody!.Velocity.Length());
        }

        // It leaves upwards, but as a doll: not a hip shot off at hundreds of units a second.
        Assert.True(doll.hip.rigidbody.Velocity.Y > before || doll.hip.Transform.Position.Y > 0f);
        Assert.InRange(fastest, 0f, TravelCap);
        Assert.Empty(doll.listTearedPart);
        Assert.False(Find(Simulating + "/GroupBottomSimulating/SimulatingGrid/Eject").ActiveSelf);
    }
}
