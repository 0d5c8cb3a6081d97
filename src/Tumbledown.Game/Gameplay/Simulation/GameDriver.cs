using System.Diagnostics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Editor;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Mods;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>
/// Plays the game without a window, one call per step of a player's game:
/// <code>
/// var driver = new GameDriver(seed);
/// if (!driver.Prepare(request, out string error, out bool badArgument)) …   // scene, level, items, pose, props
/// driver.Launch(power);                                                        // through the power bar
/// driver.Apply(new GameInput(90, GameInputKind.UseKit));                       // at physics step 90 after the launch
/// driver.StepUntil(null, maxSteps);                                            // to the end screen, or a condition
/// SimulationResult result = driver.Result();
/// </code>
/// Any scene can be loaded by name (<see cref="LoadScene"/>) and stepped a frame at a time (<see cref="Step"/>).
/// The constructor may take the documents to read instead of the assets folder (a test's own in
/// front of it, say) and a table of asset kinds that checks names more strictly. Stepping
/// allocates nothing: inputs wait in a list sorted once, the caller's condition is its own delegate.
/// One driver is one runtime; it is not shared between threads. Only a fresh driver repeats a game
/// bit for bit: the physics world lives as long as the runtime, and a second game in it settles its
/// stacked bodies in another order, so a replay plays in a driver of its own.
/// </summary>
public sealed partial class GameDriver
{
    /// <summary>Frames to let the doll settle at the spawn point before the launch, as a player would.</summary>
    public const int SettleFrames = 30;

    /// <summary>Where levels read from files are kept among the documents (the loader caches by path, so each read gets its own).</summary>
    const string LevelFileDocument = "prefabs/levels/from-file-";

    readonly MemoryDocumentSource ownDocuments = new();
    readonly List<GameInput> pending = new(16);
    readonly List<GameInput> performed = new(16);
    readonly Stopwatch wall = new();
    SimulationRequest request = new();
    int nextInput;
    long stepsAtLaunch = -1, stepsAtEnd = -1;
    long framesAtLaunch;
    FramePace? pace;
    FramePace.Cursor paceCursor;
    double launchedAt, endedAt;
    double realAtLaunch, realAtEnd;
    double firstDamageAt = -1;
    long firstDamageStep = -1;
    int kitUses, levelFiles;
    bool slowAtLaunch;
    string levelDocument = "";
    int[] placedProps = [];
    PhysicsWorld? physics;

