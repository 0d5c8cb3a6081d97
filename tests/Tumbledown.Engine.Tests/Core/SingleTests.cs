using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Core;

public sealed class SingleTests
{
    /// <summary>A manager written the way the game writes them: claim in Awake, survive scene loads, release on destroy.</summary>
    sealed class Manager : Behaviour
    {
        public static readonly List<string> Calls = new();

        protected internal override void Awake()
        {
            if (!Single<Manager>.Claim(this))
                return;
            DontDestroyOnLoad(this);
        }

        protected internal override void Start() => Record("Start");

        protected internal override void Update() => Record("Update");

        protected internal override void OnDestroy()
        {
            Record("OnDestroy");
            Single<Manager>.Release(this);
        }

        void Record(string what)
        {
            lock (Calls)
                Calls.Add($"{GameObject.Name}.{what}");
        }
    }

    sealed class Lazy : Component
    {
    }

    [Fact]
    public void TheFirstClaimsAndALaterCopyFromASceneReloadNeverRuns()
    {
        var host = new HeadlessHost();
        int built = 0;
        host.Runtime.Scenes.AddCodeScene("menu", () => new GameObject($"manager {++built}").AddComponent<Manager>());
        host.Runtime.Scenes.LoadNow("menu");
        var first = Single<Manager>.Instance;
        host.Step();

        SceneManager.LoadScene("menu");
        host.Step(3);

        Assert.NotNull(first);
        Assert.Same(first, Single<Manager>.Instance);
        Assert.True(first != null);
        Assert.Equal(2, built);
        Assert.Null(GameObject.Find("manager 2"));
        List<string> copyCalls;
        lock (Manager.Calls)
            copyCalls = Manager.Calls.FindAll(c => c.StartsWith("manager 2.", StringComparison.Ordinal));
        // The copy is torn down without ever starting or updating.
        Assert.DoesNotContain("manager 2.Start", copyCalls);
        Assert.DoesNotContain("manager 2.Update", copyCalls);
    }

    [Fact]
    public void ASecondRuntimeOnTheSameThreadKeepsItsOwnAndLeavesTheFirstOnesAlone()
    {
        // The window's game and a replay's game watched over it take turns on one thread.
        var window = new HeadlessHost();
        var windowManager = new GameObject("window manager").AddComponent<Manager>();
        var replay = new HeadlessHost();
        replay.Runtime.MakeCurrent();
        var replayManager = new GameObject("replay manager").AddComponent<Manager>();
        Assert.Same(replayManager, Single<Manager>.Instance);

        window.Runtime.MakeCurrent();
        Assert.Same(windowManager, Single<Manager>.Instance);
        Assert.True(windowManager.GameObject.ActiveSelf);

        replay.Runtime.MakeCurrent();
        EngineObject.Destroy(replayManager.GameObject);
        replay.Step();
        Assert.Null(Single<Manager>.Instance);
        window.Runtime.MakeCurrent();
        Assert.Same(windowManager, Single<Manager>.Instance);
    }

    [Fact]
    public void AReleasedSlotIsClaimedByTheNextObject()
    {
        var host = new HeadlessHost();
        var first = new GameObject("one").AddComponent<Manager>();
        EngineObject.Destroy(first.GameObject);
        host.Step();
        Assert.Null(Single<Manager>.Instance);

        var second = new GameObject("two").AddComponent<Manager>();

        Assert.Same(second, Single<Manager>.Instance);
    }

    [Fact]
    public void TheSlotBelongsToOneRuntime()
    {
        _ = new HeadlessHost();
        var mine = new GameObject("mine").AddComponent<Manager>();
        Assert.Same(mine, Single<Manager>.Instance);

        _ = new HeadlessHost();

        Assert.Null(Single<Manager>.Instance);
    }

    [Fact]
    public void InstanceOrFindClaimsTheFirstActiveObjectOfTheType()
    {
        _ = new HeadlessHost();
        var hidden = new GameObject("hidden");
        hidden.AddComponent<Lazy>();
        hidden.SetActive(false);
        var shown = new GameObject("shown").AddComponent<Lazy>();
        new GameObject("also").AddComponent<Lazy>();

        Assert.Null(Single<Lazy>.Instance);
        Assert.Same(shown, Single<Lazy>.InstanceOrFind());
        Assert.Same(shown, Single<Lazy>.Instance);
    }
}
