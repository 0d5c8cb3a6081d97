namespace Tumbledown.Engine.Core;

/// <summary>
/// One running game: its objects, clocks, sequences, scenes and engine systems. Each thread
/// has at most one current runtime, so tests run side by side without sharing state.
/// </summary>
public sealed partial class Runtime
{
    [ThreadStatic] static Runtime? current;

    readonly List<GameObject?> objects = new();
    readonly List<Transform> roots = new();
    readonly List<Behaviour> startQueue = new();
    readonly BehaviourList updaters = new(static b => b.UpdateSlot, static (b, s) => b.UpdateSlot = s);
    readonly BehaviourList fixedUpdaters = new(static b => b.FixedSlot, static (b, s) => b.FixedSlot = s);
    readonly BehaviourList lateUpdaters = new(static b => b.LateSlot, static (b, s) => b.LateSlot = s);
    readonly List<EngineObject> destroyQueue = new();
    readonly List<(double Due, EngineObject Target)> timedDestroys = new();
    readonly List<GameObject> buildBatch = new();
    readonly List<object> systems = new();
    readonly List<IFixedStepSystem> fixedSystems = new();
    readonly List<IFrameSystem> frameSystems = new();
    readonly List<IFrameStartSystem> frameStartSystems = new();
    int buildDepth;
    bool objectsHaveGaps;

    public Runtime(int seed = 0)
    {
        Clock = new Clock();
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Random = new GameRandom(seed);
        current = this;
    }

    /// <summary>The runtime of this thread.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no runtime on this thread: create a Runtime (or a host) first");

    public static bool HasCurrent => current != null;

    public Clock Clock { get; }

    public Scheduler Scheduler { get; }

    public SceneManager Scenes { get; }

    public GameRandom Random { get; }

    /// <summary>When true an exception thrown by a callback escapes the frame (tests); otherwise it is logged and play goes on.</summary>
    public bool RethrowCallbackErrors { get; set; }

    /// <summary>
    /// Whether a component that blends its drawn pose between steps was ever added here; until one
    /// is, a renderer draws at its transform without looking up its parents for one.
    /// </summary>
    internal bool HasInterpolatedPoses { get; set; }

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent() => current = this;

    public int ObjectCount
    {
        get
        {
            int n = 0;
            foreach (var o in objects)
            {
                if (o != null)
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaTime"/> real seconds in the documented order;
    /// <paramref name="render"/> is the host's drawing, called before deferred destruction.
    /// </summary>
    public void Frame(double realDeltaTime, Action? render = null)
    {
        current = this;
        foreach (var s in frameStartSystems)
            s.FrameStart();
        AdvanceClocks(realDeltaTime);
        RunStarts();
        RunFixedSteps();
        foreach (var s in frameSystems)
            s.BeforeUpdate();
        RunUpdates(updaters, static b => b.Update());
        Scheduler.RunFrame();
        Scheduler.RunInvocations();
        RunUpdates(lateUpdaters, static b => b.LateUpdate());
        foreach (var s in frameSystems)
            s.AfterLateUpdate();
        render?.Invoke();
        RunDestroys();
        Scenes.RunPendingLoad();
        CompactObjects();
    }

    void AdvanceClocks(double realDeltaTime)
    {
        if (!double.IsFinite(realDeltaTime) || realDeltaTime < 0)
            realDeltaTime = 0;
        double dt = Math.Min(realDeltaTime, Clock.MaximumDeltaTime);
        double scaled = dt * Clock.TimeScale;
        // Game time goes no further than the fixed steps this frame may take: a stall slows the game
        // down instead of letting frame time run ahead of fixed time, where every wait and delayed
        // call scheduled in a fixed step would come due early from then on.
        double budget = Clock.MaxFixedStepsPerFrame * (double)Clock.FixedDeltaTime - Clock.Accumulator;
        if (scaled > budget)
            scaled = Math.Max(0, budget);
        Clock.FrameCount++;
        Clock.UnscaledDeltaTime = (float)realDeltaTime;
        Clock.UnscaledTime += realDeltaTime;
        Clock.FrameDeltaTime = (float)scaled;
        Clock.FrameTime += scaled;
        Clock.Accumulator += scaled;
    }

    void RunStarts()
    {
        int count = startQueue.Count;
        for (int i = 0; i < count; i++)
        {
            var b = startQueue[i];
            b.StartQueued = false;
            if (b.IsDestroyed || b.Started || !b.IsEnabledLive)
                continue;
            b.Started = true;
            Call(b, static x => x.Start(), "Start");
        }
        startQueue.RemoveRange(0, count);
    }

    void RunFixedSteps()
    {
        int steps = 0;
        while (Clock.Accumulator >= Clock.FixedDeltaTime * 0.9999 && steps < Clock.MaxFixedStepsPerFrame)
        {
            float dt = Clock.FixedDeltaTime;
            Clock.Accumulator -= dt;
            Clock.FixedTime += dt;
            Clock.FixedStepCount++;
            Clock.InFixedStep = true;
            try
            {
                RunUpdates(fixedUpdaters, static b => b.FixedUpdate());
                Scheduler.RunFixedStep();
                foreach (var s in fixedSystems)
                    s.FixedStep(dt);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
            steps++;
        }
        // Only a fixed step shortened during this frame can leave more than the budget due; that time
        // is skipped rather than caught up (no spiral of death), and fixed time skips it too.
        if (steps == Clock.MaxFixedStepsPerFrame && Clock.Accumulator > Clock.FixedDeltaTime)
        {
            Clock.FixedTime += Clock.Accumulator;
            Clock.Accumulator = 0;
        }
        if (Clock.Accumulator < 0)
            Clock.Accumulator = 0;
    }

    void RunUpdates(BehaviourList list, Action<Behaviour> callback)
    {
        list.Compact();
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b == null || !b.Started)
                continue;
            Call(b, callback, "update");
        }
    }

    internal void Call(Behaviour b, Action<Behaviour> callback, string what)
    {
        if (RethrowCallbackErrors)
        {
            callback(b);
            return;
        }
        try
        {
            callback(b);
        }
        catch (Exception e)
        {
            ReportCallbackError($"{what} of {b}", e);
        }
    }

    internal void ReportCallbackError(string where, Exception e)
    {
        if (RethrowCallbackErrors)
            throw new InvalidOperationException($"{where} failed: {e.Message}", e);
        Log.Error($"{where} failed: {e}");
    }

    /// <summary>Registers an engine module; modules are created once per runtime on first use.</summary>
    public T GetSystem<T>() where T : class, new()
    {
        foreach (var s in systems)
        {
            if (s is T found)
                return found;
        }
        var created = new T();
        AddSystem(created);
        return created;
    }

    public T? FindSystem<T>() where T : class
    {
        foreach (var s in systems)
        {
            if (s is T found)
                return found;
        }
        return null;
    }

    public void AddSystem(object system)
    {
        systems.Add(system);
        if (system is IFixedStepSystem f)
            fixedSystems.Add(f);
        if (system is IFrameSystem fr)
            frameSystems.Add(fr);
        if (system is IFrameStartSystem start)
            frameStartSystems.Add(start);
    }
}
