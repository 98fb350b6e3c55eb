using System.Collections;

namespace Brakmora.Engine;

/// <summary>
/// A running routine, started by <see cref="Behaviour.StartRoutine"/>. Yield one to wait until it
/// has ended. It ends when its enumerator is exhausted, when stopped, when it throws, or with its
/// owner.
/// </summary>
public sealed class Routine
{
    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    public Behaviour Owner { get; }

    public bool IsDone { get; private set; }

    internal IEnumerator Body { get; }

    internal Wait Kind { get; set; }

    internal double WakeTime { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal AsyncOperation? Operation { get; set; }

    internal Task? Task { get; set; }

    internal Routine? Inner { get; set; }

    /// <summary>A routine waiting for this one; resumed the moment this one ends.</summary>
    internal Routine? Waiter { get; set; }

    internal int LastStepFrame { get; set; }

    public void Stop() => Finish(naturalEnd: false);

    internal static Routine Finished(Behaviour owner)
    {
        var routine = new Routine(owner, Array.Empty<object>().GetEnumerator());
        routine.IsDone = true;
        return routine;
    }

    /// <summary>
    /// Ends the routine. A routine waiting for it resumes at once when it ran to its end, and on
    /// the next frame when it was stopped (the stop may come from inside a teardown).
    /// </summary>
    internal void Finish(bool naturalEnd)
    {
        if (IsDone)
            return;
        IsDone = true;
        Condition = null;
        Operation = null;
        Task = null;
        if (Inner != null)
        {
            Inner.Waiter = null;
            Inner = null;
        }
        var waiter = Waiter;
        Waiter = null;
        if (waiter == null || waiter.IsDone)
            return;
        if (naturalEnd)
            EngineRuntime.Routines.Step(waiter);
        else
            waiter.Kind = Wait.NextFrame;
    }

    internal enum Wait
    {
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        EndOfFrame,
        Until,
        While,
        Operation,
        Task,
        Routine,
    }
}
