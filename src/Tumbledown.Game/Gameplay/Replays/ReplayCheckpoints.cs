using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Simulation;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// Fresh games of one replay, each played to a step along it and parked there, so a seek starts from
/// the nearest one before its target instead of from the set-up (the first is parked at the launch:
/// a seek back to the first seconds skips the set-up and the wait before the launch). A game's state cannot be copied
/// exactly — the physics engine keeps its contacts, warm starts and broadphase tree to itself, the
/// game its behaviours' timers and sequences — so each checkpoint is a whole game of its own, played
/// a few steps at a time while the replay is watched. A checkpoint taken is built again.
/// </summary>
public sealed class ReplayCheckpoints
{
    /// <summary>Steps between two checkpoints, from the launch on: ten seconds of game, so no seek plays more than that.</summary>
    public const long Interval = 600;

    readonly Replay replay;
    readonly GameDriver?[] parked;
    GameDriver? building;
    int buildingFor = -1;
    bool broken;

    public ReplayCheckpoints(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        this.replay = replay;
        long steps = Math.Max(0, replay.Outcome.Steps);
        parked = new GameDriver?[(int)Math.Min(steps / Interval, ReplayFile.MaxSteps / Interval) + 1];
    }

    /// <summary>Checkpoints the replay has room for: at the launch and every <see cref="Interval"/> steps after, before its end.</summary>
    public int Capacity => parked.Length;

    /// <summary>Checkpoints parked and ready to take.</summary>
    public int Ready
    {
        get
        {
            int n = 0;
            foreach (var d in parked)
            {
                if (d != null)
                    n++;
            }
            return n;
        }
    }

    /// <summary>
    /// The parked game furthest along at or before <paramref name="step"/> and past <paramref name="after"/>,
    /// taken out of the park (it will be built again); null when there is none.
    /// </summary>
    public GameDriver? Take(long step, long after)
    {
        for (int k = parked.Length - 1; k >= 0; k--)
        {
            if (parked[k] is not { } driver)
                continue;
            long at = driver.StepsSinceLaunch;
            if (at > step)
                continue;
            if (at <= after)
                return null;
            parked[k] = null;
            return driver;
        }
        return null;
    }

    /// <summary>
    /// Plays the checkpoint under way on by about <paramref name="steps"/> physics steps (whole frames)
    /// and parks it once it reaches its step; starts the next missing one when none is under way.
    /// </summary>
    public void Build(int steps)
    {
        if (broken || steps <= 0)
            return;
        var window = Runtime.HasCurrent ? Runtime.Current : null;
        BuildOn(steps);
        window?.MakeCurrent();
    }

    void BuildOn(int steps)
    {
        if (building == null && !StartNext())
            return;
        var driver = building!;
        long target = buildingFor * Interval;
        // Playing on always takes a frame: the checkpoint at the launch is parked as it is.
        if (driver.StepsSinceLaunch < target)
            ReplayPlayer.PlayTo(driver, Math.Min(target, driver.StepsSinceLaunch + steps));
        if (driver.StepsSinceLaunch < target && !driver.Ended)
            return;
        // A game that ends before its checkpoint cannot give one; nor can any later.
        if (driver.Ended)
            broken = true;
        else
            parked[buildingFor] = driver;
        building = null;
    }

    bool StartNext()
    {
        int next = Array.IndexOf(parked, null);
        if (next < 0)
            return false;
        building = ReplayPlayer.Start(replay, out _, out _);
        if (building == null)
        {
            broken = true;
            return false;
        }
        buildingFor = next;
        return true;
    }
}
