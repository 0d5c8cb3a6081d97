/*
 * Checks the launch power bar: how its value sweeps while the button is held, and which of its
 * three buttons each mode shows. The bar is built by hand with plain game objects as buttons, so
 * their active flags tell what the player would see. One frame in the constructor lets it start
 * before a test touches it; after that, time passes only through host steps of 1/60 s.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Tests.Gameplay;

public sealed class PowerBarTests
{
    readonly HeadlessHost host = new();
    readonly PowerBar bar;
    readonly GameObject dismount = new("Dismount");
    readonly GameObject reset = new("Reset");
    readonly GameObject ready = new("Ready");

    public PowerBarTests()
    {
        var go = new GameObject("PowerBar");
        var sprite = go.AddComponent<UISprite>();
        bar = go.AddComponent<PowerBar>();
        bar.imageSprite = sprite;
        bar.dismount = dismount;
        bar.reset = reset;
        bar.ready = ready;
        host.Step();
    }

    void AssertButtons(bool launch, bool restart, bool readyShown)
    {
        Assert.Equal(launch, dismount.ActiveSelf);
        Assert.Equal(restart, reset.ActiveSelf);
        Assert.Equal(readyShown, ready.ActiveSelf);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    public void ValueIsClampedToTheBar(float written, float read)
    {
        bar.Value = written;
        Assert.Equal(read, bar.Value);
    }

    [Fact]
    public void FirstPressWaitsAFrameThenRisesAtTheFillSpeed()
    {
        Assert.Equal(0, bar.side);
        bar.dismountDown();
        host.Step();
        Assert.Equal(0f, bar.Value);
        Assert.Equal(1, bar.side);
        // The press frame only sets the direction, so ten further frames give exactly ten
        // increments of the fill speed over 60.
        host.Step(10);
        Assert.Equal(10 * PowerBar.FillSpeed / 60f, bar.Value, 4);
    }

    [Fact]
    public void SweepTurnsAtExactlyFullAndEmpty()
    {
        bar.dismountDown();
        host.Step();
        var seen = new List<float>();
        for (int i = 0; i < 80; i++)
        {
            host.Step();
            seen.Add(bar.Value);
        }
        // Exact float matches hold only if the bar stops at its ends instead of passing them by
        // part of a step.
        Assert.Contains(1f, seen);
        Assert.Contains(0f, seen);
        Assert.All(seen, v => Assert.InRange(v, 0f, 1f));
        int top = seen.IndexOf(1f);
        // The sweep turns without resting: the frame after the full one is already lower.
        Assert.True(seen[top + 1] < 1f);
    }

    [Fact]
    public void APressLeftFallingStartsFromAnEmptyBar()
    {
        // The state left by a release during a falling sweep; without a fresh direction the bar
        // would be pushed below empty.
        bar.side = -1;
        bar.Value = 0f;
        bar.dismountDown();
        host.Step();
        Assert.Equal(0f, bar.Value);
        Assert.Equal(1, bar.side);
        host.Step();
        Assert.True(bar.Value > 0f);
    }

    [Fact]
    public void ReleaseStopsTheSweep()
    {
        bar.dismountDown();
        host.Step(8);
        bar.dismountUp();
        float held = bar.Value;
        host.Step(5);
        Assert.False(bar.down);
        Assert.Equal(held, bar.Value);
    }

    [Fact]
    public void ModesShowTheirButtonsAndTheResetComesTenSecondsIn()
    {
        AssertButtons(true, false, false);
        bar.propsplacing();
        AssertButtons(false, false, true);
        bar.simulating();
        AssertButtons(false, false, false);
        // Frame 590 is 9.83 s in and frame 605 is 10.08 s, one on each side of the ten seconds.
        host.Step(590);
        Assert.False(reset.ActiveSelf);
        host.Step(15);
        Assert.True(reset.ActiveSelf);
    }

    [Fact]
    public void PrepareEmptiesTheBarAndCancelsAPendingReset()
    {
        bar.Value = 0.6f;
        bar.simulating();
        host.Step(300);
        bar.prepare();
        Assert.Equal(0f, bar.Value);
        // 300 + 600 frames make 15 s since the simulation began, so a reset left pending would
        // have shown its button by now.
        host.Step(600);
        AssertButtons(true, false, false);
    }
}
