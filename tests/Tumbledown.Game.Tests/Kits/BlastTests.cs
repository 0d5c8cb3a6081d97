/*
 * Sets off the game's explosions next to bodies and reads the velocities they leave. Kit blasts
 * grow with distance, while an explosive prop gives the same push at any range; dolls are stopped
 * and thrown as a whole, and torn limbs count as loose bodies. Most tests call BlowUp directly and
 * read velocities before the next step, so gravity and contacts cannot blur the numbers. Two tests
 * let a real collision decide whether a charge goes off.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Tests.Ragdoll;
using Tumbledown.Game.Vehicles.Kits;

namespace Tumbledown.Game.Tests.Kits;

public sealed class BlastTests
{
    /// <summary>
    /// Builds a loose body with a small collider. With gravity off and a mass of 1, the velocity
    /// after a blast is the push itself.
    /// </summary>
    static Rigidbody Ball(Vector3 at, float mass = 1f)
    {
        var go = new GameObject("Ball");
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = mass;
        body.UseGravity = false;
        go.AddComponent<CircleCollider>().Radius = 0.2f;
        return body;
    }

    [Theory]
    [InlineData("prefabs/kits/kit0", 1.5f)]
    [InlineData("prefabs/kits/kit2", 1.0f)]
    public void KitBlastsPushHarderTheFartherABodySits(string template, float factor)
    {
        var world = new DollWorld();
        var kit = world.Load(template).Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Kit>()!;
        // All three balls sit on the X axis, so the push should show only in X. The distances
        // double each time to make the growth plain.
        float[] distances = [1f, 2f, 4f];
        var balls = new List<Rigidbody>();
        foreach (float d in distances)
            balls.Add(Ball(new Vector3(d, 0f, 0f)));
        // This ball is 20 units away and must be out of reach; its velocity is compared with
        // exactly zero.
        var outside = Ball(new Vector3(0f, -20f, 0f));
        world.Host.Step();

        // Bomb and Missile each have their own blowForce and BlowUp, so the kit is cast to its
        // type for both.
        float blowForce = kit is Bomb b ? b.blowForce : ((Missile)kit).blowForce;
        if (kit is Bomb bomb)
            bomb.BlowUp();
        else
            ((Missile)kit).BlowUp();

        for (int i = 0; i < distances.Length; i++)
        {
            var v = balls[i].Velocity;
            // Speed is distance times force times the template's factor. For kit0 at distance 4
            // that is 4 * 1.5, or 6 times blowForce; at distance 1 it is 1.5 times.
            Assert.Equal(distances[i] * blowForce * factor, v.X, 3);
            Assert.Equal(0f, v.Y, 3);
        }
        Assert.Equal(Vector3.Zero, outside.Velocity);
        world.Host.Step();
        // The kit removes itself, but the check waits for a step after the blast.
        Assert.True(kit.IsDestroyed);
    }

    [Fact]
    public void AnExplosivePushesEveryBodyAlikeWhateverItsDistance()
    {
        var world = new DollWorld();
        var tnt = world.Load("prefabs/props/prop3").Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Explosive>()!;
        world.Host.Step();
        // The centre is read after the step, so the balls are placed around where the charge
        // really is.
        var center = tnt.Transform.Position;
        var near = Ball(center + new Vector3(1.5f, 0f, 0f));
        var far = Ball(center + new Vector3(0f, 5f, 0f));
        tnt.BlowUp();
        Assert.Equal(tnt.blowForce, near.Velocity.X, 3);
        // The balls stand 1.5 units to the side and 5 units above, yet both get exactly blowForce,
        // each along its own direction.
        Assert.Equal(tnt.blowForce, far.Velocity.Y, 3);
        Assert.Equal(0f, far.Velocity.X, 3);
    }

    [Theory]
    // Speed of the ball thrown at a resting charge, whether it goes off.
    [InlineData(3f, false)]
    [InlineData(25f, true)]
    public void AChargeGoesOffOnlyWhenHitHardEnoughByAMovingBody(float speed, bool blows)
    {
        var world = new DollWorld();
        world.Floor();
        var tnt = world.Load("prefabs/props/prop3").Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Explosive>()!;
        // The charge gets time to settle on the floor, and the check after it shows that landing
        // and resting do not set it off.
        world.Host.Step(30);
        Assert.False(tnt.hasBlown);
        var ball = Ball(new Vector3(-3f, 0.6f, 0f));
        // Gravity is off for the ball, so it flies level towards the charge and its speed decides
        // the outcome.
        ball.Velocity = new Vector3(speed, 0f, 0f);
        world.Host.Step(60);
        Assert.Equal(blows, tnt.hasBlown);
        Assert.Equal(blows, tnt.IsDestroyed);
    }

    [Fact]
    public void ScenerySlammedIntoIsNoTrigger()
    {
        var world = new DollWorld();
        world.Floor();
        var tnt = world.Load("prefabs/props/prop3").Instantiate(new Vector3(0f, 30f, 0f), Quaternion.Identity).GetComponent<Explosive>()!;
        world.Host.Step();
        // The charge hits the floor at 60 or more, far above the 25 that sets it off when a ball
        // strikes it, so the floor being no trigger is what keeps it whole.
        tnt.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, -60f, 0f);
        world.Host.Step(60);
        Assert.False(tnt.hasBlown);
        // Shows that the charge really came down to the floor; without this, a charge that never
        // landed would pass as well.
        Assert.True(tnt.Transform.Position.Y < 1f);
    }

    [Fact]
    public void ADollInTheBlastIsStoppedOnceAndThrownAwayFromIt()
    {
        var world = new DollWorld();
        var doll = world.Doll(new Vector3(0f, 10f, 0f));
        world.Host.Step();
        // The doll has to be simulating, and stepped once, before its parts move as separate
        // bodies that the blast can throw.
        doll.StartSimulate(0f, null);
        world.Host.Step();
        // The charge goes 2 units to the left of the hip, so the velocity of -80 in X given to the
        // parts points towards it.
        var hipPosition = doll.hip!.Transform.Position;
        var tnt = world.Load("prefabs/props/prop3").Instantiate(hipPosition - new Vector3(2f, 0f, 0f), Quaternion.Identity).GetComponent<Explosive>()!;
        world.Host.Step();
        // Every part rushes at the charge, faster than one push could turn round unless the doll is stopped first.
        foreach (var part in doll.parts.Values)
            part.rigidbody!.Velocity = new Vector3(-80f, 0f, 0f);
        var center = tnt.Transform.Position;

        tnt.BlowUp();

        int still = 0;
        foreach (var (name, part) in doll.parts)
        {
            var body = part.rigidbody!;
            var away = Vector3.Normalize(body.Transform.Position - center);
            // The part of the velocity that points away from the centre: positive means thrown
            // off, negative means still rushing in.
            float along = Vector3.Dot(body.Velocity, away);
            // The part whose collider came first stops the doll and gets no push of its own.
            if (body.Velocity.Length() < 1e-3f && part != doll.hip)
            {
                still++;
                continue;
            }
            // Stopped once: a part reset after its push (a reset per part) would stand still here,
            // one never reset would still rush at the charge.
            Assert.True(along > 10f, $"{name} moves {along} away from the blast");
        }
        // At most one part may stand still. The hip is never counted here, because it takes the
        // doll's push and has to move.
        Assert.InRange(still, 0, 1);
        // The hip gets the doll's push and, at most, its own as a body: never one per part.
        float hipSpeed = doll.hip.rigidbody!.Velocity.Length();
        // The speed that one push gives the hip. The allowed range runs from one to two of these
        // with one percent to spare, so a third push would fail.
        float one = tnt.blowForce / doll.hip.rigidbody.Mass;
        Assert.InRange(hipSpeed, one * 0.99f, 2f * one * 1.01f);
    }

    [Fact]
    public void A_limb_torn_off_is_pushed_like_any_body_and_leaves_the_rest_of_the_doll_alone()
    {
        var world = new DollWorld();
        var doll = world.Doll(new Vector3(0f, 10f, 0f));
        world.Host.Step();
        doll.StartSimulate(0f, null);
        world.Host.Step();
        var foot = doll.getPart("LeftFoot");
        // Destroying the joint stands in for a limb torn off in play. The steps after it let the
        // part notice and mark itself as teared.
        EngineObject.Destroy(foot.partHingeJoint!);
        world.Host.Step(2);
        Assert.True(foot.teared);
        // The foot is moved 40 units away, and the charge is placed 2 units to its left. That
        // leaves the rest of the doll far off and makes the expected push point along +X.
        foot.rigidbody!.Position = new Vector3(40f, 10f, 0f);
        world.Host.Step();
        var tnt = world.Load("prefabs/props/prop3").Instantiate(new Vector3(38f, 10f, 0f), Quaternion.Identity).GetComponent<Explosive>()!;
        world.Host.Step();
        // Taken right before the blast with no step in between, so the falling hip must have
        // exactly this velocity afterwards. Any change could come only from the blast reaching the
        // doll through its torn foot.
        var hipVelocity = doll.hip!.rigidbody!.Velocity;

        tnt.BlowUp();

        Assert.Equal(hipVelocity, doll.hip.rigidbody.Velocity);
        Assert.True(foot.rigidbody.Velocity.X > 1f, $"the foot moves at {foot.rigidbody.Velocity}");
    }
}
