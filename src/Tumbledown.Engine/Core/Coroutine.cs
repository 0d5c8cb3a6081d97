using System.Collections;

namespace Tumbledown.Engine.Core;

/// <summary>A running timed sequence; stop it through its owner with this handle.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal Wait Waiting;
    internal double WaitUntilTime;
    internal object? WaitTarget;
    internal int ParkFrame;
    internal long ParkStep;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Frames.Push(routine);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the sequence ran to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum Wait { NextFrame, GameSeconds, RealSeconds, FixedStep, Until, While, Custom, Other }
}
