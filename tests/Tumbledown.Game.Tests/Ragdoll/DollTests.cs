/*
 * Checks the doll as a whole: how it is launched, holds and leaves a vehicle, earns air and flip
 * points, picks its movement state and steps through poses. A launch test spawns the doll, steps
 * so that it sets itself up, and calls StartSimulate with a power and a vehicle or null; later
 * steps advance physics and scoring. Tests that read the score also need a controller in the
 * simulating state. Those about free flight spawn the doll at height 500 without a floor, so
 * nothing ends the flight.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Vehicles;

namespace Tumbledown.Game.Tests.Ragdoll;

public class DollTests
{
    readonly DollWorld world = new();

    [Fact]
    public void A_doll_has_its_fourteen_named_parts_with_hinges_on_all_but_the_hip()
    {
        var doll = world.Doll(Vector3.Zero);
        world.Host.Step();
        // Both sides are sorted because the dictionary's order does not matter; equality also
        // rules out extra parts.
        Assert.Equal(Doll.PartNames.OrderBy(n => n), doll.parts.Keys.OrderBy(n => n));
        foreach (var name in Doll.PartNames)
            Assert.Equal(name != "Hip", doll.getPart(name).partHingeJoint != null);
        Assert.Same(doll.getPart("Spine").Transform, doll.transformToFollow);
    }

    [Fact]
    public void Air_bonuses_climb_by_a_hundred_each_half_second_of_one_flight()
    {
        var gc = world.Simulating();
        var doll = world.Doll(new Vector3(0f, 500f, 0f));
        world.Host.Step();
        doll.StartSimulate(0f, null);

        // Bonuses fall due at 0.5, 1.0 and 1.5 s; the extra 0.1 s keeps the third clear of
        // rounding in the step times.
        world.Host.RunFor(1.6);

        Assert.Equal(100 + 200 + 300, gc.score.airScore);
        Assert.Equal(3, doll.airCount);
        Assert.InRange(doll.TotalAirTime, 1.5f, 1.7f);
    }

    [Fact]
    public void Air_bonuses_start_again_at_a_hundred_after_a_landing()
    {
        var gc = world.Simulating();
        var doll = world.Doll(new Vector3(0f, 500f, 0f));
        world.Host.Step();
        doll.StartSimulate(0f, null);
        world.Host.RunFor(1.1);
        long before = gc.score.airScore;
        // 1.1 s hold two bonuses, 100 + 200.
        Assert.Equal(300, before);

        // The landing is played through the hip's flag, as there is no floor. Two steps let the
        // doll take it in. After 0.55 s more one bonus is due: 100, not the 300 that an unbroken
        // flight would pay next.
        doll.hip!.touchGround = true;
        world.Host.Step(2);
        doll.hip.touchGround = false;
        world.Host.RunFor(0.55);

        Assert.Equal(before + 100, gc.score.airScore);
    }

    [Fact]
    public void Flips_score_200_then_400_and_keep_rising_over_the_game()
    {
        var gc = world.Simulating();
        var doll = world.Doll(new Vector3(0f, 500f, 0f));
        world.Host.Step();
        doll.StartSimulate(0f, null);
        // Summed unscaled per step: about 90 steps at 4 rad/s pass 360, so 200 steps count two flips.
        for (int i = 0; i < 200; i++)
        {
            // Set again before each step, since the physics may change the spin while it moves the
            // hinged parts.
            foreach (var p in doll.parts.Values)
                p.rigidbody!.AngularVelocity = 4f;
            world.Host.Step();
        }
        Assert.Equal(2f, doll.TotalFlipCount);
        Assert.Equal(200 + 400, gc.score.flipScore);
    }

    [Theory]
    [InlineData(0.5f)] // a broken head or spine
    [InlineData(0.1f)] // the slow-time trigger
    public void Slow_motion_counts_a_flip_per_turn_as_normal_time_does(float scale)
    {
        var gc = world.Simulating();
        var doll = world.Doll(new Vector3(0f, 500f, 0f));
        world.Host.Step();
        doll.StartSimulate(0f, null);
        float normalStep = Time.FixedDeltaTime;
        // Scale and step shrink together, so 400 steps at 0.5 or 2000 at 0.1 cover the same
        // simulated time as 200 normal ones. Rounding the count keeps a float quotient just under
        // 2000 from being cut to 1999.
        Time.TimeScale = scale;
        Time.FixedDeltaTime = normalStep * scale;
        // The same turning as 200 normal steps at 4 rad/s, in the slowed world's smaller steps.
        int steps = (int)MathF.Round(200 / scale);
        for (int i = 0; i < steps; i++)
        {
            foreach (var p in doll.parts.Values)
                p.rigidbody!.AngularVelocity = 4f;
            world.Host.Step();
        }
        Assert.Equal(2f, doll.TotalFlipCount);
        Assert.Equal(200 + 400, gc.score.flipScore);
    }

    [Fact]
    public void A_launch_without_a_vehicle_pushes_the_doll_forward_and_hides_the_marker()
    {
        world.Floor();
        var doll = world.Doll(Vector3.Zero);
        world.Host.Step();
        doll.StartSimulate(1f, null);
        world.Host.Step(2);

        // A hidden marker means that the push found a part to act on. The empty tear list below
        // shows that the hinges withstand a launch at power 1.
        Assert.False(doll.pushStart!.ActiveSelf);
        Assert.InRange(doll.hip!.rigidbody!.Velocity.X, 30f, 100f);
        Assert.Empty(doll.listTearedPart);
    }

    [Fact]
    public void A_push_with_no_part_near_the_marker_does_nothing_and_leaves_it_visible()
    {
        var doll = world.Doll(new Vector3(0f, 500f, 0f));
        world.Host.Step();
        // The marker now lies about 500 units from the doll, so no part is in reach.
        doll.pushStart!.Transform.Position = new Vector3(50f, 0f, 0f);
        doll.StartSimulate(1f, null);
        world.Host.Step();
        Assert.True(doll.pushStart.ActiveSelf);
        Assert.InRange(doll.hip!.rigidbody!.Velocity.X, -0.5f, 0.5f);
    }

    [Theory]
    [InlineData("vehicle0")]
    [InlineData("vehicle4")]
    [InlineData("vehicle6")]
    public void On_a_vehicle_the_doll_grips_its_frame_never_a_wheel_and_eject_lets_go(string vehicleName)
    {
        var gc = world.Simulating();
        world.Floor();
        var doll = world.Doll(Vector3.Zero);
        var v = world.Vehicle(vehicleName, Vector3.Zero);
        var button = new GameObject("Eject");
        gc.ejectButton = button;
        world.Host.Step();
        // The doll takes the vehicle's pose before the launch, because the launch looks for
        // something to grip near the holders.
        doll.loadPose(v.prefix, 0);
        doll.StartSimulate(1f, v);
        world.Host.Step();

        Assert.True(doll.holdVehicle);
        Assert.Equal(doll.Holders.Length, doll.holderJoints.Count);
        foreach (var joint in doll.holderJoints)
            Assert.Null(joint.ConnectedBody!.GetComponent<VehicleWheel>());
        Assert.True(v.running);

        // Read just before the eject, as the launch may already have set the doll moving.
        float upBefore = doll.hip!.rigidbody!.Velocity.Y;
        doll.eject();
        world.Host.Step(2);

        Assert.False(doll.holdVehicle);
        // The joint list keeps its entries after the eject, so its count does not tell whether the
        // doll still holds on; holdVehicle does.
        Assert.Equal(doll.Holders.Length, doll.holderJoints.Count);
        Assert.True(doll.hip.rigidbody.Velocity.Y > upBefore + 10f);
        Assert.False(button.ActiveSelf);
        Assert.False(v.running);
    }

    [Theory]
    [InlineData("vehicle0")]
    [InlineData("vehicle4")]
    [InlineData("vehicle6")]
    public void A_doll_sitting_on_a_vehicle_that_stands_on_the_ground_is_grounded_and_earns_no_air(string vehicleName)
    {
        var gc = world.Simulating();
        world.Floor();
        var doll = world.Doll(Vector3.Zero);
        var v = world.Vehicle(vehicleName, Vector3.Zero);
        // The spawn helpers leave the ground detectors unlinked, so both bodies are linked here,
        // before the first step.
        DollWorld.Link(doll.GameObject);
        DollWorld.Link(v.GameObject);
        // Thirty steps let the vehicle settle on the floor, as a bounce after the launch could
        // count as flight.
        world.Host.Step(30);
        doll.loadPose(v.prefix, 0);
        doll.StartSimulate(0f, v);

        // Long enough for several air bonuses, one each half second, if the doll were wrongly
        // taken to be flying.
        world.Host.RunFor(3.0);

        Assert.True(doll.isGrounded);
        Assert.Equal(0, gc.score.airScore);
        Assert.Equal(DOLL_SIMULATE_STATE.ON_VEHICLE, doll.state);
    }

    [Fact]
    public void Grip_points_near_nothing_but_static_geometry_grip_nothing_and_the_engine_is_stopped()
    {
        var gc = world.Simulating();
        var doll = world.Doll(new Vector3(0f, 100f, 0f));
        var v = world.Vehicle("vehicle0", new Vector3(200f, 0f, 0f));
        world.Floor();
        var rock = new GameObject("Rock");
        // The rock covers x -3 to 3 and y 100 to 106, right over the doll's spawn point, and has
        // no rigidbody, while the vehicle is 200 units away. The search therefore has a collider
        // close by and must pass it over.
        rock.Transform.Position = new Vector3(0f, 103f, 0f);
        rock.AddComponent<BoxCollider>().Size = new Vector2(6f, 6f);
        var button = new GameObject("Eject");
        gc.ejectButton = button;
        world.Host.Step();

        doll.StartSimulate(1f, v);
        world.Host.Step();

        Assert.Empty(doll.holderJoints);
        Assert.False(button.ActiveSelf);
        Assert.False(v.running);
    }

    [Theory]
    [InlineData("Head", false)]
    [InlineData("Chest", true)]
    [InlineData("Spine", true)]
    public void A_broken_head_or_a_torn_core_part_keeps_the_doll_relaxed(string part, bool torn)
    {
        world.Simulating();
        var doll = world.Doll(new Vector3(0f, 500f, 0f));
        world.Host.Step();
        doll.StartSimulate(0f, null);
        world.Host.Step();
        // The lists are written directly, which skips damage and scoring. The upward speed of 40
        // set below would otherwise call for flying up, so RELAX shows that the injury wins.
        if (torn)
            doll.listTearedPart.Add(part);
        else
            doll.listBreakPart.Add(part);
        doll.hip!.rigidbody!.Velocity = new Vector3(0f, 40f, 0f);
        world.Host.Step(3);
        Assert.Equal(DOLL_SIMULATE_STATE.RELAX, doll.state);
        // A broken head ends the doll's life, while a torn chest or spine leaves it alive but
        // limp.
        Assert.Equal(torn, doll.IsAlive);
    }

    [Fact]
    public void Falling_free_the_doll_flies_down_and_rising_fast_it_flies_up()
    {
        world.Simulating();
        var doll = world.Doll(new Vector3(0f, 500f, 0f));
        world.Host.Step();
        doll.StartSimulate(0f, null);
        world.Host.RunFor(0.5);
        Assert.Equal(DOLL_SIMULATE_STATE.FLY_DOWN, doll.state);
        Assert.True(doll.flyingDown);

        // All parts get the same speed, so the hinges have no difference to even out before the
        // state is read.
        foreach (var p in doll.parts.Values)
            p.rigidbody!.Velocity = new Vector3(0f, 30f, 0f);
        world.Host.Step(2);
        Assert.Equal(DOLL_SIMULATE_STATE.FLY_UP, doll.state);
        Assert.False(doll.flyingDown);
    }

    [Fact]
    public void Pose_stepping_wraps_in_both_directions_and_a_one_pose_family_stays_put()
    {
        var doll = world.Doll(Vector3.Zero);
        world.Host.Step();
        doll.loadPose("NoVehicle");
        // NoVehicle has poses 0 to 2 and loading starts at 0, so one step back lands on 2 and one
        // forward on 0 again.
        doll.prevPose();
        Assert.Equal(2, doll.currentPose);
        doll.nextPose();
        Assert.Equal(0, doll.currentPose);

        doll.loadPose("Bicycle", 0);
        doll.nextPose();
        Assert.Equal(0, doll.currentPose);
        doll.prevPose();
        Assert.Equal(0, doll.currentPose);

        // The loaded family is still Bicycle, so this change of family starts at 0 and passes over
        // the requested 2. The same call again, now within the family, takes the 2.
        doll.loadPose("NoVehicle", 2);
        Assert.Equal(0, doll.currentPose);
        doll.loadPose("NoVehicle", 2);
        Assert.Equal(2, doll.currentPose);
    }

    [Fact]
    public void A_family_missing_from_the_table_wraps_next_to_zero_and_prev_to_minus_two()
    {
        var doll = world.Doll(Vector3.Zero);
        world.Host.Step();
        doll.loadPose("Hovercraft");
        doll.nextPose();
        Assert.Equal(0, doll.currentPose);
        // An unknown family has the pose count -1. Going back from 0 lands on the count minus one:
        // 3 - 1 = 2 for NoVehicle, -1 - 1 = -2 here.
        doll.prevPose();
        Assert.Equal(-2, doll.currentPose);
    }

    [Fact]
    public void SetFace_without_a_picture_hides_the_face_holder()
    {
        var doll = world.Doll(Vector3.Zero);
        world.Host.Step();
        // Shown first, so that the last check proves a change and not a holder that was hidden
        // from the start.
        doll.SetFace("effects/spark", 1.5f);
        Assert.True(doll.dollCustomFace!.ActiveSelf);
        doll.SetFace(null, 1.5f);
        Assert.False(doll.dollCustomFace.ActiveSelf);
    }
}
