using System.Numerics;
using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens.ItemPicker;

namespace Tumbledown.Game.Tests.ItemPicker;

/// <summary>
/// The gameplay scene's pieces the picker works with: bridge, player data, a catalogue with small
/// pools, the controller, the name switcher and the shipped picker template under "UI Root".
/// The controller has started (so the vehicle list is open) once the constructor returns.
/// </summary>
public sealed class PickerWorld
{
    public PickerWorld(bool videos = false)
    {
        Driver = TestContent.Driver(0);
        Host = Driver.Host;
        // Videos exist here only as the development switch: watched as soon as they are asked for.
        Bridge = DesktopPublisher.Create("overseas", instantRewards: videos);
        Host.Runtime.Bridge = Bridge;

        var services = new GameObject("Services");
        Constant = services.AddComponent<Constant>();
        Constant.isTest = false;
        Data = services.AddComponent<PlayerPersistentData>();
        Catalogue = services.AddComponent<GameFlowData>();
        services.AddComponent<GameTimeManager>();
        FillPools();

        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        Picker = Driver.Loader.Load("prefabs/ui/picker/PanelShop").Instantiate(root.Transform).GetComponent<IngameShopUI>()!;
        // The scene's name switcher travels with the picker template.
        Names = Picker.GetComponent<ItemChangeNameManager>()!;

        GameReward = new GameObject("GameReward");
        GameReward_2 = new GameObject("GameReward_2");
        Controller = new GameObject("GameController").AddComponent<GameController>();
        Controller.GameReward = GameReward;
        Controller.GameReward_2 = GameReward_2;
        Controller.ingameShopUI = Picker;
        Picker.GameReward = GameReward;
        Host.Step();
    }

    public GameDriver Driver { get; }

    public HeadlessHost Host { get; }
    public DesktopBridge Bridge { get; }
    public Constant Constant { get; }
    public PlayerPersistentData Data { get; }
    public GameFlowData Catalogue { get; }
    public ItemChangeNameManager Names { get; }
    public IngameShopUI Picker { get; }
    public GameController Controller { get; }
    public GameObject GameReward { get; }
    public GameObject GameReward_2 { get; }

    public static readonly (int Id, int Price, string Name)[] Dolls = [(0, 0, "Default Doll"), (1, 500, "Sport Doll"), (3, 1500, "Fat Doll")];
    public static readonly (int Id, int Price, string Name)[] Vehicles = [(0, 300, "Bicycle"), (4, 900, "Old Car"), (6, 2000, "Motorbike")];
    public static readonly (int Id, int Price, string Name)[] Kits = [(0, 400, "C4"), (1, 600, "Pin Wheel"), (2, 800, "Missile")];
    public static readonly (int Id, int Price, string Name)[] Props = [(0, 100, "Ramp"), (1, 200, "Brick Wall"), (3, 700, "TNT"), (6, 1200, "3 TNT")];

    void FillPools()
    {
        // Sleeping stand-ins: the picker reads only id, price and name from the pools.
        var holder = new GameObject("Pool stand-ins");
        holder.SetActive(false);
        Fill(holder, Catalogue.dollPoolPrefab, Dolls);
        Fill(holder, Catalogue.vehiclePoolPrefab, Vehicles);
        Fill(holder, Catalogue.kitPoolPrefab, Kits);
        Fill(holder, Catalogue.propPoolPrefab, Props);
    }

    public static void Fill(GameObject holder, List<InstantiateObject> pool, (int Id, int Price, string Name)[] items)
    {
        pool.Clear();
        foreach (var (id, price, name) in items)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(holder.Transform, keepWorldPose: false);
            var item = go.AddComponent<InstantiateObject>();
            item.id = id;
            item.price = price;
            item.itemName = name;
            pool.Add(item);
        }
    }

    public GameObject Dialog => Picker.dialog!;

    public Transform Grid => Picker.grid!.Transform;

    /// <summary>The picker's rows in grid order.</summary>
    public List<ShopItemUI> Rows()
    {
        var rows = new List<ShopItemUI>();
        for (int i = 0; i < Grid.ChildCount; i++)
            rows.Add(Grid.GetChild(i).GameObject.GetComponent<ShopItemUI>()!);
        return rows;
    }

    public ShopItemUI Row(int id) => Rows().Single(r => r.id == id);

    /// <summary>Closes the vehicle list the scene start opened and lets the rows go.</summary>
    public void CloseStartList()
    {
        Picker.hide();
        Host.Step();
    }

    public List<string> Commands() => Bridge.Calls.Select(c => c.ToString()).ToList();

    public static Vector3 One => Vector3.One;
}
