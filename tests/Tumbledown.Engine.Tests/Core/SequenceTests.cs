/*
 * Tests coroutines: what each kind of yield waits for, how nested sequences hand back control, and
 * what ends a sequence early. StartCoroutine runs the iterator at once up to its first yield, and
 * the returned handle reports through IsDone whether it has finished or been stopped. The helper
 * iterators write frame numbers or names into lists owned by the tests, which step a HeadlessHost
 * and compare. Frames last 0.125 s unless a test sets another length, so one second is eight
 * frames.
 */
using System.Collections;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

public sealed class SequenceTests
{
    sealed class Host : Behaviour
    {
    }

    static (HeadlessHost Host, Host Owner) Make(double frameTime = 0.125)
    {
        var host = new HeadlessHost { FrameTime = frameTime };
        var owner = new GameObject("owner").AddComponent<Host>();
        return (host, owner);
    }

    /// <summary>
    /// Takes the wait as a plain object, so one helper serves all kinds of wait, including null for
    /// the next frame. The mark is the frame in which the sequence resumed.
    /// </summary>
    static IEnumerator WaitThenMark(object wait, List<int> marks)
    {
        yield return wait;
        marks.Add(Time.FrameCount);
    }

    public static TheoryData<string, float, int?> Waits => new()
    {
        // wait kind, time scale, frame (at 0.125 s per frame) on which a one-second wait ends; null: never within 100 frames
        { "game", 1f, 8 },
        { "game", 0.5f, 16 },
        { "game", 0f, null },
        { "real", 1f, 8 },
        { "real", 0.5f, 8 },
        { "real", 0f, 8 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void GameSecondsFollowTheTimeScaleAndRealSecondsIgnoreIt(string kind, float timeScale, int? endFrame)
    {
        var (host, owner) = Make();
        Time.TimeScale = timeScale;
        var marks = new List<int>();
        object wait = kind == "game" ? new WaitForSeconds(1f) : new WaitForSecondsRealtime(1f);

        owner.StartCoroutine(WaitThenMark(wait, marks));
        host.Step(100);

        // A null end frame becomes an empty list. Comparing the whole list also shows that the
        // wait ended no more than once in the 100 frames.
        Assert.Equal(endFrame is int f ? [f] : [], marks);
    }

    [Fact]
    public void NextFrameMeansTheNextFrameEvenWhenStartedInUpdate()
    {
        var host = new HeadlessHost();
        var marks = new List<int>();
        var starter = new GameObject("s").AddComponent<StartsInUpdate>();
        starter.Marks = marks;

        host.Step(3);

        // Started in frame 1's Update: the yield of null resumes in frame 2, not later in frame 1.
        Assert.Equal([2], marks);
    }

    sealed class StartsInUpdate : Behaviour
    {
        public List<int> Marks = new();
        bool started;

        protected internal override void Update()
        {
            // Without this guard each Update would start another sequence, and three frames would
            // give marks 2 and 3 in place of the single 2.
            if (started)
                return;
            started = true;
            StartCoroutine(WaitThenMark(null!, Marks));
        }
    }

    [Fact]
    public void WaitForFixedUpdateFromAFixedStepResumesInTheNextFixedStep()
    {
        // Frames of 1/30 s hold two fixed steps, so resuming in the next step can be told apart
        // from resuming in the next frame.
        var host = new HeadlessHost { FrameTime = 1.0 / 30.0 };
        var fixedSteps = new List<double>();
        var owner = new GameObject("o").AddComponent<StartsInFixedUpdate>();
        owner.Resumed = fixedSteps;

        host.Step(2);

        // Parked in the first fixed step; it must resume in the second, one step later.
        Assert.Equal(2.0 / 60.0, Assert.Single(fixedSteps), 1e-5);
    }

    sealed class StartsInFixedUpdate : Behaviour
    {
        public List<double> Resumed = new();
        bool started;

        protected internal override void FixedUpdate()
        {
            // Keeps it to one sequence; the test expects a single resume although four fixed steps
            // run.
            if (started)
                return;
            started = true;
            StartCoroutine(Resume());
        }

        IEnumerator Resume()
        {
            yield return WaitForFixedUpdate.Instance;
            Resumed.Add(Time.FixedTime);
        }
    }

    /// <summary>
    /// The sequence changes the step length in frames 10 and 29, after those frames have run their
    /// own fixed steps. Index n of perFrame is frame n + 1, so the three ranges are frames 1 to 10,
    /// 11 to 29 and 30 to 49. Later frames are not checked.
    /// </summary>
    [Fact]
    public void AFixedStepChangedInsideASequenceTakesEffectOnTheNextStep()
    {
        var host = new HeadlessHost { FrameTime = 1.0 / 60.0 };
        var trace = new List<string>();
        var counter = Traced.Create(trace, "c");
        var stepLengths = new List<float>();
        counter.StartCoroutine(ChangeSteps(stepLengths));

        var perFrame = new List<int>();
        for (int frame = 0; frame < 120; frame++)
        {
            trace.Clear();
            host.Step();
            perFrame.Add(trace.Count(l => l.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
        }

        // One step per frame at 1/60 s, two at 1/120 s, and 0.02 s steps cover 20 frames (1/3 s) with 16 steps.
        Assert.All(perFrame.GetRange(0, 10), n => Assert.Equal(1, n));
        Assert.All(perFrame.GetRange(10, 19), n => Assert.Equal(2, n));
        // Twenty frames of 1/60 s last 0.333 s, which is 16.67 steps of 0.02 s; the unfinished
        // step stays in the accumulator.
        Assert.Equal(16, perFrame.GetRange(29, 20).Sum());
        Assert.Equal([1f / 120f, 0.02f], stepLengths);
    }

    static IEnumerator ChangeSteps(List<float> stepLengths)
    {
        // Started before frame 1, so the tenth null ends in frame 10, whose fixed step has already
        // run at the old length.
        for (int i = 0; i < 10; i++)
            yield return null;
        Time.FixedDeltaTime = 1f / 120f;
        yield return WaitForFixedUpdate.Instance;
        // Read inside a fixed step, where DeltaTime gives the step length. It shows that the first
        // step after the change already uses the new one.
        stepLengths.Add(Time.DeltaTime);
        // The first of these nulls is yielded in a fixed step of frame 11 and ends later in that
        // same frame, so the nineteenth ends in frame 29.
        for (int i = 0; i < 19; i++)
            yield return null;
        Time.FixedDeltaTime = 0.02f;
        yield return WaitForFixedUpdate.Instance;
        stepLengths.Add(Time.DeltaTime);
    }

    /// <summary>
    /// Ends the given number of frames after it begins: begun in frame 0 with 2, it ends in frame
    /// 2.
    /// </summary>
    static IEnumerator Inner(List<string> trace, string name, int frames)
    {
        trace.Add($"{Time.FrameCount}:{name} begins");
        for (int i = 0; i < frames; i++)
            yield return null;
        trace.Add($"{Time.FrameCount}:{name} ends");
    }

    /// <summary>
    /// Waits in two ways: by yielding an iterator directly, and by yielding the handle of a
    /// sequence started on its own. Both must hold the parent until the inner one ends.
    /// </summary>
    static IEnumerator Outer(Behaviour owner, List<string> trace)
    {
        trace.Add($"{Time.FrameCount}:outer begins");
        yield return Inner(trace, "nested", 2);
        trace.Add($"{Time.FrameCount}:outer after nested");
        yield return owner.StartCoroutine(Inner(trace, "started", 1));
        trace.Add($"{Time.FrameCount}:outer ends");
    }

    [Fact]
    public void ASequenceWaitsForTheSequencesItYields()
    {
        var (host, owner) = Make();
        var trace = new List<string>();

        // Runs both "begins" entries before any step, which is why they carry frame 0.
        var handle = owner.StartCoroutine(Outer(owner, trace));
        host.Step(6);

        Assert.Equal(
        [
            "0:outer begins", "0:nested begins", "2:nested ends", "2:outer after nested", "2:started begins", "3:started ends",
            // The parent goes on in the same pass in which the sequence it waited for ended.
            "3:outer ends",
        ], trace);
        Assert.True(handle.IsDone);
    }

    /// <summary>
    /// Never ends by itself, so a finished handle proves that something stopped it. It yields
    /// first, so starting it adds no entry, and after that it adds one per frame.
    /// </summary>
    static IEnumerator Counter(List<string> trace, string name)
    {
        while (true)
        {
            yield return null;
            trace.Add(name);
        }
    }

    [Fact]
    public void StoppingByHandleEndsThatSequenceAndItsNestedOnesOnly()
    {
        var (host, owner) = Make();
        var trace = new List<string>();
        var outer = owner.StartCoroutine(NestsCounter(trace));
        var other = owner.StartCoroutine(Counter(trace, "other"));
        host.Step();

        // The outer sequence is parked on its nested counter, so stopping it must silence the
        // counter too. Two more frames then bring two entries from the other sequence and none
        // from the nested one.
        owner.StopCoroutine(outer);
        trace.Clear();
        host.Step(2);

        Assert.True(outer.IsDone);
        Assert.False(other.IsDone);
        Assert.Equal(["other", "other"], trace);
    }

    static IEnumerator NestsCounter(List<string> trace)
    {
        yield return Counter(trace, "nested");
    }

    [Fact]
    public void StopAllCoroutinesEndsOnlyThatBehavioursSequences()
    {
        var (host, owner) = Make();
        // A second behaviour on the same object, so the test tells stopping by behaviour from
        // stopping by object.
        var neighbour = owner.GameObject.AddComponent<Host>();
        var trace = new List<string>();
        var mine = new[] { owner.StartCoroutine(Counter(trace, "a")), owner.StartCoroutine(Counter(trace, "b")) };
        var theirs = neighbour.StartCoroutine(Counter(trace, "n"));

        owner.StopAllCoroutines();
        host.Step(2);

        Assert.All(mine, h => Assert.True(h.IsDone));
        Assert.False(theirs.IsDone);
        Assert.Equal(["n", "n"], trace);
    }

    [Theory]
    [InlineData("deactivate parent")]
    [InlineData("deactivate self")]
    [InlineData("destroy")]
    public void ASequenceOfAnObjectThatLeavesPlayStops(string how)
    {
        var (host, parent) = Make();
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var owner = child.AddComponent<Host>();
        var trace = new List<string>();
        var handle = owner.StartCoroutine(Counter(trace, "tick"));
        host.Step();

        switch (how)
        {
            case "deactivate parent":
                parent.GameObject.SetActive(false);
                break;
            case "deactivate self":
                child.SetActive(false);
                break;
            default:
                EngineObject.Destroy(child);
                break;
        }
        // Gives the destroy case the end of a frame in which to take effect.
        host.Step();
        trace.Clear();
        // Switching the objects back on shows that the sequence was ended and not merely paused.
        // In the destroy case the second call reaches an object that is already gone, and it must
        // not throw.
        parent.GameObject.SetActive(true);
        child.SetActive(true);
        host.Step(3);

        Assert.True(handle.IsDone);
        Assert.Empty(trace);
    }

    [Fact]
    public void ASequenceCannotStartOnAnInactiveObject()
    {
        var (host, owner) = Make();
        owner.GameObject.SetActive(false);
        var trace = new List<string>();
        using var log = Log.Capture();

        // The refused start still returns a handle, already done, so a caller can yield or query
        // it without a null check. The reason appears as a warning in the log.
        var handle = owner.StartCoroutine(Counter(trace, "tick"));
        host.Step(2);

        Assert.True(handle.IsDone);
        Assert.Empty(trace);
        Assert.True(log.Contains(LogLevel.Warning, "inactive"));
    }

    [Fact]
    public void AConditionIsCheckedEveryFrameUntilItHolds()
    {
        var (host, owner) = Make();
        int frames = 0;
        var marks = new List<int>();
        // The condition counts its own calls. Reaching 3 in frame 3 means one check a frame from
        // frame 1 on and none at the start; a total still at 3 after ten frames means it is not
        // called again once it holds.
        owner.StartCoroutine(WaitThenMark(new WaitUntil(() => ++frames >= 3), marks));

        host.Step(10);

        Assert.Equal([3], marks);
        Assert.Equal(3, frames);
    }
}
