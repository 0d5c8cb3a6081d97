using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>
/// Readies a runtime to build the game's scenes from the assets folder: the game's component types,
/// sound names, the physics layer names documents refer to, and the content loader as scene source.
/// The window and the headless simulation both start this way.
/// </summary>
public static class GameBoot
{
    static readonly object gate = new();
    static bool sharedDone;
    static ContentLoader? sharedAssets;

    /// <summary>
    /// The runtime's content loader, made over <paramref name="source"/> (the assets folder when none)
    /// with <paramref name="kinds"/> (the shared table when none) if it has none yet.
    /// </summary>
    public static ContentLoader UseContent(Runtime runtime, IDocumentSource? source = null, AssetKinds? kinds = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RegisterShared();
        var loader = runtime.FindSystem<ContentLoader>();
        if (loader == null)
        {
            // Levels under test in the editor are documents of their own, in front of the assets.
            source ??= new LayeredDocumentSource(Editor.EditorSession.Documents, new FolderDocumentSource(AssetPaths.Root));
            loader = new ContentLoader(WithMods(runtime, source), kinds);
            loader.Use(runtime);
        }
        return loader;
    }

    /// <summary>
    /// The runtime's content loader, made if it has none: <paramref name="own"/> documents (levels
    /// read from files) in front of the assets folder, whose templates and scenes every runtime of
    /// the process shares, compiled once. A headless game then costs the building of its scene, not
    /// the reading of the game's documents.
    /// </summary>
    public static ContentLoader UseSharedContent(Runtime runtime, IDocumentSource own)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RegisterShared();
        var loader = runtime.FindSystem<ContentLoader>();
        if (loader == null)
        {
            lock (gate)
                sharedAssets ??= new ContentLoader(new FolderDocumentSource(AssetPaths.Root));
            loader = new ContentLoader(WithMods(runtime, own), sharedAssets);
            loader.Use(runtime);
        }
        return loader;
    }

    /// <summary>The runtime's mods in front of <paramref name="source"/>; they only ever answer for paths under mods/, which the game's folders never hold.</summary>
    static IDocumentSource WithMods(Runtime runtime, IDocumentSource source) =>
        runtime.FindSystem<Mods.ModSet>() is { } mods ? new LayeredDocumentSource(mods.Documents, source) : source;

    static void RegisterShared()
    {
        lock (gate)
        {
            if (!sharedDone)
            {
                ComponentTypes.Register(typeof(GameController).Assembly);
                AudioAssetKind.Register();
                var settings = PhysicsSettings.Default;
                var names = new string[LayerNames.Count];
                for (int i = 0; i < names.Length; i++)
                    names[i] = settings.LayerName(i);
                LayerNames.Shared.SetAll(names, settings.LayersProblem);
                sharedDone = true;
            }
        }
    }

    /// <summary>
    /// Makes the level with <paramref name="levelID"/> the one the gameplay scene plays (what the level
    /// list does before it loads the scene). Call it after the scene is built and before its first frame,
    /// or before loading the scene when the catalogue already exists. False when the catalogue has no such level.
    /// </summary>
    public static bool ChooseLevel(int levelID)
    {
        var catalogue = GameFlowData.instance;
        var level = catalogue?.FindLevel(levelID);
        if (catalogue == null || level == null)
            return false;
        catalogue.levelPrefab = level;
        return true;
    }
}
