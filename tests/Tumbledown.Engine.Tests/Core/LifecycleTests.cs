/*
 * Tests when objects and components wake, are enabled, are disabled and are destroyed. Traced
 * behaviours log their callbacks with the frame number, and the tests compare that list after
 * calling Destroy, SetActive or SetParent. SetActive and SetParent fire callbacks inside the call,
 * Destroy waits for the end of the frame, and a build scope holds waking back until it is
 * disposed. Destroyed objects are checked with == null, since the variable still holds a reference
 * and the engine's operator is what reports them gone.
 */
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// Calls Destroy from inside a frame and notes whether the target is still usable straight
    /// afterwards. The test sets Target between steps; clearing it here makes the destroy happen
    /// once.
    /// </summary>
    sealed class DestroysInUpdate : Behaviour
    {
        public GameObject? Target;
        public bool TargetAliveAfterDestroy;

        protected internal override void Update()
        {
            // This looks at the reference alone, whereas == null below also holds for a destroyed
            // object.
            if (Target is null)
                return;
            Destroy(Target);
            TargetAliveAfterDestroy = Target != null && Target.GetComponent<Traced>() != null;
            Target = null;
        }
    }

    [Fact]
    public void DestroyTakesEffectAtTheEndOfTheFrameDisablingTheTreeBeforeDestroyingIt()
    {
        var host = new HeadlessHost();
        var trace = new List<string>();
        var parent = Traced.Create(trace, "parent");
        var child = Traced.Create(trace, "child", parent.Transform);
        var killer = new GameObject("killer").AddComponent<DestroysInUpdate>();
        host.Step();
        // Drops the Awake, OnEnable and Start entries of the first frame, so that the list holds
        // frame 2 alone.
        trace.Clear();

        killer.Target = parent.GameObject;
        host.Step();

        Assert.True(killer.TargetAliveAfterDestroy);
        // Callbacks later in the same frame still reach the doomed tree; then every OnDisable precedes every OnDestroy.
        Assert.Equal(
        [
            "2:parent.Update", "2:child.Update", "2:parent.LateUpdate", "2:child.LateUpdate",
            "2:parent.OnDisable", "2:child.OnDisable", "2:parent.OnDestroy", "2:child.OnDestroy",
        ], trace.Where(l => !l.EndsWith("FixedUpdate", StringComparison.Ordinal)));
        var childObject = child.GameObject;
        Assert.True(parent.GameObject == null);
        Assert.True(child == null);
        // Passes the object through its conversion to bool, which must be false after destruction,
        // in line with == null.
        Assert.False(childObject);
        Assert.Null(GameObject.Find("parent"));

        trace.Clear();
        host.Step(2);
        Assert.Empty(trace);
    }

    [Fact]
    public void DestroyingAComponentLeavesItsObject()
    {
        var host = new HeadlessHost();
        var trace = new List<string>();
        var traced = Traced.Create(trace, "x");
        host.Step();

        var owner = traced.GameObject;
        EngineObject.Destroy(traced);
        // Called between frames, Destroy has only marked the component, so it can still be found
        // until the next step ends.
        Assert.NotNull(owner.GetComponent<Traced>());
        host.Step();

        Assert.True(traced == null);
        Assert.Null(owner.GetComponent<Traced>());
        Assert.True(owner != null);
        Assert.Equal(["2:x.OnDisable", "2:x.OnDestroy"], trace.TakeLast(2));
    }

    [Fact]
    public void ADelayedDestroyWaitsForGameTime()
    {
        var host = new HeadlessHost { FrameTime = 0.125 };
        var go = new GameObject("later");
        // At 0.125 s a frame, 0.5 s is reached in the fourth. After three steps only 0.375 s has
        // passed and the object must still be there.
        EngineObject.Destroy(go, 0.5f);

        host.Step(3);
        Assert.True(go != null);
        host.Step();

        Assert.True(go == null);
    }

    [Fact]
    public void SetActiveFiresEnableAndDisableThroughTheSubtreeAndAwakeOnlyOnce()
    {
        var host = new HeadlessHost();
        var trace = new List<string>();
        var root = Traced.Create(trace, "root");
        var child = Traced.Create(trace, "child", root.Transform);
        // Created inactive, so not even Awake has run. The list must stay free of this name until
        // the object is first activated.
        var asleep = Traced.Create(trace, "asleep", child.Transform, active: false);
        host.Step();
        Assert.DoesNotContain(trace, l => l.Contains("asleep", StringComparison.Ordinal));
        trace.Clear();

        root.GameObject.SetActive(false);
        Assert.Equal(["1:root.OnDisable", "1:child.OnDisable"], trace);
        // Switching off the root leaves the child's own flag alone and changes only its state in
        // the hierarchy. That is why the child comes back by itself when the root does.
        Assert.True(child.GameObject.ActiveSelf);
        Assert.False(child.GameObject.ActiveInHierarchy);
        host.Step();
        trace.Clear();

        // Brings back root and child but not asleep, whose own flag is still false. The toggling
        // that follows shows Awake on the first activation and OnEnable alone on the second.
        root.GameObject.SetActive(true);
        asleep.GameObject.SetActive(true);
        asleep.GameObject.SetActive(false);
        asleep.GameObject.SetActive(true);

        Assert.Equal(
        [
            "2:root.OnEnable", "2:child.OnEnable",
            "2:asleep.Awake", "2:asleep.OnEnable", "2:asleep.OnDisable", "2:asleep.OnEnable",
        ], trace);
    }

    [Fact]
    public void ReparentingUnderAnInactiveParentDisablesAndBackEnables()
    {
        var host = new HeadlessHost();
        var trace = new List<string>();
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        var mover = Traced.Create(trace, "mover");
        host.Step();
        trace.Clear();

        // Both moves take effect at once, with no step between them. Moving under an inactive
        // parent disables, and becoming a root again enables, without a second Awake.
        mover.Transform.SetParent(hidden.Transform);
        mover.Transform.SetParent(null);

        Assert.Equal(["1:mover.OnDisable", "1:mover.OnEnable"], trace);
    }

    sealed class AddsDuringBuild : Behaviour
    {
        public bool Woken;

        protected internal override void Awake() => Woken = true;
    }

    [Fact]
    public void ObjectsTouchedInsideABuildWakeWhenItEnds()
    {
        var host = new HeadlessHost();
        var existing = new GameObject("existing");
        var hidden = new GameObject("hidden");
        hidden.SetActive(false);
        // The object is inactive at this point, so the behaviour is left asleep until the build
        // activates it.
        var hiddenBehaviour = hidden.AddComponent<AddsDuringBuild>();
        host.Step();

        AddsDuringBuild added;
        // Inside the scope, adding to an active object and activating a hidden one both leave
        // waking pending. No frame is stepped after the block, so the asserts below prove that
        // disposing the scope does it.
        using (host.Runtime.BeginBuild())
        {
            added = existing.AddComponent<AddsDuringBuild>();
            hidden.SetActive(true);
            Assert.False(added.Woken);
        }

        Assert.True(added.Woken);
        Assert.True(hiddenBehaviour.Woken);
        Assert.True(added.IsActiveAndEnabled);
        Assert.True(hiddenBehaviour.IsActiveAndEnabled);
    }
}
