/*
 * Carries objects and behaviours from registration through waking and enabling to destruction, and
 * searches the living ones. Wake runs Awake once, then Enable puts the behaviour on the update
 * lists and the start queue that Frame works through. While a build is open, waking is put off:
 * objects gather in buildBatch and the outermost EndBuild wakes them. Destruction is either queued
 * for RunDestroys at the end of the frame or done at once by DestroyNow; destroyed objects stay in
 * the object list until CompactObjects drops them.
 */
namespace Tumbledown.Engine.Core;

public sealed partial class Runtime
{
    /// <summary>
    /// A new object starts out as a root, and wakes later only if a build is open to collect it.
    /// </summary>
    internal void Register(GameObject go)
    {
        objects.Add(go);
        roots.Add(go.Transform);
        if (buildDepth > 0)
            buildBatch.Add(go);
    }

    internal void AddRoot(Transform t) => roots.Add(t);

    internal void RemoveRoot(Transform t) => roots.Remove(t);

    internal int RootIndexOf(Transform t) => roots.IndexOf(t);

    public IReadOnlyList<Transform> Roots => roots;

    /// <summary>
    /// Builds a tree of objects without waking it: Awake and OnEnable run for the whole tree when
    /// the outermost build ends, so components find each other already in place.
    /// </summary>
    public BuildScope BeginBuild()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    public readonly struct BuildScope(Runtime runtime) : IDisposable
    {
        public void Dispose() => runtime.EndBuild();
    }

    void EndBuild()
    {
        // A tree built while a batch wakes (a template instantiated in Awake) joins that batch:
        // waking it from a nested end would wake the outer tree's objects before their turn.
        if (--buildDepth > 0 || wakingBatch)
            return;
        wakingBatch = true;
        try
        {
            // Wake in creation order; an object woken as part of an earlier tree is skipped.
            for (int i = 0; i < buildBatch.Count; i++)
            {
                // Count is read again on each pass, so objects added by a build opened inside an
                // Awake are reached by this same loop.
                var go = buildBatch[i];
                if (!go.IsDestroyed && go.ActiveInHierarchy)
                    WakeObject(go);
            }
        }
        finally
        {
            // Runs even when a callback error is rethrown; a flag left set would stop later builds
            // from waking anything.
            wakingBatch = false;
            buildBatch.Clear();
        }
    }

    /// <summary>
    /// True while EndBuild walks buildBatch, which keeps a nested EndBuild from starting a second
    /// walk.
    /// </summary>
    bool wakingBatch;

    /// <summary>
    /// Outside a build the behaviour wakes immediately if its object is active; on an inactive
    /// object it waits for ActivateTree.
    /// </summary>
    internal void BehaviourAdded(Behaviour b)
    {
        if (buildDepth > 0)
        {
            // The object may predate the build; it wakes with the batch either way.
            buildBatch.Add(b.GameObject);
            return;
        }
        if (b.GameObject.ActiveInHierarchy)
            Wake(b);
    }

