/*
 * Plays the three kits through a launch and checks where each one hangs, how its uses are counted
 * and what a use does to the doll. Every test builds its own PlayWorld, and most then call
 * startSimulate, which welds the kit on and shows its button, before they call UseKit. That order
 * matters, as a press before the launch does nothing. Game time moves on only through Seconds and
 * Host.Step, so a check placed before them sees what the call itself did.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Tests.Props;
using Tumbledown.Game.Vehicles.Kits;

namespace Tumbledown.Game.Tests.Kits;

public sealed class KitUseTests
{
    [Theory]
    [InlineData(0, "Hip")]
    [InlineData(1, "Head")]
    [InlineData(2, "Chest")]
    public void AKitHangsOnItsPartAndIsWeldedToItAtTheLaunch(int kitId, string part)
    {
        var w = new PlayWorld(kit: kitId);
        var kit = w.Controller.currentKit!;
        var carrier = w.Controller.currentDoll!.getPart(part);
        Assert.Same(carrier.Transform, kit.Transform.Parent);
        // Before the launch the kit is a plain child of the part, so its local position must be
        // its own attach point.
        Assert.True(Vector3.Distance(kit.localAttachPosition, kit.Transform.LocalPosition) < 1e-4f);

        w.Controller.startSimulate(0f);
        Assert.True(w.UseKitButton.ActiveSelf);
        // At the launch the parent link gives way to a joint: the kit becomes a free,
        // non-kinematic body held only by its FixedJoint to the part's rigidbody.
        Assert.Null(kit.Transform.Parent);
        Assert.False(kit.rigidbody!.IsKinematic);
        var joint = kit.GetComponent<FixedJoint>()!;
        Assert.Same(carrier.rigidbody, joint.ConnectedBody);
        // The weld holds it on the part while the doll tumbles.
        w.Seconds(1f);
        // The attach point is in the part's local space, so passing it through the part's present
        // pose gives where the kit should be however the doll has turned. The 0.1 units leave room
        // for a little give in the joint.
        var offset = kit.Transform.Position - carrier.Transform.TransformPoint(kit.localAttachPosition);
        Assert.True(offset.Length() < 0.1f, $"kit drifted {offset.Length()} units off its part");
    }

    [Theory]
    // Kit, presses, uses left after each press, button shown after each press.
    [InlineData(0, new[] { 0 }, new[] { false })]
    [InlineData(1, new[] { 2, 1, 0, 0 }, new[] { true, true, false, false })]
    [InlineData(2, new[] { 0 }, new[] { false })]
    public void EachPressSpendsAUseAndTheButtonGoesWithTheLast(int kitId, int[] left, bool[] shown)
    {
        var w = new PlayWorld(kit: kitId);
        w.Controller.startSimulate(0f);
        var kit = w.Controller.currentKit!;
        for (int i = 0; i < left.Length; i++)
        {
            // Only the last row gets here, at its fourth press: the third one spent the last use
            // and hid the button. Showing it again proves that an empty press leaves the count at
            // 0, not -1, and hides the button once more.
            if (i == left.Length - 1 && left[i] == 0 && left.Length > 1)
                w.UseKitButton.SetActive(true); // key R works without the button
            w.Controller.UseKit();
            // Count and button are read before time moves on, because a spent bomb is destroyed by
            // the next step.
            Assert.Equal(left[i], kit.useCount);
            Assert.Equal(shown[i], w.UseKitButton.ActiveSelf);
            w.Seconds(0.2f);
        }
    }

    [Fact]
    public void WithoutAKitOrBeforeTheLaunchUseDoesNothing()
    {
        var none = new PlayWorld();
        none.Controller.startSimulate(0f);
        Assert.False(none.UseKitButton.ActiveSelf);
        none.Controller.UseKit();
        Assert.Null(none.Controller.currentKit);

        var early = new PlayWorld(kit: 0);
        var bomb = early.Controller.currentKit!;
        early.Controller.UseKit();
        // The step gives a wrongly accepted press time to destroy the bomb, so finding it whole
        // with its one use left shows the press was ignored.
        early.Host.Step();
        Assert.False(bomb.IsDestroyed);
        Assert.Equal(1, bomb.useCount);
    }

    [Fact]
    public void TheBombIsGoneAfterItsUseAndThrowsTheDoll()
    {
        var w = new PlayWorld(kit: 0);
        w.Controller.startSimulate(0f);
        w.Seconds(0.5f);
        var bomb = w.Controller.currentKit!;
        var hip = w.Controller.currentDoll!.hip!.rigidbody!;
        w.Controller.UseKit();
        // No step lies between the press and this check, so the hip must have its speed by the
        // time UseKit returns.
        Assert.True(hip.Velocity.Length() > 5f, $"hip only moves at {hip.Velocity.Length()}");
        w.Host.Step();
        Assert.True(bomb.IsDestroyed);
    }

    [Fact]
    public void TheMissileClimbsWithTheDollThenLetsGoAndExplodes()
    {
        var w = new PlayWorld(kit: 2);
        w.Controller.startSimulate(0f);
        w.Seconds(1f);
        var missile = (Missile)w.Controller.currentKit!;
        float startY = w.HipPosition.Y;
        w.Controller.UseKit();
        // The two waits add up to 1.2 launch durations: at 0.8 the missile must still be welded on
        // and lifting, and after another 0.4 it must have exploded.
        w.Seconds(missile.launchDuration * 0.8f);
        Assert.False(missile.IsDestroyed);
        Assert.NotNull(missile.GetComponent<FixedJoint>());
        Assert.True(w.HipPosition.Y > startY + 1f, $"hip rose only {w.HipPosition.Y - startY} units");
        w.UseKitButton.SetActive(true);
        w.Seconds(missile.launchDuration * 0.4f);
        Assert.True(missile.IsDestroyed);
        // Its explosion hides the button even when something showed it again.
        Assert.False(w.UseKitButton.ActiveSelf);
    }

    [Fact]
    public void ThePinWheelLiftsWhileItsFanSpinsAndStaysOnTheDoll()
    {
        var w = new PlayWorld(kit: 1);
        w.Controller.startSimulate(0f);
        w.Seconds(1f);
        var wheel = (PinWheel)w.Controller.currentKit!;
        var hip = w.Controller.currentDoll!.hip!.rigidbody!;
        Assert.False(wheel.fan!.ActiveSelf);
        w.Controller.UseKit();
        Assert.True(wheel.fan.ActiveSelf);
        w.Seconds(wheel.launchDuration * 0.5f);
        Assert.True(hip.Velocity.Y > 0.5f, $"hip climbs at {hip.Velocity.Y}");
        // This brings the total to 1.5 launch durations, past the end of the spin. Unlike the
        // missile, the wheel then stays whole and keeps its joint.
        w.Seconds(wheel.launchDuration);
        Assert.False(wheel.fan.ActiveSelf);
        Assert.False(wheel.IsDestroyed);
        Assert.NotNull(wheel.GetComponent<FixedJoint>());
    }

    [Fact]
    public void ChoosingAnotherDollTakesTheKitWithTheOldOneUntilTheNextGame()
    {
        var w = new PlayWorld(kit: 2);
        var kit = w.Controller.currentKit!;
        w.Controller.createDoll(0);
        w.Host.Step();
        Assert.True(kit.IsDestroyed);
        Assert.True(w.Controller.currentKit == null);
        // The chosen kit outlives the destroyed object, so a new game hangs a fresh kit 2 on the
        // doll.
        w.Controller.startNewGame();
        Assert.Equal(2, w.Controller.currentKit!.id);
    }
}
