using System.Numerics;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Effects;
using Tumbledown.Game.Hazards;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Progress.CoinPanel;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Ragdoll;
using Tumbledown.Game.Vehicles;
using Tumbledown.Game.Vehicles.Kits;

namespace Tumbledown.Game.Gameplay;

public sealed partial class GameController
{
    /// <summary>Games ended, within one stay in the scene, between two showings of the rate prompt.</summary>
    public const int RATE_PROMPT_GAMES = 10;

    public const string MENU_SCENE = "menu";

    public GameObject? GameReward_2;
    public Doll? currentDoll;
    public Vehicle? currentVehicle;
    public Kit? currentKit;
    public Level? currentLevel;
    public bool ShowProps = true;
    public GameObject? GameReward;
    public GameObject? propsButton;
    public GameObject? useKitButton;
    public GameObject? ejectButton;
    public IngameCamera? iCamera;
    public float lastTimeShowVideo;
    public int lastSelectedPose;
    public int lastDollID;
    public int lastVehicleID = -1;
    public int lastKitID = -1;
    public GameParticlesManager? gameParticles;
    public AudioSource? explodeAudio;
    public GameFlowData? gFData;
    public GameObject? UIs;
    public GameObject? rateDialog;
    public int playCount;

    readonly List<GroundDetector> detectorScratch = new();

