/*
 * Holds two lists, running routines and calls scheduled by name, and advances both once per frame
 * from ResumeFrame, with ResumeEndOfFrame serving only end-of-frame waits. Step runs a body to its
 * next yield, and Arm turns the yielded object into a wait kind plus the data that IsReady polls
 * on later frames. Ending goes through Routine.Finish, which can call Step again for a waiting
 * routine, so stepping is re-entrant. Code run during a pass may start, stop or schedule more, so
 * entries are only marked as ended and leave the lists when the pass is over.
 */
using System.Collections;

namespace Brakmora.Engine;

/// <summary>Resumes routines and runs calls scheduled by name, at their places in the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> m_Routines = new();
    private readonly List<PendingInvoke> m_Invokes = new();
    private readonly Stack<PendingInvoke> m_SpareInvokes = new();
    /// <summary>
    /// Set when an ended routine is noticed in the list, so Compact can skip its scan on frames
    /// where nothing ended.
    /// </summary>
    private bool m_HasFinished;

    public int Count => m_Routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        m_Routines.Add(routine);
        // The body runs inside this call up to its first yield, so the routine handed back may
        // already be done.
        Step(routine);
        return routine;
    }

    /// <summary>Advances a routine to its next yield and records what it waits for.</summary>
    public void Step(Routine routine)
    {
        if (routine.IsDone)
            return;
        // Stamps the frame so that ResumeFrame does not step the routine again in the same frame,
        // for example after Finish has resumed it as a waiter.
        routine.LastStepFrame = Time.FrameCount;
        bool more;
        try
        {
            more = routine.Body.MoveNext();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"routine of {routine.Owner}");
            // A body that throws counts as having run to its end, so a routine waiting for it
            // carries on.
            more = false;
        }
        // The body may have stopped its own routine while it ran. Finish has then already released
        // the waiter, and arming would give an ended routine a new wait.
        if (routine.IsDone)
            return;
        if (!more)
        {
            m_HasFinished = true;
            routine.Finish(naturalEnd: true);
            return;
        }
        Arm(routine, routine.Body.Current);
    }

    /// <summary>After Update: routines waiting for the next frame, for time, conditions or operations; then calls by name.</summary>
    public void ResumeFrame()
    {
        var frame = Time.FrameCount;
        // Count is read afresh on each turn, so routines started during the pass are visited too;
        // the frame stamp makes the loop skip them.
        for (var i = 0; i < m_Routines.Count; i++)
        {
            var routine = m_Routines[i];
            if (routine.IsDone)
            {
                // Catches routines ended by Routine.Stop or by a throwing condition, neither of
                // which sets the flag.
                m_HasFinished = true;
                continue;
            }
            // A routine that yields null while FrameCount is 10 is skipped for the rest of frame
            // 10 and resumes in frame 11.
            if (routine.LastStepFrame == frame || !IsReady(routine))
                continue;
            Step(routine);
        }
        // Runs after the routines, so a call one of them has just scheduled with no delay is
        // already due.
        RunInvokes();
        Compact();
    }

    /// <summary>After rendering: routines waiting for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        // Routines started in this pass wait for the end of the next frame.
        var count = m_Routines.Count;
        for (var i = 0; i < count; i++)
        {
            var routine = m_Routines[i];
            // The frame stamp is not tested here: a routine stepped earlier in this frame must
            // still resume at its end.
            if (!routine.IsDone && routine.Kind == Routine.Wait.EndOfFrame)
                Step(routine);
        }
        Compact();
    }

    /// <summary>
    /// Finish with naturalEnd false runs no body and only sets a waiter to NextFrame, so the list
    /// does not change under the foreach.
    /// </summary>
    public void StopAll(Behaviour owner)
    {
        foreach (var routine in m_Routines)
        {
            if (routine.Owner == owner && !routine.IsDone)
            {
                routine.Finish(naturalEnd: false);
                m_HasFinished = true;
            }
        }
    }

    public void ScheduleInvoke(Behaviour owner, string name, Action<Behaviour> call, float seconds, float repeatSeconds)
    {
        // Finished entries are reused: coins and pickups schedule calls all race long.
        var invoke = m_SpareInvokes.Count > 0 ? m_SpareInvokes.Pop() : new PendingInvoke();
        // A negative delay counts as 0, so the call is due at the next pass. A repeat of 0 means
        // the call runs once.
        invoke.Set(owner, name, call, Time.SinceStart + Math.Max(0f, seconds), repeatSeconds);
        m_Invokes.Add(invoke);
    }

    /// <summary>
    /// Only marks entries, because a running call may cancel others while RunInvokes walks the list
    /// by index. A null name matches every call of the owner.
    /// </summary>
    public void CancelInvokes(Behaviour owner, string? name)
    {
        foreach (var invoke in m_Invokes)
        {
            if (invoke.Owner == owner && (name == null || invoke.Name == name))
                invoke.Cancelled = true;
        }
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var invoke in m_Invokes)
        {
            // A one-time call is marked cancelled before it runs, so it no longer counts as
            // pending inside its own method.
            if (!invoke.Cancelled && invoke.Owner == owner && invoke.Name == name)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Drops everything without Finish, so no waiter is stepped and IsDone does not change.
    /// </summary>
    public void Clear()
    {
        m_Routines.Clear();
        m_Invokes.Clear();
    }

    /// <summary>
    /// EndOfFrame falls to the last case and is left to ResumeEndOfFrame. The Routine case serves a
    /// second routine waiting for the same inner one: Waiter holds only the latest, so the earlier
    /// one resumes through this poll.
    /// </summary>
    private static bool IsReady(Routine routine) => routine.Kind switch
    {
        Routine.Wait.NextFrame => true,
        Routine.Wait.ScaledSeconds => Time.SinceStart >= routine.WakeTime,
        Routine.Wait.RealSeconds => Time.UnscaledSinceStart >= routine.WakeTime,
        Routine.Wait.Until => Check(routine, expected: true),
        Routine.Wait.While => Check(routine, expected: false),
        Routine.Wait.Operation => routine.Operation!.IsDone,
        Routine.Wait.Task => routine.Task!.IsCompleted,
        Routine.Wait.Routine => routine.Inner!.IsDone,
        _ => false,
    };

    private static bool Check(Routine routine, bool expected)
    {
        try
        {
            return routine.Condition!() == expected;
        }
        catch (Exception e)
        {
            Log.Exception(e, $"wait condition of a routine of {routine.Owner}");
            // A throwing condition ends the routine as stopped; returning false then keeps
            // ResumeFrame from stepping it.
            routine.Finish(naturalEnd: false);
            return false;
        }
    }

    private void Arm(Routine routine, object? instruction)
    {
        routine.Condition = null;
        routine.Operation = null;
        routine.Task = null;
        routine.Inner = null;
        switch (instruction)
        {
            case null:
                routine.Kind = Routine.Wait.NextFrame;
                break;
            case WaitForSeconds seconds:
                routine.Kind = Routine.Wait.ScaledSeconds;
                // Yielding 1.5 seconds at 12.0 gives 13.5, and the routine resumes in the first
                // pass at or after that time.
                routine.WakeTime = Time.SinceStart + seconds.Seconds;
                break;
            case WaitForSecondsRealtime real:
                routine.Kind = Routine.Wait.RealSeconds;
                routine.WakeTime = Time.UnscaledSinceStart + real.Seconds;
                break;
            case WaitForEndOfFrame:
                routine.Kind = Routine.Wait.EndOfFrame;
                break;
            case WaitUntil until:
                routine.Kind = Routine.Wait.Until;
                routine.Condition = until.Condition;
                break;
            case WaitWhile whilst:
                routine.Kind = Routine.Wait.While;
                routine.Condition = whilst.Condition;
                break;
            case AsyncOperation operation:
                routine.Kind = Routine.Wait.Operation;
                routine.Operation = operation;
                break;
            case Task task:
                routine.Kind = Routine.Wait.Task;
                routine.Task = task;
                break;
            case Routine inner:
                WaitFor(routine, inner);
                break;
            case IEnumerator nested:
                // The nested enumerator becomes a routine of its own with the same owner, and
                // takes its first step here. Stopping the outer routine only cuts the link between
                // them.
                WaitFor(routine, Start(routine.Owner, nested));
                break;
            default:
                routine.Kind = Routine.Wait.NextFrame;
                break;
        }
    }

    private static void WaitFor(Routine routine, Routine inner)
    {
        if (inner.IsDone)
        {
            // Already over: carry on next frame rather than recursing here.
            routine.Kind = Routine.Wait.NextFrame;
            return;
        }
        routine.Kind = Routine.Wait.Routine;
        routine.Inner = inner;
        // Lets Finish resume this routine in the same frame in which the inner one ends.
        inner.Waiter = routine;
    }

    private void RunInvokes()
    {
        var now = Time.SinceStart;
        // Calls added during the pass wait for the next one, so a method that schedules itself
        // with no delay runs once per pass instead of looping here.
        var count = m_Invokes.Count;
        for (var i = 0; i < count; i++)
        {
            var invoke = m_Invokes[i];
            if (invoke.Cancelled || now < invoke.Due)
                continue;
            if (invoke.Owner.IsDestroyed)
            {
                invoke.Cancelled = true;
                continue;
            }
            // Updated before the call, so the method can cancel or reschedule itself. Counting
            // from Due avoids drift: due at 10.0 with a repeat of 0.5 and run at 10.02, it is next
            // due at 10.5.
            if (invoke.RepeatSeconds > 0f)
                invoke.Due += invoke.RepeatSeconds;
            else
                invoke.Cancelled = true;
            try
            {
                invoke.Call(invoke.Owner);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{invoke.Owner} {invoke.Name}");
            }
        }
        RemoveCancelledInvokes();
    }

    private void RemoveCancelledInvokes()
    {
        // Survivors slide down in order: from A, cancelled, B, the kept entries fill slots 0 and 1
        // and the tail is cut.
        var kept = 0;
        for (var i = 0; i < m_Invokes.Count; i++)
        {
            var invoke = m_Invokes[i];
            if (invoke.Cancelled)
            {
                // Clears the references so that the spare pool does not keep the owner or its
                // delegate alive.
                invoke.Set(null!, string.Empty, null!, 0, 0f);
                m_SpareInvokes.Push(invoke);
            }
            else
            {
                m_Invokes[kept++] = invoke;
            }
        }
        m_Invokes.RemoveRange(kept, m_Invokes.Count - kept);
    }

    private void Compact()
    {
        if (!m_HasFinished)
            return;
        m_HasFinished = false;
        m_Routines.RemoveAll(static routine => routine.IsDone);
    }

    private sealed class PendingInvoke
    {
        public Behaviour Owner { get; private set; } = null!;

        public string Name { get; private set; } = string.Empty;

        public Action<Behaviour> Call { get; private set; } = null!;

        public double Due { get; set; }

        public float RepeatSeconds { get; private set; }

        /// <summary>
        /// True for a cancelled call and also for a one-time call that has run; either way the
        /// entry is recycled after the pass.
        /// </summary>
        public bool Cancelled { get; set; }

        public void Set(Behaviour owner, string name, Action<Behaviour> call, double due, float repeatSeconds)
        {
            Owner = owner;
            Name = name;
            Call = call;
            Due = due;
            RepeatSeconds = repeatSeconds;
            Cancelled = false;
        }
    }
}
