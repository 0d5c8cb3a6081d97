using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Simulation;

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
              "propTemplates": ["prefabs/props/prop0", "prefabs/props/prop1", "prefabs/props/prop3", "prefabs/props/prop6", "prefabs/props/prop7"]
            }
          ]
        }
        """;

    public PlayWorld(string level = PlacerLevel, int kit = -1)
    {
        Driver = TestContent.Driver(7, ("test/level", level), ("test/catalogue", Catalogue));
        Host = Driver.Host;
        Loader = Driver.Loader;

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

    public GameDriver Driver { get; }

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
}
