using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Content;

/// <summary>
/// Loads content documents: templates ("prefabs/props/ramp"), scenes ("scenes/menu") and data
/// documents ("poses/Bicycle"), each cached by path. A document that cannot be loaded is a
/// <see cref="ContentException"/> naming the document and the place inside it.
/// A loader may stand in front of a shared one (<see cref="ContentLoader(IDocumentSource, ContentLoader)"/>):
/// its own few documents are compiled here, every other template and scene comes compiled from the
/// shared loader, so runtimes played one after another (or side by side) read the assets once.
/// Loading is safe from several threads.
/// </summary>
public sealed class ContentLoader
{
    readonly object gate = new();
    readonly IDocumentSource? own;
    readonly ContentLoader? shared;
    readonly DocumentReader reader;
    readonly TreeCompiler compiler;
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, SceneDocument> scenes = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> data = new(StringComparer.Ordinal);

    public ContentLoader(IDocumentSource source, AssetKinds? assets = null, LayerNames? layers = null)
    {
        Source = source;
        Assets = assets ?? new AssetKinds(AssetKinds.Shared);
        Layers = layers ?? LayerNames.Shared;
        reader = new DocumentReader(this);
        compiler = new TreeCompiler(this);
    }

    /// <summary>
    /// A loader whose documents are <paramref name="own"/> in front of <paramref name="shared"/>'s.
    /// Templates and scenes that are not among its own come from <paramref name="shared"/>, compiled
    /// once for every loader in front of it; a document of its own may not stand in for one of the
    /// shared documents (theirs were compiled without it). Data documents are read here: the objects
    /// they make are handed out to callers, and those are not shared between runtimes.
    /// </summary>
    public ContentLoader(IDocumentSource own, ContentLoader shared)
        : this(new LayeredDocumentSource(own, shared.Source), shared.Assets, shared.Layers)
    {
        this.own = own;
        this.shared = shared;
    }

    public IDocumentSource Source { get; }

    public AssetKinds Assets { get; }

    public LayerNames Layers { get; }

    /// <summary>The loader of the current runtime; one over the assets folder is made on first use.</summary>
    public static ContentLoader Current
    {
        get
        {
            var runtime = Runtime.Current;
            var loader = runtime.FindSystem<ContentLoader>();
            if (loader == null)
            {
                loader = new ContentLoader(new FolderDocumentSource(AssetPaths.Root));
                runtime.AddSystem(loader);
            }
            return loader;
        }
    }

    /// <summary>Makes this the loader of <paramref name="runtime"/> and lets it build the runtime's scenes.</summary>
    public void Use(Runtime runtime)
    {
        runtime.AddSystem(this);
        runtime.Scenes.AddSource(new ContentSceneSource(this));
    }

    internal static string ScenePath(string name) => $"scenes/{name}";

    public bool HasDocument(string path) => AssetPaths.IsSafeRelative(path) && Source.Read(path) != null;

    /// <summary>The template of a document; throws <see cref="ContentException"/> when it does not load.</summary>
    public Template Load(string path)
    {
        if (FromShared(path))
            return shared!.Load(path);
        lock (gate)
            return LoadHere(path);
    }

    bool FromShared(string path) => shared != null && own!.Read(path) == null;

    Template LoadHere(string path)
    {
        if (templates.TryGetValue(path, out var cached))
            return cached;
        var template = new Template(path);
        // In the cache before it is compiled, so documents that name each other as fields load.
        templates[path] = template;
        try
        {
            var merged = reader.Read(path) ?? throw new ContentException(path, "", "no such document");
            if (merged.IsSceneRoot)
                throw new ContentException(path, "", "a scene document, not a template");
            var root = merged.Clone();
            compiler.Compile(root);
            template.Root = root;
            return template;
        }
        catch
        {
            templates.Remove(path);
            throw;
        }
    }

    /// <summary>The template of a document, or null with the reason logged.</summary>
    public Template? TryLoad(string path)
    {
        try
        {
            return Load(path);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>The scene document "scenes/<paramref name="name"/>"; throws <see cref="ContentException"/> when it does not load.</summary>
    public SceneDocument LoadScene(string name)
    {
        string path = ScenePath(name);
        if (FromShared(path))
            return shared!.LoadScene(name);
        lock (gate)
            return LoadSceneHere(path);
    }

    SceneDocument LoadSceneHere(string path)
    {
        if (scenes.TryGetValue(path, out var cached))
            return cached;
        var merged = reader.Read(path) ?? throw new ContentException(path, "", "no such scene");
        if (!merged.IsSceneRoot)
            throw new ContentException(path, "", "a scene document holds \"objects\": [...]");
        var root = merged.Clone();
        compiler.Compile(root);
        var scene = new SceneDocument(path, root);
        scenes[path] = scene;
        return scene;
    }

    /// <summary>
    /// A data document mapped onto a new <typeparamref name="T"/> by field name, with the rules and
    /// errors of component fields (nested plain classes, lists and name-to-value objects included).
    /// The object is shared by every caller: treat it as read-only.
    /// </summary>
    public T LoadData<T>(string path) where T : class, new()
    {
        lock (gate)
            return LoadDataHere<T>(path);
    }

    T LoadDataHere<T>(string path) where T : class, new()
    {
        if (data.TryGetValue(path, out var cached))
            return cached as T ?? throw new ContentException(path, "", $"already read as a {cached.GetType().Name}, not a {typeof(T).Name}");
        if (!AssetPaths.IsSafeRelative(path))
            throw new ContentException(path, "", "not a plain relative path");
        var root = reader.ReadJson(path) ?? throw new ContentException(path, "", "no such document");
        var value = (T)compiler.PlanData(root, typeof(T), new Origin(path, "")).Make([])!;
        data[path] = value;
        return value;
    }

    /// <summary>The data document, or null with the reason logged.</summary>
    public T? TryLoadData<T>(string path) where T : class, new()
    {
        try
        {
            return LoadData<T>(path);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    /// <summary>Loads every document under <paramref name="folder"/> as a <typeparamref name="T"/>; the problems found.</summary>
    public List<ContentException> CheckAll<T>(string folder) where T : class, new()
    {
        var problems = new List<ContentException>();
        foreach (var path in Source.List(folder))
        {
            try
            {
                LoadData<T>(path);
            }
            catch (ContentException e)
            {
                problems.Add(e);
            }
        }
        return problems;
    }

    /// <summary>Loads every document under the folders (scenes as scenes); the problems found, none when all load.</summary>
    public List<ContentException> CheckAll(params string[] folders)
    {
        var problems = new List<ContentException>();
        foreach (var folder in folders)
        {
            foreach (var path in Source.List(folder))
            {
                try
                {
                    if (path.StartsWith("scenes/", StringComparison.Ordinal))
                        LoadScene(path["scenes/".Length..]);
                    else
                        Load(path);
                }
                catch (ContentException e)
                {
                    problems.Add(e);
                }
            }
        }
        return problems;
    }

    /// <summary>A template named by a field ("prefabs/effects/dust"); an error at <paramref name="at"/> when it is missing.</summary>
    internal Template LoadReferenced(string path, Origin at)
    {
        if (!HasDocument(path))
            throw at.Error($"unknown asset {path}");
        return Load(path);
    }
}
