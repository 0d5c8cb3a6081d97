/*
 * Plays full-power games among hazards and watches the bodies after each step for broken numbers
 * or absurd speeds. Both tests go through Play, which does the watching inside the StepUntil
 * predicate and returns the result once the game has ended. The prop test plays level 0 with and
 * without props and compares the figures.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Integration;

/// <summary>Whole games at full power among the hazards: level 0 with a hazard prop on every placer, and the hazard gallery.</summary>
public sealed class HazardPropGamesTests
{
    /// <summary>Faster than this a body has been flung by a fault, not by a crash (a full-power crash reaches 40 to 100).</summary>
    const float AbsurdSpeed = 250f;

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    public void Each_hazard_prop_changes_the_crash_and_the_game_still_ends_sanely(int prop)
    {
        // Level, vehicle, power and seed are the same in both games, so only the props can make
        // the figures differ.
        var plain = Play(0, []);
        var hazard = Play(0, [prop, prop, prop]);
        Assert.Equal([prop, prop, prop], hazard.Props);
        Assert.NotEqual(Figures(plain), Figures(hazard));
    }

    /// <summary>
    /// Props is left out on purpose: with it, the two games would differ even if the hazards did
    /// nothing.
    /// </summary>
    static (long, long, long, long, long, long, double, long) Figures(SimulationResult r) =>
        (r.DamageScore, r.AirScore, r.FlipScore, r.BoneBreakScore, r.VehicleScore, r.DismemberScore, r.GameTime, r.Steps);

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void The_hazard_gallery_plays_to_its_end(int vehicle)
    {
        var result = Play(100, [], vehicle);
        Assert.True(result.DamageScore > 0);
    }

    static SimulationResult Play(int level, int[] props, int vehicle = -1)
    {
        var driver = new GameDriver(seed: 1);
        Assert.True(driver.Prepare(new SimulationRequest(Level: level, Vehicle: vehicle, Power: 1f, Seed: 1) { Props = props }, out string error, out _), error);
        Assert.True(driver.Launch(1f));
        float fastest = 0f;
        string fastestName = "";
        // The predicate serves as a hook on each step. It returns false throughout, so StepUntil
        // can succeed only by the game ending.
        bool ended = driver.StepUntil(d =>
        {
            foreach (var body in EngineObject.FindObjectsOfType<Rigidbody>())
            {
                var p = body.Position;
                var v = body.Velocity;
                // This has to come before the speed comparison, because NaN is not greater than
                // anything and would slip past it.
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(v.X) && float.IsFinite(v.Y), $"{body.GameObject.Name} at {p} moving {v}");
                if (v.Length() > fastest)
                {
                    fastest = v.Length();
                    fastestName = body.GameObject.Name;
                }
            }
            return false;
        }, maxSteps: 100 * 60);
        Assert.True(ended, "the game did not end within 100 game seconds");
        Assert.True(fastest < AbsurdSpeed, $"{fastestName} reached {fastest} units per second");
        return driver.Result();
    }
}
