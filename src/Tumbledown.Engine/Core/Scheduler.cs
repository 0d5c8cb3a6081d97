/*
 * Runs coroutines and delayed calls for one runtime, timed by its clock. Start runs a sequence at
 * once up to its first wait, which Park records; RunFixedStep and RunFrame later resume it through
 * IsReady and Advance. Delayed calls go their own way, from Invoke to RunInvocations, by due time
 * alone. Callbacks may start, stop or cancel entries while a list is being walked, so ending one
 * only sets a flag, and the entry is removed at the end of a pass.
 */
using System.Collections;

namespace Tumbledown.Engine.Core;

/// <summary>Timed sequences and delayed calls of one runtime.</summary>
public sealed class Scheduler
{
    readonly Runtime runtime;
    readonly List<Coroutine> running = new();
    readonly List<Invocation> invocations = new();
    /// <summary>
    /// Raised by Finish so that Resume sweeps the list only after a sequence has ended.
    /// </summary>
    bool runningHasDone;
    bool invocationsCancelled;

    internal Scheduler(Runtime runtime) => this.runtime = runtime;

    /// <summary>
    /// Includes sequences that have ended but wait for the sweep at the end of Resume.
    /// </summary>
    public int RunningCount => running.Count;

    /// <summary>Delayed and repeating calls still to come (cancelled ones not counted).</summary>
    public int PendingCallCount
    {
        get
        {
            int n = 0;
            foreach (var inv in invocations)
            {
                if (!inv.Cancelled)
                    n++;
            }
            return n;
        }
    }

    sealed class Invocation
    {
        public required Behaviour Owner;
        public required Action Method;
        public double DueTime;
        /// <summary>
        /// Game seconds between repeats; 0 or less makes the call run once.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    /// <summary>
    /// Moves every wait and delayed call on by the clocks' jump when a runtime's clock is set to
    /// another's moment: each keeps the time it had left to run.
    /// </summary>
    public void Shift(double gameSeconds, double realSeconds)
    {
        // With the clock at 10, a call due at 12 has 2 seconds left; a jump of 40 makes it due at
        // 52, still 2 seconds away.
        foreach (var inv in invocations)
            inv.DueTime += gameSeconds;
        // Only the two timed waits hold a clock value; conditions and awaited sequences need no
        // shift.
        foreach (var co in running)
        {
            if (co.Waiting == Coroutine.Wait.GameSeconds)
                co.WaitUntilTime += gameSeconds;
            else if (co.Waiting == Coroutine.Wait.RealSeconds)
                co.WaitUntilTime += realSeconds;
        }
    }

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warning($"sequence not started: {owner} is inactive or destroyed");
            // Already done and never listed, so a sequence that yields it goes straight on instead
            // of waiting for ever.
            co.IsDone = true;
            return co;
        }
        // Listed before its first leg runs, so a StopAll called from inside that leg finds it too.
        running.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Waiters are not resumed from here; IsReady lets them go on once it sees that this one is
    /// done. Null or an ended sequence is ignored.
    /// </summary>
    internal void Stop(Coroutine? co)
    {
        if (co == null || co.IsDone)
            return;
        Finish(co);
    }

    internal void StopAll(Behaviour owner)
    {
        // Finish leaves the list itself unchanged, which keeps this foreach valid.
        foreach (var co in running)
        {
            if (ReferenceEquals(co.Owner, owner))
                Finish(co);
        }
    }

    internal void Forget(Behaviour owner)
    {
        StopAll(owner);
        // A null method matches all of the owner's delayed calls.
        CancelInvoke(owner, null);
    }

