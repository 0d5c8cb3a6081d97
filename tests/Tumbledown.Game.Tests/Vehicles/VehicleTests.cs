/*
 * Checks how a vehicle breaks, drives and throws out a doll by advancing a simulated world and
 * reading the results back. Tests of the vehicle4 car get it from Car and look up its pieces by
 * name through Part. The usual order is to build, start the engine, advance the host and then
 * assert, because joint breaks, motion and pitch are read only after the host has moved on.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Tests.Ragdoll;
using Tumbledown.Game.Vehicles;

namespace Tumbledown.Game.Tests.Vehicles;

public class VehicleTests
{
    readonly DollWorld world = new();

    Vehicle Car()
    {
        world.Floor();
        var v = world.Vehicle("vehicle4", Vector3.Zero);
        world.Host.Step();
        return v;
    }

    /// <summary>
    /// Single throws when no piece, or more than one, has this name, so a renamed or doubled piece
    /// fails at the lookup.
    /// </summary>
    static VehiclePart Part(Vehicle v, string name) => v.parts.Single(p => p.GameObject.Name == name);

    /// <summary>
    /// The low-force rows give 25 points per unit of mass, so mass 2 gives 50. Somewhere between
    /// 1.1e9 and 1.2e9 the force starts to add 2000: mass 1 then gives 2025, and mass 0 leaves the
    /// bare 2000.
    /// </summary>
    [Theory]
    [InlineData(1000f, 2f, 50)]
    [InlineData(0f, 4f, 100)]
    [InlineData(1.1e9f, 1f, 25)]
    [InlineData(1.2e9f, 1f, 2025)]
    [InlineData(1.2e9f, 0f, 2000)]
    public void A_broken_joint_scores_a_quarter_of_the_mass_unless_the_break_was_violent(float force, float mass, long points)
    {
        Assert.Equal(points, VehiclePart.breakScore(force, mass));
    }

    [Fact]
    public void Parts_hanging_from_a_jointed_piece_are_not_core_and_wheels_become_VehicleWheels()
    {
        var v = Car();
        Assert.True(Part(v, "Chassis").corePart);
        Assert.True(Part(v, "Cabin").corePart);
        Assert.False(Part(v, "Roof").corePart);
        Assert.False(Part(v, "Bumper").corePart);
        Assert.IsType<VehicleWheel>(Part(v, "BackWheel"));
        Assert.Equal(v.breakForce, Part(v, "Roof").partJoint!.BreakForce);
        Assert.Equal(VehiclePart.MAX_ANGULAR_VELOCITY, Part(v, "Roof").rigidbody!.MaxAngularVelocity);
    }

    [Theory]
    [InlineData("Roof", true)]
    [InlineData("Cabin", false)]
    public void A_broken_piece_scores_and_counts_and_only_a_core_piece_stops_the_engine(string piece, bool stillRunning)
    {
        var gc = world.Simulating();
        var v = Car();
        v.startEngine(1f, null);
        world.Host.Step();
        var part = Part(v, piece);
        float mass = part.rigidbody!.Mass;

        // Limits this close to zero let the joint's ordinary load break it without a crash, so the
        // expected score below uses force 0 and has no 2000 bonus.
        part.partJoint!.BreakForce = 0.0001f;
        part.partJoint.BreakTorque = 0.0001f;
        world.Host.Step(2);

        Assert.Equal(1, v.totalBreaks);
        Assert.Equal(VehiclePart.breakScore(0f, mass), gc.score.vehicleScore);
        Assert.Equal(stillRunning, v.running);
        // For Roof all wheels must keep their motor; for Cabin this asks only that at least one
        // has lost it.
        Assert.Equal(stillRunning, v.wheels.TrueForAll(w => w.wheelHingeJoint!.UseMotor));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void The_launch_power_scales_the_wheel_motors_speed_and_force(float amount)
    {
        var v = Car();
        v.startEngine(amount, null);
        Assert.Equal(2, v.wheels.Count);
        foreach (var w in v.wheels)
        {
            // Holds for amount 0 too: the motor is switched on, with target speed and force both
            // 0.
            Assert.True(w.wheelHingeJoint!.UseMotor);
            Assert.Equal(v.targetVelocity * amount, w.wheelHingeJoint.Motor.TargetVelocity);
            Assert.Equal(v.force * amount, w.wheelHingeJoint.Motor.Force);
            Assert.False(w.rigidbody!.IsKinematic);
        }
    }

    [Fact]
    public void The_engine_pitch_climbs_to_five_and_freezes_when_the_engine_stops()
    {
        var v = Car();
        Assert.NotNull(v.engineAudio);
        v.startEngine(1f, null);
        world.Host.RunFor(2.0);
        Assert.InRange(v.engineAudio!.Pitch, 2.9f, 3.1f);
        world.Host.RunFor(3.0);
        // Five simulated seconds have run by now. Exact equality, unlike the range above, needs a
        // pitch that stops at its ceiling.
        Assert.Equal(5f, v.engineAudio.Pitch);

        v.stopEngine();
        float frozen = v.timeRun;
        world.Host.RunFor(1.0);
        Assert.Equal(frozen, v.timeRun);
        Assert.False(v.engineAudio.IsPlaying);
        // Stopping an engine that is already stopped must not throw.
        v.stopEngine();
    }

    [Fact]
    public void A_full_power_run_drives_the_car_forward()
    {
        var v = Car();
        v.startEngine(1f, null);
        world.Host.RunFor(2.0);
        Assert.True(Part(v, "Chassis").Transform.Position.X > 10f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Ejecting_from_the_car_throws_the_doll_clear_of_the_cab_with_its_head_on(int pose)
    {
        world.Simulating();
        var v = Car();
        var doll = world.Doll(Vector3.Zero);
        world.Host.Step();
        doll.loadPose(v.prefix, 0);
        for (int i = 0; i < pose; i++)
            doll.nextPose();
        world.Host.Step();
        doll.StartSimulate(0f, v);
        world.Host.Step(5);
        // Taken just before the ejection, so the 2 units asked for below are height gained after
        // it.
        float top = doll.getPart("Head").Transform.Position.Y;

        doll.eject();
        world.Host.RunFor(0.4);

        // A torn-off head could also fly high, so the height alone would not prove a clean exit.
        Assert.DoesNotContain("Head", doll.listTearedPart);
        Assert.True(doll.getPart("Head").Transform.Position.Y > top + 2f, "the head was stopped above the seat");
    }

    [Theory]
    [InlineData("vehicle0")]
    [InlineData("vehicle2")]
    [InlineData("vehicle4")]
    [InlineData("vehicle6")]
    [InlineData("vehicle8")]
    [InlineData("vehicle9")]
    [InlineData("vehicle10")]
    public void Every_wheeled_vehicle_drives_off_at_full_power_with_no_piece_rubbing_a_wheel(string template)
    {
        world.Floor();
        var v = world.Vehicle(template, Vector3.Zero);
        world.Host.Step();
        var core = v.parts[0];
        v.startEngine(1f, null);
        world.Host.RunFor(2.0);
        Assert.True(core.Transform.Position.X > 10f, $"{template} got only to {core.Transform.Position.X}");
        // Rubbing is not measured directly; it would show as lost distance or a broken joint,
        // hence both checks.
        Assert.Equal(0, v.totalBreaks);
    }
}
