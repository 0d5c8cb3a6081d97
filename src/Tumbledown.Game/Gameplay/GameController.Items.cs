using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Effects;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Vehicles;
using Tumbledown.Game.Vehicles.Kits;

namespace Tumbledown.Game.Gameplay;

/// <summary>Building the level and the player's doll, vehicle, kit and props for each game.</summary>
public sealed partial class GameController
{
    public Doll? currentDoll;
    public Vehicle? currentVehicle;
    public Kit? currentKit;
    public Level? currentLevel;
    public IngameCamera? iCamera;
    public float lastTimeShowVideo;
    public int lastSelectedPose;
    public int lastDollID;
    public int lastVehicleID = -1;
    public int lastKitID = -1;
    public GameParticlesManager? gameParticles;
    public AudioSource? explodeAudio;
    public GameFlowData? gFData;

    /// <summary>The scene's three groups of hexagon obstacles, scattered anew over the level at every game.</summary>
    public RandomHexagon? hexaLevel1;
    public RandomHexagon? hexaLevel2;
    public RandomHexagon? hexaLevel3;

    readonly List<GroundDetector> detectorScratch = new();

    /// <summary>The random source's state where the last game's set-up began: the hexagons were scattered from it.</summary>
    public ulong SetupRandom { get; private set; }

    /// <summary>Where the next set-up draws from, once: a replay sets up from the state its game's set-up began at.</summary>
    public ulong? NextSetupRandom { get; set; }

    /// <summary>The random source's state where the scene began to build its level.</summary>
    public ulong LevelRandom { get; private set; }

    /// <summary>Where the level's building draws from, once, as <see cref="NextSetupRandom"/> does for the set-up.</summary>
    public ulong? NextLevelRandom { get; set; }

    /// <summary>The random source's state where the doll, vehicle and kit were last made: the hazards that start over draw from it.</summary>
    public ulong ItemsRandom { get; private set; }

    /// <summary>Where the next making of the items draws from, once, as <see cref="NextSetupRandom"/> does for the set-up.</summary>
    public ulong? NextItemsRandom { get; set; }

    /// <summary>The physics step at which the doll, vehicle and kit were last made (a new game or a choice in the picker).</summary>
    public long SetupStep { get; private set; }

    /// <summary>The scene's start is setting up the first game: before the physics steps of its frame.</summary>
    bool settingUpInStart;

    public void spawnLevel()
    {
        var template = gFData?.levelPrefab;
        if (template == null)
        {
            Log.Error("no level chosen for the gameplay scene");
            return;
        }
        currentLevel = gFData!.Spawn(template);
        if (currentLevel == null)
            return;
        if (iCamera != null)
            currentLevel.exportPropPlacers(iCamera);
        propsButton?.SetActive(currentLevel.hasPlacers);
    }

    public void startNewGame()
    {
        // A game given up (restarted from the pause, say) is not kept, and its presses stop being held.
        recording.Abandon();
        var random = Runtime.Current.Random;
        if (NextSetupRandom is ulong state)
            random.State = state;
        NextSetupRandom = null;
        SetupRandom = random.State;
        GameTimeManager.instance?.normalTime();
        gameParticles?.ResetParticles();
        currentLevel?.ResetLevel();
        // Scattered before the items are made: a world renewed there takes the hexagons where they now stand.
        hexaLevel1?.Reposition();
        hexaLevel2?.Reposition();
        hexaLevel3?.Reposition();
        remakeItems(lastDollID, lastVehicleID, lastKitID);
        score.reset();
        showUIs(true);
        ShowLevelMission();
        State = GAMESTATE.PREGAME_READY;
    }

    /// <summary>
    /// Makes the doll, vehicle and kit again, for a new game or a choice in the picker. What earlier
    /// games left in the physics world's order must not steer this one: the old pieces leave the
    /// world first, the world is renewed, and the new ones are made in it as a fresh game makes them.
    /// A renewed world drops the touches the level's loose pieces were settling on, so they are set
    /// back to settle again from where they were built, and the hazards on their own clocks start
    /// over, as in a level just built.
    /// </summary>
    public void remakeItems(int dollID, int vehicleID, int kitID)
    {
        currentDoll?.GameObject.SetActive(false);
        currentVehicle?.GameObject.SetActive(false);
        currentKit?.GameObject.SetActive(false);
        var random = Runtime.Current.Random;
        if (NextItemsRandom is ulong state)
            random.State = state;
        NextItemsRandom = null;
        ItemsRandom = random.State;
        if (Physics.WorldHasHistory && currentLevel != null)
        {
            currentLevel.SetPiecesBack();
            currentLevel.RestartHazards();
        }
        Physics.RenewWorldIfUsed();
        createDoll(dollID);
        createVehicle(vehicleID);
        createKit(kitID);
        SetupStep = PhysicsWorld.Of(Runtime.Current).StepCount;
        recording.SetUp(beforeThisFramesSteps: settingUpInStart);
    }

