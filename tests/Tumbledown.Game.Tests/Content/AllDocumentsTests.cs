using System.Text.Json.Nodes;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Tests.Content;

public sealed class AllDocumentsTests
{
    /// <summary>Every scene and prefab under assets/ loads, with the game's own component types and the real layer table.</summary>
    [Fact]
    public void EveryDocumentUnderAssetsLoads()
    {
        _ = new HeadlessHost();
        string root = AssetPaths.Root;
        ComponentTypes.Register(typeof(GameController).Assembly);
        var layers = new LayerNames();
        layers.SetAll(LayerTable(Path.Combine(root, "physics.json")));
        var assets = new AssetKinds(AssetKinds.Shared);
        AudioAssetKind.Register(assets, strict: true);
        // Sprites are files under assets/sprites, named bare or by folder; that much can be checked without the renderer.
        var sprites = SpriteNames(Path.Combine(root, "sprites"));
        assets.RegisterValidator("sprite", sprites.Contains);
        var loader = new ContentLoader(new FolderDocumentSource(root), assets, layers);

        var problems = loader.CheckAll("scenes", "prefabs");

        Assert.True(problems.Count == 0, string.Join("\n", problems.ConvertAll(p => p.Message)));
    }

    static List<string> LayerTable(string physicsJson)
    {
        var names = new List<string>();
        if (File.Exists(physicsJson) && JsonNode.Parse(File.ReadAllText(physicsJson))?["layers"] is JsonArray layers)
        {
            foreach (var layer in layers)
                names.Add(layer?.GetValue<string>() ?? "");
        }
        return names;
    }

    static HashSet<string> SpriteNames(string folder)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        if (Directory.Exists(folder))
        {
            foreach (var file in Directory.EnumerateFiles(folder, "*.svg", SearchOption.AllDirectories))
            {
                names.Add(Path.GetFileNameWithoutExtension(file));
                names.Add(Path.ChangeExtension(Path.GetRelativePath(folder, file), null).Replace('\\', '/'));
            }
        }
        return names;
    }
}
