using Tumbledown.Engine.Core;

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

    static readonly TimeSpan WarmupTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The result, or null with <paramref name="error"/> naming what failed.</summary>
    public static SimulationResult? Run(SimulationRequest request, out string error) => Run(request, out error, out _);

    /// <summary>
    /// The result, or null with <paramref name="error"/> naming what failed; <paramref name="badArgument"/>
    /// tells a request the game cannot play (unknown level or item, power outside [0, 1]) from a game that went wrong.
    /// Throws the <see cref="Engine.Content.ContentException"/> of a game document that does not load: no request can mend that.
    /// </summary>
    public static SimulationResult? Run(SimulationRequest request, out string error, out bool badArgument)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (!(request.Power >= 0f && request.Power <= 1f))
        {
            error = $"power {request.Power} is outside [0, 1]";
            badArgument = true;
            return null;
        }
        var driver = new GameDriver(request.Seed, mods: request.ModsFolder is { } mods ? Mods.ModSet.Scan(mods) : null);
        if (!driver.Prepare(request, out error, out badArgument))
            return driver.ContentProblem is { } broken ? throw broken : null;
        // Compiling the game's code belongs to start-up, like loading the scene; it is not left to share the game's time.
        CodeWarmup.Wait(WarmupTimeout);
        var presses = Presses(request);
        driver.Launch(request.Power);
        if (!PlayToTheEnd(driver, request, presses))
        {
            error = $"the game did not end within {request.GiveUpAfter} game seconds of the launch (state {driver.Controller?.State})";
            return null;
        }
        return driver.Result();
    }

    /// <summary>The request's use-kit and eject presses in time order; made before the launch, so the game's clock does not count it.</summary>
    static List<(float At, GameInputKind Kind)> Presses(SimulationRequest request)
    {
        var presses = new List<(float At, GameInputKind Kind)>(request.UseKitAt.Count + request.EjectAt.Count);
        foreach (float t in request.UseKitAt)
            presses.Add((t, GameInputKind.UseKit));
        foreach (float t in request.EjectAt)
            presses.Add((t, GameInputKind.Eject));
        // Stable, so presses at one time keep the order use-kit, then eject.
        return presses.OrderBy(p => p.At).ToList();
    }

    /// <summary>Steps to the end screen, pressing use-kit and eject at their game seconds; false when it gives up first.</summary>
    static bool PlayToTheEnd(GameDriver driver, SimulationRequest request, List<(float At, GameInputKind Kind)> presses)
    {
        int next = 0;
        double giveUp = request.GiveUpAfter;
        // Slow motion halves the game time of a step, so the bound in steps covers the give-up time even at half speed.
        long maxSteps = (long)Math.Ceiling(giveUp * 120.0) + 120;
        bool Due(GameDriver d) => next < presses.Count && d.GameSecondsSinceLaunch >= presses[next].At && d.Controller?.State == GAMESTATE.SIMULATING;
        bool Stop(GameDriver d) => d.GameSecondsSinceLaunch > giveUp || Due(d);
        while (driver.StepUntil(Stop, maxSteps))
        {
            while (Due(driver))
                driver.Perform(new GameInput(driver.StepsSinceLaunch, presses[next++].Kind));
            if (driver.Ended)
                return true;
            if (driver.GameSecondsSinceLaunch > giveUp)
                return false;
        }
        return false;
    }
}