    protected override void Start()
    {
        spawnLevel();
        startNewGame();
        Time.TargetFrameRate = 60;
        Log.Info("Is Free Trial: " + (gFData != null && gFData.isFreeTrial ? "True" : "False"));
        OpenVehicleListAtStart();
        GameReward?.SetActive(false);
        ShowProps = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.S))
            showUIs(false);
        if (Input.GetKeyDown(Key.D))
        {
            stopCountEndgame();
            startNewGame();
        }
        if (Input.GetKeyDown(Key.E))
            Eject();
        if (Input.GetKeyDown(Key.R))
            UseKit();
        if (Input.GetKeyDown(Key.Escape))
            BackOut();
    }

    /// <summary>
    /// Esc on the desktop: puts away the tip or the open list first, otherwise pauses or resumes.
    /// The end-game screen is left by its own buttons.
    /// </summary>
    public void BackOut()
    {
        var picker = Picker;
        if (picker != null && picker.TipsPanel != null && picker.TipsPanel.ActiveInHierarchy)
        {
            picker.CloseTipsPanel();
            return;
        }
        if (picker != null && picker.IsOpen && State != GAMESTATE.PAUSE)
        {
            picker.hide();
            return;
        }
        if (State == GAMESTATE.PAUSE)
            resumeGame();
        else if (State != GAMESTATE.POSTGAME && State != GAMESTATE.JUST_LOADED)
            pauseGame();
    }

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
        GameTimeManager.instance?.normalTime();
        gameParticles?.ResetParticles();
        currentLevel?.ResetLevel();
        createDoll(lastDollID);
        createVehicle(lastVehicleID);
        createKit(lastKitID);
        score.reset();
        showUIs(true);
        State = GAMESTATE.PREGAME_READY;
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
        placer.PlaceProp(SpawnItem<Prop>(gFData?.propPoolPrefab, id));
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

    public void startSimulate(float amount)
    {
        if (currentDoll == null)
            return;
        // The launch button stays live beside an open list; the list has no business over the flight.
        var picker = Picker;
        if (picker != null && picker.IsOpen)
            picker.hide();
        currentDoll.StartSimulate(amount, currentVehicle);
        if (currentKit != null)
            currentKit.StartSimulate(currentDoll);
        useKitButton?.SetActive(currentKit != null);
        ejectButton?.SetActive(currentVehicle != null);
        State = GAMESTATE.SIMULATING;
    }

    public void readySimulate()
    {
        Log.Info("readySimulate");
        if (iCamera != null)
            iCamera.propsView = false;
        currentLevel?.hidePropPlacers();
        State = GAMESTATE.PREGAME_READY;
    }

    public void selectProps()
    {
        // The placers' list is renamed from the props' table; left on the kind opened before, the
        // props carried the vehicles' names.
        SetPickerKind(E_ChangeName.selectProps);
        if (iCamera != null)
            iCamera.propsView = true;
        currentLevel?.showPropPlacers();
        State = GAMESTATE.PREGAME_PROPS;
        Constant.instance?.changeState(12);
    }

    public void Eject()
    {
        Log.Info("Call Eject");
        currentDoll?.eject();
    }

    /// <summary>
    /// The use-kit button and key R. Only a flying kit is used: before the launch its body is still
    /// held kinematic on the doll, so a press there would spend the kit and move nothing.
    /// </summary>
    public void UseKit()
    {
        if (currentKit == null || State != GAMESTATE.SIMULATING)
            return;
        int n = currentKit.useKit();
        useKitButton?.SetActive(n > 0);
    }

    public void resetSimulate()
    {
        stopCountEndgame();
        startNewGame();
    }

    public void ClickResetSimulate()
    {
        stopCountEndgame();
        startNewGame();
        GameReward_2?.SetActive(true);
    }

    /// <summary>Closes the game: reports it, shows the end-game screen and counts it.</summary>
    public void endGame()
    {
        stopCountEndgame();
        CheckShowRate();
        showUIs(true);
        State = GAMESTATE.POSTGAME;
        if (gFData != null)
        {
            gFData.UpdateAchievement(0, 1);
            gFData.UpdateAchievement(1, score.totalScore);
            gFData.UpdateAchievement(2, currentDoll != null ? currentDoll.listBreakPart.Count : 0);
            gFData.UpdateAchievement(3, currentDoll != null ? currentDoll.listTearedPart.Count : 0);
            gFData.UpdateAchievement(4, currentDoll != null ? Mathf.RoundToInt(currentDoll.TotalAirTime) : 0);
            gFData.UpdateAchievement(5, currentDoll != null ? (long)currentDoll.TotalFlipCount : 0);
            gFData.UpdateAchievement(6, currentVehicle != null ? currentVehicle.totalBreaks : 0);
            gFData.simulateCount += 1;
        }
        FindObjectOfType<GOAD>()?.ShowInterstial();
    }

    public int RateTheGame
    {
        get => StoredSettings.GetInt("RateTheGame", 0);
        set => StoredSettings.SetInt("RateTheGame", value);
    }

    public void CheckShowRate()
    {
        if (RateTheGame != 0)
            return;
        playCount += 1;
        if (playCount >= RATE_PROMPT_GAMES)
        {
            rateDialog?.SetActive(true);
            playCount = 0;
        }
    }

    public void RateNow()
    {
        RateTheGame = 1;
        rateDialog?.SetActive(false);
    }

    public void RateLater() => rateDialog?.SetActive(false);

    public void NeverRate()
    {
        RateTheGame = 1;
        rateDialog?.SetActive(false);
    }

    public void toLevels()
    {
        if (!MenuExists())
            return;
        GameTimeManager.instance?.normalTime();
        if (gFData != null)
            gFData.loadLevelsList = true;
        LoadMenu();
    }

    public void toMenu()
    {
        if (!MenuExists())
            return;
        GameTimeManager.instance?.normalTime();
        if (gFData != null)
            gFData.loadLevelsList = false;
        LoadMenu();
    }

    // The menu scene comes with the menu screens. Until then leaving is refused before anything
    // changes: pressed on the pause panel, the normal time set on the way out ran the game on
    // behind a pause panel that stayed up.
    static bool MenuExists()
    {
        if (Runtime.Current.Scenes.Exists(MENU_SCENE))
            return true;
        Log.Warning("no menu scene to go back to");
        return false;
    }

    static void LoadMenu()
    {
        if (!SceneManager.LoadScene(MENU_SCENE))
            Log.Warning("no menu scene to go back to");
    }

    public void showUIs(bool flag)
    {
        UIs?.SetActive(flag);
        ShopCoinUI.instance?.GameObject.SetActive(flag);
    }
}
