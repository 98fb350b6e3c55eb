/*
 * Drives the engine's frame loop: a host calls Reset once when it is created, RunFrame for each
 * frame and Shutdown when it is disposed. Behaviours join the per-callback lists through Register
 * and the start queue through QueueStart, and Walk calls only those that are live and have
 * started. Destroy requests made during a frame are collected in queues that RunDestroys empties
 * after rendering. All state is static and shared without locks, so it belongs to one run and one
 * thread at a time.
 */
namespace Brakmora.Engine;

/// <summary>
/// The engine's per-run state and the frame: which behaviours get which callbacks, what waits to
/// start or to be destroyed, the routines, and the order of one frame. Main thread only.
/// </summary>
internal static class EngineRuntime
{
    private static readonly BehaviourList s_FixedUpdate = new();
    private static readonly BehaviourList s_Update = new();
    private static readonly BehaviourList s_LateUpdate = new();
    /// <summary>
    /// Behaviours waiting for RunStarts. StartQueued on each one mirrors its place here, which
    /// keeps it from being queued twice.
    /// </summary>
    private static readonly List<Behaviour> s_StartQueue = new(64);
    private static readonly List<SceneObject> s_DestroyObjects = new();
    private static readonly List<Component> s_DestroyComponents = new();
    /// <summary>
    /// Due is a moment on the Time.SinceStart scale, not a remaining time. Entries are in no
    /// particular order of due time, so the whole list is scanned.
    /// </summary>
    private static readonly List<(SceneObject Target, double Due)> s_DelayedDestroys = new();
    private static readonly List<IFixedStepStage> s_FixedStages = new();

    public static RoutineScheduler Routines { get; } = new();

    /// <summary>Forgets everything of a previous run, without callbacks, and starts time afresh.</summary>
    public static void Reset(IFrameClock clock)
    {
        // Roots are found through the scenes, so they are discarded before the scenes themselves
        // are reset.
        foreach (var root in SceneManager.AllRoots())
            root.Discard();
        BuildBatch.Clear();
        SceneManager.ResetScenes();
        s_FixedUpdate.Clear();
        s_Update.Clear();
        s_LateUpdate.Clear();
        s_StartQueue.Clear();
        s_DestroyObjects.Clear();
        s_DestroyComponents.Clear();
        s_DelayedDestroys.Clear();
        s_FixedStages.Clear();
        // The physics world steps after every FixedUpdate, before any other stage.
        AddFixedStage(Physics.PhysicsWorld.Reset());
        Routines.Clear();
        MainThread.Clear();
        UI.UiSystem.Reset();
        Time.Reset(clock);
        Application.ResetQuit();
        Application.ForgetNetworkState();
    }

    /// <summary>Destroys every object with its callbacks, as at the end of the application.</summary>
    public static void Shutdown()
    {
        // Queues and behaviour lists are not emptied here; the Reset done by the next host clears
        // them.
        foreach (var root in SceneManager.AllRoots())
            SceneObject.DestroyImmediate(root);
        Physics.PhysicsWorld.Current.Clear();
        Routines.Clear();
    }

    /// <summary>
    /// Stages step in the order they were added, after the physics world that Reset puts in first.
    /// </summary>
    public static void AddFixedStage(IFixedStepStage stage) => s_FixedStages.Add(stage);

    public static void RemoveFixedStage(IFixedStepStage stage) => s_FixedStages.Remove(stage);

    public static void Register(Behaviour behaviour)
    {
        var mask = behaviour.CallbackMask;
        if ((mask & Callbacks.FixedUpdate) != 0)
            s_FixedUpdate.Add(behaviour);
        if ((mask & Callbacks.Update) != 0)
            s_Update.Add(behaviour);
        if ((mask & Callbacks.LateUpdate) != 0)
            s_LateUpdate.Add(behaviour);
    }

    /// <summary>
    /// Reads the mask again to find the lists to leave, so CallbackMask must give the same value as
    /// it did at Register, or an entry would stay behind.
    /// </summary>
    public static void Unregister(Behaviour behaviour)
    {
        var mask = behaviour.CallbackMask;
        if ((mask & Callbacks.FixedUpdate) != 0)
            s_FixedUpdate.Remove(behaviour);
        if ((mask & Callbacks.Update) != 0)
            s_Update.Remove(behaviour);
        if ((mask & Callbacks.LateUpdate) != 0)
            s_LateUpdate.Remove(behaviour);
    }

    public static void QueueStart(Behaviour behaviour)
    {
        if (behaviour.StartQueued)
            return;
        behaviour.StartQueued = true;
        s_StartQueue.Add(behaviour);
    }

    public static void QueueDestroy(SceneObject target) => s_DestroyObjects.Add(target);

    public static void QueueDestroy(Component target) => s_DestroyComponents.Add(target);

