using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using static Tumbledown.Engine.Tests.Physics.PhysicsTestScene;
using Query = Tumbledown.Engine.Physics.Physics;

namespace Tumbledown.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData(ForceMode.Force, 12f, 2f, 12f / 2f / 60f)]
    [InlineData(ForceMode.Acceleration, 12f, 2f, 12f / 60f)]
    [InlineData(ForceMode.Impulse, 12f, 2f, 12f / 2f)]
    [InlineData(ForceMode.VelocityChange, 12f, 2f, 12f)]
    [InlineData(ForceMode.Force, 12f, 0.5f, 12f / 0.5f / 60f)]
    public void Each_force_mode_changes_velocity_by_its_own_law(ForceMode mode, float amount, float mass, float expectedSpeed)
    {
        var host = Host();
        var rb = Box("Box", new Vector2(0f, 10f), Vector2.One, mass);
        rb.UseGravity = false;
        host.Step();
        rb.AddForce(new Vector3(amount, 0f, 0f), mode);
        Steps(host, 1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
        Steps(host, 1);
        Assert.Equal(expectedSpeed, rb.Velocity.X, 3);
    }

    [Fact]
    public void A_force_holds_for_the_whole_fixed_step_even_when_the_step_is_split()
    {
        var host = Host(0.02f);
        var rb = Box("Fast", new Vector2(0f, 10f), new Vector2(0.3f, 0.3f), 1f);
        rb.UseGravity = false;
        host.Step();
        rb.Velocity = new Vector3(300f, 0f, 0f);
        rb.AddForce(new Vector2(50f, 0f));
        Steps(host, 1);
        Assert.True(World(host).LastSubSteps > 1);
        Assert.Equal(300f + 50f * 0.02f, rb.Velocity.X, 2);
    }

    [Fact]
    public void Force_at_a_point_off_centre_also_turns_the_body()
    {
        var host = Host();
        var rb = Box("Box", new Vector2(0f, 10f), new Vector2(2f, 2f), 1f);
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        host.Step();
        rb.AddForceAtPosition(new Vector3(0f, 6f, 0f), new Vector3(1f, 10f, 0f), ForceMode.Impulse);
        Steps(host, 1);
        Assert.Equal(6f, rb.Velocity.Y, 3);
        Assert.Equal(6f * 1f / rb.Inertia, rb.AngularVelocity, 2);
        rb.AddTorque(-rb.Inertia * rb.AngularVelocity, ForceMode.Impulse);
        Steps(host, 1);
        Assert.Equal(0f, rb.AngularVelocity, 3);
    }

    [Theory]
    [InlineData(2f, 0f, 0.75f)]
    [InlineData(4f, 0f, 0.5f)]
    [InlineData(9f, 0f, 0f)]
    [InlineData(4f, 3f, 0.5f)]
    public void An_explosion_pushes_away_falling_off_linearly_to_its_radius(float distance, float upwards, float fraction)
    {
        var host = Host();
        var rb = Box("Box", new Vector2(distance, 10f), Vector2.One, 1f);
        rb.UseGravity = false;
        host.Step();
        rb.AddExplosionForce(100f, new Vector3(0f, 10f, 0f), 8f, upwards, ForceMode.Impulse);
        Steps(host, 1);
        var v = rb.Velocity;
        Assert.Equal(100f * fraction, v.Length(), 2);
        if (fraction > 0f)
        {
            Assert.True(v.X > 0f);
            Assert.Equal(upwards > 0f, v.Y > 0.01f);
        }
    }

    [Fact]
    public void A_kinematic_piston_moved_by_MovePosition_pushes_a_dynamic_box()
    {
        var host = Host();
        Ground();
        var piston = Box("Piston", new Vector2(-2f, 1f), new Vector2(1f, 2f), 1f, kinematic: true);
        piston.GameObject.AddComponent<Ram>();
        var box = Box("Box", new Vector2(0f, 0.5f), Vector2.One, 1f);
        Steps(host, 120);
        Assert.InRange(piston.Position.X, 2.9f, 3.1f);
        Assert.True(box.Position.X > piston.Position.X + 0.95f, $"box at {box.Position.X} was not pushed ahead of the piston at {piston.Position.X}");
    }

    sealed class Ram : Behaviour
    {
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody>()!;
            if (rb.Position.X < 3f)
                rb.MovePosition(rb.Position + new Vector3(MathF.Min(5f * Time.DeltaTime, 3f - rb.Position.X), 0f, 0f));
        }
    }

    [Fact]
    public void A_kinematic_child_body_follows_when_its_parent_moves()
    {
        var host = Host();
        var rig = new GameObject("Rig");
        var arm = Box("Arm", new Vector2(1f, 0f), Vector2.One, 1f, kinematic: true);
        arm.Transform.SetParent(rig.Transform);
        Steps(host, 2);
        rig.Transform.Position = new Vector3(10f, 5f, 0f);
        rig.Transform.RotationZ = 90f;
        Steps(host, 1);
        Assert.InRange(Vector3.Distance(arm.Position, new Vector3(10f, 6f, 0f)), 0f, 0.01f);
        Assert.InRange(Angles.DeltaAngle(arm.Rotation, 90f), -0.1f, 0.1f);
        Assert.True(Query.Raycast(new Vector3(10f, 10f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Arm", hit.Collider.GameObject.Name);
    }

    [Theory]
    [InlineData(1f / 60f, false)]
    [InlineData(1f / 60f, true)]
    [InlineData(0.02f, true)]
    [InlineData(1f / 120f, false)]
    public void A_small_fast_bullet_does_not_pass_a_thin_static_wall(float step, bool bullet)
    {
        var host = Host(step);
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(10f, 0f, 0f);
        wall.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 4f);
        var shot = Ball("Shot", new Vector2(0f, 0f), 0.15f, 0.1f);
        shot.UseGravity = false;
        shot.ContinuousCollision = bullet;
        host.Step();
        shot.Velocity = new Vector3(110f, 0f, 0f);
        for (int i = 0; i < 60; i++)
        {
            Steps(host, 1);
            Assert.True(shot.Position.X < 10f, $"the shot passed the wall: x = {shot.Position.X}");
        }
    }

    [Theory]
    [InlineData(1f / 60f, 110f)]
    [InlineData(0.02f, 110f)]
    [InlineData(0.02f, 300f)]
    [InlineData(1f / 30f, 200f)]
    public void Fast_bodies_are_not_slowed_by_the_solver_travel_cap(float step, float speed)
    {
        var host = Host(step);
        var rb = Ball("Fast", Vector2.Zero, 0.2f);
        rb.UseGravity = false;
        rb.Drag = 0f;
        host.Step();
        rb.Velocity = new Vector3(speed, 0f, 0f);
        float start = rb.Position.X;
        Steps(host, 10);
        Assert.Equal(speed * step * 10f, rb.Position.X - start, 1);
    }

    [Fact]
    public void Child_colliders_without_a_body_join_the_parent_body()
    {
        var host = Host();
        Ground();
        var root = Box("Cart", new Vector2(0f, 3f), new Vector2(2f, 0.5f), 4f);
        var leg = new GameObject("Leg");
        leg.Transform.SetParent(root.Transform, false);
        leg.Transform.LocalPosition = new Vector3(0.8f, -1f, 0f);
        var legCollider = leg.AddComponent<BoxCollider>();
        legCollider.Size = new Vector2(0.3f, 1.5f);
        Assert.Same(root, legCollider.AttachedRigidbody);
        Steps(host, 120);
        // Resting on the leg alone, the cart tilts; the leg keeps its place relative to the cart.
        Assert.True(legCollider.Bounds.Min.Y > -0.05f, $"the leg sank to {legCollider.Bounds.Min.Y}");
        var local = root.Transform.InverseTransformPoint(leg.Transform.Position);
        Assert.InRange(Vector3.Distance(local, new Vector3(0.8f, -1f, 0f)), 0f, 0.01f);
        Assert.Equal(4f, root.Mass);
    }

    [Fact]
    public void A_collider_without_a_body_is_static_and_a_body_added_later_takes_it()
    {
        var host = Host();
        Ground();
        var go = new GameObject("Crate");
        go.Transform.Position = new Vector3(0f, 3f, 0f);
        var c = go.AddComponent<BoxCollider>();
        Steps(host, 30);
        Assert.Null(c.AttachedRigidbody);
        Assert.Equal(3f, go.Transform.Position.Y, 3);
        var rb = go.AddComponent<Rigidbody>();
        Assert.Same(rb, c.AttachedRigidbody);
        Steps(host, 90);
        Assert.InRange(go.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_body_leaves_the_world_when_its_object_is_deactivated_and_returns_when_activated()
    {
        var host = Host();
        Ground();
        var rb = Box("Box", new Vector2(0f, 0.5f), Vector2.One);
        Steps(host, 10);
        rb.GameObject.SetActive(false);
        Assert.False(rb.IsSimulated);
        Assert.False(Query.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 4.2f));
        rb.GameObject.SetActive(true);
        Assert.True(rb.IsSimulated);
        Assert.True(Query.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out hit, 4.6f));
        Assert.Equal("Box", hit.Collider.GameObject.Name);
    }

    [Fact]
    public void Turning_speed_is_clamped_after_each_step()
    {
        var host = Host();
        var rb = Ball("Spinner", new Vector2(0f, 5f), 0.5f);
        rb.UseGravity = false;
        rb.MaxAngularVelocity = 20f;
        host.Step();
        rb.AngularVelocity = 80f;
        Steps(host, 1);
        // Clamped after the sub-step; drag in a later sub-step may take a hair more off.
        Assert.InRange(rb.AngularVelocity, 19.9f, 20f);
        rb.AngularVelocity = -80f;
        Steps(host, 1);
        Assert.InRange(rb.AngularVelocity, -20f, -19.9f);
    }

    [Fact]
    public void Interpolation_blends_the_last_two_steps_for_drawing()
    {
        var host = Host();
        var rb = Ball("Mover", Vector2.Zero, 0.5f);
        rb.UseGravity = false;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        host.Step();
        rb.Velocity = new Vector3(6f, 0f, 0f);
        Steps(host, 2);
        float before = rb.InterpolatedPosition(0f).X;
        float after = rb.InterpolatedPosition(1f).X;
        Assert.Equal(0.1f, after - before, 3);
        Assert.Equal(before + 0.05f, rb.InterpolatedPosition(0.5f).X, 3);
        Assert.Equal(rb.Transform.Position.X, after, 4);
    }

    [Fact]
    public void Changing_the_step_and_time_scale_at_any_moment_keeps_the_scene_stable()
    {
        var host = Host();
        var bodies = Tumbledown.Scenarios.PhysicsScenarios.Build(Tumbledown.Scenarios.PhysicsScenarios.RagdollVehicleBoxes());
        float[] steps = [1f / 60f, 1f / 120f, 0.002f, 0.02f];
        float[] scales = [1f, 0f, 0.1f, 0.5f, 4f];
        foreach (var step in steps)
        {
            foreach (var scale in scales)
            {
                Time.FixedDeltaTime = step;
                Time.TimeScale = scale;
                host.Step(20, 1.0 / 60.0);
                foreach (var rb in bodies)
                {
                    var p = rb.Position;
                    Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"{rb.Name} blew up at step {step}, scale {scale}");
                    Assert.True(p.Y > -1f && p.Y < 40f, $"{rb.Name} left the scene ({p}) at step {step}, scale {scale}");
                    Assert.True(rb.Velocity.Length() < 150f, $"{rb.Name} runs away at {rb.Velocity.Length()} u/s at step {step}, scale {scale}");
                }
            }
        }
    }
}
