/*
 * Runs one scene of a ragdoll, a vehicle and boxes without a display and checks that it repeats
 * exactly, stays assembled and costs little memory. Each test creates its host first and then
 * builds the bodies, because Build takes only the scene description and no host. RunScene serves
 * the repeatability test by hashing the bodies before and after stepping; the other tests step the
 * world and read it directly.
 */
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Scenarios;
using static Tumbledown.Engine.Tests.Physics.PhysicsTestScene;

namespace Tumbledown.Engine.Tests.Physics;

/// <summary>
/// xUnit runs classes of the same collection one after another, which keeps the measuring tests
/// from overlapping.
/// </summary>
[Collection(AllocationMeasurements.Name)]
public class SceneTests
{
    static ulong RunScene(int steps, out ulong initial)
    {
        var host = Host();
        var bodies = PhysicsScenarios.Build(PhysicsScenarios.RagdollVehicleBoxes());
        initial = PhysicsScenarios.StateHash(bodies);
        Steps(host, steps);
        return PhysicsScenarios.StateHash(bodies);
    }

    [Fact]
    public void The_same_scene_gives_the_same_state_after_600_steps()
    {
        ulong first = RunScene(600, out ulong start);
        ulong second = 0;
        // The second run gets a thread of its own, so state left on the first thread cannot help
        // it match. Join must come before the asserts, since the lambda writes the captured local.
        var thread = new Thread(() => second = RunScene(600, out _));
        thread.Start();
        thread.Join();
        // Without this check a scene that never moved would pass as repeatable.
        Assert.NotEqual(start, first);
        Assert.Equal(first, second);
    }

    [Fact]
    public void The_benchmark_scene_holds_together()
    {
        var host = Host();
        var d = PhysicsScenarios.RagdollVehicleBoxes();
        var bodies = PhysicsScenarios.Build(d);
        Assert.Equal(14 + 5 + 60, bodies.Count);
        // Zero is accepted before the first step; after the 300 steps the count must be exactly
        // 17.
        Assert.Equal(13 + 4, World(host).JointCount == 0 ? 17 : World(host).JointCount);
        Steps(host, 300);
        Assert.Equal(17, World(host).JointCount);
        // The vehicle drives off to the right on its motors.
        var chassis = bodies[d.Bodies.FindIndex(b => b.Name == "Chassis")];
        Assert.True(chassis.Position.X > 13f, $"the vehicle stayed at {chassis.Position.X}");
        Assert.All(bodies, rb => Assert.True(rb.Position.Y > -0.5f, $"{rb.Name} fell through the terrain"));
    }

    [Fact]
    public void A_steady_step_of_the_layer_allocates_no_more_than_raw_Aether_on_the_same_scene()
    {
        // Aether itself allocates in some time-of-impact paths; the layer must add nothing of its own.
        var d = PhysicsScenarios.RagdollVehicleBoxes();
        var raw = new RawAetherScene(d);
        // Four simulated seconds of warm-up let buffers grow before the count starts.
        for (int i = 0; i < 240; i++)
            raw.Step(1f / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
            raw.Step(1f / 60f);
        long rawBytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var host = Host();
        PhysicsScenarios.Build(d);
        var world = World(host);
        for (int i = 0; i < 240; i++)
            world.FixedStep(1f / 60f);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
            world.FixedStep(1f / 60f);
        long layerBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // 512 bytes over 120 steps is about 4 per step, less than the smallest .NET object, so
        // even one new object per step would fail.
        Assert.True(layerBytes <= rawBytes + 512, $"the layer allocated {layerBytes} bytes in 120 steps, raw Aether {rawBytes}");
    }
}
