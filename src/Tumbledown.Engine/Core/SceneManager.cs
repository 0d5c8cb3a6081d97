namespace Tumbledown.Engine.Core;

/// <summary>
/// Loads scenes by name. A load takes effect at the end of the frame: every object not kept
/// across loads is destroyed, then the new scene is built. An unknown name leaves the current scene running.
/// </summary>
public sealed class SceneManager
{
    readonly Runtime runtime;
    readonly List<ISceneSource> sources = new();
    readonly Dictionary<string, Action> codeScenes = new(StringComparer.Ordinal);
    readonly List<string> buildOrder = new();
    string? pending;
    bool launched;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a scene has been built, with its name.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>A load was asked for a scene that does not exist or does not load; the current scene stays.</summary>
    public event Action<string>? LoadRefused;

    /// <summary>Runs once, after the first scene of the game has been built.</summary>
    public event Action? Launched;

    /// <summary>Scene names by build index.</summary>
    public IReadOnlyList<string> BuildOrder => buildOrder;

    public void AddSource(ISceneSource source) => sources.Add(source);

    public void SetBuildOrder(IEnumerable<string> names)
    {
        buildOrder.Clear();
        buildOrder.AddRange(names);
    }

    /// <summary>A scene built by code (tests, the host's own scenes).</summary>
    public void AddCodeScene(string name, Action build) => codeScenes[name] = build;

    public bool Exists(string name) => codeScenes.ContainsKey(name) || SourceOf(name) != null;

    // A loop, not a lambda: a lambda capturing the name would allocate its closure on every frame's
    // call of RunPendingLoad, load or not, since the compiler creates it on entry to the method.
    ISceneSource? SourceOf(string name)
    {
        foreach (var source in sources)
        {
            if (source.HasScene(name))
                return source;
        }
        return null;
    }

    public bool Load(string name)
    {
        if (string.IsNullOrEmpty(name) || !Exists(name))
        {
            Log.Error($"scene \"{name}\" does not exist; staying in \"{ActiveSceneName}\"");
            LoadRefused?.Invoke(name ?? "");
            return false;
        }
        pending = name;
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= buildOrder.Count)
        {
            Log.Error($"no scene at build index {buildIndex}; staying in \"{ActiveSceneName}\"");
            return false;
        }
        return Load(buildOrder[buildIndex]);
    }

    public bool IsLoadPending => pending != null;

    /// <summary>Loads at once, outside a frame (the host's first scene, tests).</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name))
            return false;
        RunPendingLoad();
        return true;
    }

    internal void RunPendingLoad()
    {
        if (pending == null)
            return;
        string name = pending;
        pending = null;
        runtime.DestroySceneObjects();
        using (runtime.BeginBuild())
        {
            if (codeScenes.TryGetValue(name, out var build))
                build();
            else
                SourceOf(name)!.BuildScene(name);
        }
        ActiveSceneName = name;
        Log.Info($"scene \"{name}\" loaded");
        SceneLoaded?.Invoke(name);
        if (!launched)
        {
            launched = true;
            Launched?.Invoke();
        }
    }

    public static bool LoadScene(string name) => Runtime.Current.Scenes.Load(name);

    public static bool LoadScene(int buildIndex) => Runtime.Current.Scenes.Load(buildIndex);

    public static string ActiveScene => Runtime.Current.Scenes.ActiveSceneName;
}
