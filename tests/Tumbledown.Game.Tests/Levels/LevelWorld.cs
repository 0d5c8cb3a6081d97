using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Tests.Levels;

/// <summary>A headless runtime with the real content loader, for building shipped or small test levels.</summary>
public sealed class LevelWorld
{
    static readonly SpriteCatalog sprites = SpriteCatalog.Load(AssetPaths.Folder("sprites"));

    public LevelWorld(params (string Path, string Json)[] documents)
    {
        ComponentTypes.Register(typeof(GameController).Assembly);
        Host = new HeadlessHost(7);
        var kinds = new AssetKinds(AssetKinds.Shared);
        AudioAssetKind.Register(kinds);
        kinds.RegisterValidator("sprite", sprites.Contains);
        var layers = new LayerNames();
        for (int i = 0; i < LayerNames.Count; i++)
        {
            string name = PhysicsSettings.Default.LayerName(i);
            if (name.Length > 0)
                layers.Set(i, name);
        }
        var memory = new MemoryDocumentSource();
        foreach (var (path, json) in documents)
            memory.Add(path, json);
        Loader = new ContentLoader(new Overlay(memory, new FolderDocumentSource(AssetPaths.Root)), kinds, layers);
        Loader.Use(Host.Runtime);
    }

    public HeadlessHost Host { get; }

    public ContentLoader Loader { get; }

    public GameObject Build(string path) => Loader.Load(path).Instantiate();

    /// <summary>
    /// The world size a renderer draws at, from the shipped pictures. The renderer's own size reads
    /// the process-wide catalogue, which headless tests leave empty.
    /// </summary>
    public static System.Numerics.Vector2 DrawnSize(SpriteRenderer sprite)
    {
        var info = sprites.Get(sprite.SpriteName) ?? throw new InvalidOperationException($"no picture {sprite.SpriteName}");
        var scale = sprite.Transform.LossyScale;
        return info.Size * new System.Numerics.Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }

    sealed class Overlay(IDocumentSource first, IDocumentSource second) : IDocumentSource
    {
        public string? Read(string path) => first.Read(path) ?? second.Read(path);

        public IEnumerable<string> List(string folder) => first.List(folder).Concat(second.List(folder));
    }
}
