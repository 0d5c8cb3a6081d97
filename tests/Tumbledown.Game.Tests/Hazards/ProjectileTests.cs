/*
 * Fires arrows and blades at dolls, walls, crates and ground, and wakes the showers and turrets
 * that release them, checking where things stick, what they hurt and when they go off. A test
 * builds its scene in the `world` field, mostly from templates, and starts the action through
 * shoot(), look() or a doll dropped into a range. Nothing moves until the host is advanced, so
 * results are read only after Step, RunFor or RunUntil. Dolls must be started with StartSimulate,
 * which the helpers do one step after creating them.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Tests.Ragdoll;
using Tumbledown.Game.Vehicles.Kits;

namespace Tumbledown.Game.Tests.Hazards;

public sealed class ProjectileTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so a case gets a DollWorld of its own.
    /// </summary>
    readonly DollWorld world = new();

    /// <summary>
    /// The rotation is about z, so 0 degrees sends a projectile towards positive x and -90 sends it
    /// down. The null-forgiving operator checks nothing at run time: a template without a T gives
    /// null here and fails later, at its first use.
    /// </summary>
    T Spawn<T>(string template, Vector3 at, float degrees = 0f) where T : Component =>
        world.Load(template).Instantiate(at, Angles.FromZDegrees(degrees)).GetComponent<T>()!;

    /// <summary>A launched doll hanging in the air with every part of it rushing left.</summary>
    Doll RushingDoll(Vector3 at, float partMultiplier)
    {
        var doll = world.Doll(at);
        world.Host.Step();
        doll.StartSimulate(0f, null);
        world.Host.Step();
        // The speeds are written after StartSimulate has had its step, so nothing done by that
        // start can overwrite them.
        foreach (var part in doll.parts.Values)
        {
            part.partDamageMulti = partMultiplier;
            part.rigidbody!.Velocity = new Vector3(-20f, 0f, 0f);
        }
        return doll;
    }

    /// <summary>
    /// Damage is arrow speed times part multiplier with the fraction dropped: 41 x 1.25 = 51.25
    /// gives 51, and 41 x 1.5 = 61.5 gives 61 where rounding would give 62. The doll's own 20 units
    /// per second towards the arrow adds nothing.
    /// </summary>
    [Theory]
    [InlineData(40f, 1.5f, 60)]
    [InlineData(41f, 1.25f, 51)]
    [InlineData(41f, 1.5f, 61)]
    public void An_arrow_hurts_the_part_it_sticks_in_by_its_speed_and_pins_the_doll(float speed, float multiplier, int damage)
    {
        world.Simulating();
        var doll = RushingDoll(new Vector3(0f, 20f, 0f), multiplier);
        // Handlers go on all the parts because the arrow may meet a part other than the hip it is
        // aimed at.
        var hits = new List<(int Damage, DollPart Part)>();
        foreach (var part in doll.parts.Values)
            part.OnHit += (d, p) => hits.Add((d, p));
        var hip = doll.hip!.Transform.Position;
        // Three units of gap close at about 60 units per second, so the hit comes after roughly
        // 0.05 seconds, well inside the one-second limit below.
        var arrow = Spawn<Arrow>("prefabs/hazards/arrow", hip - new Vector3(3f, 0f, 0f));
        arrow.speed = speed;
        arrow.shoot();

        Assert.True(world.Host.RunUntil(() => !arrow.flying, 1.0));

        // Single fails on no hit and on a second one, so one arrow must hurt one part once.
        var (dealt, into) = Assert.Single(hits);
        Assert.Equal(damage, dealt);
        Assert.Equal(into.GameObject.Name, arrow.attachedName);
        // Pinned: the doll rushed left at 20 and is all but still now.
        foreach (var part in doll.parts.Values)
            Assert.True(part.rigidbody!.Velocity.Length() < 4f, $"{part.GameObject.Name} still moves at {part.rigidbody.Velocity.Length()}");
        // Checked on the hip whichever part was struck: the stuck arrow must not push against the
        // doll it pins.
        Assert.True(Physics.GetIgnoreCollision(doll.hip.GetComponent<Collider>()!, arrow.collider!));
    }

    [Fact]
    public void An_arrow_stops_short_of_a_wall_and_hangs_there()
    {
        var wall = world.Wall(20f);
        var arrow = Spawn<Arrow>("prefabs/hazards/arrow", new Vector3(0f, 5f, 0f));
        arrow.shoot();

        Assert.True(world.Host.RunUntil(() => !arrow.flying, 2.0));
        // The near face of the wall made by Wall(20f) is at x = 19.
        float wallFace = 19f;
        var stuckAt = arrow.Transform.Position;
        // The arrow may stop up to LOOK_AHEAD before the face but not beyond it.
        Assert.InRange(wallFace - stuckAt.X, 0f, Projectile.LOOK_AHEAD);
        // A further 120 steps would show a stuck arrow that still falls or drifts; both
        // coordinates must hold to two decimals.
        world.Host.Step(120);
        Assert.Equal(stuckAt.X, arrow.Transform.Position.X, 2);
        Assert.Equal(stuckAt.Y, arrow.Transform.Position.Y, 2);
        Assert.Equal("Wall", arrow.attachedName);
        Assert.True(Physics.GetIgnoreCollision(arrow.collider!, wall.GetComponent<Collider>()!));
    }

    [Fact]
    public void An_arrow_into_a_tnt_crate_sets_it_off_and_is_gone()
    {
        world.Floor();
        var tnt = Spawn<Explosive>("prefabs/props/prop3", new Vector3(8f, 0f, 0f));
        // The crate gets ten steps on the floor before the arrow is launched at it.
        world.Host.Step(10);
        var arrow = Spawn<Arrow>("prefabs/hazards/arrow", new Vector3(0f, 0.6f, 0f));
        arrow.shoot();

        world.Host.Step(30);

        Assert.True(tnt.hasBlown);
        Assert.True(arrow.IsDestroyed);
    }

    [Fact]
    public void A_shower_of_three_pairs_lets_them_go_one_delay_apart_starting_at_once()
    {
        // arrowCount counts pairs, so three means six arrows. With a delay of 0.5 the pairs leave
        // at about 0, 0.5 and 1.0 seconds after the shower wakes.
        var shower = Spawn<ArrowShower>("prefabs/hazards/arrowShower", new Vector3(0f, 0f, 0f), 0f);
        shower.arrowCount = 3;
        shower.delayShoot = 0.5f;
        var doll = world.Doll(new Vector3(0f, 4f, 0f));
        world.Host.Step();
        doll.StartSimulate(0f, null);

        var counts = new List<int>();
        // canAttack turning false marks time zero. The samples then fall at about 0, 0.45, 0.55,
        // 1.05 and 2.55 seconds, giving 2, 2, 4, 6 and 6; the last shows that no fourth pair
        // follows.
        Assert.True(world.Host.RunUntil(() => !shower.canAttack, 1.0));
        counts.Add(FlyingArrows());
        world.Host.RunFor(0.45);
        counts.Add(FlyingArrows());
        world.Host.RunFor(0.1);
        counts.Add(FlyingArrows());
        world.Host.RunFor(0.5);
        counts.Add(FlyingArrows());
        world.Host.RunFor(1.5);
        counts.Add(FlyingArrows());

        Assert.Equal([2, 2, 4, 6, 6], counts);
    }

    public static TheoryData<string> Shooters => new() { "prefabs/hazards/arrowShower", "prefabs/hazards/arrowTurret", "prefabs/hazards/bladeTurret" };

    /// <summary>Whether the shower or turret on <paramref name="shooter"/> may still fire.</summary>
    static bool Armed(GameObject shooter) => shooter.GetComponent<ArrowShower>()?.canAttack ?? shooter.GetComponent<Turret>()!.canAttack;

    [Theory]
    [MemberData(nameof(Shooters))]
    public void A_shooters_range_is_woken_by_a_doll_part_and_not_by_a_vehicle_piece(string template)
    {
        var shooter = world.Load(template).Instantiate(Vector3.Zero, Quaternion.Identity);
        // The piece is a solid body placed exactly where the doll is dropped later, so the two
        // checks differ in what enters the range and not in where.
        var piece = new GameObject("Piece") { Layer = LayerMask.NameToLayer("Vehicle") };
        piece.Transform.Position = new Vector3(0f, 4f, 0f);
        piece.AddComponent<Rigidbody>();
        piece.AddComponent<BoxCollider>().Size = new Vector2(2f, 1f);
        world.Host.RunFor(0.2);
        Assert.True(Armed(shooter), "a vehicle piece inside the range must not start the shooter");

        DropDoll(new Vector3(0f, 4f, 0f));
        Assert.True(world.Host.RunUntil(() => !Armed(shooter), 1.0), "a doll part inside the range starts it");
    }

    [Theory]
    [MemberData(nameof(Shooters))]
    public void A_spent_shooter_senses_nothing_until_it_is_rearmed(string template)
    {
        var shooter = world.Load(template).Instantiate(Vector3.Zero, Quaternion.Identity);
        world.Floor(2f);
        DropDoll(new Vector3(0f, 4f, 0f));
        Assert.True(world.Host.RunUntil(() => !Armed(shooter), 1.0));

        // The counter is added only once the shooter is spent, so the contacts that woke it are
        // not counted.
        var counter = shooter.AddComponent<TriggerCounter>();
        world.Host.RunFor(0.3);
        Assert.Equal(0, counter.Stays);

        if (shooter.GetComponent<ArrowShower>() is { } shower)
            shower.allowShoot();
        else
            shooter.GetComponent<Turret>()!.allowShoot();
        // A second doll is dropped because waking has to come from a part entering the range after
        // the rearming.
        DropDoll(new Vector3(1f, 5f, 0f));
        Assert.True(world.Host.RunUntil(() => !Armed(shooter), 1.0), "re-armed, it wakes on a doll part entering its range");
    }

    /// <summary>
    /// Leaves the doll started but not yet moved on: the caller must advance the host before it can
    /// fall or touch anything.
    /// </summary>
    void DropDoll(Vector3 at)
    {
        var doll = world.Doll(at);
        world.Host.Step();
        doll.StartSimulate(0f, null);
    }

    /// <summary>
    /// Sits on the shooter's own object, so a count of zero means no stay callback reached that
    /// object.
    /// </summary>
    sealed class TriggerCounter : Behaviour
    {
        public int Stays;

        protected override void OnTriggerStay(Collider other) => Stays++;
    }

    /// <summary>
    /// Counts the arrows that exist, stuck ones included, since `flying` is not looked at.
    /// </summary>
    static int FlyingArrows() => EngineObject.FindObjectsOfType<Arrow>().Count;

    [Fact]
    public void An_arrow_turret_fires_its_own_count_before_the_first_reset_and_ten_after()
    {
        var turret = Spawn<ArrowTurret>("prefabs/hazards/arrowTurret", Vector3.Zero);
        Assert.Equal(4, turret.arrowCount);
        // Ten shots 0.05 seconds apart need about half a second, which fits in the two seconds
        // Burst waits.
        turret.delayShoot = 0.05f;

        Assert.Equal(4, Burst(turret));
        // Burst returns the arrows in the whole world, so the first four must go or the second
        // count would include them.
        foreach (var arrow in EngineObject.FindObjectsOfType<Arrow>())
            EngineObject.Destroy(arrow.GameObject);
        world.Host.Step();
        turret.ResetObject();
        Assert.Equal(10, Burst(turret));
    }

    /// <summary>
    /// Starts the shooting coroutine directly, so no doll has to enter the range. The result
    /// includes arrows left from before the call.
    /// </summary>
    int Burst(Turret turret)
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(6f, 6f, 0f);
        turret.StartCoroutine(turret.shoot(target.Transform, turret.delayShoot));
        world.Host.RunFor(2.0);
        return FlyingArrows();
    }

    [Fact]
    public void A_turret_looks_along_its_right_axis_at_the_target()
    {
        var turret = Spawn<ArrowTurret>("prefabs/hazards/arrowTurret", Vector3.Zero);
        // The offset (-3, 3) points up and left at 135 degrees, whose unit vector is (-0.7071,
        // 0.7071).
        var target = turret.aimer!.Position + new Vector3(-3f, 3f, 0f);
        turret.look(target);
        var right = turret.aimer.Right;
        Assert.Equal(-MathF.Sqrt(0.5f), right.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), right.Y, 4);
    }

    [Fact]
    public void A_blade_in_the_ground_blows_up_at_once()
    {
        world.Floor();
        var blade = Spawn<ExplodingBlade>("prefabs/hazards/blade", new Vector3(0f, 3f, 0f), -90f);
        blade.shoot();
        Assert.True(world.Host.RunUntil(() => blade.hasBlown, 1.0));
        Assert.False(blade.canAttach);
    }

    [Fact]
    public void A_blade_in_a_doll_blows_up_a_second_later_and_slows_time()
    {
        var gc = world.Simulating();
        gc.GameObject.AddComponent<GameTimeManager>();
        var doll = RushingDoll(new Vector3(0f, 20f, 0f), 1f);
        var blade = Spawn<ExplodingBlade>("prefabs/hazards/blade", doll.hip!.Transform.Position - new Vector3(3f, 0f, 0f));
        blade.shoot();
        Assert.True(world.Host.RunUntil(() => !blade.flying, 1.0));
        // The fuse is timed in game time from the moment the blade stops flying, and the window of
        // -0.02 to +0.05 seconds leaves room for whole steps.
        double stuckAt = Time.GameTime;

        Assert.True(world.Host.RunUntil(() => blade.hasBlown, 2.0));

        Assert.InRange(Time.GameTime - stuckAt, ExplodingBlade.FUSE - 0.02, ExplodingBlade.FUSE + 0.05);
        Assert.Equal(0.5f, Time.TimeScale);
    }
}
