using System.Collections;

namespace Crowbot.Platform.Core;

/// <summary>A running timed routine. It belongs to the behaviour that started it and dies with that behaviour's object.</summary>
public sealed class Coroutine
{
    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        EndOfFrame,
        Until,
        While,
        Operation,
        Routine,
    }

    internal readonly Behaviour Owner;
    internal IEnumerator top;
    internal List<IEnumerator>? parents;
    internal WaitKind wait;
    internal float until;
    internal Func<bool>? condition;
    internal AsyncOperation? operation;
    internal Coroutine? awaited;
    internal int yieldedFrame;
    internal long yieldedStamp;
    internal bool done;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        top = routine;
    }

    /// <summary>True once the routine has finished or was stopped.</summary>
    public bool isDone => done;
}
