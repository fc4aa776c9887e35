using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Base class of script components.
/// <para>
/// Callbacks: the engine finds the methods Awake, OnEnable, Start, Update, LateUpdate, OnGUI, OnDisable, OnDestroy,
/// OnApplicationQuit, OnApplicationPause(bool) and OnApplicationFocus(bool) by name, once per class, through
/// reflection: any access level (a private <c>void Update()</c> works), declared on the class or a base class
/// (a base class may declare them <c>protected virtual</c> for subclasses to override). This class itself declares
/// none of them, so a script never hides an engine member. Start may return an IEnumerator and then runs as a
/// routine. An exception thrown by a callback is logged and the frame goes on.
/// </para>
/// <para>
/// Order: Awake and then OnEnable run when the component is created on an active object (or when its object first
/// becomes active); Start runs at the start of the first frame in which the component is enabled, before its first
/// Update; then Update, routines and delayed calls, LateUpdate every frame (see <see cref="Runtime"/>), and OnGUI
/// once a frame after the canvases are drawn (see <see cref="GUI"/>).
/// </para>
/// <para>
/// Routines (<see cref="StartCoroutine(IEnumerator)"/>) and delayed calls (<see cref="Invoke"/>) belong to the
/// component: they end when it is destroyed; routines also end when its object is deactivated, but not when the
/// component is merely disabled. Delayed calls keep running while the component is disabled or inactive.
/// </para>
/// </summary>
public class ScriptBehaviour : Behaviour
{
    private ScriptCallbacks? _callbacks;
    internal bool _engineStarted;
    internal int _engineRoutineCount;
    internal Action? _engineUpdate;
    internal Action? _engineLateUpdate;
    internal Action? _engineOnGUI;

    internal ScriptCallbacks EngineCallbacks => _callbacks ??= ScriptCallbacks.For(GetType());

    internal void BindFrameCallbacks()
    {
        _engineUpdate = ScriptCallbacks.Bind(EngineCallbacks.Update, this);
        _engineLateUpdate = ScriptCallbacks.Bind(EngineCallbacks.LateUpdate, this);
        _engineOnGUI = ScriptCallbacks.Bind(EngineCallbacks.OnGUI, this);
        if (_engineOnGUI != null) GuiSystem.Touch();
    }

    internal override void OnLifecycleAwake() => CallNamed(EngineCallbacks.Awake);
    internal override void OnLifecycleEnable() => CallNamed(EngineCallbacks.OnEnable);
    internal override void OnLifecycleDisable() => CallNamed(EngineCallbacks.OnDisable);
    internal override void OnLifecycleDestroy() => CallNamed(EngineCallbacks.OnDestroy);

    internal void CallStart()
    {
        MethodInfo? start = EngineCallbacks.Start;
        if (start == null) return;
        try
        {
            object? result = ScriptCallbacks.Invoke(start, this, null);
            if (result is IEnumerator routine) StartCoroutine(routine);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal void CallApplicationQuit() => CallNamed(EngineCallbacks.OnApplicationQuit);
    internal void CallApplicationPause(bool paused) => CallNamed(EngineCallbacks.OnApplicationPause, paused);
    internal void CallApplicationFocus(bool focused) => CallNamed(EngineCallbacks.OnApplicationFocus, focused);

    private void CallNamed(MethodInfo? method, params object?[] args)
    {
        if (method == null) return;
        try
        {
            ScriptCallbacks.Invoke(method, this, args.Length == 0 ? null : args);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // ---- routines ----

    /// <summary>
    /// Starts a routine: it runs at once up to its first yield, then resumes as its yields allow (see
    /// <see cref="Runtime"/>). On an inactive object nothing starts, an error is logged and null is returned.
    /// </summary>
    public Coroutine? StartCoroutine(IEnumerator? routine)
    {
        if (routine == null)
        {
            Debug.LogError("StartCoroutine: the routine is null.");
            return null;
        }
        return RoutineScheduler.Start(this, routine, null);
    }

    /// <summary>Starts the routine returned by the named method (any access; optional single argument).</summary>
    public Coroutine? StartCoroutine(string methodName, object? value = null)
    {
        MethodInfo? method = MessageMethods.FindRoutine(GetType(), methodName, value);
        if (method == null)
        {
            Debug.LogError($"Coroutine '{methodName}' couldn't be started: no such method on {GetType().Name}.");
            return null;
        }
        IEnumerator? routine;
        try
        {
            routine = ScriptCallbacks.Invoke(method, this, method.GetParameters().Length == 1 ? new[] { value } : null) as IEnumerator;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            return null;
        }
        return routine == null ? null : RoutineScheduler.Start(this, routine, methodName);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this) RoutineScheduler.Stop(routine);
    }

    /// <summary>Stops the routine that was started with this enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine != null) RoutineScheduler.StopMatching(this, c => ReferenceEquals(c.Root, routine));
    }

    /// <summary>Stops every routine that was started by this method name.</summary>
    public void StopCoroutine(string methodName) =>
        RoutineScheduler.StopMatching(this, c => c.MethodName == methodName);

    public void StopAllCoroutines() => RoutineScheduler.StopAll(this);

    // ---- delayed calls ----

    /// <summary>
    /// Calls the named method (any access, no parameters) on the first frame whose scaled time reaches now +
    /// <paramref name="time"/>, in the delayed-call phase after the routines.
    /// </summary>
    public void Invoke(string methodName, float time) => DelayedCalls.Add(this, methodName, time, -1f);

    /// <summary>
    /// Calls the named method first after <paramref name="time"/> seconds and then every <paramref name="repeatRate"/>
    /// seconds of scaled time (at most once per frame; the schedule does not drift). A rate of zero or less calls once.
    /// </summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) =>
        DelayedCalls.Add(this, methodName, time, repeatRate);

    public void CancelInvoke() => DelayedCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => DelayedCalls.Cancel(this, methodName);

    public bool IsInvoking() => DelayedCalls.IsInvoking(this, null);

    public bool IsInvoking(string methodName) => DelayedCalls.IsInvoking(this, methodName);

    /// <summary>Writes to the engine log.</summary>
    public static void print(object? message) => Debug.Log(message);
}
