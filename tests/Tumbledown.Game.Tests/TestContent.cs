using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Tests;

/// <summary>
/// What the fixtures that build shipped content share: the shipped pictures, a private kind table
/// that checks every sprite name a document uses, and a headless game driver over the assets with
/// a test's own documents in front.
/// </summary>
public static class TestContent
{
    public static readonly SpriteCatalog Sprites = SpriteCatalog.Load(AssetPaths.Folder("sprites"));

    // A private table, so the fixtures' picture lookup never stands in for the game's own.
    public static readonly AssetKinds Kinds = MakeKinds();

    static AssetKinds MakeKinds()
    {
        var kinds = new AssetKinds(AssetKinds.Shared);
        AudioAssetKind.Register(kinds);
        kinds.RegisterValidator("sprite", Sprites.Contains);
        return kinds;
    }

    public static GameDriver Driver(int seed, params (string Path, string Json)[] documents)
    {
        var memory = new MemoryDocumentSource();
        foreach (var (path, json) in documents)
            memory.Add(path, json);
        return new GameDriver(seed, new LayeredDocumentSource(memory, new FolderDocumentSource(AssetPaths.Root)), Kinds);
    }
}
