using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests.Levels;

/// <summary>A headless runtime with the real content loader, for building shipped or small test levels.</summary>
public sealed class LevelWorld
{
    public LevelWorld(params (string Path, string Json)[] documents)
    {
        Driver = TestContent.Driver(7, documents);
        Host = Driver.Host;
        Loader = Driver.Loader;
    }

    public GameDriver Driver { get; }

    public HeadlessHost Host { get; }

    public ContentLoader Loader { get; }

    public GameObject Build(string path) => Loader.Load(path).Instantiate();

    /// <summary>
    /// The world size a renderer draws at, from the shipped pictures. The renderer's own size reads
    /// the process-wide catalogue, which headless tests leave empty.
    /// </summary>
    public static System.Numerics.Vector2 DrawnSize(SpriteRenderer sprite)
    {
        var info = TestContent.Sprites.Get(sprite.SpriteName) ?? throw new InvalidOperationException($"no picture {sprite.SpriteName}");
        var scale = sprite.Transform.LossyScale;
        return info.Size * new System.Numerics.Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
    }
}
