/*
 * Checks the order and timing of behaviour callbacks from creation to destruction. Recorder
 * components write each callback as "name.Callback" into one journal, and the tests compare that
 * list after changing active state, parents or lifetime and stepping the host. Some callbacks run
 * directly inside the call that causes them, such as AddComponent or SetActive, while Start and
 * the frame phases need a step. Small private behaviours trigger actions from within a frame or
 * report what they receive.
 */
using Brakmora.Engine;

namespace Brakmora.Engine.Tests.Scenes;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new VirtualClock(0.02));
    /// <summary>
    /// Replaces the static sink as well as setting the field. A recorder picks up the sink when it
    /// is constructed, so this has to happen before a test makes one, and it gives each test an
    /// empty journal.
    /// </summary>
    private readonly List<string> m_Journal = Recorder.Sink = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The parent is set before the recorder is added, because OnCreate and OnEnable can run inside
    /// AddComponent and should find the object already in its place.
    /// </summary>
    private Recorder Make(string name, SceneObject? parent = null)
    {
        var sceneObject = new SceneObject(name);
        if (parent != null)
            sceneObject.Transform.SetParent(parent.Transform);
        return sceneObject.AddComponent<Recorder>();
    }

    [Fact]
    public void FirstFrameRunsCreateEnableStartThenThePhasesInOrder()
    {
        Make("a");
        m_Host.Step();
        m_Host.Step();
        // The second frame repeats the three phases without Start. A clock step of 0.02 gives one
        // FixedUpdate per frame here.
        Assert.Equal(new[]
        {
            "a.OnCreate", "a.OnEnable",
            "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate",
            "a.FixedUpdate", "a.Update", "a.LateUpdate",
        }, m_Journal);
    }

    [Fact]
    public void InactiveObjectWaitsForActivationAndCreatesOnce()
    {
        var sceneObject = new SceneObject("a");
        sceneObject.SetActive(false);
        sceneObject.AddComponent<Recorder>();
        m_Host.Step();
        Assert.Empty(m_Journal);

        // No step is taken in this part, so the entries come from the SetActive calls themselves.
        // OnCreate appears once, although the object is activated twice.
        sceneObject.SetActive(true);
        sceneObject.SetActive(false);
        sceneObject.SetActive(true);
        Assert.Equal(new[] { "a.OnCreate", "a.OnEnable", "a.OnDisable", "a.OnEnable" }, m_Journal);
    }

    [Fact]
    public void DisabledBehaviourGetsNoFrameCallbacksAndStartsWhenEnabled()
    {
        var recorder = Make("a");
        // Disabled before its first frame, so Start is still owed. It comes in the first frame
        // after enabling and ahead of that frame's FixedUpdate.
        recorder.Enabled = false;
        m_Host.Step(2);
        Assert.Equal(new[] { "a.OnCreate", "a.OnEnable", "a.OnDisable" }, m_Journal);

        m_Journal.Clear();
        recorder.Enabled = true;
        m_Host.Step();
        Assert.Equal(new[] { "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, m_Journal);
    }

    [Fact]
    public void DeactivatingAParentDisablesTheWholeSubtree()
    {
        var parent = Make("p");
        Make("c", parent.SceneObject);
        m_Host.Step();
        m_Journal.Clear();

        parent.SceneObject.SetActive(false);
        // The parent is told before its child, and both entries are there before any step.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, m_Journal);
        Assert.False(parent.IsActiveAndEnabled);

        m_Journal.Clear();
        m_Host.Step();
        Assert.Empty(m_Journal);
    }

    [Fact]
    public void ParentingUnderAnInactiveObjectDeactivates()
    {
        var holder = new SceneObject("holder");
        holder.SetActive(false);
        var child = Make("c");
        m_Journal.Clear();
        child.Transform.SetParent(holder.Transform);
        // The child's own flag stays true. Only the state that takes its ancestors into account
        // turns false, and that is enough to raise OnDisable.
        Assert.False(child.SceneObject.ActiveInHierarchy);
        Assert.True(child.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "c.OnDisable" }, m_Journal);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrame()
    {
        var victim = Make("v");
        var killer = new SceneObject("k").AddComponent<DestroyOnUpdate>();
        killer.Target = victim.SceneObject;
        m_Host.Step();

        // The target is destroyed during Update but still gets LateUpdate in that frame. OnDisable
        // and OnDestroy follow once the phases are over.
        Assert.Equal(new[]
        {
            "v.OnCreate", "v.OnEnable", "v.Start", "v.FixedUpdate", "v.Update", "v.LateUpdate", "v.OnDisable", "v.OnDestroy",
        }, m_Journal);
        Assert.True(victim.SceneObject.IsDestroyed);
        Assert.True(victim.IsDestroyed);
        Assert.Null(SceneObject.Find("v"));
    }

    [Fact]
    public void DestroyingAComponentLeavesTheObject()
    {
        var recorder = Make("a");
        m_Host.Step();
        m_Journal.Clear();
        SceneObject.Destroy(recorder);
        // Until the next frame ends the component can still be found on its object, and it still
        // gets that frame's callbacks.
        Assert.NotNull(recorder.SceneObject.GetComponent<Recorder>());
        m_Host.Step();
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy" }, m_Journal);
        Assert.Null(recorder.SceneObject.GetComponent<Recorder>());
        Assert.False(recorder.SceneObject.IsDestroyed);
    }

    [Fact]
    public void NeverActivatedObjectIsDestroyedWithoutCallbacks()
    {
        var sceneObject = new SceneObject("a");
        sceneObject.SetActive(false);
        sceneObject.AddComponent<Recorder>();
        SceneObject.Destroy(sceneObject);
        m_Host.Step();
        // OnCreate never ran, so there is no matching OnDisable or OnDestroy, yet the object still
        // ends up marked as destroyed.
        Assert.Empty(m_Journal);
        Assert.True(sceneObject.IsDestroyed);
    }

    [Fact]
    public void DelayedDestroyWaitsForScaledTime()
    {
        var sceneObject = new SceneObject("a");
        SceneObject.Destroy(sceneObject, 0.1f);
        // Four frames are 0.08 s, short of the 0.1 s delay, and six are 0.12 s. The exact fifth
        // frame is skipped so that rounding cannot decide the result.
        m_Host.Step(4);
        Assert.False(sceneObject.IsDestroyed);
        m_Host.Step(2);
        Assert.True(sceneObject.IsDestroyed);
    }

    [Fact]
    public void ExceptionInACallbackIsLoggedAndTheFrameGoesOn()
    {
        var errors = new List<string>();
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Error)
                errors.Add(message);
        }

        Log.MessageLogged += OnLog;
        try
        {
            // The failing object is made first, so an exception that cut the Update phase short
            // would be likely to keep "good" from its turn.
            new SceneObject("bad").AddComponent<ThrowsOnUpdate>();
            Make("good");
            m_Host.Step();
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
        Assert.Contains("good.Update", m_Journal);
        // One frame means one throw and so one error. Its text has to name the object, the
        // component type and the callback.
        Assert.Single(errors);
        Assert.Contains("bad (ThrowsOnUpdate) Update", errors[0]);
    }

    [Fact]
    public void BehaviourCreatedDuringUpdateStartsNextFrameBeforeItsFirstUpdate()
    {
        new SceneObject("s").AddComponent<SpawnOnFirstUpdate>();
        m_Host.Step();
        // The spawned recorder exists and is enabled within the frame, but gets neither Start nor
        // LateUpdate until the next one.
        Assert.Equal(new[] { "n.OnCreate", "n.OnEnable" }, m_Journal);
        m_Host.Step();
        Assert.Equal(new[] { "n.OnCreate", "n.OnEnable", "n.Start", "n.FixedUpdate", "n.Update", "n.LateUpdate" }, m_Journal);
    }

    [Fact]
    public void ApplicationPauseReachesBehaviours()
    {
        var listener = new SceneObject("l").AddComponent<PauseListener>();
        // Both calls reach the listener without a step, so a pause does not depend on frames still
        // running.
        m_Host.SetApplicationPaused(true);
        m_Host.SetApplicationPaused(false);
        Assert.Equal(new[] { true, false }, listener.Seen);
    }

    [Fact]
    public void DisposingTheHostDestroysEverythingWithCallbacks()
    {
        Make("a");
        m_Host.Step();
        // The test class disposes the host again afterwards, so a second Dispose has to be
        // harmless.
        m_Host.Dispose();
        Assert.EndsWith("a.OnDestroy", m_Journal[^1]);
    }

    private sealed class DestroyOnUpdate : Behaviour
    {
        public SceneObject? Target { get; set; }

        protected override void Update() => SceneObject.Destroy(Target);
    }

    private sealed class ThrowsOnUpdate : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Spawns a recorder from inside the Update phase, once only, so that the second frame adds no
    /// further entries to the journal.
    /// </summary>
    private sealed class SpawnOnFirstUpdate : Behaviour
    {
        private bool m_Done;

        protected override void Update()
        {
            if (m_Done)
                return;
            m_Done = true;
            var spawned = new SceneObject("n");
            // The object is inactive while the recorder is added, so OnCreate and OnEnable run at
            // the later SetActive(true), still within this Update.
            spawned.SetActive(false);
            spawned.AddComponent<Recorder>();
            spawned.SetActive(true);
        }
    }

    private sealed class PauseListener : Behaviour
    {
        public List<bool> Seen { get; } = new();

        protected override void OnApplicationPause(bool paused) => Seen.Add(paused);
    }
}