    void WakeObject(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b && !b.IsDestroyed)
                Wake(b);
        }
    }

    /// <summary>
    /// May be called repeatedly for one behaviour, as happens when its object is in the batch
    /// twice: Awoken and IsEnabledLive let each stage through only when it is due. Awake runs even
    /// for a disabled behaviour; only enabling depends on Enabled.
    /// </summary>
    void Wake(Behaviour b)
    {
        if (!b.Awoken)
        {
            // Set before the call, so an Awake that leads back here does not run twice.
            b.Awoken = true;
            Call(b, static x => x.Awake(), "Awake");
        }
        // Tested after Awake, which may itself have disabled or destroyed the behaviour or
        // deactivated its object.
        if (b.Enabled && !b.IsEnabledLive && !b.IsDestroyed && b.GameObject.ActiveInHierarchy)
            Enable(b);
    }

    void Enable(Behaviour b)
    {
        b.IsEnabledLive = true;
        if ((b.Wants & Behaviour.Callbacks.Update) != 0)
            updaters.Add(b);
        if ((b.Wants & Behaviour.Callbacks.FixedUpdate) != 0)
            fixedUpdaters.Add(b);
        if ((b.Wants & Behaviour.Callbacks.LateUpdate) != 0)
            lateUpdaters.Add(b);
        // StartQueued keeps a behaviour switched off and on before its Start from being queued
        // twice.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            startQueue.Add(b);
        }
        // Called last, so an OnEnable that disables its own behaviour finds it on the lists and
        // Disable can take it off again.
        Call(b, static x => x.OnEnable(), "OnEnable");
    }

    /// <summary>
    /// A waiting start queue entry is left in place; RunStarts skips it while the behaviour is not
    /// live and clears StartQueued, so a later Enable can queue it again.
    /// </summary>
    void Disable(Behaviour b)
    {
        b.IsEnabledLive = false;
        updaters.Remove(b);
        fixedUpdaters.Remove(b);
        lateUpdaters.Remove(b);
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>
    /// Brings the live state in line with the Enabled flag and the hierarchy, doing nothing if they
    /// already agree. A behaviour not yet awoken is left to Wake, which makes the same test after
    /// Awake.
    /// </summary>
    internal void RefreshEnabled(Behaviour b)
    {
        if (b.IsDestroyed || !b.Awoken)
            return;
        bool shouldLive = b.Enabled && b.GameObject.ActiveInHierarchy;
        if (shouldLive && !b.IsEnabledLive)
            Enable(b);
        else if (!shouldLive && b.IsEnabledLive)
            Disable(b);
    }

    /// <summary>
    /// Wakes parents before children. A child switched off by its own flag ends the descent, so its
    /// whole branch stays asleep.
    /// </summary>
    internal void ActivateTree(GameObject go)
    {
        if (!go.ActiveSelfRaw)
            return;
        if (buildDepth > 0)
        {
            QueueTreeForWake(go);
            return;
        }
        WakeObject(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            ActivateTree(children[i].GameObject);
    }

    /// <summary>
    /// Only queues; EndBuild checks again that each object is still active when its turn comes.
    /// </summary>
    void QueueTreeForWake(GameObject go)
    {
        buildBatch.Add(go);
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelfRaw)
                QueueTreeForWake(children[i].GameObject);
        }
    }

    internal void DeactivateTree(GameObject go)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Behaviour b)
            {
                // A sequence belongs to an active object; leaving the hierarchy ends it.
                Scheduler.StopAll(b);
                if (b.IsEnabledLive)
                    Disable(b);
            }
        }
        var children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            // A branch already off by its own flag is not visited.
            if (children[i].GameObject.ActiveSelfRaw)
                DeactivateTree(children[i].GameObject);
        }
    }

    /// <summary>
    /// A delayed target falls due by the clock: asked for at time 10 with a delay of 0.5, it goes
    /// at the end of the first frame whose FrameTime reaches 10.5. Without a delay it is queued
    /// once, however often it is asked for.
    /// </summary>
    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        if (delay > 0f)
            timedDestroys.Add((Clock.Time + delay, target));
        else if (!destroyQueue.Contains(target))
            destroyQueue.Add(target);
    }

    void RunDestroys()
    {
        // Walks backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = timedDestroys.Count - 1; i >= 0; i--)
        {
            if (timedDestroys[i].Due <= Clock.FrameTime)
            {
                ScheduleDestroy(timedDestroys[i].Target, 0f);
                timedDestroys.RemoveAt(i);
            }
        }
        // A destructor may destroy more; those go in the same pass.
        for (int i = 0; i < destroyQueue.Count; i++)
            DestroyNow(destroyQueue[i]);
        destroyQueue.Clear();
    }

    /// <summary>
    /// Acts at once, and a repeated call does nothing. Destroying a Transform takes its whole
    /// object and children; another component goes alone.
    /// </summary>
    internal void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed)
            return;
        switch (target)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            case Transform t:
                DestroyTree(t.GameObject);
                break;
            case Component c:
                DestroyComponent(c);
                c.GameObject.RemoveComponent(c);
                break;
        }
    }

    /// <summary>
    /// Works in passes over the whole tree: every live behaviour is disabled before the first
    /// OnDestroy runs, and objects are marked destroyed only after all components are torn down.
    /// Callbacks therefore run while the tree is still attached.
    /// </summary>
    void DestroyTree(GameObject root)
    {
        var tree = new List<GameObject>();
        Collect(root, tree);
        foreach (var go in tree)
        {
            foreach (var c in go.Components)
            {
                if (c is Behaviour b && b.IsEnabledLive)
                    Disable(b);
            }
        }
        foreach (var go in tree)
        {
            foreach (var c in go.Components)
                DestroyComponent(c);
        }
        root.Transform.Detach();
        foreach (var go in tree)
            go.IsDestroyed = true;
        objectsHaveGaps = true;
    }

    /// <summary>
    /// Lists a parent before its children, which sets the order of the OnDisable and OnDestroy
    /// calls.
    /// </summary>
    static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.Children)
            Collect(child.GameObject, into);
    }

    void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (c is Behaviour b)
        {
            if (b.IsEnabledLive)
                Disable(b);
            Scheduler.Forget(b);
            // A behaviour that never had Awake gets no OnDestroy.
            if (b.Awoken)
                Call(b, static x => x.OnDestroy(), "OnDestroy");
        }
        c.Teardown();
        // Set last, so OnDestroy and Teardown still see the component as not destroyed.
        c.IsDestroyed = true;
    }

    /// <summary>
    /// The flag spares frames that destroyed nothing a scan of the whole list.
    /// </summary>
    void CompactObjects()
    {
        if (!objectsHaveGaps)
            return;
        objects.RemoveAll(static o => o is null || o.IsDestroyed);
        objectsHaveGaps = false;
    }

    /// <summary>Destroys every object not kept across scene loads, at once (a scene load).</summary>
    internal void DestroySceneObjects()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            // Callbacks may remove further roots. If five roots shrink to two while index 4 is
            // handled, indices 3 and 2 are passed over and the walk resumes at 1.
            if (i >= roots.Count)
                continue;
            var go = roots[i].GameObject;
            if (!go.SurvivesSceneLoad)
                DestroyNow(go);
        }
        CompactObjects();
    }

    /// <summary>
    /// Returns the first match in registration order. Without includeInactive, a disabled behaviour
    /// on an active object does not count either.
    /// </summary>
    internal T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in objects)
        {
            if (go == null || go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
                continue;
            var found = go.GetComponent<T>();
            if (found != null && (includeInactive || found is not Behaviour { Enabled: false }))
                return found;
        }
        return null;
    }

    /// <summary>
    /// Unlike FindObjectOfType, makes no test of Enabled here; only the object's activity filters
    /// the result.
    /// </summary>
    internal List<T> FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var all = new List<T>();
        foreach (var go in objects)
        {
            if (go == null || go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy))
                continue;
            go.GetComponents(all);
        }
        return all;
    }

    /// <summary>
    /// A bare name matches any active object; a path starts at a root object, or failing that at any
    /// active object of the first name; a leading "/" insists on a root.
    /// </summary>
    internal GameObject? Find(string path)
    {
        bool rootOnly = path.StartsWith('/');
        if (rootOnly)
            path = path.TrimStart('/');
        int slash = path.IndexOf('/');
        if (slash < 0 && !rootOnly)
        {
            foreach (var go in objects)
            {
                if (go != null && go.Name == path && go.ActiveInHierarchy)
                    return go;
            }
            return null;
        }
        // "Canvas/Menu/Title" splits into the first name "Canvas" and the rest "Menu/Title", which
        // is looked up below each candidate.
        string rootName = slash < 0 ? path : path[..slash];
        string rest = slash < 0 ? "" : path[(slash + 1)..];
        foreach (var root in roots)
        {
            if (root.GameObject.Name != rootName || !root.GameObject.ActiveSelf)
                continue;
            var found = root.Find(rest);
            if (found != null && found.GameObject.ActiveInHierarchy)
                return found.GameObject;
        }
        if (rootOnly)
            return null;
        foreach (var go in objects)
        {
            // Parentless objects are skipped because the loop over the roots has already tried
            // them.
            if (go == null || go.Name != rootName || go.Transform.Parent == null || !go.ActiveInHierarchy)
                continue;
            var found = go.Transform.Find(rest);
            if (found != null && found.GameObject.ActiveInHierarchy)
                return found.GameObject;
        }
        return null;
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var go in objects)
        {
            if (go != null && go.Tag == tag && go.ActiveInHierarchy)
                return go;
        }
        return null;
    }

    /// <summary>
    /// Results come in registration order; no match gives an empty array, not null.
    /// </summary>
    internal GameObject[] FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var go in objects)
        {
            if (go != null && go.Tag == tag && go.ActiveInHierarchy)
                found.Add(go);
        }
        return found.ToArray();
    }
}
