/*
 * Checks the hazards that act by touch or by their own motion: saw, piston, boxing glove and
 * steam. Each test loads one from its template into a DollWorld, brings a ball or a whole doll to
 * it and compares the outcome with numbers worked out from the hazard's fields. Where a result is
 * due per physics step, the tests count the steps of the physics world, since a host frame need
 * not hold exactly one.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Tests.Ragdoll;

namespace Tumbledown.Game.Tests.Hazards;

public sealed class ContactHazardTests
{
    readonly DollWorld world = new();

    T Spawn<T>(string template, Vector3 at) where T : Component =>
        world.Load(template).Instantiate(at, Quaternion.Identity).GetComponent<T>()!;

    static Rigidbody Ball(Vector3 at, bool gravity = true)
    {
        var go = new GameObject("Ball");
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.UseGravity = gravity;
        go.AddComponent<CircleCollider>().Radius = 0.3f;
        return body;
    }

    /// <summary>
    /// Several seeds try the random choice of side; whichever comes out must be -1 or 1 and stay
    /// the same while the saw turns.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_saw_left_to_chance_spins_one_way_or_the_other_for_good(int seed)
    {
        var seeded = new DollWorld(seed);
        var saw = seeded.Load("prefabs/hazards/saw").Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Saw>()!;
        int side = saw.rotateSide;
        Assert.Contains(side, new[] { -1, 1 });
        seeded.Host.Step(10);
        Assert.Equal(side, saw.rotateSide);
        // Ten frames turn the blade by a sixth of its speed in degrees. Wrapping to 180 keeps the
        // sign, so a turn the wrong way does not pass.
        Assert.Equal(side * saw.rotateSpeed * 10f / 60f, Angles.Wrap180(saw.rotator!.LocalRotationZ), 1);
    }

    /// <summary>
    /// The sum is rounded to the nearest whole number, and a half goes to the even one: 5 + 9 * 0.5
    /// = 9.5 gives 10, and 5 + 11 * 0.5 = 10.5 gives 10 as well.
    /// </summary>
    [Theory]
    // The doll's minimum damage, contact speed, part multiplier, damage.
    [InlineData(5, 10f, 1.5f, 20)]
    [InlineData(5, 9f, 0.5f, 10)]
    [InlineData(5, 11f, 0.5f, 10)]
    [InlineData(12, 0f, 1f, 12)]
    public void A_saw_cuts_by_the_minimum_plus_the_hit_speed_times_the_multiplier(int minDamage, float speed, float multiplier, int damage) =>
        Assert.Equal(damage, Saw.CutDamage(minDamage, speed, multiplier));

    /// <summary>
    /// Covers both spins with one check: for side 1 the ball must move left, for side -1 right, and
    /// in both cases faster than 1.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_saw_flings_a_body_dropped_on_it_along_its_spin(int side)
    {
        var saw = Spawn<Saw>("prefabs/hazards/saw", Vector3.Zero);
        saw.rotateSide = side;
        var ball = Ball(new Vector3(0f, 2.2f, 0f));
        world.Host.Step(40);
        // Anticlockwise, the top of the blade runs left.
        Assert.True(-side * ball.Velocity.X > 1f, $"ball moves at {ball.Velocity}");
    }

    [Fact]
    public void A_doll_part_lying_on_a_saw_is_cut_at_every_step_of_the_touch()
    {
        world.Simulating();
        var saw = Spawn<Saw>("prefabs/hazards/saw", Vector3.Zero);
        // Without the fling the doll stays on the blade, so the touch lasts long enough to count
        // its cuts.
        saw.torqueHit = 0f;
        var doll = world.Doll(new Vector3(0f, 4f, 0f));
        world.Host.Step();
        doll.StartSimulate(0f, null);
        var cuts = new List<int>();
        foreach (var part in doll.parts.Values)
            part.OnHit += (d, _) => cuts.Add(d);
        // A minimum above zero shows as a cut at every step even when the part barely moves.
        doll.minDamage = -1;
        world.Host.Step(120);
        // The doll first has to fall onto the saw, so only half of the 120 steps need a cut. Cuts
        // are summed over all its parts.
        Assert.True(cuts.Count > 60, $"{cuts.Count} cuts in 120 steps");
    }

    /// <summary>
    /// Speed is stroke over time, 2 / 0.5 = 4, so a step of 0.02 s moves the head 0.08 and the
    /// stroke takes 25 steps. The delay of 0.1 s adds about 5 steps of standing.
    /// </summary>
    [Fact]
    public void A_piston_of_stroke_two_and_half_a_second_extends_and_retracts_in_twenty_five_steps_of_a_fiftieth()
    {
        Time.FixedDeltaTime = 0.02f;
        var piston = Spawn<Piston>("prefabs/hazards/piston", new Vector3(0f, 10f, 0f));
        piston.amount = 2f;
        piston.time = 0.5f;
        piston.delay = 0.1f;
        var head = piston.mover!;
        var ys = new List<float>();
        long last = -1;
        var physics = PhysicsWorld.Of(world.Host.Runtime);
        // 160 samples hold the first partial cycle and a full one after it, about 112 steps in
        // all.
        while (ys.Count < 160)
        {
            world.Host.Step(1, 0.02);
            // A sample is taken only when physics has advanced; a frame without a step would
            // otherwise look like the piston standing still.
            if (physics.StepCount != last)
            {
                last = physics.StepCount;
                ys.Add(head.Transform.LocalPosition.Y);
            }
        }
        Assert.Equal(4f, piston.speed);
        var runs = Runs(ys);
        // Runs of steps moving down (-1), standing (0) and up (1), from the first retraction on
        // (the sampling may have missed the very first move). It stands after extending, never
        // after retracting.
        int first = runs.FindIndex(r => r.Dir == 1);
        Assert.Equal((1, 25), runs[first]);
        Assert.Equal((-1, 25), runs[first + 1]);
        Assert.Equal(0, runs[first + 2].Dir);
        // The wait may end on the fifth step or the one after, depending on how the 0.1 s falls on
        // the steps.
        Assert.InRange(runs[first + 2].Steps, 5, 6);
        Assert.Equal((1, 25), runs[first + 3]);
        Assert.Equal(-2f, ys.Min(), 3);
        Assert.Equal(0f, ys.Max(), 3);
    }

    /// <summary>
    /// Turns sampled heights into runs of equal direction with their lengths. Heights 0, -0.08,
    /// -0.16, -0.16 become (-1, 2), (0, 1): two steps down and one standing. Changes within 0.0001
    /// count as standing, so float noise does not split a run.
    /// </summary>
    static List<(int Dir, int Steps)> Runs(List<float> ys)
    {
        var runs = new List<(int Dir, int Steps)>();
        for (int i = 1; i < ys.Count; i++)
        {
            float d = ys[i] - ys[i - 1];
            int dir = d < -1e-4f ? -1 : d > 1e-4f ? 1 : 0;
            if (runs.Count > 0 && runs[^1].Dir == dir)
                runs[^1] = (dir, runs[^1].Steps + 1);
            else
                runs.Add((dir, 1));
        }
        return runs;
    }

    [Fact]
    public void A_glove_punches_only_the_first_part_that_touches_it_until_it_is_reset()
    {
        world.Floor();
        var glove = Spawn<Boxing>("prefabs/hazards/glove", Vector3.Zero);
        var first = PartBall(new Vector3(-4f, 1.3f, 0f), 10f);
        world.Host.Step(30);
        Assert.False(glove.canActive);
        Assert.Same(first, glove.savedRB);
        // It came at 10 to the right, so leaving faster than 10 to the left takes more than a
        // rebound.
        Assert.True(first.Velocity.X < -10f, $"the punched part moves at {first.Velocity}");

        var second = PartBall(new Vector3(-4f, 1.3f, 0f), 10f);
        world.Host.Step(30);
        // The glove stays spent after its punch, so the second body neither replaces the saved one
        // nor gets the force.
        Assert.Same(first, glove.savedRB);
        Assert.True(second.Velocity.X > -5f, $"an unpunched part rebounds at {second.Velocity}");

        glove.ResetBoxing();
        Assert.True(glove.canActive);
    }

    /// <summary>A lone body that counts as a doll part, thrown at <paramref name="speed"/> to the right.</summary>
    static Rigidbody PartBall(Vector3 at, float speed)
    {
        var body = Ball(at, gravity: false);
        body.GameObject.AddComponent<DollPart>();
        body.Velocity = new Vector3(speed, 0f, 0f);
        return body;
    }

    /// <summary>
    /// The ball has no gravity, so its whole gain in upward speed comes from the steam. Each
    /// physics step must add wind force times time scale times the fixed step.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void Steam_lifts_a_body_by_its_force_times_the_time_scale(float timeScale)
    {
        var steam = Spawn<Steam>("prefabs/hazards/steam", Vector3.Zero);
        var ball = Ball(new Vector3(0f, 3f, 0f), gravity: false);
        var physics = PhysicsWorld.Of(world.Host.Runtime);
        world.Host.Step(5);
        Time.TimeScale = timeScale;
        world.Host.Step(5);
        long from = physics.StepCount;
        float v0 = ball.Velocity.Y;
        // At half time scale ten physics steps take about twenty frames, so the loop waits for
        // steps and the gain is divided by the number really made.
        while (physics.StepCount - from < 10)
            world.Host.Step();
        float perStep = (ball.Velocity.Y - v0) / (physics.StepCount - from);
        Assert.Equal(steam.windForce * timeScale * Time.FixedDeltaTime, perStep, 3);
    }
}
