using System.Globalization;

namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>
/// A few whole games whose exact physics state at the end screen is written down: levels 0 to 2,
/// on foot and on the Bicycle, the Old Car and the Motorbike, at full power and seed 1. The pinned
/// lines catch a change that moves every crash a little without anyone meaning it to.
/// </summary>
public static class PhysicsFingerprint
{
    public static readonly int[] Levels = [0, 1, 2];

    public static readonly int[] Vehicles = [-1, 0, 4, 6];

    public static IEnumerable<SimulationRequest> Games()
    {
        foreach (int level in Levels)
        {
            foreach (int vehicle in Vehicles)
                yield return new SimulationRequest(Level: level, Vehicle: vehicle, Power: 1f, Seed: 1);
        }
    }

    /// <summary>"level vehicle steps hash" for one game played to its end screen; throws when it cannot be played.</summary>
    public static string Line(SimulationRequest request)
    {
        var driver = new GameDriver(request.Seed);
        if (!driver.Prepare(request, out string error, out _))
            throw new InvalidOperationException(error);
        driver.Launch(request.Power);
        if (!driver.StepUntil(null, (long)(request.GiveUpAfter * 120f)))
            throw new InvalidOperationException($"level {request.Level} vehicle {request.Vehicle}: no end screen");
        return string.Create(CultureInfo.InvariantCulture,
            $"{request.Level} {request.Vehicle} {driver.StepsSinceLaunch} {driver.Physics.StateHash():x16}");
    }

    /// <summary>The first two numbers of a pinned line, which name its game.</summary>
    public static string GameOf(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 ? parts[0] + " " + parts[1] : line;
    }
}
