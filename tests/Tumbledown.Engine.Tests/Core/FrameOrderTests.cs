/*
 * Pins down the order of callbacks within a frame and the number of fixed steps a frame runs. The
 * tests set up a HeadlessHost, let Traced behaviours write frame number, name and callback into a
 * shared list, step the host and compare the list. The number is Time.FrameCount at the moment of
 * the callback, so entries made between steps carry the number of the last frame, and 0 means
 * before the first one.
 */
using System.Collections;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    /// <summary>Stands in for physics and input so their places in the frame show up in the trace.</summary>
    sealed class TracingSystem(List<string> trace) : IFixedStepSystem, IFrameSystem
    {
        public void FixedStep(float deltaTime) => trace.Add($"{Time.FrameCount}:physics");

        public void BeforeUpdate() => trace.Add($"{Time.FrameCount}:input");

        public void AfterLateUpdate() => trace.Add($"{Time.FrameCount}:ui");
    }

    /// <summary>
    /// Parks before it traces, so an entry stands for a resume after a fixed step's FixedUpdate
    /// callbacks and not for the start of the sequence.
    /// </summary>
    static IEnumerator FixedWaiter(List<string> trace)
    {
        while (true)
        {
            yield return WaitForFixedUpdate.Instance;
            trace.Add($"{Time.FrameCount}:seq.fixed");
        }
    }

    static IEnumerator FrameWaiter(List<string> trace)
    {
        while (true)
        {
            yield return null;
            trace.Add($"{Time.FrameCount}:seq.frame");
        }
    }

    [Fact]
    public void OneFrameRunsEveryPhaseInTheDocumentedOrder()
    {
        var host = new HeadlessHost { FrameTime = 1.0 / 30.0 };
        var trace = new List<string>();
        host.Runtime.AddSystem(new TracingSystem(trace));
        var a = Traced.Create(trace, "a");
        a.StartCoroutine(FixedWaiter(trace));
        a.StartCoroutine(FrameWaiter(trace));
        // The rate equals the frame time, so the call falls due once in the single frame that is
        // run.
        a.InvokeRepeating(() => trace.Add($"{Time.FrameCount}:invoke"), 0f, 1f / 30f);

        // The callback is the render phase. Destroying the object here shows that destruction
        // comes after rendering but still within frame 1. The frame lasts two fixed steps of 1/60
        // s, hence the doubled fixed block in the expected trace.
        host.Runtime.Frame(host.FrameTime, () =>
        {
            trace.Add($"{Time.FrameCount}:render");
            EngineObject.Destroy(a.GameObject);
        });

        Assert.Equal(
        [
            "0:a.Awake", "0:a.OnEnable",
            "1:a.Start",
            "1:a.FixedUpdate", "1:seq.fixed", "1:physics",
            "1:a.FixedUpdate", "1:seq.fixed", "1:physics",
            "1:input", "1:a.Update", "1:seq.frame", "1:invoke", "1:a.LateUpdate", "1:ui",
            "1:render",
            "1:a.OnDisable", "1:a.OnDestroy",
        ], trace);
    }

    /// <summary>
    /// Scaled frame time is added to a remainder, and whole steps are taken out. With 0.025 s
    /// frames and 0.01 s steps, frame one runs 2 and keeps 0.005 s, and frame two has 0.03 s and
    /// runs 3. A frame runs at most 8 steps: 0.25 s would need 15 at 1/60 s. In the last case the
    /// time adds up to 8.33 steps a frame, which would make the third frame 9 without the limit.
    /// </summary>
    [Theory]
    // time scale, real frame seconds, fixed step, fixed steps expected in each of the first frames
    [InlineData(1f, 1.0 / 30.0, 1f / 60f, new[] { 2, 2, 2, 2 })]
    [InlineData(1f, 1.0 / 60.0, 1f / 60f, new[] { 1, 1, 1, 1 })]
    [InlineData(1f, 0.025, 0.01f, new[] { 2, 3, 2, 3 })]
    [InlineData(0.5f, 1.0 / 60.0, 1f / 60f, new[] { 0, 1, 0, 1, 0, 1 })]
    [InlineData(0.5f, 1.0 / 30.0, 1f / 60f, new[] { 1, 1, 1, 1 })]
    [InlineData(0f, 1.0 / 30.0, 1f / 60f, new[] { 0, 0, 0, 0 })]
    [InlineData(1f, 0.25, 1f / 60f, new[] { 8, 8, 8 })]
    [InlineData(1f, 1.0 / 60.0, 0.002f, new[] { 8, 8, 8, 8, 8 })]
    public void FixedStepsPerFrameComeFromTheScaledAccumulator(float timeScale, double frameTime, float fixedStep, int[] expected)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        var trace = new List<string>();
        Traced.Create(trace, "a");
        Time.TimeScale = timeScale;
        Time.FixedDeltaTime = fixedStep;

        var counts = new List<int>();
        for (int frame = 0; frame < expected.Length; frame++)
        {
            trace.Clear();
            host.Step();
            counts.Add(trace.Count(l => l.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
            // Update has to run in frames without a fixed step too, including those at time scale
            // 0.
            Assert.Contains(trace, l => l.EndsWith(".Update", StringComparison.Ordinal));
        }

        Assert.Equal(expected, counts);
    }

    /// <summary>
    /// At 1/60 s a step, the first three cases ask for 15, 60 and about 9 steps a frame, all above
    /// the limit of 8. The last asks for one and covers the ordinary path.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25)]
    [InlineData(1f, 1.0)]
    [InlineData(0.5f, 0.3)]
    [InlineData(1f, 1.0 / 60.0)]
    public void GameTimeNeverRunsAheadOfTheFixedStepsThatSimulatedIt(float timeScale, double frameTime)
    {
        // A stall cut by the step budget must leave game time and fixed time together, or waits and
        // delayed calls scheduled in FixedUpdate would fire early for ever after.
        var host = new HeadlessHost { FrameTime = frameTime };
        Time.TimeScale = timeScale;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            var clock = host.Runtime.Clock;
            // Game time may lead fixed time by the unspent remainder, at most one step. The small
            // negative bound allows for rounding.
            Assert.InRange(clock.FrameTime - clock.FixedTime, -1e-6, clock.FixedDeltaTime);
        }
    }

    [Fact]
    public void StartComesBeforeTheFirstFixedUpdateAndUpdateOfABehaviourEnabledLater()
    {
        var host = new HeadlessHost { FrameTime = 1.0 / 30.0 };
        var trace = new List<string>();
        var late = Traced.Create(trace, "late");
        // Disabled before the first frame, so Awake and OnEnable have run but Start has not. Start
        // must stay pending through the two frames that follow.
        late.Enabled = false;
        host.Step(2);
        Assert.Equal(["0:late.Awake", "0:late.OnEnable", "0:late.OnDisable"], trace);

        trace.Clear();
        // OnEnable fires inside this assignment, between frames, and so carries frame number 2.
        // Start waits for frame 3, where it precedes both fixed steps.
        late.Enabled = true;
        host.Step();

        Assert.Equal(["2:late.OnEnable", "3:late.Start", "3:late.FixedUpdate", "3:late.FixedUpdate", "3:late.Update", "3:late.LateUpdate"], trace);
    }

    sealed class Spawner : Behaviour
    {
        public List<string> Trace = new();
        public Traced? Spawned;

        protected internal override void Update()
        {
            // Without this check a new object would be created in each Update, and the second step
            // would add further Awake and OnEnable entries.
            if (Spawned == null)
                Spawned = Traced.Create(Trace, "spawned");
        }
    }

    [Fact]
    public void ABehaviourCreatedDuringUpdateStartsNextFrameBeforeItsFirstFixedUpdate()
    {
        var host = new HeadlessHost { FrameTime = 1.0 / 60.0 };
        var spawner = new GameObject("spawner").AddComponent<Spawner>();
        host.Step();
        // Awake and OnEnable run inside Create, in the middle of Update. The new behaviour gets
        // neither Update nor LateUpdate in that frame.
        Assert.Equal(["1:spawned.Awake", "1:spawned.OnEnable"], spawner.Trace);

        host.Step();

        Assert.Equal(
            ["1:spawned.Awake", "1:spawned.OnEnable", "2:spawned.Start", "2:spawned.FixedUpdate", "2:spawned.Update", "2:spawned.LateUpdate"],
            spawner.Trace);
    }

    [Fact]
    public void ADisabledBehaviourGetsNoFrameCallbacks()
    {
        var host = new HeadlessHost();
        var trace = new List<string>();
        var a = Traced.Create(trace, "a");
        host.Step();
        a.Enabled = false;
        // Cleared after disabling, because the assignment itself traces OnDisable.
        trace.Clear();

        host.Step(3);

        Assert.Empty(trace);
    }
}