    /// <param name="mods">The mods whose items the catalogue offers besides the game's own; none when null.</param>
    public GameDriver(int seed = 0, IDocumentSource? content = null, AssetKinds? kinds = null, ModSet? mods = null)
    {
        Host = new HeadlessHost(seed);
        if (mods != null)
            Host.Runtime.AddSystem(mods);
        // Levels made while the game runs (the player's levels, the editor's) are in front of the assets too.
        var own = new LayeredDocumentSource(ownDocuments, EditorSession.Documents);
        Loader = content == null && kinds == null
            ? GameBoot.UseSharedContent(Host.Runtime, own)
            : GameBoot.UseContent(Host.Runtime, new LayeredDocumentSource(own, content ?? new FolderDocumentSource(AssetPaths.Root)), kinds);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public ContentLoader Loader { get; }

    /// <summary>The runtime's physics world, made on first use: a caller may add systems to run before it first.</summary>
    public PhysicsWorld Physics => physics ??= PhysicsWorld.Of(Host.Runtime);

    /// <summary>The controller of the gameplay scene when that is the scene shown (scenes change by their own buttons too).</summary>
    public GameController? Controller
    {
        get
        {
            Runtime.MakeCurrent();
            return GameController.instance;
        }
    }


    /// <summary>Fixed physics steps (of 1/60 s) per frame: more is faster, coarser timers.</summary>
    public int StepsPerFrame
    {
        get => (int)Math.Round(Host.FrameTime * 60.0);
        set => Host.FrameTime = Math.Clamp(value, 1, 8) / 60.0;
    }

    public bool Launched => stepsAtLaunch >= 0;

    /// <summary>The end screen is up: the game is over.</summary>
    public bool Ended => stepsAtEnd >= 0;

    /// <summary>Physics steps since the launch (up to the end once the game is over); 0 before it.</summary>
    public long StepsSinceLaunch => !Launched ? 0 : (Ended ? stepsAtEnd : Physics.StepCount) - stepsAtLaunch;

    /// <summary>Physics steps from the launch to the frame the doll first took damage; -1 until it has.</summary>
    public long FirstDamageStep => firstDamageStep;

    /// <summary>Frames run since the launch; 0 before it.</summary>
    public long FramesSinceLaunch => !Launched ? 0 : Time.FrameCount - framesAtLaunch;

    /// <summary>
    /// The length of each frame after the launch, as a game in the window ran them; null runs every
    /// frame at <see cref="StepsPerFrame"/>, as do the frames past its last.
    /// </summary>
    public FramePace? Pace
    {
        get => pace;
        set
        {
            pace = value;
            paceCursor = default;
        }
    }

    /// <summary>The clocks and chance to launch at, as a window's game launched; null launches at the driver's own.</summary>
    public LaunchMoment? LaunchAt { get; set; }

    /// <summary>
    /// The frames a window's player waited between the set-up and the launch, for <see cref="Prepare"/>
    /// to run instead of its own half second; null prepares as a headless game does.
    /// </summary>
    public FramePace? WaitPace { get; set; }

    /// <summary>The sixtieths the next frame will take.</summary>
    public int NextFrameSixtieths => Launched && !Ended && pace?.SixtiethsOf(FramesSinceLaunch, ref paceCursor) is int paced ? paced : StepsPerFrame;

    /// <summary>Game seconds since the launch (up to the end once the game is over); 0 before it.</summary>
    public double GameSecondsSinceLaunch => !Launched ? 0 : (Ended ? endedAt : Time.GameTime) - launchedAt;

    /// <summary>
    /// Real seconds the window would take to show the game since the launch (up to the end once it is
    /// over): the headless host runs its frames at real-time steps, so this is its unscaled clock, and
    /// a slow motion that waits in real time counts at its full length.
    /// </summary>
    public double WindowSecondsSinceLaunch => !Launched ? 0 : (Ended ? realAtEnd : Runtime.Clock.UnscaledTime) - realAtLaunch;

    /// <summary>Why the last scene asked for did not load when one of its documents is broken (which, and where); null otherwise.</summary>
    public ContentException? ContentProblem { get; private set; }

    /// <summary>Builds the scene <paramref name="name"/> now, replacing the one shown; false when it does not load (the log and <see cref="ContentProblem"/> say why).</summary>
    public bool LoadScene(string name)
    {
        Runtime.MakeCurrent();
        ContentProblem = null;
        ForgetTheGame();
        bool loaded;
        try
        {
            loaded = Runtime.Scenes.LoadNow(name);
            // A scene that is missing or broken counts as absent to the scene list; the loader says why.
            if (!loaded)
                Loader.LoadScene(name);
        }
        catch (ContentException e)
        {
            Log.Error($"scene {name} cannot be loaded: {e.Message}");
            ContentProblem = e;
            loaded = false;
        }
        return loaded;
    }

    /// <summary>Runs <paramref name="frames"/> frames; inputs come due after the frame whose steps reach their index.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            if (pace == null || !Launched || Ended)
                Host.Step();
            else
                Host.Step(1, WholeFrames.Seconds(NextFrameSixtieths));
            AfterFrame();
        }
    }

    /// <summary>Clears the counts of the last game; inputs given for the next one still wait unless the scene is left.</summary>
    void ForgetTheGame(bool keepWaitingInputs = false)
    {
        stepsAtLaunch = stepsAtEnd = -1;
        firstDamageAt = -1;
        firstDamageStep = -1;
        kitUses = 0;
        performed.Clear();
        if (keepWaitingInputs)
            pending.RemoveRange(0, nextInput);
        else
            pending.Clear();
        nextInput = 0;
        wall.Reset();
    }

    void AfterFrame()
    {
        if (!Launched || Ended)
            return;
        ApplyDueInputs();
        if (firstDamageAt < 0 && Controller?.score is { damageScore: > 0 })
        {
            firstDamageAt = GameSecondsSinceLaunch;
            firstDamageStep = StepsSinceLaunch;
        }
        if (Controller != null && Controller.State == GAMESTATE.POSTGAME)
        {
            wall.Stop();
            stepsAtEnd = Physics.StepCount;
            endedAt = Time.GameTime;
            realAtEnd = Runtime.Clock.UnscaledTime;
        }
    }

    /// <summary>
    /// The gameplay scene on the request's level (or level file), with its doll, vehicle, kit, pose
    /// and props, settled and ready for the launch. False with <paramref name="error"/> naming what
    /// failed; <paramref name="badArgument"/> tells a request the game cannot play from a game that went wrong.
    /// </summary>
    public bool Prepare(SimulationRequest request, out string error, out bool badArgument)
    {
        if (!OpenGameplay(request, out error, out badArgument))
            return false;
        var gc = Controller!;
        var wait = WaitPace is { } pace ? new WaitingFrames(pace) : null;
        if (wait == null)
            Step(SettleFrames);
        else
            wait.RunTo(this, 1);
        if (gc.State != GAMESTATE.PREGAME_READY || gc.currentDoll is not { } doll)
        {
            error = $"the game did not get ready (state {gc.State})";
            return false;
        }
        badArgument = true;
        if (gc.currentLevel is { } level && !level.SpendSlowTimes(request.SpentSlowTimes, out error))
            return false;
        if (!ChoosePose(doll, request.Pose, out error))
            return false;
        if (!KnownProps(gc, GameFlowData.instance!, request.Props, out error))
            return false;
        badArgument = false;
        if (wait != null)
        {
            PlacePropsAsThePlayerDid(gc, request, wait);
            wait.RunTo(this, long.MaxValue);
        }
        else
        {
            PlaceProps(gc, request.Props, [], 0);
            if (request.Props.Count > 0 || request.Pose != 0)
                Step(SettleFrames);
            WaitAsThePlayerDid(gc, request.WaitSteps);
        }
        placedProps = PlacedProps(gc);
        return true;
    }

    /// <summary>
    /// The gameplay scene built on the request's level (or level file) with its doll, vehicle, kit and
    /// pose chosen, before its first frame: a caller may still change the scene before stepping it.
    /// </summary>
    public bool OpenGameplay(SimulationRequest request, out string error, out bool badArgument)
    {
        ArgumentNullException.ThrowIfNull(request);
        this.request = request;
        badArgument = true;
        if (request.StepsPerFrame is < 1 or > 8)
        {
            error = $"steps per frame {request.StepsPerFrame} is outside 1 to 8";
            return false;
        }
        StepsPerFrame = request.StepsPerFrame;
        Runtime.Random.Reseed(request.Seed);
        if (request.LevelFile != null && !ReadLevelFile(request.LevelFile, out error))
            return false;
        badArgument = false;
        if (!LoadScene(Simulator.SceneName))
        {
            error = $"the {Simulator.SceneName} scene cannot be loaded (see the log)";
            return false;
        }
        var gc = Controller;
        var catalogue = GameFlowData.instance;
        if (gc == null || catalogue == null)
        {
            error = $"the {Simulator.SceneName} scene has no GameController or no catalogue";
            return false;
        }
        badArgument = true;
        if (!ChooseLevel(catalogue, request, out error) || !KnownItems(catalogue, request, out error))
            return false;
        badArgument = false;
        // The first game of the scene is built from the last ids, exactly as a restart rebuilds it.
        gc.lastDollID = request.Doll;
        gc.lastVehicleID = request.Vehicle;
        gc.lastKitID = request.Kit;
        if (request.RenewedWorld)
            Physics.TreatAsUsed();
        gc.NextLevelRandom = request.LevelRandom;
        gc.NextSetupRandom = request.SetupRandom;
        gc.NextItemsRandom = request.ItemsRandom;
        return true;
    }

    /// <summary>The pose arrows pressed until <paramref name="pose"/> shows, as a player picks one before the launch.</summary>
    static bool ChoosePose(Doll doll, int pose, out string error)
    {
        error = "";
        if (pose == 0)
            return true;
        if (doll.anima == null || !doll.anima.checkHasPose(doll.savedPrefix, pose))
        {
            error = $"unknown pose {pose} for {(doll.savedPrefix.Length > 0 ? doll.savedPrefix : "this doll")}";
            return false;
        }
        while (doll.currentPose != pose)
            doll.nextPose();
        return true;
    }

    bool ReadLevelFile(string path, out string error)
    {
        string? text = LevelFolder.ReadLevelFile(path, path, out error);
        if (text == null)
            return false;
        levelDocument = LevelFileDocument + (++levelFiles).ToString(System.Globalization.CultureInfo.InvariantCulture);
        ownDocuments.Add(levelDocument, CustomLevelKey.Keyed(Path.GetFileNameWithoutExtension(path), text));
        error = "";
        return true;
    }

    bool ChooseLevel(GameFlowData catalogue, SimulationRequest request, out string error)
    {
        error = "";
        if (request.LevelFile == null)
        {
            if (GameBoot.ChooseLevel(request.Level))
                return true;
            error = $"unknown level {request.Level}";
            return false;
        }
        Template template;
        try
        {
            template = Loader.Load(levelDocument);
        }
        catch (ContentException e)
        {
            error = $"the level file {request.LevelFile} is not a level: {e.Message}";
            return false;
        }
        var level = catalogue.AddLevel(template);
        if (level == null)
        {
            error = $"the level file {request.LevelFile} has no Level on its root";
            return false;
        }
        catalogue.levelPrefab = level;
        this.request = request with { Level = level.levelID };
        return true;
    }

    static bool KnownItems(GameFlowData catalogue, SimulationRequest request, out string error)
    {
        error = "";
        if (GameController.getPrefab(catalogue.dollPoolPrefab, request.Doll) == null)
            error = $"unknown doll {request.Doll}{ModHint(request.Doll)}";
        else if (request.Vehicle != -1 && GameController.getPrefab(catalogue.vehiclePoolPrefab, request.Vehicle) == null)
            error = $"unknown vehicle {request.Vehicle}{ModHint(request.Vehicle)}";
        else if (request.Kit != -1 && GameController.getPrefab(catalogue.kitPoolPrefab, request.Kit) == null)
            error = $"unknown kit {request.Kit}";
        return error.Length == 0;
    }

    static string ModHint(int id) => ModItemId.IsModId(id) ? " (a mod's item: no mod given with --mods holds it, or its mod was left out; see the log)" : "";

    /// <summary>Fills the level's placers in order, as a player does in prop placement; an id the catalogue lacks or more ids than placers is refused.</summary>
    static bool KnownProps(GameController gc, GameFlowData catalogue, IReadOnlyList<int> props, out string error)
    {
        error = "";
        if (props.Count == 0)
            return true;
        var level = gc.currentLevel;
        int placers = level != null ? level.placers.Length : 0;
        if (props.Count > placers)
        {
            error = $"{props.Count} props for the {placers} placers of level {gc.gFData?.levelPrefab?.levelID}";
            return false;
        }
        foreach (int id in props)
        {
            if (id != -1 && GameController.getPrefab(catalogue.propPoolPrefab, id) == null)
            {
                error = $"unknown prop {id}";
                return false;
            }
        }
        return true;
    }

    static int[] PlacedProps(GameController gc)
    {
        var level = gc.currentLevel;
        if (level == null)
            return [];
        var ids = new int[level.placers.Length];
        for (int i = 0; i < ids.Length; i++)
        {
            var prop = level.placers[i].currentProp;
            ids[i] = prop != null ? prop.id : -1;
        }
        return ids;
    }

    /// <summary>
    /// Releases the launch button at <paramref name="power"/> in [0, 1], through the scene's power bar
    /// when it has one. False when there is no gameplay scene, a game is in flight or the power is outside [0, 1].
    /// A game started again on the end screen may be launched anew; its counts start afresh.
    /// </summary>
    public bool Launch(float power)
    {
        var gc = Controller;
        if (gc == null || (Launched && !Ended) || !(power >= 0f && power <= 1f))
            return false;
        if (Ended)
        {
            ForgetTheGame(keepWaitingInputs: true);
            placedProps = PlacedProps(gc);
        }
        request = request with { Power = power };
        LaunchAt?.Restore(Runtime);
        stepsAtLaunch = Physics.StepCount;
        framesAtLaunch = Time.FrameCount;
        paceCursor = default;
        launchedAt = Time.GameTime;
        realAtLaunch = Runtime.Clock.UnscaledTime;
        slowAtLaunch = SlowMotionOn;
        wall.Restart();
        var bar = EngineObject.FindObjectOfType<PowerBar>();
        if (bar != null && bar.imageSprite != null)
        {
            bar.dismountDown();
            bar.Value = power;
            bar.dismountUp();
        }
        else
        {
            gc.startSimulate(power);
        }
        // Between frames is where a window's held presses act too.
        PressQueue.OfCurrent.Release();
        return true;
    }

    /// <summary>
    /// Queues <paramref name="input"/> for the frame whose physics steps since the launch reach its
    /// <see cref="GameInput.Step"/>; one already due after the launch is applied now. Either way it acts
    /// between physics steps n and n + 1, as a button pressed in that frame does in the window.
    /// </summary>
    public void Apply(GameInput input)
    {
        if (Launched && IsDue(input) && nextInput == pending.Count)
        {
            Perform(input);
            return;
        }
        int at = pending.Count;
        while (at > nextInput && pending[at - 1].Step > input.Step)
            at--;
        pending.Insert(at, input);
        if (Launched)
            ApplyDueInputs();
    }

    void ApplyDueInputs()
    {
        while (nextInput < pending.Count && IsDue(pending[nextInput]))
            Perform(pending[nextInput++]);
    }

    /// <summary>An input of a window's game is due at its frame (a pause has frames and no steps), any other at its step.</summary>
    bool IsDue(GameInput input) => input.Frame >= 0 ? input.Frame <= FramesSinceLaunch : input.Step <= StepsSinceLaunch;

    /// <summary>
    /// Does what the player's button does, now; true when a use-kit press spent a use of the kit.
    /// In flight it is kept, at the step it acted on, among the game's inputs a replay repeats.
    /// </summary>
    public bool Perform(GameInput input)
    {
        var gc = Controller;
        if (gc == null)
            return false;
        if (Launched && !Ended)
            performed.Add(input with { Step = StepsSinceLaunch, Frame = input.Frame >= 0 ? FramesSinceLaunch : -1 });
        switch (input.Kind)
        {
            case GameInputKind.UseKit:
                return PressUseKit(gc);
            case GameInputKind.Eject:
                gc.Eject();
                break;
            case GameInputKind.SlowMotion:
                StoredSettings.SetInt(PlayerPersistentData.SlowKey, input.Value != 0f ? 1 : 0);
                break;
            case GameInputKind.Pause:
                gc.pauseGame();
                break;
            case GameInputKind.Resume:
                gc.resumeGame();
                break;
        }
        PressQueue.OfCurrent.Release();
        return false;
    }

    /// <summary>The player's "Slow" setting as the game reads it (on unless switched off).</summary>
    public bool SlowMotionOn
    {
        get
        {
            Runtime.MakeCurrent();
            return StoredValue.Int(PlayerPersistentData.SlowKey, 1) == 1;
        }
    }

    bool PressUseKit(GameController gc)
    {
        var kit = gc.currentKit;
        if (kit == null)
        {
            gc.UseKit();
            return false;
        }
        int before = kit.useCount;
        gc.UseKit();
        PressQueue.OfCurrent.Release();
        if (kit.useCount >= before)
            return false;
        kitUses++;
        return true;
    }

    /// <summary>
    /// Steps frames until the game has ended or <paramref name="condition"/> holds (asked after each
    /// frame), at most <paramref name="maxSteps"/> physics steps. True when the game ended or the
    /// condition held, false when the bound came first.
    /// </summary>
    public bool StepUntil(Func<GameDriver, bool>? condition, long maxSteps)
    {
        if (Ended)
            return true;
        long limit = Physics.StepCount + maxSteps;
        while (Physics.StepCount < limit)
        {
            Step();
            if (Ended || (condition != null && condition(this)))
                return true;
        }
        return false;
    }

    /// <summary>
    /// After the end, steps the end screen's count-up until it has paid the game's coins and offers
    /// its way out, at most <paramref name="maxFrames"/> frames. False when it did not get there.
    /// </summary>
    public bool StepEndScreen(int maxFrames)
    {
        var screen = EngineObject.FindObjectOfType<Screens.EndgameUIController>();
        if (!Ended || screen?.tomenuButton == null)
            return false;
        for (int i = 0; i < maxFrames && !screen.tomenuButton.ActiveSelf; i++)
            Host.Step();
        return screen.tomenuButton.ActiveSelf;
    }

    /// <summary>The game so far: scores, end, steps and time since the launch; <see cref="SimulationResult.EndRunning"/> while it is not over.</summary>
    public SimulationResult Result()
    {
        var score = Controller?.score ?? new Score();
        double gameTime = GameSecondsSinceLaunch;
        return new SimulationResult
        {
            Request = request,
            TotalScore = score.totalScore,
            DamageScore = score.damageScore,
            AirScore = score.airScore,
            FlipScore = score.flipScore,
            BoneBreakScore = score.boneBreakScore,
            VehicleScore = score.vehicleScore,
            DismemberScore = score.dismemberScore,
            GameTime = gameTime,
            WindowSeconds = WindowSecondsSinceLaunch,
            FirstDamageTime = firstDamageAt,
            EndReason = SimulationResult.EndReasonOf(Ended, gameTime),
            Props = placedProps,
            KitUses = kitUses,
            Inputs = performed.ToArray(),
            SlowMotion = slowAtLaunch,
            Steps = StepsSinceLaunch,
            WallSeconds = wall.Elapsed.TotalSeconds,
        };
    }
}
