using System.Diagnostics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>
/// Plays one game without a window: the real gameplay scene on a headless host, the chosen level and
/// items, launched through the power bar at the requested power, stepped until the end screen. Same
/// request, same result (wall time aside): the random source is seeded and the settings start empty
/// in memory, so a run never reads or touches the player's own save.
/// </summary>
public static class Simulator
{
    public const string SceneName = "gameplay";

    /// <summary>Frames to let the doll settle at the spawn point before the launch, as a player would.</summary>
    public const int SettleFrames = 30;

    static readonly TimeSpan WarmupTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The result, or null with <paramref name="error"/> naming what failed.</summary>
    public static SimulationResult? Run(SimulationRequest request, out string error) => Run(request, out error, out _);

    /// <summary>
    /// The result, or null with <paramref name="error"/> naming what failed; <paramref name="badArgument"/>
    /// tells a request the game cannot play (unknown level or item, power outside [0, 1]) from a game that went wrong.
    /// </summary>
    public static SimulationResult? Run(SimulationRequest request, out string error, out bool badArgument)
    {
        badArgument = false;
        ArgumentNullException.ThrowIfNull(request);
        if (!(request.Power >= 0f && request.Power <= 1f))
        {
            error = $"power {request.Power} is outside [0, 1]";
            badArgument = true;
            return null;
        }
        if (request.StepsPerFrame is < 1 or > 8)
        {
            error = $"steps per frame {request.StepsPerFrame} is outside 1 to 8";
            badArgument = true;
            return null;
        }

        var host = new HeadlessHost(request.Seed);
        host.FrameTime = request.StepsPerFrame / 60.0;
        GameBoot.UseContent(host.Runtime);
        if (!host.Runtime.Scenes.LoadNow(SceneName))
        {
            error = $"the {SceneName} scene cannot be loaded (see the log)";
            return null;
        }
        var gc = GameController.instance;
        var catalogue = GameFlowData.instance;
        if (gc == null || catalogue == null)
        {
            error = $"the {SceneName} scene has no GameController or no catalogue";
            return null;
        }
        if (!GameBoot.ChooseLevel(request.Level))
        {
            error = $"unknown level {request.Level}";
            badArgument = true;
            return null;
        }
        if (GameController.getPrefab(catalogue.dollPoolPrefab, request.Doll) == null)
        {
            error = $"unknown doll {request.Doll}";
            badArgument = true;
            return null;
        }
        if (request.Vehicle != -1 && GameController.getPrefab(catalogue.vehiclePoolPrefab, request.Vehicle) == null)
        {
            error = $"unknown vehicle {request.Vehicle}";
            badArgument = true;
            return null;
        }
        if (request.Kit != -1 && GameController.getPrefab(catalogue.kitPoolPrefab, request.Kit) == null)
        {
            error = $"unknown kit {request.Kit}";
            badArgument = true;
            return null;
        }
        // The first game of the scene is built from the last ids, exactly as a restart rebuilds it.
        gc.lastDollID = request.Doll;
        gc.lastVehicleID = request.Vehicle;
        gc.lastKitID = request.Kit;

        host.Step(SettleFrames);
        if (gc.State != GAMESTATE.PREGAME_READY || gc.currentDoll == null)
        {
            error = $"the game did not get ready (state {gc.State})";
            return null;
        }

        if (!PlaceProps(gc, catalogue, request.Props, out error))
        {
            badArgument = true;
            return null;
        }
        if (request.Props.Count > 0)
            host.Step(SettleFrames);
        var placed = PlacedProps(gc);

        var physics = PhysicsWorld.Of(host.Runtime);
        long stepsAtLaunch = physics.StepCount;
        // Compiling the game's code belongs to start-up, like loading the scene; it is not left to share the game's time.
        CodeWarmup.Wait(WarmupTimeout);
        double launchedAt = Time.GameTime;
        var wall = Stopwatch.StartNew();
        Launch(gc, request.Power);

        double endedAt = double.NaN;
        var presses = new List<float>(request.UseKitAt);
        presses.Sort();
        int nextPress = 0, kitUses = 0;
        while (true)
        {
            host.Step();
            while (nextPress < presses.Count && Time.GameTime - launchedAt >= presses[nextPress] && gc.State == GAMESTATE.SIMULATING)
            {
                nextPress++;
                if (PressUseKit(gc))
                    kitUses++;
            }
            if (gc.State == GAMESTATE.POSTGAME)
            {
                endedAt = Time.GameTime;
                break;
            }
            if (Time.GameTime - launchedAt > request.GiveUpAfter)
                break;
        }
        wall.Stop();
        if (double.IsNaN(endedAt))
        {
            error = $"the game did not end within {request.GiveUpAfter} game seconds of the launch (state {gc.State})";
            return null;
        }

        var score = gc.score;
        double gameTime = endedAt - launchedAt;
        error = "";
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
            // The doll ends the game itself once the limit has passed; a rest ends it through the countdown before.
            EndReason = gameTime > Doll.MAX_GAME_TIME ? SimulationResult.EndTimeout : SimulationResult.EndRest,
            Props = placed,
            KitUses = kitUses,
            Steps = physics.StepCount - stepsAtLaunch,
            WallSeconds = wall.Elapsed.TotalSeconds,
        };
    }

    /// <summary>Fills the level's placers in order, as a player does in prop placement; an id the catalogue lacks or more ids than placers is refused.</summary>
    static bool PlaceProps(GameController gc, GameFlowData catalogue, IReadOnlyList<int> props, out string error)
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
        gc.selectProps();
        for (int i = 0; i < props.Count; i++)
            gc.placeProp(props[i], level!.placers[i]);
        gc.readySimulate();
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

    /// <summary>What the use-kit button does; true when the press spent a use of the kit.</summary>
    static bool PressUseKit(GameController gc)
    {
        var kit = gc.currentKit;
        if (kit == null)
        {
            gc.UseKit();
            return false;
        }
        int before = kit.useCount;
        gc.UseKit();
        return kit.useCount < before;
    }

    /// <summary>Releases the launch button at <paramref name="power"/>, through the scene's power bar when it has one.</summary>
    static void Launch(GameController gc, float power)
    {
        var bar = EngineObject.FindObjectOfType<PowerBar>();
        if (bar != null && bar.imageSprite != null)
        {
            bar.dismountDown();
            bar.Value = power;
            bar.dismountUp();
            return;
        }
        gc.startSimulate(power);
    }
}