    /// <summary>
    /// Negative delays count as zero. At SinceStart 10, a delay of 2.5 is due at 12.5 and a delay
    /// of -1 at 10, which the next RunDelayedDestroys picks up.
    /// </summary>
    public static void QueueDelayedDestroy(SceneObject target, float seconds) =>
        s_DelayedDestroys.Add((target, Time.SinceStart + Math.Max(0f, seconds)));

    public static void BroadcastApplicationPause(bool paused)
    {
        foreach (var root in SceneManager.AllRoots())
        {
            // Collects a root's behaviours before calling the first, so a callback that adds or
            // removes components does not disturb the loop.
            var behaviours = new List<Behaviour>();
            root.GetComponentsInChildren(behaviours);
            foreach (var behaviour in behaviours)
            {
                try
                {
                    behaviour.CallApplicationPause(paused);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{behaviour} OnApplicationPause");
                }
            }
        }
    }

    /// <summary>
    /// One frame: input, the physics steps that the scaled time asks for, Update, routines,
    /// LateUpdate, rendering, end-of-frame routines, deferred destroys and scene loads.
    /// </summary>
    public static void RunFrame(double unscaledSeconds, IHostBackend backend)
    {
        Time.BeginFrame(unscaledSeconds);
        backend.PollInput();
        MainThread.RunPosted();

        // Runs no times, once or several times in a frame. Starts run inside it, so that a
        // behaviour created in one step has started before the next step's FixedUpdate.
        while (Time.TryBeginFixedStep())
        {
            RunStarts();
            Walk(s_FixedUpdate, Callbacks.FixedUpdate);
            var step = Time.FixedDeltaTime;
            for (var i = 0; i < s_FixedStages.Count; i++)
                s_FixedStages[i].Step(step);
            Time.EndFixedStep();
        }

        // Needed again for frames without a fixed step and for behaviours queued during the last
        // one.
        RunStarts();
        Walk(s_Update, Callbacks.Update);
        Routines.ResumeFrame();
        RunDelayedDestroys();
        Walk(s_LateUpdate, Callbacks.LateUpdate);
        backend.Render();
        Routines.ResumeEndOfFrame();
        // Comes after rendering and the end-of-frame routines, so an object queued for destruction
        // earlier in the frame is still there for both.
        RunDestroys();
        SceneManager.ProcessPendingLoads();
    }

    private static void RunStarts()
    {
        if (s_StartQueue.Count == 0)
            return;
        // Starts may create objects whose starts join the queue; they run in this same pass.
        for (var i = 0; i < s_StartQueue.Count; i++)
        {
            var behaviour = s_StartQueue[i];
            // Cleared before RunStart, so a QueueStart made from within it is accepted. A
            // behaviour that is not live drops out of the queue here and needs another QueueStart
            // to start.
            behaviour.StartQueued = false;
            if (!behaviour.Started && behaviour.Live)
                behaviour.RunStart();
        }
        s_StartQueue.Clear();
    }

    private static void Walk(BehaviourList list, Callbacks which)
    {
        list.BeginWalk();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                var behaviour = list[i];
                // Slots can be null during a walk. A behaviour created by an earlier callback is
                // passed over until RunStarts has started it.
                if (behaviour == null || !behaviour.Live || !behaviour.Started)
                    continue;
                try
                {
                    switch (which)
                    {
                        case Callbacks.FixedUpdate:
                            behaviour.CallFixedUpdate();
                            break;
                        case Callbacks.Update:
                            behaviour.CallUpdate();
                            break;
                        default:
                            behaviour.CallLateUpdate();
                            break;
                    }
                }
                catch (Exception e)
                {
                    // One behaviour's failure is logged and the walk goes on with the next.
                    Log.Exception(e, $"{behaviour} {which}");
                }
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    private static void RunDelayedDestroys()
    {
        if (s_DelayedDestroys.Count == 0)
            return;
        var now = Time.SinceStart;
        // Goes backwards because RemoveAt shifts later entries down: removing index 1 of three
        // moves index 2 to 1, and that one has already been checked.
        for (var i = s_DelayedDestroys.Count - 1; i >= 0; i--)
        {
            if (now < s_DelayedDestroys[i].Due)
                continue;
            SceneObject.Destroy(s_DelayedDestroys[i].Target);
            s_DelayedDestroys.RemoveAt(i);
        }
    }

    private static void RunDestroys()
    {
        // Teardown callbacks may destroy more; those go in this same pass.
        for (var i = 0; i < s_DestroyComponents.Count; i++)
        {
            var component = s_DestroyComponents[i];
            // A component queued twice, or already destroyed by another teardown, is skipped.
            if (!component.IsDestroyed)
                component.SceneObject.RemoveComponentNow(component);
        }
        s_DestroyComponents.Clear();
        for (var i = 0; i < s_DestroyObjects.Count; i++)
            SceneObject.DestroyImmediate(s_DestroyObjects[i]);
        s_DestroyObjects.Clear();
    }
}
