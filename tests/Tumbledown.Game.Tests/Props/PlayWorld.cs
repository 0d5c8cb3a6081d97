using System.Numerics;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay;

namespace Tumbledown.Game.Tests.Props;

/// <summary>
/// A gameplay scene without screens: the catalogue with the shipped doll, kits and props, a flat
/// test level with two prop placers (or none), a game controller that has prepared its first game.
/// </summary>
public sealed class PlayWorld
{
    public const string PlacerLevel = """
        {
          "name": "Level",
          "components": [
            { "type": "Level", "levelID": 0, "noVehicleSpawn": "#NoVehicleSpawn", "vehicleSpawn": "#VehicleSpawn" }
          ],
          "children": [
            { "name": "NoVehicleSpawn", "position": [0, 0] },
            { "name": "VehicleSpawn", "position": [0, 0] },
            { "name": "Floor", "layer": "Ground", "components": [
                { "type": "EdgeCollider", "Points": [[-200, 0], [200, 0]] },
                { "type": "Ground" } ] },
            { "name": "Placer0", "layer": "UI", "position": [12, 0], "components": [
                { "type": "PropPlacer" },
                { "type": "BoxCollider", "Size": [4, 3], "Offset": [0, 1.5], "IsTrigger": true } ] },
            { "name": "Placer1", "layer": "UI", "position": [24, 0], "components": [
                { "type": "PropPlacer" },
                { "type": "BoxCollider", "Size": [4, 3], "Offset": [0, 1.5], "IsTrigger": true } ] }
          ]
        }
        """;

    public const string BareLevel = """
        {
          "name": "Level",
          "components": [ { "type": "Level", "levelID": 0, "noVehicleSpawn": "#NoVehicleSpawn" } ],
          "children": [
            { "name": "NoVehicleSpawn", "position": [0, 0] },
            { "name": "Floor", "layer": "Ground", "components": [
                { "type": "EdgeCollider", "Points": [[-200, 0], [200, 0]] }, { "type": "Ground" } ] }
          ]
        }
        """;

    const string Catalogue = """
        {
          "name": "GameFlowData",
          "components": [
            {
              "type": "GameFlowData",
              "levelTemplates": ["test/level"],
              "dollTemplates": ["prefabs/dolls/doll0"],
              "vehicleTemplates": [],
              "kitTemplates": ["prefabs/kits/kit0", "prefabs/kits/kit1", "prefabs/kits/kit2"],
              "propTemplates": ["prefabs/props/prop0", "prefabs/props/prop1", "prefabs/props/prop3", "prefabs/props/prop6"]
            }
          ]
        }
        """;

    static readonly SpriteCatalog sprites = SpriteCatalog.Load(AssetPaths.Folder("sprites"));

    public PlayWorld(string level = PlacerLevel, int kit = -1)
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
        var tests = new MemoryDocumentSource().Add("test/level", level).Add("test/catalogue", Catalogue);
        Loader = new ContentLoader(new Overlay(tests, new FolderDocumentSource(AssetPaths.Root)), kinds, layers);
        Loader.Use(Host.Runtime);

        Catalog = Loader.Load("test/catalogue").Instantiate().GetComponent<GameFlowData>()!;
        Catalog.levelPrefab = Catalog.FindLevel(0);
        var go = new GameObject("GameController");
        go.AddComponent<GameTimeManager>();
        Controller = go.AddComponent<GameController>();
        Controller.lastKitID = kit;
        PropsButton = new GameObject("Props");
        UseKitButton = new GameObject("UseKit");
        UseKitButton.SetActive(false);
        Controller.propsButton = PropsButton;
        Controller.useKitButton = UseKitButton;
        // The scene's start builds the level and prepares the first game.
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public ContentLoader Loader { get; }
    public GameFlowData Catalog { get; }
    public GameController Controller { get; }
    public GameObject PropsButton { get; }
    public GameObject UseKitButton { get; }

    public Level Level => Controller.currentLevel!;

    public PropPlacer Placer(int index) => Level.placers[index];

    /// <summary>Steps whole game seconds at 60 frames a second.</summary>
    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds * 60f));

    public Vector3 HipPosition => Controller.currentDoll!.hip!.Transform.Position;

    sealed class Overlay(IDocumentSource first, IDocumentSource second) : IDocumentSource
    {
        public string? Read(string path) => first.Read(path) ?? second.Read(path);

        public IEnumerable<string> List(string folder) => first.List(folder).Concat(second.List(folder));
    }
}
