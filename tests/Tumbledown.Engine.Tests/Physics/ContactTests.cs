using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using static Tumbledown.Engine.Tests.Physics.PhysicsTestScene;
using Query = Tumbledown.Engine.Physics.Physics;

namespace Tumbledown.Engine.Tests.Physics;

public class ContactTests
{
    [Theory]
    [InlineData(2f, 1f / 60f)]
    [InlineData(5f, 1f / 60f)]
    [InlineData(12f, 1f / 60f)]
    [InlineData(30f, 1f / 60f)]
    [InlineData(5f, 1f / 120f)]
    [InlineData(30f, 0.02f)]
    public void A_dropped_box_enters_at_free_fall_speed_stays_while_resting_and_exits_when_lifted(float height, float step)
    {
        var host = Host(step);
        Ground();
        var box = Box("Box", new Vector2(0f, height + 0.5f), Vector2.One);
        var rec = box.GameObject.AddComponent<CallbackRecorder>();

        Assert.True(host.RunUntil(() => rec.Count("enter") > 0, 10));
        var enter = rec.Calls.Single(c => c.Kind == "enter");
        float expected = MathF.Sqrt(2f * Gravity * height);
        Assert.InRange(enter.RelativeVelocity.Length(), expected * 0.95f, expected * 1.05f);
        Assert.True(enter.RelativeVelocity.Y > 0f, "seen from the box, the ground comes up at it");
        Assert.InRange(enter.Contacts, 1, 2);

        Steps(host, 120);
        var stays = rec.Calls.Where(c => c.Kind == "stay").Select(c => c.Step).ToList();
        long last = World(host).StepCount;
        Assert.Equal(Enumerable.Range((int)enter.Step + 1, (int)(last - enter.Step)).Select(i => (long)i), stays);
        Assert.Equal(0, rec.Count("exit"));

        box.Position = new Vector3(0f, 5f, 0f);
        Steps(host, 1);
        Assert.Equal(1, rec.Count("exit"));
        Assert.Equal(1, rec.Count("enter"));
        int staysAfterLift = rec.Calls.Count(c => c.Kind == "stay" && c.Step > last);
        Assert.Equal(0, staysAfterLift);
    }

    [Fact]
    public void Stays_reach_the_side_that_reads_them_when_the_other_reads_only_enter_and_exit()
    {
        var host = Host();
        var ground = Ground();
        var stays = ground.GameObject.AddComponent<StayCounter>();
        var box = Box("Box", new Vector2(0f, 1f), Vector2.One);
        var touches = box.GameObject.AddComponent<TouchCounter>();
        Steps(host, 60);
        Assert.Equal((1, 0), (touches.Enters, touches.Exits));
        Assert.InRange(stays.Stays, 30, 59);

        box.Position = new Vector3(0f, 5f, 0f);
        Steps(host, 1);
        Assert.Equal((1, 1), (touches.Enters, touches.Exits));
    }

    sealed class StayCounter : Behaviour
    {
        public int Stays;

        protected internal override void OnCollisionStay(Collision collision) => Stays++;
    }

    sealed class TouchCounter : Behaviour
    {
        public int Enters, Exits;

        protected internal override void OnCollisionEnter(Collision collision) => Enters++;

        protected internal override void OnCollisionExit(Collision collision) => Exits++;
    }

