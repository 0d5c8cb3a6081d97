using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tumbledown.Desktop.Audio;
using Tumbledown.Desktop.Failure;
using Tumbledown.Desktop.Platform;
using Tumbledown.Desktop.Rendering;
using Tumbledown.Desktop.Replays;
using Tumbledown.Desktop.Sandbox;
using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Physics;
using Tumbledown.Engine.Rendering;
using Tumbledown.Engine.Storage;
using Tumbledown.Game.Gameplay.Replays;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Mods;
using Tumbledown.Game.Progress;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens;

using XnaRect = Microsoft.Xna.Framework.Rectangle;

namespace Tumbledown.Desktop;

/// <summary>
/// The window. MonoGame's update runs one engine frame with the real time since the last one (the
/// engine makes its own fixed steps), its draw hands the collected frame to the renderer.
/// </summary>
public sealed class TumbledownGame : Microsoft.Xna.Framework.Game
{
    public const string StartScene = "health";
    public const string ScenesFolder = "scenes/";

    /// <summary>What opens without --scene; when it is missing or broken the player sees why, never the host's test scene.</summary>
    static readonly string[] StartScenes = [StartScene];

    const string GameplayScene = "gameplay";
    const int WarmUpFrames = 30;
    const double ScriptedFrameTime = 1.0 / 60.0;

    /// <summary>Frames per second shown while no scene has asked for a rate of its own.</summary>
    const int DefaultFrameRate = 60;

    /// <summary>
    /// An unchanged picture is not drawn again, except this often, which mends a window another
    /// one covered (the host hears of no expose events).
    /// </summary>
    const double RedrawUnchangedSeconds = 1.0;

    /// <summary>A picture that moved less than this anywhere is the same picture.</summary>
    const float UnseenDriftPixels = 0.25f;

    readonly CommandLine options;
    StartFailure? failure;
    NoticeBanner? notice;
    FaceChooser? faces;
    string? dataFolder;
    int previousWheel;
    readonly GraphicsDeviceManager graphics;
    RenderFrame frame = new();
    RenderFrame shown = new();
    readonly ScreenCapture capture = new();
    readonly Action<int, int> drawShown;
    readonly Stopwatch clock = new();
    readonly FramePacer pacer = new(Stopwatch.Frequency);
    readonly SmallChangePace smallChanges = new();
    readonly Action render;
    readonly FrameTimes? frameTimes;
    readonly FrameTimes? drawTimes;
    readonly FrameTimes? engineTimes;
    readonly FrameTimes? collectTimes;
    readonly FrameTimes? fillAreas;
    Runtime runtime = null!;
    InputState input = null!;
    ISettingsStore? settings;
    SpriteCatalog catalog = new();
    // The atlas cache's writing or checking, done once the first frame is on the screen.
    Action? pendingAtlasWork;
    SpriteAtlas? atlas;
    GameFont? font;
    FrameRenderer? renderer;
    AudioOutput? audio;
    KeyboardState previousKeys;
    int framesDrawn;
    // The scene the collected frame shows, and the last one whose first drawn frame was logged.
    string collectedScene = "";
    string loggedScene = "";
    long lastFrameTicks;
    long shownAt;
    Point shownSize;
    long allocatedAtWarmUp;
    long collectTicks;
    // Allocation split of a measured run: the fixed steps, the rest of the engine frame, frame
    // collection, the host renderer, and whatever else the main thread did between frames
    // (MonoGame's loop and SDL's events, input polling, the audio pump).
    readonly AllocationTally fixedStepAllocations = new();
    readonly AllocationTally engineAllocations = new();
    readonly AllocationTally collectAllocations = new();
    readonly AllocationTally drawAllocations = new();
    readonly AllocationTally otherAllocations = new();
    readonly FixedStepAllocationProbe fixedStepProbe = new();
    long collectAllocated;
    long accountedAllocated;
    long betweenFramesMark;
    bool screenshotRequested;
    // Play runs in whole sixtieths, which a replay can write down and repeat exactly.
    readonly WholeFrames wholeFrames = new();
    // The picture play keeps between frames, whether it holds the whole shown frame, and what of
    // the frame about to be drawn differs from it.
    RenderTarget2D? retained;
    bool retainedWhole;
    readonly DamageRegion changedRegion = new();
    DamageRegion? damage;
    // Where the GL can show parts of the back buffer, the back buffer itself is the kept picture
    // until the next swap.
    SubBufferPresenter? subBuffers;
    bool backBufferHoldsShown;
    // Where the camera was when the kept picture was last drawn whole: a camera that creeps a
    // fraction of a pixel a frame is the same camera, but only until it has crept that far from here.
    System.Numerics.Vector2 paintedCamera;
    bool shownWithoutSwap;
    bool firstFrameShown;
    Task? afterFirstFrame;

