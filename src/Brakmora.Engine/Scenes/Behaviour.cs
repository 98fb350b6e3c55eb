using System.Collections;
using System.Reflection;
using Brakmora.Engine.Physics;

namespace Brakmora.Engine;

/// <summary>
/// A component that can be switched on and off and that the engine calls back. The contract,
/// per behaviour:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when its object is created active or first becomes active
/// (for objects built by a scene or a template: after the whole hierarchy is built).</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> each time it becomes enabled on an
/// active object, and each time it stops being so.</item>
/// <item><see cref="Start"/> once, before its first <see cref="FixedUpdate"/> or <see cref="Update"/>.</item>
/// <item>Per frame: <see cref="FixedUpdate"/> for each physics step, then <see cref="Update"/>,
/// then routines, then <see cref="LateUpdate"/>, only while enabled on an active object.</item>
/// <item><see cref="OnDestroy"/> when destroyed (at the end of the frame), if
/// <see cref="OnCreate"/> ever ran.</item>
/// </list>
/// An exception thrown by a callback is logged as an error and does not stop the frame.
/// Everything runs on the main thread.
/// </summary>
public abstract class Behaviour : Component
{
    private bool m_Enabled = true;

    internal Callbacks CallbackMask { get; set; }

    internal bool Created { get; private set; }

    internal bool Started { get; private set; }

    /// <summary>OnEnable has run without a matching OnDisable.</summary>
    internal bool Live { get; private set; }

    internal bool StartQueued { get; set; }

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value)
                return;
            m_Enabled = value;
            if (!IsDestroyed)
                RefreshLive(stopRoutinesWhenDown: false);
        }
    }

    /// <summary>Enabled, on an object that is active in the hierarchy, and past <see cref="OnEnable"/>.</summary>
    public bool IsActiveAndEnabled => Live;

    protected virtual void OnCreate()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void Start()
    {
    }

    /// <summary>Every physics step, before the physics world steps; <see cref="Time.DeltaTime"/> is the step.</summary>
    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (true: sent to the background) or resumed.</summary>
    protected virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>
    /// After a physics step in which <paramref name="other"/> began to overlap a trigger volume of
    /// this object, or this object's collider began to overlap the trigger <paramref name="other"/>
    /// (also sent to the object of the rigid body the collider belongs to).
    /// </summary>
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>After a physics step in which that overlap ended, or one of the two colliders left the world.</summary>
    protected virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>After a physics step in which a collider of this object (or of its rigid body) began to touch another solid collider, one of the two on a rigid body.</summary>
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallApplicationPause(bool paused) => OnApplicationPause(paused);

    internal void CallTriggerEnter(Collider other)
    {
        try
        {
            OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{this} OnTriggerEnter");
        }
    }

    internal void CallTriggerExit(Collider other)
    {
        try
        {
            OnTriggerExit(other);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{this} OnTriggerExit");
        }
    }

    internal void CallCollisionEnter(Collision collision)
    {
        try
        {
            OnCollisionEnter(collision);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{this} OnCollisionEnter");
        }
    }

    /// <summary>
    /// Runs <paramref name="routine"/> at once up to its first yield, then resumes it as its yields
    /// ask. The routine ends with this behaviour: when it is destroyed or its object deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || !SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"routine not started on {this}: its object is inactive or destroyed");
            return Routine.Finished(this);
        }
        return EngineRuntime.Routines.Start(this, routine);
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this)
            routine.Stop();
    }

    public void StopAllRoutines() => EngineRuntime.Routines.StopAll(this);

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this behaviour after
    /// <paramref name="seconds"/> of scaled time. Pending calls go when the behaviour is destroyed.
    /// </summary>
    public void Invoke(string methodName, float seconds) => ScheduleInvoke(methodName, seconds, 0f);

    /// <summary>Like <see cref="Invoke"/>, then again every <paramref name="repeatSeconds"/> of scaled time.</summary>
    public void InvokeRepeating(string methodName, float seconds, float repeatSeconds)
    {
        if (repeatSeconds <= 0f)
            throw new ArgumentOutOfRangeException(nameof(repeatSeconds), "a repeated call needs a positive interval");
        ScheduleInvoke(methodName, seconds, repeatSeconds);
    }

    public void CancelInvoke() => EngineRuntime.Routines.CancelInvokes(this, null);

    public void CancelInvoke(string methodName) => EngineRuntime.Routines.CancelInvokes(this, methodName);

    public bool IsInvoking(string methodName) => EngineRuntime.Routines.IsInvoking(this, methodName);

    private void ScheduleInvoke(string methodName, float seconds, float repeatSeconds)
    {
        var call = NamedMethods.Find(GetType(), methodName);
        if (call == null)
        {
            Log.Warning($"{this}: no parameterless method \"{methodName}\" to call");
            return;
        }
        EngineRuntime.Routines.ScheduleInvoke(this, methodName, call, seconds, repeatSeconds);
    }

    /// <summary>Runs OnCreate if it has not run, then brings OnEnable in line with the state.</summary>
    internal void Awaken()
    {
        if (IsDestroyed)
            return;
        if (!Created)
        {
            Created = true;
            EngineRuntime.Register(this);
            try
            {
                OnCreate();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{this} OnCreate");
            }
        }
        RefreshLive(stopRoutinesWhenDown: true);
    }

    /// <summary>Calls OnEnable or OnDisable when the enabled-and-active state changed.</summary>
    internal void RefreshLive(bool stopRoutinesWhenDown)
    {
        var shouldLive = m_Enabled && Created && !IsDestroyed && SceneObject.IsAwake && SceneObject.ActiveInHierarchy;
        if (shouldLive == Live)
        {
            if (!shouldLive && stopRoutinesWhenDown)
                EngineRuntime.Routines.StopAll(this);
            return;
        }
        Live = shouldLive;
        if (shouldLive)
        {
            if (!Started)
                EngineRuntime.QueueStart(this);
            try
            {
                OnEnable();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{this} OnEnable");
            }
        }
        else
        {
            try
            {
                OnDisable();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{this} OnDisable");
            }
            if (stopRoutinesWhenDown)
                EngineRuntime.Routines.StopAll(this);
        }
    }

    internal void RunStart()
    {
        Started = true;
        try
        {
            Start();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{this} Start");
        }
    }

    internal override void TearDown()
    {
        if (Live)
        {
            Live = false;
            try
            {
                OnDisable();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{this} OnDisable");
            }
        }
        if (Created)
        {
            try
            {
                OnDestroy();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{this} OnDestroy");
            }
        }
        EngineRuntime.Routines.StopAll(this);
        EngineRuntime.Routines.CancelInvokes(this, null);
        EngineRuntime.Unregister(this);
    }
}