    [Fact]
    public void A_box_resting_on_an_edge_chain_is_one_touch_even_across_two_edges()
    {
        var host = Host();
        var terrain = new GameObject("Terrain");
        terrain.AddComponent<EdgeCollider>().Points = [new(-10f, 0f), new(0f, 0f), new(10f, 0f)];
        var box = Box("Box", new Vector2(0f, 1f), new Vector2(2f, 1f));
        var rec = box.GameObject.AddComponent<CallbackRecorder>();
        Steps(host, 90);
        Assert.Equal(1, rec.Count("enter"));
        Assert.Equal(0, rec.Count("exit"));
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_once_each_and_does_not_stop_the_body()
    {
        var host = Host();
        var trigger = Zone(new Vector2(0f, 5f), new Vector2(4f, 2f));
        var zone = trigger.GameObject;
        var zoneRec = zone.AddComponent<CallbackRecorder>();
        var ball = Ball("Ball", new Vector2(0f, 9f), 0.3f);
        var ballRec = ball.GameObject.AddComponent<CallbackRecorder>();

        Steps(host, 90);

        Assert.True(ball.Position.Y < 3f, "the trigger must not hold the ball up");
        Assert.Equal(1, zoneRec.Count("trigger-enter"));
        Assert.Equal(1, zoneRec.Count("trigger-exit"));
        Assert.Equal(1, ballRec.Count("trigger-enter"));
        Assert.Equal(1, ballRec.Count("trigger-exit"));
        Assert.True(zoneRec.Count("trigger-stay") > 0);
        Assert.Equal(0, zoneRec.Count("enter"));
    }

    [Fact]
    public void A_trigger_narrowed_to_one_layer_senses_only_bodies_of_that_layer()
    {
        var host = Host();
        var trigger = Zone(new Vector2(0f, 5f), new Vector2(8f, 2f));
        var zone = trigger.GameObject;
        trigger.ContactLayers = LayerMask.GetMask("Doll");
        var zoneRec = zone.AddComponent<CallbackRecorder>();
        var doll = Ball("DollBall", new Vector2(-2f, 9f), 0.3f);
        doll.GameObject.Layer = LayerMask.NameToLayer("Doll");
        var other = Ball("VehicleBall", new Vector2(2f, 9f), 0.3f);
        other.GameObject.Layer = LayerMask.NameToLayer("Vehicle");
        var otherRec = other.GameObject.AddComponent<CallbackRecorder>();

        Steps(host, 90);

        Assert.Equal(["DollBall"], zoneRec.Calls.Where(c => c.Kind == "trigger-enter").Select(c => c.Other));
        Assert.Equal(0, otherRec.Count("trigger-enter"));
    }

    [Fact]
    public void A_trigger_narrowed_to_nothing_and_widened_again_reports_exit_then_enter()
    {
        var host = Host();
        Ground();
        var trigger = Zone(new Vector2(0f, 1f), new Vector2(6f, 4f));
        var zone = trigger.GameObject;
        var rec = zone.AddComponent<CallbackRecorder>();
        var box = Box("Box", new Vector2(0f, 0.5f), Vector2.One);
        Steps(host, 30);
        Assert.Equal(1, rec.Count("trigger-enter"));

        trigger.ContactLayers = 0;
        Steps(host, 30);
        Assert.Equal(1, rec.Count("trigger-exit"));
        int staysWhileNarrowed = rec.Calls.Count(c => c.Kind == "trigger-stay" && c.Step > World(host).StepCount - 29);
        Assert.Equal(0, staysWhileNarrowed);

        // Like any new touch, one with a body already asleep inside begins when the body wakes.
        trigger.ContactLayers = LayerMask.Everything;
        box.WakeUp();
        Steps(host, 30);
        Assert.Equal(2, rec.Count("trigger-enter"));
    }

    [Fact]
    public void Narrowing_a_colliders_layers_at_run_time_ends_a_resting_touch()
    {
        var host = Host();
        var ground = Ground();
        ground.GameObject.Layer = LayerMask.NameToLayer("Ground");
        var box = Box("Box", new Vector2(0f, 0.5f), Vector2.One);
        var rec = box.GameObject.AddComponent<CallbackRecorder>();
        Steps(host, 30);
        Assert.Equal(1, rec.Count("enter"));

        box.GetComponent<Collider>()!.ContactLayers = LayerMask.GetMask("Doll");
        Steps(host, 60);
        Assert.Equal(1, rec.Count("exit"));
        Assert.True(box.Position.Y < -2f, "the box no longer meets the ground's layer");
    }

    [Fact]
    public void Ignored_pairs_pass_through_and_an_existing_touch_ends()
    {
        var host = Host();
        var ground = Ground();
        var resting = Box("Resting", new Vector2(0f, 0.5f), Vector2.One);
        var rec = resting.GameObject.AddComponent<CallbackRecorder>();
        Steps(host, 30);
        Assert.Equal(1, rec.Count("enter"));

        var restingCollider = resting.GetComponent<Collider>()!;
        Query.IgnoreCollision(restingCollider, ground);
        Steps(host, 1);
        Assert.Equal(1, rec.Count("exit"));
        Steps(host, 60);
        Assert.True(resting.Position.Y < -3f, "an ignored pair must pass through");

        var faller = Box("Faller", new Vector2(0f, 3f), Vector2.One);
        var other = Box("Other", new Vector2(0f, 0.5f), Vector2.One, kinematic: true);
        Query.IgnoreCollision(faller.GetComponent<Collider>()!, other.GetComponent<Collider>()!);
        Assert.True(Query.GetIgnoreCollision(other.GetComponent<Collider>()!, faller.GetComponent<Collider>()!));
        Steps(host, 60);
        Assert.True(faller.Position.Y < 0.6f && faller.Position.Y > 0.3f, $"the faller passes the ignored box and lands on the ground, at {faller.Position.Y}");
    }

    [Fact]
    public void A_set_ignored_within_itself_passes_through_itself_and_one_pair_can_be_restored()
    {
        var host = Host();
        Ground();
        // A stack of three boxes, each dropped onto the one below; the set ignores itself.
        var low = Box("Low", new Vector2(0f, 0.5f), Vector2.One, kinematic: true);
        var middle = Box("Middle", new Vector2(0f, 3f), Vector2.One);
        var top = Box("Top", new Vector2(0f, 6f), Vector2.One);
        Collider C(Rigidbody rb) => rb.GetComponent<Collider>()!;
        Query.IgnoreCollisionWithin([C(low), C(middle), C(top)]);
        Assert.True(Query.GetIgnoreCollision(C(top), C(low)));
        Steps(host, 90);
        Assert.True(middle.Position.Y < 0.6f && top.Position.Y < 0.6f, "both fall past the low box onto the ground");

        // Restoring one pair brings back that pair only: the top box lands on the middle one, not the low one.
        Query.IgnoreCollision(C(top), C(middle), ignore: false);
        Assert.False(Query.GetIgnoreCollision(C(middle), C(top)));
        Assert.True(Query.GetIgnoreCollision(C(top), C(low)));
        top.Position = new Vector3(0f, 6f, 0f);
        Steps(host, 90);
        Assert.InRange(top.Position.Y, 1.3f, 1.7f);
    }

    [Theory]
    [InlineData("Debris", "Doll", false)]
    [InlineData("Debris", "Default", true)]
    [InlineData("Default", "Default", true)]
    public void The_layer_matrix_decides_who_collides(string fallerLayer, string groundLayer, bool collides)
    {
        var host = Host();
        var ground = Ground();
        ground.GameObject.Layer = LayerMask.NameToLayer(groundLayer);
        var box = Box("Box", new Vector2(0f, 2f), Vector2.One);
        box.GameObject.Layer = LayerMask.NameToLayer(fallerLayer);
        Steps(host, 90);
        Assert.Equal(collides, box.Position.Y > 0f);
    }

    [Fact]
    public void Changing_a_layer_at_run_time_lets_a_resting_body_fall_through()
    {
        var host = Host();
        var ground = Ground();
        ground.GameObject.Layer = LayerMask.NameToLayer("Doll");
        var box = Box("Box", new Vector2(0f, 0.5f), Vector2.One);
        Steps(host, 30);
        Assert.True(box.Position.Y > 0.3f);
        box.GameObject.Layer = 31;
        World(host).IgnoreLayerCollision(31, LayerMask.NameToLayer("Doll"));
        Steps(host, 60);
        Assert.True(box.Position.Y < -2f);
    }

    [Fact]
    public void Handlers_may_destroy_and_create_bodies_during_delivery()
    {
        var host = Host();
        Ground();
        var a = Box("A", new Vector2(0f, 1f), Vector2.One);
        a.GameObject.AddComponent<SpawnOnHit>();
        var b = Box("B", new Vector2(3f, 1f), Vector2.One);
        b.GameObject.AddComponent<SpawnOnHit>();
        Steps(host, 60);
        Assert.True(a.IsDestroyed && b.IsDestroyed);
        var spawned = EngineObject.FindObjectsOfType<Rigidbody>();
        Assert.Equal(2, spawned.Count);
        Assert.All(spawned, rb => Assert.True(rb.Position.Y > 0f && rb.Position.Y < 1f, "the new bodies land on the ground"));
    }

    sealed class SpawnOnHit : Behaviour
    {
        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (collision.GameObject.Name != "Ground")
                return;
            var p = Transform.Position;
            DestroyImmediate(GameObject);
            Box("Spawned", new Vector2(p.X, p.Y + 0.5f), new Vector2(0.5f, 0.5f));
        }
    }
}