    // A run that ends at once (a screenshot) still leaves its atlas for the next start.
    static readonly TimeSpan AtlasWriteWait = TimeSpan.FromSeconds(10);
    bool windowedBeforeFullScreen = true;
    Point windowedSize;

    /// <param name="failure">Set when the game cannot be played this run: the window shows only why.</param>
    public TumbledownGame(CommandLine options, StartFailure? failure = null)
    {
        this.options = options;
        this.failure = failure;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.Width,
            PreferredBackBufferHeight = options.Height,
            // Measured and scripted runs go as fast as they can; play waits for the display.
            SynchronizeWithVerticalRetrace = options.Frames == 0,
            HardwareModeSwitch = false,
            IsFullScreen = options.WindowMode == WindowModeChoice.Fullscreen,
            PreferMultiSampling = false,
        };
        // Switching back from a picture drawn elsewhere (a screenshot, a GIF frame) must not wipe
        // the back buffer, which holds the shown picture between partial frames.
        graphics.PreparingDeviceSettings += (_, e) => e.GraphicsDeviceInformation.PresentationParameters.RenderTargetUsage = RenderTargetUsage.PreserveContents;
        windowedSize = new Point(options.Width, options.Height);
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Tumbledown";
        render = CollectFrame;
        drawShown = (width, height) => renderer!.Draw(shown, width, height);
        if (options.ReportFrameTimes)
        {
            frameTimes = new FrameTimes(options.Frames);
            drawTimes = new FrameTimes(options.Frames);
            engineTimes = new FrameTimes(options.Frames);
            collectTimes = new FrameTimes(options.Frames);
            fillAreas = new FrameTimes(options.Frames);
        }
    }

    /// <summary>0 for a normal end; 1 when a requested screenshot could not be written; the failure's code when the game could not start.</summary>
    public int ExitCode { get; private set; }

    protected override void Initialize()
    {
        runtime = new Runtime(options.HasSeed ? options.Seed : Environment.TickCount);
        // A copy that may not use the data folder leaves its log and settings alone too.
        dataFolder = failure == null ? SettingsFolder.Choose(options.DataDir) : null;
        if (dataFolder != null)
        {
            Log.OpenFile(Path.Combine(dataFolder, "tumbledown.log"));
            runtime.GetSystem<ReplayShelf>().Folder = Path.Combine(dataFolder, ReplayShelfFolder);
        }
        else if (failure == null)
            Log.Warning("no data folder known (no home, no --data-dir); settings stay in memory and there is no log file");
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Tumbledown starting: channel {options.Channel}, seed {(options.HasSeed ? options.Seed.ToString(CultureInfo.InvariantCulture) : "random")}, window {options.Width}x{options.Height}"));
        settings = failure == null ? SqliteSettingsStore.Open(dataFolder) : new MemorySettingsStore();
        runtime.Settings = settings;
        if (options.AdConfigUrl != null)
            settings.SetString(GOAD.AdConfigUrlKey, options.AdConfigUrl);
        Tumbledown.Game.Editor.EditorSession.DataFolder = dataFolder;
        if (dataFolder != null)
            runtime.AddSystem(ModSet.Scan(Path.Combine(dataFolder, ModSet.FolderName)));
        Tumbledown.Game.Editor.EditorSession.OpenFile = options.LevelFile;
        if (failure == null && settings is not SqliteSettingsStore)
            notice = new NoticeBanner(ProgressNotSaved);
        input = runtime.GetSystem<InputSystem>().State;
        var bridge = DesktopPublisher.Create(options.Channel, options.InstantRewards);
        if (options.InstantRewards)
            Log.Warning("development: rewarded videos count as watched at once (--rewards instant)");
        // The game's own quit (the publisher's exit dialog) closes the window.
        bridge.Quitting += Exit;
        runtime.Bridge = bridge;

        // A window that changed size or mode has a new back buffer, whatever it held before.
        Window.ClientSizeChanged += (_, _) =>
        {
            ReportWindowSize();
            backBufferHoldsShown = false;
        };
        Window.TextInput += (_, typed) => input.AddTyped(typed.Character);
        Activated += (_, _) => input.SetFocus(true);
        Deactivated += (_, _) => input.SetFocus(false);
        base.Initialize();
    }

    protected override void LoadContent()
    {
        catalog = SpriteCatalog.Load(AssetFolder.Sprites);
        // Before the atlas: its cache key covers every picture of the catalogue, the mods' too.
        runtime.FindSystem<ModSet>()?.AddSpritesTo(catalog);
        SpriteCatalog.Current = catalog;
        var atlas = LoadAtlas();
        this.atlas = atlas;
        font = GameFont.Load(AssetFolder.Fonts);
        if (font != null)
            TextMetrics.Measurer = font;
        renderer = new FrameRenderer(GraphicsDevice, atlas, catalog, font) { MeasureFill = options.ReportFrameTimes };
        subBuffers = RetainsPictures ? SubBufferPresenter.ForCurrentContext() : null;
        ReportWindowSize();
        audio = AudioOutput.TryStart(runtime.GetSystem<AudioMixer>());

        var loader = GameBoot.UseContent(runtime);
        SandboxScene.Register(runtime, options.Stress);
        // Asked for on the command line, a scene opens straight away; otherwise every start passes the notice scene.
        if (options.Scene == null && failure == null)
            Health.InstallLaunchHook(runtime);
        if (failure != null)
            ShowFailure(failure);
        string scene = failure == null ? ChooseStartScene(loader) : StartFailureScene.Name;
        if (!TryLoadStartScene(scene))
            scene = StartFailureScene.Name;
        if (failure == null)
            _ = new BrokenSceneWatch(runtime, loader, FailInPlay);
        // The level list normally chooses the level before the gameplay scene starts; --level does it
        // here, after the scene is built and before its first frame spawns the level. Opened without
        // the menu and without --level, the gameplay scene plays the first level.
        int? level = scene == StartFailureScene.Name ? null : options.Level ?? (scene == GameplayScene ? 0 : null);
        if (level is int id && !GameBoot.ChooseLevel(id))
            Log.Error($"--level {id}: no such level in the catalogue; playing the scene's own choice");
        // The probe must step after the physics world, or physics allocations would count with the
        // rest of the frame; the start scenes have no physics, so the world is made here first.
        if (options.ReportFrameTimes)
        {
            PhysicsWorld.Of(runtime);
            runtime.AddSystem(fixedStepProbe);
        }
        if (failure == null)
        {
            faces = new FaceChooser(catalog, dataFolder, text => notice = new NoticeBanner(text));
            faces.Start(options.Face);
            Window.FileDrop += (_, dropped) =>
            {
                if (dropped.Files.Length > 0)
                    faces.Choose(dropped.Files[0]);
            };
        }
        if (options.Replay != null && failure == null)
            OpenReplay(options.Replay);
        clock.Start();
    }

    /// <summary>Opens the replay viewer over the game; a replay that cannot be watched is a notice, and the game goes on.</summary>
    void OpenReplay(string path)
    {
        viewer = ReplayViewer.Open(path, options.Channel, out string problem);
        runtime.MakeCurrent();
        if (viewer != null)
        {
            viewer.PictureRequested = options.Gif != null;
            return;
        }
        Log.Warning(problem);
        notice = new NoticeBanner(problem);
        if (options.Gif != null)
        {
            ExitCode = 1;
            Exit();
        }
    }

    void BeginPicture()
    {
        viewer!.PictureRequested = false;
        if (export != null)
            return;
        var playback = viewer.Playback;
        string path = options.Gif ?? ReplayGifExport.NextPath(DateTime.Now);
        // The crash is what a clip is for; the player may keep their own moment instead.
        long from = viewer.FromMomentShown && !playback.AtEnd ? playback.Position : ReplayPlayer.CrashStart(playback.Replay, CrashLeadSteps);
        export = ReplayGifExport.Begin(GraphicsDevice, playback.Replay, from, playback.Speed, viewer.FreeView, viewer.Large || options.GifLarge, path, out string problem);
        runtime.MakeCurrent();
        if (export == null)
        {
            Log.Warning(problem);
            viewer.Tell(problem);
            FinishPictureRun(false);
        }
    }

    void WorkOnPicture()
    {
        // A few frames a window frame keeps the bar moving; run for the picture alone, the window only shows progress.
        export!.Work(GraphicsDevice, renderer!, options.Gif != null ? 25 : 3);
        runtime.MakeCurrent();
        viewer!.Progress = export.Progress;
        if (!export.Done)
            return;
        viewer.Progress = -1f;
        viewer.Tell(export.Succeeded ? viewer.Texts.SavedAt(export.Path) : export.Outcome);
        bool saved = export.Succeeded;
        export.Dispose();
        export = null;
        FinishPictureRun(saved);
    }

    /// <summary>Started only to write an animated picture: the window closes once it is written, or could not be.</summary>
    void FinishPictureRun(bool saved)
    {
        if (options.Gif == null)
            return;
        ExitCode = saved ? 0 : 1;
        Exit();
    }

    void WatchReplay(double dt)
    {
        if (options.ReportFrameTimes)
            ProbeFixedSteps(viewer!.Playback.Driver.Runtime);
        var pp = GraphicsDevice.PresentationParameters;
        viewer!.Update(dt, Keyboard.GetState(), Mouse.GetState(), pp.BackBufferWidth, pp.BackBufferHeight, IsActive);
        runtime.MakeCurrent();
        if (viewer.Closed)
        {
            viewer = null;
            audio?.Listen(runtime.GetSystem<AudioMixer>());
            runtime.Frame(dt, render);
            return;
        }
        HearReplay(viewer.Playback);
        if (viewer.PictureRequested)
            BeginPicture();
        if (export != null)
            WorkOnPicture();
        viewer.Collect(frame);
        collectedScene = ReplayScene;
        notice?.AppendTo(frame, dt);
    }

    /// <summary>
    /// The game watched steps in its own runtime: the probe steps after that game's physics too, or
    /// its physics would count with the rest of the frame. A seek brings another runtime; it joins then.
    /// </summary>
    void ProbeFixedSteps(Runtime watched)
    {
        if (ReferenceEquals(watched, probedReplay))
            return;
        probedReplay = watched;
        PhysicsWorld.Of(watched);
        watched.AddSystem(fixedStepProbe);
    }

    Runtime? probedReplay;

    /// <summary>The replay's own game makes its sound; the window streams it at the player's volume while it is watched.</summary>
    void HearReplay(ReplayPlayback playback)
    {
        if (audio == null)
            return;
        var own = runtime.GetSystem<AudioMixer>();
        bool soundOn = settings?.GetInt(PlayerPersistentData.SoundKey, 1) != 0;
        playback.TuneSound(soundOn ? own.Volume : 0f);
        audio.Listen(playback.Mixer);
    }

    const string ReplayShelfFolder = "replays";

    /// <summary>A clip of the crash starts this many physics steps (a second) before the first damage.</summary>
    const long CrashLeadSteps = 60;

    /// <summary>What the frame log calls the viewer's pictures.</summary>
    const string ReplayScene = "replay";

    ReplayViewer? viewer;
    ReplayGifExport? export;

    const string ProgressNotSaved = "The save file cannot be written: progress made now will not be saved.";

    /// <summary>The scene asked for, else the start scene; one that is missing or broken is a failure.</summary>
    string ChooseStartScene(ContentLoader loader)
    {
        string[] candidates = options.Scene != null ? [options.Scene] : StartScenes;
        foreach (string name in candidates)
        {
            if (!loader.HasDocument(ScenesFolder + name))
            {
                if (runtime.Scenes.Exists(name))
                    return name;
                continue;
            }
            try
            {
                loader.LoadScene(name);
                return name;
            }
            catch (ContentException e)
            {
                Fail(ContentFailure(e));
                return StartFailureScene.Name;
            }
        }
        Fail(new StartFailure(BrokenSceneWatch.DamagedContent, $"no start scene: none of {string.Join(", ", candidates.Select(c => ScenesFolder + c + ".json"))} is in {AssetPaths.Root}", Program.ExitContentBroken));
        return StartFailureScene.Name;
    }

    static StartFailure ContentFailure(ContentException e) => BrokenSceneWatch.Failure(e, Program.ExitContentBroken);

    /// <summary>Loads the first scene; a template that fails while it is built turns into the failure screen.</summary>
    bool TryLoadStartScene(string scene)
    {
        try
        {
            runtime.Scenes.LoadNow(scene);
            return true;
        }
        catch (ContentException e) when (scene != StartFailureScene.Name)
        {
            Fail(ContentFailure(e));
            runtime.Scenes.LoadNow(StartFailureScene.Name);
            return false;
        }
    }

    /// <summary>Shows <paramref name="why"/> instead of the game; the process ends with its code when the window closes.</summary>
    void Fail(StartFailure why)
    {
        Log.Error(why.OneLine);
        ShowFailure(why);
    }

    /// <summary>A failure found while a frame runs: the failure screen replaces the scene at the end of the frame.</summary>
    void FailInPlay(StartFailure why)
    {
        if (failure != null)
            return;
        Fail(why);
        runtime.Scenes.Load(StartFailureScene.Name);
    }

    void ShowFailure(StartFailure why)
    {
        failure = why;
        ExitCode = why.ExitCode;
        StartFailureScene.Register(runtime, why);
    }

    SpriteAtlas LoadAtlas()
    {
        string? folder = AtlasCache.DefaultFolder(Environment.GetEnvironmentVariable("XDG_CACHE_HOME"), Environment.GetEnvironmentVariable("HOME"));
        var cache = folder == null ? null : new AtlasCache(folder);
        var load = AtlasSource.Load(catalog, cache);
        Log.Info(load.Note);
        // A cached atlas's pages go to the GPU as screens first draw them; only a rasterised one is ever whole in memory.
        if (load.File is AtlasFile file)
        {
            // A page that proves damaged never shows; the next start rasterises the atlas anew.
            pendingAtlasWork = () =>
            {
                if (file.CheckPages() is string damage)
                {
                    Log.Warning($"atlas cache: {damage}; its pictures stay invisible in this run and the next start rasterises again");
                    cache!.Forget();
                }
            };
            return new SpriteAtlas(GraphicsDevice, file);
        }
        var image = load.Image!;
        var uploading = Stopwatch.StartNew();
        var uploaded = new SpriteAtlas(GraphicsDevice, image);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"atlas uploaded in {uploading.ElapsedMilliseconds} ms"));
        // The first frame does not wait for the cache file; the pixels are let go once it is
        // written, and from then on the pages a screen does not draw may leave the GPU.
        if (cache != null)
        {
            pendingAtlasWork = () =>
            {
                // A failed write says why itself.
                if (!cache.Write(load.Key, image))
                    return;
                if (cache.TryOpen(load.Key, out string why, catalog.All.Count) is AtlasFile written)
                    uploaded.Attach(written);
                else
                    Log.Warning($"atlas cache: the atlas stays whole on the GPU ({why})");
            };
        }
        return uploaded;
    }

    void ReportWindowSize()
    {
        var bounds = Window.ClientBounds;
        input.SetWindowSize(bounds.Width, bounds.Height);
    }

    protected override void Update(GameTime gameTime)
    {
        // Scripted and measured runs go flat out; play keeps to the frame-rate target.
        if (options.Frames == 0)
            Pace();
        long now = clock.ElapsedTicks;
        double sinceLastFrame = (now - lastFrameTicks) / (double)Stopwatch.Frequency;
        if (framesDrawn > WarmUpFrames && frameTimes != null)
            frameTimes.Add((now - lastFrameTicks) * 1000.0 / Stopwatch.Frequency);
        lastFrameTicks = now;
        int measuredFrame = framesDrawn - WarmUpFrames;
        if (frameTimes != null && measuredFrame > 0)
        {
            // From the start of one measured frame to the start of the next, less what the phases counted.
            long mark = GC.GetAllocatedBytesForCurrentThread();
            if (betweenFramesMark != 0)
                otherAllocations.Add(measuredFrame - 1, mark - betweenFramesMark - accountedAllocated);
            else
                allocatedAtWarmUp = mark;
            betweenFramesMark = mark;
            accountedAllocated = 0;
        }

        ReadInput();
        faces?.Update();
        // A scripted run (--frames) steps exact sixtieths, so its screenshot shows the same moment
        // of the game however fast the machine draws; play uses the real time since the last frame
        // in whole sixtieths.
        double dt = options.Frames > 0 ? ScriptedFrameTime : WholeFrames.Seconds(wholeFrames.Take(sinceLastFrame));
        // The input system remembers this frame's keys at the end of the frame itself.
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long startedFrame = clock.ElapsedTicks;
        collectTicks = 0;
        collectAllocated = 0;
        int stepsBefore = fixedStepProbe.Steps;
        try
        {
            if (viewer == null && runtime.FindSystem<ReplayShelf>()?.TakeWatchRequest() is string asked)
                OpenReplay(asked);
            if (viewer != null)
                WatchReplay(dt);
            else
                runtime.Frame(dt, render);
        }
        catch (ContentException e) when (failure == null)
        {
            // A scene or template that breaks in play: the player sees why, never half a scene.
            Fail(ContentFailure(e));
            runtime.Scenes.LoadNow(StartFailureScene.Name);
        }
        if (framesDrawn > WarmUpFrames && frameTimes != null)
        {
            long allocatedAfter = GC.GetAllocatedBytesForCurrentThread();
            engineTimes!.Add((clock.ElapsedTicks - startedFrame - collectTicks) * 1000.0 / Stopwatch.Frequency);
            collectTimes!.Add(collectTicks * 1000.0 / Stopwatch.Frequency);
            long inFixedSteps = fixedStepProbe.Steps != stepsBefore ? fixedStepProbe.AllocatedAtLastStep - allocatedBefore : 0;
            fixedStepAllocations.Add(measuredFrame, inFixedSteps);
            collectAllocations.Add(measuredFrame, collectAllocated);
            engineAllocations.Add(measuredFrame, allocatedAfter - allocatedBefore - collectAllocated - inFixedSteps);
            accountedAllocated += allocatedAfter - allocatedBefore;
        }
        if (KeepsTheShownPicture(now))
            SuppressDraw();
        else
        {
            bool worldChanged = true;
            var changed = RetainsPictures ? ChangedSinceShown(out worldChanged) : null;
            // Under a dim over the whole screen (the end screen, pause, a dialog) the world is backdrop.
            bool worldInFront = worldChanged && !ScreenDim.WorldIsBackdrop(frame);
            // What changed only off the window (a part falling out of sight) leaves the shown picture
            // right; it is still shown again now and then, like an unchanged one.
            if (changed is { IsEmpty: true } && !screenshotRequested && now - shownAt <= RedrawUnchangedSeconds * Stopwatch.Frequency)
                SuppressDraw();
            else if (changed != null && !screenshotRequested && smallChanges.Holds(worldInFront, input.PointerDown || input.SecondaryDown, ScreenShare(changed), TargetFrameRate))
                SuppressDraw();
            // A world that cannot be compared (its camera moved) under a still cover is a backdrop
            // too: it is drawn whole, at the slow rate.
            else if (changed == null && !screenshotRequested && OnlyTheBackdropMoved()
                && smallChanges.Holds(false, input.PointerDown || input.SecondaryDown, 0.0, TargetFrameRate))
                SuppressDraw();
            else
            {
                damage = changed;
                (shown, frame) = (frame, shown);
            }
        }
        audio?.Pump();
        base.Update(gameTime);
    }

    int TargetFrameRate => runtime.Clock.TargetFrameRate > 0 ? runtime.Clock.TargetFrameRate : DefaultFrameRate;

    void Pace()
    {
        long delay = pacer.Delay(clock.ElapsedTicks, TargetFrameRate);
        if (delay > 0)
            Thread.Sleep(TimeSpan.FromSeconds(delay / (double)Stopwatch.Frequency));
        pacer.Woke(clock.ElapsedTicks);
    }

    /// <summary>Idle screens build the same frame again and again; drawing it again would only burn the CPU.</summary>
    bool KeepsTheShownPicture(long now)
    {
        var pp = GraphicsDevice.PresentationParameters;
        if (options.Frames > 0 || screenshotRequested || shownSize != new Point(pp.BackBufferWidth, pp.BackBufferHeight)
            || now - shownAt > RedrawUnchangedSeconds * Stopwatch.Frequency)
            return false;
        var (world, ui) = UnseenDrift(pp);
        return frame.SameAs(shown, world, ui);
    }

    /// <summary>How far, in world units and in UI units, a picture may move unseen in the window as it is now.</summary>
    (float World, float Ui) UnseenDrift(PresentationParameters pp)
    {
        var box = Letterbox.Fit(pp.BackBufferWidth, pp.BackBufferHeight, frame.UiSize.X, frame.UiSize.Y);
        float pixelsPerWorldUnit = frame.UiSize.Y * box.Scale / (2f * MathF.Max(frame.OrthographicSize, 1e-3f));
        return (UnseenDriftPixels / pixelsPerWorldUnit, UnseenDriftPixels / box.Scale);
    }

    /// <summary>
    /// Play keeps its last picture in a render target, so a frame where a little changed (a pulsing
    /// label on an idle screen) draws only that part again: a whole redraw costs a software
    /// rasteriser most of a core at sixty frames a second. Measured and scripted runs draw every
    /// frame whole, as they always did.
    /// </summary>
    bool RetainsPictures => options.Frames == 0 && !options.ReportFrameTimes;

    DamageRegion? ChangedSinceShown(out bool worldChanged)
    {
        worldChanged = true;
        var pp = GraphicsDevice.PresentationParameters;
        if (shownSize != new Point(pp.BackBufferWidth, pp.BackBufferHeight))
            return null;
        var (world, ui) = UnseenDrift(pp);
        return renderer!.Damage(shown, frame, paintedCamera, pp.BackBufferWidth, pp.BackBufferHeight, world, ui, changedRegion, out worldChanged) ? changedRegion : null;
    }

    bool OnlyTheBackdropMoved()
    {
        var pp = GraphicsDevice.PresentationParameters;
        return RetainsPictures && shownSize == new Point(pp.BackBufferWidth, pp.BackBufferHeight)
            && ScreenDim.OnlyTheBackdropMoved(shown, frame, UnseenDrift(pp).Ui);
    }

    double ScreenShare(DamageRegion region)
    {
        var pp = GraphicsDevice.PresentationParameters;
        return region.Area / Math.Max(1.0, (double)pp.BackBufferWidth * pp.BackBufferHeight);
    }

    /// <summary>
    /// Draws the shown frame: straight to the window when it cannot be compared with the last one,
    /// else into the kept picture (only its changed part when that picture is whole) and from
    /// there to the window, whose own back buffer is undefined after each present.
    /// </summary>
    void DrawShown(int width, int height)
    {
        shownWithoutSwap = false;
        if (damage is not { } changed)
        {
            retainedWhole = false;
            backBufferHoldsShown = false;
            DrawWhole(width, height);
            return;
        }
        if (subBuffers != null)
        {
            DrawInBackBuffer(changed, width, height);
            return;
        }
        if (retained == null || retained.Width != width || retained.Height != height)
        {
            retained?.Dispose();
            retained = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
            retainedWhole = false;
        }
        GraphicsDevice.SetRenderTarget(retained);
        if (!retainedWhole)
            DrawWhole(width, height);
        else if (!changed.IsEmpty)
            renderer!.Draw(shown, width, height, changed);
        GraphicsDevice.SetRenderTarget(null);
        renderer!.Present(retained, width, height);
        retainedWhole = true;
    }

    /// <summary>
    /// Draws the changed part over the back buffer, which still holds the shown picture, and shows
    /// only that part; the first such frame after a swap draws and shows the picture whole.
    /// </summary>
    void DrawInBackBuffer(DamageRegion changed, int width, int height)
    {
        bool whole = !backBufferHoldsShown || changed.IsEmpty;
        if (!backBufferHoldsShown)
            DrawWhole(width, height);
        else if (!changed.IsEmpty)
            renderer!.Draw(shown, width, height, changed);
        // An unchanged picture shown again mends a window that another one covered.
        shownWithoutSwap = whole ? subBuffers!.ShowAll(width, height) : subBuffers!.Show(changed.Rectangles, height);
        backBufferHoldsShown = shownWithoutSwap;
    }

    /// <summary>Draws the shown frame whole, into the picture that later frames draw their changes over.</summary>
    void DrawWhole(int width, int height)
    {
        renderer!.Draw(shown, width, height);
        paintedCamera = shown.CameraPosition;
    }

    void CollectFrame()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long started = clock.ElapsedTicks;
        RenderSystem.Build(frame);
        collectedScene = runtime.Scenes.ActiveSceneName;
        notice?.AppendTo(frame, Time.UnscaledDeltaTime);
        collectTicks = clock.ElapsedTicks - started;
        collectAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
    }

    // Development only (--dev-clock): F8 moves the game's clock five minutes on, F9 a day.
    void ReadClockKeys(KeyboardState keys)
    {
        TimeSpan step = keys.IsKeyDown(Keys.F8) && !previousKeys.IsKeyDown(Keys.F8) ? TimeSpan.FromMinutes(5)
            : keys.IsKeyDown(Keys.F9) && !previousKeys.IsKeyDown(Keys.F9) ? TimeSpan.FromDays(1)
            : TimeSpan.Zero;
        if (step == TimeSpan.Zero)
            return;
        GameClock.Current.Advance(step);
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"development: the game's clock moved {step} on, to {GameClock.Current.Now:yyyy-MM-dd HH:mm:ss}"));
    }

    /// <summary>How long the way to each scene's first picture took, from the start of the process: the start-up figure.</summary>
    void LogFirstDrawn()
    {
        loggedScene = collectedScene;
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame of scene \"{loggedScene}\" drawn {sinceStart:F0} ms after the process started"));
    }

    void ReadInput()
    {
        var keys = Keyboard.GetState();
        foreach (var (xna, key) in KeyMap.Pairs)
            input.SetKey(key, keys.IsKeyDown(xna));
        if (keys.IsKeyDown(Keys.F11) && !previousKeys.IsKeyDown(Keys.F11))
            ToggleFullScreen();
        if (keys.IsKeyDown(Keys.F12) && !previousKeys.IsKeyDown(Keys.F12))
            screenshotRequested = true;
        if (options.DevClock)
            ReadClockKeys(keys);
        previousKeys = keys;

        if (IsActive)
        {
            var mouse = Mouse.GetState();
            input.SetPointer(new System.Numerics.Vector2(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed);
            // MonoGame counts the wheel in 120ths of a notch, cumulatively.
            input.SetSecondary(mouse.RightButton == ButtonState.Pressed || mouse.MiddleButton == ButtonState.Pressed, (mouse.ScrollWheelValue - previousWheel) / 120f);
            previousWheel = mouse.ScrollWheelValue;
        }
        else
        {
            // A press that was held while the window lost focus ends there, not somewhere later.
            input.SetPointer(input.PointerWindow, false);
            input.SetSecondary(false, 0f);
        }
    }

    void ToggleFullScreen()
    {
        if (!graphics.IsFullScreen)
        {
            windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            windowedBeforeFullScreen = true;
            var mode = GraphicsDevice.Adapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = mode.Width;
            graphics.PreferredBackBufferHeight = mode.Height;
            graphics.IsFullScreen = true;
        }
        else
        {
            graphics.IsFullScreen = false;
            if (windowedBeforeFullScreen)
            {
                graphics.PreferredBackBufferWidth = windowedSize.X;
                graphics.PreferredBackBufferHeight = windowedSize.Y;
            }
        }
        graphics.ApplyChanges();
        backBufferHoldsShown = false;
        ReportWindowSize();
        Log.Info(graphics.IsFullScreen ? "full screen" : "windowed");
    }

    protected override void EndDraw()
    {
        // A picture already shown part by part is not swapped: that would leave the back buffer undefined.
        if (!shownWithoutSwap)
            base.EndDraw();
        if (!firstFrameShown)
            AfterFirstFrame();
    }

    /// <summary>Work the first picture does not need waits until it is on the screen.</summary>
    void AfterFirstFrame()
    {
        firstFrameShown = true;
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame shown {sinceStart:0} ms after the process started"));
        var write = pendingAtlasWork;
        pendingAtlasWork = null;
        afterFirstFrame = Task.Run(() =>
        {
            write?.Invoke();
            write = null;
            // The write holds the atlas pixels (a hundred megabytes): let it go, or the collection
            // below finds them still reachable from this very closure. An ordinary collection would
            // keep their pages for later use, this one hands them back to the system.
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            NativeHeap.Trim();
        });
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        bool lastScriptedFrame = options.Frames > 0 && framesDrawn + 1 >= options.Frames;
        // Screenshots are drawn into a picture of their own; the back buffer is left as it is.
        if (screenshotRequested)
        {
            screenshotRequested = false;
            capture.Save(GraphicsDevice, ScreenCapture.NextName(PicturesFolder.Default(), DateTime.Now), drawShown);
        }
        if (lastScriptedFrame && options.ScreenshotPath != null && !capture.Save(GraphicsDevice, options.ScreenshotPath, drawShown))
            ExitCode = 1;
        atlas!.BeginFrame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        long started = clock.ElapsedTicks;
        DrawShown(pp.BackBufferWidth, pp.BackBufferHeight);
        long ended = clock.ElapsedTicks;
        LetUnusedPagesGo(ended);
        shownAt = ended;
        shownSize = new Point(pp.BackBufferWidth, pp.BackBufferHeight);
        framesDrawn++;
        if (!ReferenceEquals(collectedScene, loggedScene))
            LogFirstDrawn();
        if (framesDrawn > WarmUpFrames && drawTimes != null)
        {
            long drawn = GC.GetAllocatedBytesForCurrentThread() - before;
            drawTimes.Add((ended - started) * 1000.0 / Stopwatch.Frequency);
            fillAreas!.Add(renderer!.LastBlendedAreas + renderer.LastOpaqueAreas);
            drawAllocations.Add(framesDrawn - WarmUpFrames, drawn);
            accountedAllocated += drawn;
        }

        if (lastScriptedFrame)
        {
            if (frameTimes != null)
                Report();
            Exit();
        }
        base.Draw(gameTime);
    }

    /// <summary>
    /// Atlas pages no screen drew for a while leave the GPU; the C heap that held them is handed
    /// back to the system a moment later, once the device has let them go after its next presents.
    /// When none is left, nothing has been drawn for that while (an end screen or a pause that has
    /// settled): the managed heap is compacted and handed back too, a pause no one can see.
    /// </summary>
    void LetUnusedPagesGo(long ticks)
    {
        if (atlas!.EvictUnused())
        {
            heapTrimAt = ticks + Stopwatch.Frequency;
            idleCollect |= atlas.ResidentPages == 0;
        }
        if (heapTrimAt != 0 && ticks >= heapTrimAt)
        {
            bool collect = idleCollect;
            heapTrimAt = 0;
            idleCollect = false;
            Task.Run(() =>
            {
                if (collect)
                    GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                NativeHeap.Trim();
            });
        }
    }

    long heapTrimAt;
    bool idleCollect;

    void Report()
    {
        int measured = Math.Max(1, framesDrawn - WarmUpFrames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedAtWarmUp;
        Console.WriteLine(frameTimes!.Summary("frame time"));
        Console.WriteLine(engineTimes!.Summary("engine frame (fixed steps, physics, updates, UI)"));
        Console.WriteLine(collectTimes!.Summary("engine frame collection (RenderSystem.Build)"));
        Console.WriteLine(drawTimes!.Summary("host renderer (geometry, text, GL submission)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"allocated on the main thread after warm-up: {allocated / (double)measured:F0} bytes per frame in all"));
        Console.WriteLine(fixedStepAllocations.Summary("engine fixed steps (FixedUpdate, physics, contact callbacks)", measured));
        Console.WriteLine(engineAllocations.Summary("rest of the engine frame (input, Update, sequences, LateUpdate, UI, destroys)", measured));
        Console.WriteLine(collectAllocations.Summary("engine frame collection (RenderSystem.Build)", measured));
        Console.WriteLine(drawAllocations.Summary("host renderer", measured));
        Console.WriteLine(otherAllocations.Summary("between frames (MonoGame loop, SDL events, input polling, audio pump)", measured));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw calls {renderer!.LastDrawCalls}; commands world {shown.World.Count}, ui {shown.Ui.Count}, overlay {shown.Overlay.Count}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fill (screen areas drawn per frame): median {fillAreas!.Percentile(0.5):F2}, p90 {fillAreas.Percentile(0.9):F2}; last frame {renderer.LastBlendedAreas:F2} blended + {renderer.LastOpaqueAreas:F2} opaque"));
        string[] layers = ["world", "ui", "overlay"];
        foreach (var f in renderer.LargestFills)
        {
            string what = f.Sprite == -2 ? "text" : f.Sprite < 0 ? "solid rectangle" : catalog.Get(f.Sprite)?.Name ?? "?";
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {f.Pixels / (shownSize.X * (double)shownSize.Y):F3} areas  {layers[f.Layer]} #{f.Index} {what} (alpha {f.Alpha:0.##})"));
        }
    }

    protected override void UnloadContent()
    {
        afterFirstFrame?.Wait(AtlasWriteWait);
        audio?.Dispose();
        renderer?.Dispose();
        retained?.Dispose();
        capture.Dispose();
        atlas?.Dispose();
        font?.Dispose();
        (settings as IDisposable)?.Dispose();
        base.UnloadContent();
    }
}