    public static InstantiateObject? getPrefab(IReadOnlyList<InstantiateObject> pool, int id)
    {
        for (int i = 0; i < pool.Count; i++)
        {
            if (pool[i].id == id)
                return pool[i];
        }
        return null;
    }

    T? SpawnItem<T>(IReadOnlyList<InstantiateObject>? pool, int id) where T : InstantiateObject
    {
        if (gFData == null || pool == null)
            return null;
        var prototype = getPrefab(pool, id);
        if (prototype == null)
        {
            Log.Error($"the catalogue has no {typeof(T).Name} with id {id}");
            return null;
        }
        return gFData.Spawn(prototype) as T;
    }

    public void createDoll(int id)
    {
        string prefix = "";
        if (currentDoll != null)
        {
            lastSelectedPose = currentDoll.currentPose;
            prefix = currentDoll.savedPrefix;
            Destroy(currentDoll.GameObject);
            // The old doll stays in the world until the frame ends; nothing should still reach it.
            currentDoll.GameObject.SetActive(false);
        }
        currentDoll = SpawnItem<Doll>(gFData?.dollPoolPrefab, id);
        if (currentDoll == null)
            return;
        currentDoll.GameObject.Name = "Doll";
        createGDLinks(currentDoll.Transform);
        PlaceDoll(currentVehicle != null);
        currentDoll.loadPose(prefix, lastSelectedPose);
        currentDoll.SetFace(capturedFace, capturedFaceAspect);
        lastDollID = id;
    }

    public void createVehicle(int id)
    {
        if (currentVehicle != null)
        {
            if (id != lastVehicleID)
                lastSelectedPose = 0;
            Destroy(currentVehicle.GameObject);
            currentVehicle.GameObject.SetActive(false);
            currentVehicle = null;
        }
        lastVehicleID = id;
        if (id < 0)
        {
            PlaceDoll(false);
        }
        else
        {
            currentVehicle = SpawnItem<Vehicle>(gFData?.vehiclePoolPrefab, id);
            if (currentVehicle != null)
            {
                createGDLinks(currentVehicle.Transform);
                PlaceDoll(true);
                if (currentLevel?.vehicleSpawn != null)
                    currentVehicle.Transform.Position = currentLevel.vehicleSpawn.Position;
                currentVehicle.GameObject.Name = "Vehicle";
            }
        }
        currentDoll?.loadPose(currentVehicle == null ? "NoVehicle" : currentVehicle.prefix, lastSelectedPose);
    }

    void PlaceDoll(bool onVehicle)
    {
        if (currentDoll == null)
            return;
        var spawn = onVehicle ? currentLevel?.vehicleSpawn : currentLevel?.noVehicleSpawn;
        if (spawn != null)
            currentDoll.Transform.Position = spawn.Position;
        currentDoll.pushStart?.SetActive(!onVehicle);
    }

    public void createKit(int id)
    {
        if (currentKit != null)
        {
            Destroy(currentKit.GameObject);
            // Gone at the end of the frame; until then it must not ride along into a launch.
            currentKit.GameObject.SetActive(false);
            currentKit = null;
        }
        lastKitID = id;
        if (id < 0 || currentDoll == null)
            return;
        currentKit = SpawnItem<Kit>(gFData?.kitPoolPrefab, id);
        currentKit?.Attach(currentDoll);
    }

    public void placeProp(int id, PropPlacer placer)
    {
        // -1 leaves the placer empty, as the picker's "none" does.
        placer.PlaceProp(id == -1 ? null : SpawnItem<Prop>(gFData?.propPoolPrefab, id));
        if (currentLevel != null)
            recording.PropPlaced(Array.IndexOf(currentLevel.placers, placer));
    }

    public void createGDLinks(Transform? t)
    {
        if (t == null)
            return;
        detectorScratch.Clear();
        t.GameObject.GetComponentsInChildren(detectorScratch);
        foreach (var detector in detectorScratch)
        {
            var parent = detector.Transform.Parent;
            var parentDetector = parent?.GameObject.GetComponent<GroundDetector>();
            parentDetector?.AddLink(detector);
        }
        detectorScratch.Clear();
    }
}
