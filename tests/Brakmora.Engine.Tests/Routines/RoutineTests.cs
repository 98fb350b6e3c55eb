/*
 * Checks how routines and delayed calls are driven by host frames. Each test starts an iterator or
 * a named call on the shared Runner, advances the host by a known number of frames, and looks at
 * the journal, a flag or a counter. The clock moves 0.1 s per frame, so expected frame counts
 * follow from the waits divided by 0.1. Code before an iterator's first yield runs inside
 * StartRoutine, before any step, and the expected counts include that first run.
 */
using System.Collections;
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.Routines;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.1));
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before this object is
    /// created. Keep the host first.
    /// </summary>
    private readonly Runner m_Runner = new SceneObject("runner").AddComponent<Runner>();
    private readonly List<string> m_Journal = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void RunsAtOnceToTheFirstYieldThenOncePerFrame()
    {
        IEnumerator Body()
        {
            m_Journal.Add("a");
            yield return null;
            m_Journal.Add("b");
            yield return null;
            m_Journal.Add("c");
        }

        var routine = m_Runner.StartRoutine(Body());
        // No step has been taken yet, so "a" can only have come from inside StartRoutine.
        Assert.Equal(new[] { "a" }, m_Journal);
        m_Host.Step();
        Assert.Equal(new[] { "a", "b" }, m_Journal);
        m_Host.Step();
        // The second step runs the body past its last statement, which is what marks the routine
        // as done.
        Assert.True(routine.IsDone);
        Assert.Equal(new[] { "a", "b", "c" }, m_Journal);
    }

    [Fact]
    public void WaitForSecondsFollowsScaledTime()
    {
        var done = false;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.5f);
            done = true;
        }

        m_Runner.StartRoutine(Body());
        Time.TimeScale = 0f;
        // 20 frames are 2 s of real time, four times the wait, yet none of it counts while the
        // scale is 0.
        m_Host.Step(20);
        Assert.False(done);

        Time.TimeScale = 1f;
        // Four frames give 0.4 s, short of 0.5, and two more give 0.6. Checking on either side of
        // 0.5 keeps rounding of the summed time from deciding the result.
        m_Host.Step(4);
        Assert.False(done);
        m_Host.Step(2);
        Assert.True(done);
    }

    [Fact]
    public void WaitForSecondsRealtimeIgnoresTheTimeScale()
    {
        var done = false;
        IEnumerator Body()
        {
            yield return new WaitForSecondsRealtime(0.3f);
            done = true;
        }

        Time.TimeScale = 0f;
        m_Runner.StartRoutine(Body());
        // Four frames are 0.4 s of real time, past the 0.3 s wait, although scaled time stands
        // still.
        m_Host.Step(4);
        Assert.True(done);
    }

    [Fact]
    public void EndOfFrameResumesAfterLateUpdateOfTheSameFrame()
    {
        var late = new SceneObject("late").AddComponent<LateProbe>();
        late.Journal = m_Journal;
        IEnumerator Body()
        {
            yield return WaitForEndOfFrame.Instance;
            m_Journal.Add("end");
        }

        // The first frame lets the probe start while OnLate is still null, so the frame under test
        // holds only the probe's callback and the routine.
        m_Host.Step();
        m_Journal.Clear();
        // The routine is started from inside LateUpdate, so finding "end" after a single step
        // shows that the wait finishes in that same frame and not in the next one.
        late.OnLate = () => m_Runner.StartRoutine(Body());
        m_Host.Step();
        Assert.Equal(new[] { "late", "end" }, m_Journal);
    }

    [Fact]
    public void WaitUntilAndWaitWhileCheckOncePerFrame()
    {
        var gate = false;
        var passedUntil = false;
        var passedWhile = false;
        IEnumerator Until()
        {
            yield return new WaitUntil(() => gate);
            passedUntil = true;
        }

        IEnumerator While()
        {
            // The predicate is the reverse of the one in Until, so both routines wait for the same
            // change of gate and must pass in the same frame.
            yield return new WaitWhile(() => !gate);
            passedWhile = true;
        }

        m_Runner.StartRoutine(Until());
        m_Runner.StartRoutine(While());
        m_Host.Step(3);
        Assert.False(passedUntil || passedWhile);
        gate = true;
        m_Host.Step();
        Assert.True(passedUntil && passedWhile);
    }

    [Fact]
    public void AsyncOperationAndTaskResumeOnceDone()
    {
        var operation = new AsyncOperation();
        var source = new TaskCompletionSource();
        var steps = new List<string>();
        IEnumerator Body()
        {
            yield return operation;
            steps.Add("operation");
            yield return source.Task;
            steps.Add("task");
        }

        m_Runner.StartRoutine(Body());
        m_Host.Step(2);
        Assert.Empty(steps);
        operation.Complete();
        // The body moves on to the task in this step but must stop there, because the task is
        // still pending. Only "operation" is recorded.
        m_Host.Step();
        Assert.Equal(new[] { "operation" }, steps);
        source.SetResult();
        m_Host.Step();
        Assert.Equal(new[] { "operation", "task" }, steps);
    }

    [Fact]
    public void YieldingAnotherRoutineWaitsForItsEndAndResumesAtOnce()
    {
        IEnumerator Inner()
        {
            m_Journal.Add("inner 1");
            yield return null;
            m_Journal.Add("inner 2");
        }

        IEnumerator Outer()
        {
            yield return m_Runner.StartRoutine(Inner());
            m_Journal.Add("outer after routine");
            yield return Inner();
            m_Journal.Add("outer after enumerator");
        }

        m_Runner.StartRoutine(Outer());
        m_Host.Step();
        // The first "inner 1" is written during StartRoutine. The step then ends the inner
        // routine, resumes the outer one in the same frame, and runs the yielded enumerator to its
        // own first yield, which writes the second "inner 1".
        Assert.Equal(new[] { "inner 1", "inner 2", "outer after routine", "inner 1" }, m_Journal);
        m_Host.Step();
        Assert.Equal("outer after enumerator", m_Journal[^1]);
    }

    [Fact]
    public void RoutinesDieWithTheirObjectButNotWhenTheBehaviourIsDisabled()
    {
        var frames = 0;
        IEnumerator Count()
        {
            // The loop has no end of its own, so IsDone can become true only because the routine
            // was stopped from outside.
            while (true)
            {
                frames++;
                yield return null;
            }
        }

        var routine = m_Runner.StartRoutine(Count());
        m_Runner.Enabled = false;
        m_Host.Step(2);
        // One count comes from StartRoutine and two from the steps, which shows that a disabled
        // behaviour still advances its routines.
        Assert.Equal(3, frames);

        m_Runner.SceneObject.SetActive(false);
        m_Host.Step(2);
        Assert.True(routine.IsDone);
        Assert.Equal(3, frames);
    }

    [Fact]
    public void DestroyStopsRoutinesAndPendingCalls()
    {
        var ran = false;
        IEnumerator Body()
        {
            yield return new WaitForSeconds(0.2f);
            ran = true;
        }

        m_Runner.StartRoutine(Body());
        m_Runner.Invoke(nameof(Runner.Ping), 0.2f);
        // Destruction takes effect at the end of the first frame, at 0.1 s, while the wait and the
        // call are both due at 0.2 s. The five steps go well past that time.
        SceneObject.Destroy(m_Runner.SceneObject);
        m_Host.Step(5);
        Assert.False(ran);
        Assert.Equal(0, m_Runner.Pings);
    }

    [Fact]
    public void InvokeCallsByNameAfterScaledSecondsAndCanBeCancelled()
    {
        m_Runner.Invoke(nameof(Runner.Ping), 0.25f);
        Assert.True(m_Runner.IsInvoking(nameof(Runner.Ping)));
        m_Host.Step(2);
        Assert.Equal(0, m_Runner.Pings);
        // Two frames reach 0.2 s, short of the 0.25 s delay, and the third reaches 0.3 s.
        m_Host.Step();
        Assert.Equal(1, m_Runner.Pings);
        Assert.False(m_Runner.IsInvoking(nameof(Runner.Ping)));

        m_Runner.InvokeRepeating(nameof(Runner.Ping), 0.1f, 0.2f);
        // Calls fall at 0.1, 0.3 and 0.5 s, three within five frames, which with the earlier one
        // make 4.
        m_Host.Step(5);
        Assert.Equal(4, m_Runner.Pings);
        m_Runner.CancelInvoke(nameof(Runner.Ping));
        m_Host.Step(5);
        Assert.Equal(4, m_Runner.Pings);
    }

    [Fact]
    public void InvokeOfAnUnknownMethodIsAWarningNotACrash()
    {
        var warnings = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning)
                warnings.Add(message);
        }

        Log.MessageLogged += OnLog;
        try
        {
            // No step follows, so the warning has to be raised by the Invoke call itself, even
            // with a delay of 0.
            m_Runner.Invoke("NoSuchMethod", 0f);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
        Assert.Contains(warnings, w => w.Contains("NoSuchMethod"));
    }

    [Fact]
    public void AThrowingRoutineEndsAndIsLogged()
    {
        var errors = 0;
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                errors++;
        }

        IEnumerator Body()
        {
            yield return null;
            throw new InvalidOperationException("broken");
        }

        Log.MessageLogged += OnLog;
        Routine routine;
        try
        {
            routine = m_Runner.StartRoutine(Body());
            // The first step resumes the body into the throw. The second shows that the ended
            // routine is not run again, since that could log another error.
            m_Host.Step(2);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
        Assert.True(routine.IsDone);
        Assert.Equal(1, errors);
    }

    /// <summary>
    /// Host for the routines and target of the calls made by name. Ping only counts, so a test can
    /// tell how often it was called.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public int Pings { get; private set; }

        public void Ping() => Pings++;
    }

    private sealed class LateProbe : Behaviour
    {
        public List<string> Journal { get; set; } = new();

        public Action? OnLate { get; set; }

        protected override void LateUpdate()
        {
            // Without an action the probe writes nothing, so frames before the test sets one leave
            // no entry in the journal.
            if (OnLate == null)
                return;
            Journal.Add("late");
            OnLate();
            // Cleared after the call so that the action runs in one frame only.
            OnLate = null;
        }
    }
}
