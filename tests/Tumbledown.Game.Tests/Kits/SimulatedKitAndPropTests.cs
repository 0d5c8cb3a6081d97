/*
 * Runs complete games through Simulator.Run and checks that props and kit presses change the
 * outcome, and that requests which cannot be met are refused. The comparing tests play two
 * requests that differ in one setting, so a different score comes from that setting. Play serves
 * requests that must succeed, while the refusal tests call the simulator or the command's parser
 * directly to see the failure.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Kits;

/// <summary>Whole headless games on level 0, launched on foot at full power.</summary>
public sealed class SimulatedKitAndPropTests
{
    static SimulationResult Play(SimulationRequest request)
    {
        var result = Simulator.Run(request, out string error);
        // A failed run stops the test with the simulator's own error text, so callers get a result
        // that is not null.
        Assert.True(result != null, error);
        return result!;
    }

    [Fact]
    public void TntOnTheLandingPlacerChangesTheCrash()
    {
        // Seed 2 lands the doll on the second placer (the hexagons scattered over the level move the landing from game to game).
        var plain = Play(new SimulationRequest(Level: 0, Power: 1f, Seed: 2));
        SimulationResult tnt;
        using (var log = Log.Capture())
        {
            tnt = Play(new SimulationRequest(Level: 0, Power: 1f, Seed: 2) { Props = [-1, 3] });
            // -1 is an empty placer, not a missing prop.
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        }
        Assert.Equal([-1, -1, -1], plain.Props);
        // The result lists every placer of the level, so the two requested entries come back as
        // three, the last filled with -1.
        Assert.Equal([-1, 3, -1], tnt.Props);
        Assert.NotEqual(plain.TotalScore, tnt.TotalScore);
    }

    [Fact]
    public void TheC4UsedAfterOneSecondThrowsTheDoll()
    {
        var plain = Play(new SimulationRequest(Level: 0, Kit: 0, Power: 1f));
        var used = Play(new SimulationRequest(Level: 0, Kit: 0, Power: 1f) { UseKitAt = [1f, 2f] });
        Assert.Equal(0, plain.KitUses);
        // The second press finds the bomb gone.
        Assert.Equal(1, used.KitUses);
        Assert.NotEqual(plain.AirScore, used.AirScore);
    }

    [Theory]
    [InlineData(new[] { 3, 3, 3, 3 }, "4 props for the 3 placers")]
    [InlineData(new[] { 9 }, "unknown prop 9")]
    public void PropsTheLevelCannotTakeAreRefused(int[] props, string problem)
    {
        // The props are checked against the level's placers and the known ids; badArgument marks
        // the request itself as the cause.
        var result = Simulator.Run(new SimulationRequest(Level: 0) { Props = props }, out string error, out bool badArgument);
        Assert.Null(result);
        Assert.True(badArgument);
        Assert.StartsWith(problem, error);
    }

    [Theory]
    [InlineData(new[] { "--props", "3,-1,6", "--use-kit", "1", "--use-kit=2.5" }, true)]
    [InlineData(new[] { "--props", "3,x" }, false)]
    [InlineData(new[] { "--props", "-2" }, false)]
    [InlineData(new[] { "--use-kit", "-1" }, false)]
    public void TheVerbReadsPropListsAndPresses(string[] args, bool ok)
    {
        // One list is split at its commas, while repeated --use-kit options add up, written with a
        // space or an equals sign. As a prop -1 is allowed and -2 is not; a press time may not be
        // negative.
        Assert.Equal(ok, SimulateCommand.TryParse(args, out var request, out _));
        if (ok)
        {
            Assert.Equal([3, -1, 6], request.Props);
            Assert.Equal([1f, 2.5f], request.UseKitAt);
        }
    }
}
