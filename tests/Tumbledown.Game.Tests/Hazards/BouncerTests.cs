/*
 * Checks hazards that throw, explode, scatter or slow time: bumper, bouncy ball, meteor and its
 * shower, hexagon group and slow-time trigger. Most are loaded from their templates into a
 * DollWorld, met by a plain ball or the floor, and stepped until the effect shows. Expected values
 * come from the hazards' own fields and constants, so tuning a template does not break the tests.
 * Those that depend on the game state or on a level set these up on the controller first.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Tests.Ragdoll;

namespace Tumbledown.Game.Tests.Hazards;

public sealed class BouncerTests
{
    readonly DollWorld world = new();

    T Spawn<T>(string template, Vector3 at) where T : Component =>
        world.Load(template).Instantiate(at, Quaternion.Identity).GetComponent<T>()!;

    /// <summary>
    /// Builds the body that meets a hazard. With part set it also carries a DollPart, which is all
    /// the bumper needs to take it for a piece of a doll.
    /// </summary>
    static Rigidbody Ball(Vector3 at, bool gravity = true, bool part = false)
    {
        var go = new GameObject("Ball");
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        go.AddComponent<CircleCollider>().Radius = 0.3f;
        if (part)
            go.AddComponent<DollPart>();
        return body;
    }

    /// <summary>
    /// Two speeds a factor of ten apart must end in the same rebound, force over mass, which rules
    /// out a kick that grows with the impact.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(40f)]
    public void A_bumper_throws_a_doll_part_back_with_the_same_kick_however_hard_it_came(float speed)
    {
        var bumper = Spawn<BounceWhenHit>("prefabs/hazards/bumper", Vector3.Zero);
        var part = Ball(new Vector3(-3f, 0f, 0f), gravity: false, part: true);
        part.Velocity = new Vector3(speed, 0f, 0f);
        world.Host.RunUntil(() => part.Velocity.X < 0f, 2.0);
        world.Host.Step();
        // The contact takes the approach speed away; the kick alone sends it back.
        Assert.Equal(-bumper.force / part.Mass, part.Velocity.X, 0);
        Assert.Equal(0f, part.Velocity.Y, 1);
    }

    [Fact]
    public void A_bumper_ignores_bodies_that_are_no_doll_parts()
    {
        Spawn<BounceWhenHit>("prefabs/hazards/bumper", Vector3.Zero);
        var ball = Ball(new Vector3(-3f, 0f, 0f), gravity: false);
        ball.Velocity = new Vector3(10f, 0f, 0f);
        world.Host.Step(60);
        // At 10 units a second the ball covers the 3 units well within the 60 steps, so it has met
        // the bumper. A plain collision costs it speed, while a kick could send it away faster.
        Assert.True(ball.Velocity.Length() < 10f, $"ball moves at {ball.Velocity}");
    }

    /// <summary>
    /// A fall from 12 lands about 2.4 times as fast as one from 2, yet both must leave with force
    /// over mass: the kick replaces the landing speed and is not added to it.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(12f)]
    public void A_bouncing_body_leaves_the_ground_at_the_same_speed_from_any_height(float height)
    {
        world.Floor();
        var ball = Spawn<Bouncy>("prefabs/hazards/bouncyBall", new Vector3(0f, height, 0f));
        var body = ball.body!;
        Assert.True(world.Host.RunUntil(() => body.Velocity.Y > 0f, 3.0));
        world.Host.Step();
        // One step of gravity off the kick.
        Assert.Equal(ball.force / body.Mass, body.Velocity.Y, 0);
    }

    [Fact]
    public void A_meteor_blows_up_at_the_softest_touch()
    {
        world.Floor();
        // Starting just above the floor keeps the landing speed low, so a threshold on impact
        // strength would show up here.
        var meteor = Spawn<Meteor>("prefabs/hazards/meteor", new Vector3(0f, 0.6f, 0f));
        world.Host.Step(30);
        Assert.True(meteor.hasBlown);
        Assert.True(meteor.IsDestroyed);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_shower_drops_nothing_in_its_first_second_and_then_on_each_of_its_timers(int timers)
    {
        var gc = world.Simulating();
        var shower = Spawn<MeteorShower>("prefabs/hazards/meteorShower", new Vector3(0f, 50f, 0f));
        shower.numSpawn = timers;
        world.Host.RunFor(0.95);
        // Counting live meteors counts all drops, as no floor is laid for them to blow up on.
        Assert.Empty(Meteors());
        world.Host.RunFor(9.05);
        // Each timer drops at once at one second, then every 0.25 to 0.75 s.
        int dropped = Meteors().Count;
        // Over the nine seconds left, one timer drops 1 + 9 / 0.75 = 13 times at the slowest and 1
        // + 9 / 0.25 = 37 at the fastest. Three timers give 39 to 111.
        Assert.InRange(dropped, timers * (1 + (int)(9f / MeteorShower.MAX_PERIOD)), timers * (1 + (int)(9f / MeteorShower.MIN_PERIOD)));
        foreach (var m in Meteors())
        {
            Assert.InRange(m.Transform.Position.X, shower.boundLeft, shower.boundRight);
            Assert.InRange(m.Transform.LocalScale.X, MeteorShower.MIN_SCALE, MeteorShower.MAX_SCALE);
        }

        gc.State = GAMESTATE.POSTGAME;
        // Three seconds are longer than the longest period, so a timer still running would have
        // dropped another meteor.
        world.Host.RunFor(3.0);
        Assert.Equal(dropped, Meteors().Count);
    }

    static List<Meteor> Meteors() => EngineObject.FindObjectsOfType<Meteor>();

    [Fact]
    public void Scattered_pieces_land_inside_the_levels_bounds_at_depth_zero_with_a_turn()
    {
        var gc = world.Simulating();
        var level = new GameObject("Level").AddComponent<Level>();
        level.xBound = new Vector2(10f, 30f);
        level.yBound = new Vector2(-5f, 5f);
        // The group takes its bounds from the controller's current level, so this must be set
        // before the repositioning.
        gc.currentLevel = level;
        var group = new GameObject("Hexagons").AddComponent<RandomHexagon>();
        for (int i = 0; i < 12; i++)
            world.Load("prefabs/hazards/hexagon").Instantiate(Vector3.Zero, Quaternion.Identity, group.Transform);
        world.Host.Step();

        group.Reposition();

        var turns = new HashSet<int>();
        for (int i = 0; i < group.Transform.ChildCount; i++)
        {
            var t = group.Transform.GetChild(i);
            Assert.InRange(t.LocalPosition.X, 10f, 30f);
            Assert.InRange(t.LocalPosition.Y, -5f, 5f);
            Assert.Equal(0f, t.LocalPosition.Z);
            turns.Add((int)Angles.Wrap360(t.LocalRotationZ));
        }
        // Random turns may coincide in whole degrees, so twelve pieces need only show more than
        // six different ones.
        Assert.True(turns.Count > 6);
        // The colliders follow their pieces.
        world.Host.Step();
        var first = group.Transform.GetChild(0);
        Assert.True(Physics.OverlapCircle(first.Position, 0.1f).Length > 0);
    }

    [Fact]
    public void The_slow_time_trigger_slows_the_world_once_in_its_lifetime()
    {
        var trigger = Spawn<SlowTimeOnHit>("prefabs/hazards/slowTime", Vector3.Zero);
        // Taken before the slowdown, to prove that the trigger puts back the very same step.
        float normalStep = Time.FixedDeltaTime;
        var ball = Ball(new Vector3(0f, 3f, 0f));
        Assert.True(world.Host.RunUntil(() => trigger.slowing, 2.0));
        Assert.Equal(SlowTimeOnHit.SLOW_SCALE, Time.TimeScale);

        world.Host.RunFor(SlowTimeOnHit.SLOW_SECONDS + 0.1);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(normalStep, Time.FixedDeltaTime);

        // The same ball falls onto the trigger again, this time from rest; time must be running at
        // full scale afterwards.
        ball.Position = new Vector3(0f, 3f, 0f);
        ball.Velocity = Vector3.Zero;
        world.Host.RunFor(2.0);
        Assert.Equal(1f, Time.TimeScale);
    }
}
