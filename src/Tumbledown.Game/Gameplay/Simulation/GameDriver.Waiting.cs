using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Replays;

namespace Tumbledown.Game.Gameplay.Simulation;

/// <summary>The wait between the set-up and the launch: the driver's own, or a window's player's frame for frame.</summary>
public sealed partial class GameDriver
{
    /// <summary>A player's waiting frames being run, and how far they have got.</summary>
    sealed class WaitingFrames(FramePace pace)
    {
        FramePace.Cursor cursor;

        /// <summary>The waiting frames run so far.</summary>
        public long Frame { get; private set; }

        /// <summary>
        /// Runs the frames, as long as each was, until <paramref name="frames"/> of them have run (or
        /// all have); the first always runs, since the scene's start sets the game up in it.
        /// </summary>
        public void RunTo(GameDriver driver, long frames)
        {
            while (Frame < frames)
            {
                if (pace.SixtiethsOf(Frame, ref cursor) is not int sixtieths)
                {
                    if (Frame == 0)
                    {
                        driver.Host.Step(1, WholeFrames.Seconds(1));
                        Frame = 1;
                    }
                    return;
                }
                driver.Host.Step(1, WholeFrames.Seconds(sixtieths));
                Frame++;
            }
        }
    }

    /// <summary>Places each prop after the waiting frames that had run when the player placed it, the earliest first.</summary>
    void PlacePropsAsThePlayerDid(GameController gc, SimulationRequest request, WaitingFrames wait)
    {
        var frames = request.PropFrames;
        long next = 0;
        while (next >= 0)
        {
            wait.RunTo(this, next);
            PlaceProps(gc, request.Props, frames, next);
            long after = next;
            next = -1;
            for (int i = 0; i < request.Props.Count; i++)
            {
                long at = FrameOf(frames, i);
                if (at > after && (next < 0 || at < next))
                    next = at;
            }
        }
    }

    static long FrameOf(IReadOnlyList<long> frames, int prop) => prop < frames.Count ? frames[prop] : 0;

    /// <summary>Puts on their placers the props placed after <paramref name="frame"/> waiting frames, as a player does in prop placement.</summary>
    static void PlaceProps(GameController gc, IReadOnlyList<int> props, IReadOnlyList<long> frames, long frame)
    {
        var level = gc.currentLevel;
        if (level == null || props.Count == 0)
            return;
        bool any = false;
        for (int i = 0; i < props.Count; i++)
        {
            if (FrameOf(frames, i) != frame)
                continue;
            if (!any)
                gc.selectProps();
            any = true;
            gc.placeProp(props[i], level.placers[i]);
        }
        if (any)
            gc.readySimulate();
    }

    /// <summary>Steps on until <paramref name="waitSteps"/> physics steps have passed since the set-up, as the player waited before launching.</summary>
    void WaitAsThePlayerDid(GameController gc, long? waitSteps)
    {
        if (waitSteps is not long wait)
            return;
        long until = gc.SetupStep + Math.Min(wait, ReplayFile.MaxWaitSteps);
        while (Physics.StepCount < until && gc.State == GAMESTATE.PREGAME_READY)
            Step();
    }
}