    /// <summary>
    /// Empties the frame stack as well as setting the flag, so code that called MoveNext must check
    /// IsDone before it touches Frames again.
    /// </summary>
    void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Frames.Clear();
        runningHasDone = true;
    }

    /// <summary>Resumes the sequences waiting for the fixed step.</summary>
    internal void RunFixedStep() => Resume(fixedPhase: true);

    /// <summary>Resumes the sequences waiting for a frame, a time or a condition.</summary>
    internal void RunFrame() => Resume(fixedPhase: false);

    void Resume(bool fixedPhase)
    {
        // Sequences started during this pass already ran their first leg; they wait for the next one.
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = running[i];
            // Each phase takes only its own waits: in the frame pass a FixedStep wait gives true
            // != false and is skipped.
            if (co.IsDone || (co.Waiting == Coroutine.Wait.FixedStep) != fixedPhase)
                continue;
            if (IsReady(co))
                Advance(co);
        }
        if (runningHasDone)
        {
            // Removal waits until the loop is over, because taking entries out earlier would shift
            // the indexes still to be visited.
            running.RemoveAll(static c => c.IsDone);
            runningHasDone = false;
        }
    }

    /// <summary>A sequence that yielded another goes on in the same pass in which that one ends.</summary>
    void ResumeWaitersOf(Coroutine finished)
    {
        // Advances waiters without asking IsReady, and recursively: if A waits for B and B for C,
        // the end of C can finish B and then resume A within one call.
        for (int i = 0; i < running.Count; i++)
        {
            var waiter = running[i];
            if (!waiter.IsDone && waiter.Waiting == Coroutine.Wait.Other && ReferenceEquals(waiter.WaitTarget, finished))
                Advance(waiter);
        }
    }

    bool IsReady(Coroutine co)
    {
        var clock = runtime.Clock;
        // Strictly greater, so a sequence parked at step count 7 goes on when the count reaches 8,
        // not within the same step.
        if (co.Waiting == Coroutine.Wait.FixedStep)
            return clock.FixedStepCount > co.ParkStep;
        // Catches targets that were stopped or threw, since those end without a call to
        // ResumeWaitersOf.
        if (co.Waiting == Coroutine.Wait.Other)
            return ((Coroutine)co.WaitTarget!).IsDone;
        // Whatever it waits for, a sequence parked in this frame's update pass goes on in a later frame.
        if (clock.FrameCount <= co.ParkFrame)
            return false;
        // The default case is NextFrame, for which the frame check above was the whole wait.
        return co.Waiting switch
        {
            Coroutine.Wait.GameSeconds => clock.Time >= co.WaitUntilTime,
            Coroutine.Wait.RealSeconds => clock.UnscaledTime >= co.WaitUntilTime,
            Coroutine.Wait.Until => ((Func<bool>)co.WaitTarget!)(),
            Coroutine.Wait.While => !((Func<bool>)co.WaitTarget!)(),
            Coroutine.Wait.Custom => !((CustomYieldInstruction)co.WaitTarget!).KeepWaiting,
            _ => true,
        };
    }

    /// <summary>
    /// Runs the innermost enumerator until the sequence parks, ends, fails or is stopped. Nested
    /// enumerators sit on a stack, and the outer one continues when the inner one is popped.
    /// </summary>
    void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (co.Frames.Count == 0)
            {
                // Marked done before the waiters run, so one that yields this sequence again is
                // not parked on it.
                Finish(co);
                ResumeWaitersOf(co);
                return;
            }
            var top = co.Frames.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception at any nesting depth ends the whole sequence; outer enumerators are
                // not resumed.
                Finish(co);
                runtime.ReportCallbackError($"sequence of {co.Owner}", e);
                return;
            }
            // The step may have stopped its own sequence, which emptied Frames; the Pop below
            // would then throw.
            if (co.IsDone)
                return;
            if (!more)
            {
                co.Frames.Pop();
                continue;
            }
            // False means a nested enumerator was pushed or the awaited sequence had already
            // ended, so the loop takes another step at once.
            if (Park(co, top.Current))
                return;
        }
    }

    /// <summary>Records what the sequence waits for; false when it may go on at once (a nested sequence).</summary>
    bool Park(Coroutine co, object? yielded)
    {
        // Parked in the update pass of frame 10, a sequence gets ParkFrame 10 and can resume in
        // frame 11; parked in a fixed step of frame 10 it gets 9, so that frame's update already
        // qualifies.
        var clock = runtime.Clock;
        // Drops the previous wait's condition or sequence, so a wait that needs no target does not
        // keep it alive.
        co.WaitTarget = null;
        // Parked during a fixed step, a sequence may go on in the update pass of the same frame.
        co.ParkFrame = clock.InFixedStep ? clock.FrameCount - 1 : clock.FrameCount;
        co.ParkStep = clock.FixedStepCount;
        switch (yielded)
        {
            case null:
                co.Waiting = Coroutine.Wait.NextFrame;
                return true;
            case WaitForSeconds w:
                co.Waiting = Coroutine.Wait.GameSeconds;
                // A wait of 0.5 yielded at 3.0 ends at 3.5. With 0 seconds the time is reached at
                // once, but the ParkFrame check still applies.
                co.WaitUntilTime = clock.Time + w.Seconds;
                return true;
            case WaitForSecondsRealtime r:
                co.Waiting = Coroutine.Wait.RealSeconds;
                co.WaitUntilTime = clock.UnscaledTime + r.Seconds;
                return true;
            case WaitForFixedUpdate:
                co.Waiting = Coroutine.Wait.FixedStep;
                return true;
            case WaitUntil u:
                co.Waiting = Coroutine.Wait.Until;
                co.WaitTarget = u.Condition;
                return true;
            case WaitWhile w:
                co.Waiting = Coroutine.Wait.While;
                co.WaitTarget = w.Condition;
                return true;
            case CustomYieldInstruction c:
                co.Waiting = Coroutine.Wait.Custom;
                co.WaitTarget = c;
                return true;
            case Coroutine other:
                if (other.IsDone)
                    return false;
                co.Waiting = Coroutine.Wait.Other;
                co.WaitTarget = other;
                return true;
            case IEnumerator nested:
                co.Frames.Push(nested);
                return false;
            // An object of any other type waits one frame, just like null.
            default:
                co.Waiting = Coroutine.Wait.NextFrame;
                return true;
        }
    }

    /// <summary>
    /// Only queues the call: even with a delay of 0 it runs in RunInvocations, and a negative delay
    /// counts as 0.
    /// </summary>
    internal void Invoke(Behaviour owner, Action method, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(method);
        invocations.Add(new Invocation
        {
            Owner = owner,
            Method = method,
            DueTime = runtime.Clock.Time + Math.Max(0f, delay),
            Rate = rate,
        });
    }

    internal void CancelInvoke(Behaviour owner, Action? method)
    {
        foreach (var inv in invocations)
        {
            // Delegates compare by target and method, so a new delegate made from the same method
            // of the same object matches.
            if (ReferenceEquals(inv.Owner, owner) && (method == null || inv.Method.Equals(method)))
            {
                inv.Cancelled = true;
                invocationsCancelled = true;
            }
        }
    }

    /// <summary>
    /// False inside a one-shot call's own method, because RunInvocations marks it cancelled before
    /// running it; a repeating call still counts.
    /// </summary>
    internal bool IsInvoking(Behaviour owner, Action? method)
    {
        foreach (var inv in invocations)
        {
            if (!inv.Cancelled && ReferenceEquals(inv.Owner, owner) && (method == null || inv.Method.Equals(method)))
                return true;
        }
        return false;
    }

    /// <summary>Runs the delayed calls that are due, in the order they were asked for.</summary>
    internal void RunInvocations()
    {
        double now = runtime.Clock.Time;
        // Calls added by a callback land beyond this count and wait for the next pass, so a method
        // that queues itself with no delay cannot loop here.
        int count = invocations.Count;
        bool anyCancelled = invocationsCancelled;
        for (int i = 0; i < count; i++)
        {
            var inv = invocations[i];
            if (inv.Cancelled || inv.Owner.IsDestroyed)
            {
                inv.Cancelled = true;
                anyCancelled = true;
                continue;
            }
            if (inv.DueTime > now)
                continue;
            // Rescheduled before the call, so the method can cancel its own repeats. The step
            // starts from DueTime, not from now, which avoids drift: due at 1.0 with rate 0.1 and
            // run at 1.35, it is next due at 1.1 and runs again in the next pass, once per pass
            // until it catches up.
            if (inv.Rate > 0f)
                inv.DueTime += inv.Rate;
            else
                inv.Cancelled = true;
            try
            {
                inv.Method();
            }
            catch (Exception e)
            {
                runtime.ReportCallbackError($"delayed call {inv.Method.Method.Name} of {inv.Owner}", e);
            }
            anyCancelled |= inv.Cancelled;
        }
        // The field is read again because a callback may have cancelled an entry that the loop had
        // already passed.
        if (anyCancelled || invocationsCancelled)
        {
            invocations.RemoveAll(static inv => inv.Cancelled);
            invocationsCancelled = false;
        }
    }
}
