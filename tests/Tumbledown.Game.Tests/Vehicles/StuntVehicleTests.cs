/*
 * Runs the stunt vehicles in a small physics world and checks how each one treats its rider: the
 * ball, the firework, the UFO and the cannon. Launch does the common work of building floor,
 * vehicle and doll, posing the doll and starting the simulation. The tests then step the world's
 * host and read velocities, positions and flags. Launch power is the usual variable, since only
 * some of these vehicles respond to it.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Tests.Ragdoll;
using Tumbledown.Game.Vehicles;
using Tumbledown.Game.Vehicles.Stunt;

namespace Tumbledown.Game.Tests.Vehicles;

/// <summary>The shipped stunt vehicles, launched with a posed doll aboard on a flat floor.</summary>
public class StuntVehicleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// bodies.
    /// </summary>
    readonly DollWorld world = new();

    (Vehicle Vehicle, Doll Doll) Launch(string template, float power, bool sound = true)
    {
        // The player data exists before the vehicle and doll are made, so the sound setting is
        // already in place when they start.
        var data = new GameObject("PlayerData").AddComponent<PlayerPersistentData>();
        data.Sound = sound;
        world.Floor();
        var v = world.Vehicle(template, Vector3.Zero);
        var doll = world.Doll(Vector3.Zero);
        // The order matters: one step lets the new objects start, the pose named by the vehicle's
        // prefix is loaded, and another step lets it take effect before the launch.
        world.Host.Step();
        doll.loadPose(v.prefix);
        world.Host.Step();
        doll.StartSimulate(power, v);
        return (v, doll);
    }

    static Vector3 Speed(VehiclePart? part) => part!.rigidbody!.Velocity;

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void The_ball_is_flung_only_by_launch_power(float power, bool flung)
    {
        var (v, _) = Launch("vehicle1", power);
        Assert.IsType<BouncyBall>(v);
        world.Host.Step();
        var speed = Speed(v.PartToPush);
        // Comparing with the flag tests both directions: full power must exceed the limits, and
        // zero power must not.
        Assert.Equal(flung, speed.X > 10f);
        Assert.Equal(flung, speed.Y > 3f);
    }

    // The fling is one impulse on the ball alone: a rider sitting flush on it took the ball's full
    // jump as a hit in the first step, before its grip could carry it along; a ball too light for
    // its fling jerked the rider's limbs off as it went.
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_ball_carries_its_rider_off_without_striking_it(float power)
    {
        var (v, doll) = Launch("vehicle1", power);
        var hits = new List<string>();
        // The handlers are attached after Launch has returned, so hits while the doll was being
        // posed are not recorded.
        foreach (var part in doll.parts.Values)
            part.OnHit += (damage, p) => hits.Add($"{p.GameObject.Name} {damage}");
        world.Host.RunFor(0.15);
        Assert.Empty(hits);
        Assert.True(Speed(v.PartToPush).X > 10f);
        // Brings the total to half a second, by which time the rider must still be whole and
        // holding on.
        world.Host.RunFor(0.35);
        Assert.Empty(doll.listTearedPart);
        Assert.True(doll.holdVehicle);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_firework_goes_off_when_its_thrust_ends_whatever_the_power(float power)
    {
        var (v, _) = Launch("vehicle3", power);
        var rocket = (FireworkMissile)v;
        var charge = rocket.explo!;
        float startX = rocket.PartToPush!.Transform.Position.X;

        // The two runs bracket the end of the thrust: at 0.9 of its duration the charge must be
        // intact, and at 1.1 it must have blown.
        world.Host.RunFor(rocket.launchDuration * 0.9);
        float travelled = rocket.PartToPush.Transform.Position.X - startX;
        Assert.False(charge.hasBlown);
        if (power == 0f)
            Assert.InRange(travelled, -1f, 1f);
        else
            Assert.True(travelled > 5f, $"the rocket moved only {travelled}");

        world.Host.RunFor(rocket.launchDuration * 0.2);
        Assert.True(charge.hasBlown);
    }

    [Fact]
    public void A_firework_left_by_its_rider_still_goes_off()
    {
        var (v, doll) = Launch("vehicle3", 1f);
        var rocket = (FireworkMissile)v;
        // One step under way before the rider lets go, so the firework is abandoned after launch
        // and not before it.
        world.Host.Step();
        doll.eject();
        world.Host.Step();
        Assert.False(doll.holdVehicle);
        world.Host.RunFor(rocket.launchDuration);
        Assert.True(rocket.explo!.hasBlown);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, true)]
    [InlineData(1f, false)]
    public void The_cannon_shoots_the_doll_out_at_any_power_and_stays_put(float power, bool sound)
    {
        var (v, doll) = Launch("vehicle7", power, sound);
        var cannon = (Canon)v;
        var barrel = v.parts.Single(p => p.GameObject.Name == "Barrel");
        var barrelAt = barrel.Transform.Position;
        // Two steps are enough for the shot: the doll has no holder joints left and its hip is
        // already moving up and forward.
        world.Host.Step(2);

        Assert.Empty(doll.holderJoints);
        var hip = doll.getPart("Hip").rigidbody!.Velocity;
        Assert.True(hip.X > 5f && hip.Y > 5f, $"the hip left at {hip}");
        Assert.Equal(sound, cannon.shootAudio!.IsPlaying);
        world.Host.RunFor(1.0);
        // The cannon's parts are kinematic, so forces can't move them. That is why the barrel's
        // position can be compared exactly after a second.
        Assert.All(v.parts, p => Assert.True(p.rigidbody!.IsKinematic));
        Assert.Equal(barrelAt, barrel.Transform.Position);
        Assert.False(doll.holdVehicle);
    }

    [Fact]
    public void The_cannon_shot_grows_with_power()
    {
        // Each shot gets its own test object and therefore its own world, so the first doll can't
        // get in the way of the second.
        float Shot(float power)
        {
            var w = new StuntVehicleTests();
            var (_, doll) = w.Launch("vehicle7", power);
            w.world.Host.Step(2);
            return doll.getPart("Hip").rigidbody!.Velocity.Length();
        }
        // Asks for a clear gain, more than 20 % over the shot at zero power, which must itself be
        // a real shot.
        Assert.True(Shot(1f) > Shot(0f) * 1.2f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_UFO_lifts_off_up_and_forward_at_any_power(float power)
    {
        var (v, _) = Launch("vehicle5", power);
        var ufo = (UFO)v;
        var start = ufo.PartToPush!.Transform.Position;
        // The run lasts exactly the UFO's own flight time, so the limits follow that setting if it
        // changes.
        world.Host.RunFor(ufo.flyTime);
        var moved = ufo.PartToPush.Transform.Position - start;
        Assert.True(moved.Y > 2f && moved.X > 2f, $"the saucer moved {moved}");
    }

    [Fact]
    public void The_UFO_flies_the_same_at_no_power_as_at_full()
    {
        Vector3 Flight(float power)
        {
            var w = new StuntVehicleTests();
            var (v, _) = w.Launch("vehicle5", power);
            w.world.Host.RunFor(0.5);
            return v.PartToPush!.Transform.Position;
        }
        // The positions must match exactly, with no tolerance. This relies on two separate worlds
        // stepping identically, so any influence of power on the flight shows up.
        Assert.Equal(Flight(0f), Flight(1f));
    }

    [Theory]
    [InlineData("vehicle1")]
    [InlineData("vehicle3")]
    [InlineData("vehicle5")]
    [InlineData("vehicle7")]
    public void A_stunt_vehicle_starts_no_wheel_motor(string template)
    {
        var (v, _) = Launch(template, 1f);
        world.Host.Step();
        // These vehicles have no wheels, and launching them must not mark them as running.
        Assert.False(v.running);
        Assert.Empty(v.wheels);
    }
}
