using System.Diagnostics;

namespace Tumbledown.Engine.Physics;

/// <summary>
/// Where the fixed steps of a world spend their time, in <see cref="Stopwatch"/> ticks, counted while
/// the world's <see cref="PhysicsWorld.Profile"/> is set (the bench does; play never does). Aether's
/// own work is <see cref="SolverTicks"/> less <see cref="ContactTicks"/>, which the solver spends in
/// the layer's contact listeners; everything else but the behaviours' handlers is the layer's.
/// </summary>
public sealed class PhysicsStepProfile
{
    public long Steps;
    public long SubSteps;

    /// <summary>The whole fixed step, delivery of the queued callbacks included.</summary>
    public long TotalTicks;

    /// <summary>Pending joints, moved statics and bodies, sub-step count.</summary>
    public long PrepareTicks;

    /// <summary>Inside Aether's <c>World.Step</c>, the layer's contact listeners included.</summary>
    public long SolverTicks;

    /// <summary>The layer's begin and end contact listeners, called by the solver.</summary>
    public long ContactTicks;

    /// <summary>Around each solver call: forces, joint drives, turn clamps, break checks.</summary>
    public long SubStepTicks;

    /// <summary>Poses written back, stays collected.</summary>
    public long FinishTicks;

    /// <summary>Queued callbacks handed to the behaviours, their handlers' own time included.</summary>
    public long DeliveryTicks;

    /// <summary>Pair filter calls (not timed: there are many, and each is short).</summary>
    public long FilterCalls;

    /// <summary>The layer's time: all of the step but Aether's own work and the behaviours' handlers.</summary>
    public long LayerTicks => TotalTicks - DeliveryTicks - AetherTicks;

    public long AetherTicks => SolverTicks - ContactTicks;

    public void Add(PhysicsStepProfile other)
    {
        Steps += other.Steps;
        SubSteps += other.SubSteps;
        TotalTicks += other.TotalTicks;
        PrepareTicks += other.PrepareTicks;
        SolverTicks += other.SolverTicks;
        ContactTicks += other.ContactTicks;
        SubStepTicks += other.SubStepTicks;
        FinishTicks += other.FinishTicks;
        DeliveryTicks += other.DeliveryTicks;
        FilterCalls += other.FilterCalls;
    }
}
