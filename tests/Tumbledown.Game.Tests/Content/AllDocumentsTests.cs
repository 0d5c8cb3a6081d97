using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Tests.Content;

public sealed class AllDocumentsTests
{
    /// <summary>
    /// Every folder of assets/ and how it is checked here. A new folder fails the test until it is
    /// given a check, so content cannot ship unread. Fonts are checked against every text by the
    /// desktop tests, which own the font renderer.
    /// </summary>
    static readonly string[] CheckedFolders = ["scenes", "prefabs", "poses", "lang", "sounds", "sprites", "fonts", "editor", "resources"];

    /// <summary>Every document, pack, sound and setting under assets/ loads with the game's own types and the real layer table; every sprite and sound a document names exists.</summary>
    [Fact]
    public void EveryDocumentUnderAssetsLoads()
    {
        _ = new HeadlessHost();
        string root = AssetPaths.Root;
        using var log = Log.Capture();
        var settings = PhysicsSettings.Load(PhysicsSettings.DefaultFile);
        ComponentTypes.Register(typeof(GameController).Assembly);
        var layers = new LayerNames();
        var layerNames = new string[LayerNames.Count];
        for (int i = 0; i < layerNames.Length; i++)
            layerNames[i] = settings.LayerName(i);
        layers.SetAll(layerNames);
        var assets = new AssetKinds(AssetKinds.Shared);
        AudioAssetKind.Register(assets, strict: true);
        // Sprites are files under assets/sprites, named bare or by folder; that much can be checked without the renderer.
        var sprites = SpriteNames(AssetPaths.Folder("sprites"));
        assets.RegisterValidator("sprite", sprites.Contains);
        var loader = new ContentLoader(new FolderDocumentSource(root), assets, layers);

        var problems = loader.CheckAll("scenes", "prefabs").ConvertAll(p => p.Message);
        problems.AddRange(loader.CheckAll<PoseFamily>(PoseLibrary.Folder).ConvertAll(p => p.Message));
        problems.AddRange(loader.CheckAll<EditorPalette>("editor").ConvertAll(p => p.Message));
        foreach (var pack in loader.Source.List("lang"))
            Assert.True(LangPack.Parse(loader.Source.Read(pack), pack).Count > 0, pack);
        LocalizationManager.Parse(Resources.LoadText(LocalizationManager.TablePath), LocalizationManager.TablePath);
        foreach (var wav in Directory.EnumerateFiles(AssetPaths.Folder("sounds"), "*.wav"))
        {
            if (WavReader.Load(wav) == null)
                problems.Add($"{wav}: not a sound the game can play");
        }
        problems.AddRange(log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message));

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void EveryFolderOfTheAssetsIsChecked()
    {
        var folders = Directory.GetDirectories(AssetPaths.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal);

        Assert.Equal(CheckedFolders.Order(StringComparer.Ordinal), folders);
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
