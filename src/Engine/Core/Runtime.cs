namespace Engine;

/// <summary>
/// Owns the frame loop. <see cref="Step"/> runs exactly one frame; the player calls it with the real time elapsed,
/// tests with fixed steps on the virtual clock. One frame, in this order:
/// <list type="number">
/// <item>the clocks advance (<see cref="Time"/>); hooks of <see cref="EarlyUpdatePhase"/>;</item>
/// <item>Start of every behaviour that is enabled and has not started (also those woken by other Starts);</item>
/// <item>hooks of <see cref="PreUpdatePhase"/>; Update of every started, enabled behaviour, in creation order;</item>
/// <item>routines, then delayed calls and delayed destruction (see <see cref="RoutineScheduler"/>,
/// <see cref="DelayedCalls"/>); hooks of <see cref="PreLateUpdatePhase"/>;</item>
/// <item>LateUpdate; hooks of <see cref="RenderPhase"/> (cameras); hooks of <see cref="UIPhase"/>;</item>
/// <item>end-of-frame routines (WaitForEndOfFrame);</item>
/// <item>deferred destruction (OnDisable, then OnDestroy, children too);</item>
/// <item>scene loads requested by <see cref="SceneManager"/> (old scene destroyed, new scene built: its Awake and
/// OnEnable run here, its Start in the next frame); hooks of <see cref="EndOfFramePhase"/>;</item>
/// <item><see cref="Time.frameCount"/> advances.</item>
/// </list>
/// Awake and OnEnable are not a phase: they run when an object is created on an active tree (AddComponent,
/// Instantiate, scene building) or first activated. Behaviours created during a frame get their first Update in
/// the next frame (after their Start).
/// </summary>
public static class Runtime
{
    private static readonly List<ScriptBehaviour> s_behaviours = new();
    // The same behaviours, in the same order, narrowed to those each pass has work for: the ones not started yet,
    // and those that have an Update or a LateUpdate. A frame then walks only them, not every behaviour.
    private static readonly List<ScriptBehaviour> s_unstarted = new();
    private static readonly List<ScriptBehaviour> s_updaters = new();
    private static readonly List<ScriptBehaviour> s_lateUpdaters = new();
    private static int s_resets;
    private static bool s_behavioursDirty;

    /// <summary>Counts frames from 1, advanced at the start of each <see cref="Step"/> (0 before the first).</summary>
    internal static int FrameSerial;

    public static FrameHookList EarlyUpdatePhase { get; } = new(FramePhase.EarlyUpdate);
    public static FrameHookList PreUpdatePhase { get; } = new(FramePhase.PreUpdate);
    public static FrameHookList PreLateUpdatePhase { get; } = new(FramePhase.PreLateUpdate);
    public static FrameHookList RenderPhase { get; } = new(FramePhase.Render);
    public static FrameHookList UIPhase { get; } = new(FramePhase.UI);
    public static FrameHookList EndOfFramePhase { get; } = new(FramePhase.EndOfFrame);

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public static bool IsInFrame { get; private set; }

    /// <summary>True once <see cref="Quit"/> has run; the player ends its loop.</summary>
    public static bool IsQuitting { get; private set; }

    /// <summary>The exit code asked for by <see cref="Application.Quit(int)"/>.</summary>
    public static int ExitCode { get; internal set; }

    public static bool IsPaused { get; private set; }

    public static bool HasFocus { get; private set; } = true;

    /// <summary>Raised at the start of <see cref="Reset"/>, for services to drop their own state (kept across resets).</summary>
    public static event Action? Resetting;

    /// <summary>Raised at the end of <see cref="Reset"/>, once every object is gone and the engine is back at its
    /// start, for the framework's own singletons and services to drop their state (kept across resets).</summary>
    public static event Action? AfterReset;

    /// <summary>The hook list of a phase.</summary>
    public static FrameHookList Hooks(FramePhase phase) => phase switch
    {
        FramePhase.EarlyUpdate => EarlyUpdatePhase,
        FramePhase.PreUpdate => PreUpdatePhase,
        FramePhase.PreLateUpdate => PreLateUpdatePhase,
        FramePhase.Render => RenderPhase,
        FramePhase.UI => UIPhase,
        _ => EndOfFramePhase,
    };

    public static void AddFrameHook(FramePhase phase, Action hook, int order = 0, bool keepOnReset = false) =>
        Hooks(phase).Add(hook, order, keepOnReset);

    public static bool RemoveFrameHook(FramePhase phase, Action hook) => Hooks(phase).Remove(hook);

    /// <summary>Runs one frame of <paramref name="deltaTime"/> seconds (negative or invalid steps count as 0).</summary>
    public static void Step(float deltaTime)
    {
        if (IsInFrame)
        {
            Debug.LogError("Runtime.Step was called from inside a frame; ignored.");
            return;
        }
        IsInFrame = true;
        FrameSerial++;
        FrameTimingManager.FrameStarted();
        try
        {
            if (s_behavioursDirty) Compact();
            Time.Advance(deltaTime);
            EarlyUpdatePhase.Run();
            StartPass();
            PreUpdatePhase.Run();
            UpdatePass(late: false);
            RoutineScheduler.RunPhase();
            DelayedCalls.RunPhase();
            PreLateUpdatePhase.Run();
            UpdatePass(late: true);
            RenderPhase.Run();
            UIPhase.Run();
            RoutineScheduler.RunEndOfFrame();
            Destruction.RunPhase();
            SceneManager.ProcessPendingLoads();
            Destruction.RunPhase();
            EndOfFramePhase.Run();
        }
        finally
        {
            Time.frameCount++;
            IsInFrame = false;
            FrameTimingManager.FrameWorkDone();
        }
    }

    /// <summary>
    /// Sends OnApplicationQuit to every woken behaviour on an active object, raises <see cref="Application.quitting"/>
    /// and marks the runtime as quitting. Only the first call acts.
    /// </summary>
    public static void Quit()
    {
        if (IsQuitting) return;
        foreach (ScriptBehaviour b in LiveBehaviours()) b.CallApplicationQuit();
        IsQuitting = true;
        Application.RaiseQuitting();
    }

    /// <summary>Sends OnApplicationPause(paused) to every woken behaviour on an active object.</summary>
    public static void Pause(bool paused)
    {
        IsPaused = paused;
        foreach (ScriptBehaviour b in LiveBehaviours()) b.CallApplicationPause(paused);
    }

    /// <summary>Sends OnApplicationFocus(focused) to every woken behaviour on an active object.</summary>
    public static void Focus(bool focused)
    {
        HasFocus = focused;
        foreach (ScriptBehaviour b in LiveBehaviours()) b.CallApplicationFocus(focused);
    }

    /// <summary>
    /// For tests: destroys every object (with their callbacks), drops routines, delayed calls, scenes and their
    /// registrations, templates, per-test frame hooks, tags and layers, and puts the clocks, the application and
    /// screen settings and the log back to their start.
    /// </summary>
    public static void Reset()
    {
        try
        {
            Resetting?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        bool wasInFrame = IsInFrame;
        IsInFrame = true;
        try
        {
            SceneManager.DestroyEverything();
        }
        finally
        {
            IsInFrame = wasInFrame;
        }
        RoutineScheduler.Clear();
        DelayedCalls.Clear();
        Destruction.Clear();
        s_behaviours.Clear();
        s_unstarted.Clear();
        s_updaters.Clear();
        s_lateUpdaters.Clear();
        s_resets++;
        s_behavioursDirty = false;
        SceneManager.Reset();
        SceneLoader.Reset();
        TagManager.Reset();
        Time.Reset();
        Application.Reset();
        Screen.Reset();
        foreach (FramePhase phase in Enum.GetValues<FramePhase>()) Hooks(phase).ClearForReset();
        IsQuitting = false;
        IsPaused = false;
        HasFocus = true;
        ExitCode = 0;
        FrameSerial = 0;
        Debug.Clear();
        try
        {
            AfterReset?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal static void Register(ScriptBehaviour b)
    {
        s_behaviours.Add(b);
        b.BindFrameCallbacks();
        s_unstarted.Add(b);
        if (b._engineUpdate != null) s_updaters.Add(b);
        if (b._engineLateUpdate != null) s_lateUpdaters.Add(b);
    }

    internal static void MarkBehavioursDirty() => s_behavioursDirty = true;

    internal static void DestroyAtEndOfFrame(Object obj) => Destruction.Schedule(obj);

    internal static void DestroyLater(Object obj, float delay) => DelayedCalls.DestroyLater(obj, delay);

    internal static void DestroyNow(Object obj) => Destruction.DestroyNow(obj);

    /// <summary>The behaviours alive now, in creation order.</summary>
    internal static IReadOnlyList<ScriptBehaviour> Behaviours => s_behaviours;

    private static void Compact()
    {
        s_behaviours.RemoveAll(b => b.IsDestroyed);
        s_unstarted.RemoveAll(b => b.IsDestroyed);
        s_updaters.RemoveAll(b => b.IsDestroyed);
        s_lateUpdaters.RemoveAll(b => b.IsDestroyed);
        s_behavioursDirty = false;
    }

    private static ScriptBehaviour[] LiveBehaviours() =>
        s_behaviours.Where(b => !b.IsDestroyed && b._engineAwakened && b._engineGameObject != null && b._engineGameObject.activeInHierarchy).ToArray();

    // Behaviours made by a Start are appended and started in the same pass; those still disabled stay for later.
    private static void StartPass()
    {
        int resets = s_resets, kept = 0;
        for (int i = 0; i < s_unstarted.Count; i++)
        {
            ScriptBehaviour b = s_unstarted[i];
            if (b.IsDestroyed || b._engineStarted) continue;
            if (!b._engineEnabled)
            {
                s_unstarted[kept++] = b;
                continue;
            }
            b._engineStarted = true;
            b.CallStart();
            if (resets != s_resets) return; // a Start reset the engine: the list is a new one
        }
        s_unstarted.RemoveRange(kept, s_unstarted.Count - kept);
    }

    private static void UpdatePass(bool late)
    {
        List<ScriptBehaviour> list = late ? s_lateUpdaters : s_updaters;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            ScriptBehaviour b = list[i];
            if (b.IsDestroyed || !b._engineStarted || !b._engineEnabled) continue;
            Action? callback = late ? b._engineLateUpdate : b._engineUpdate;
            if (callback == null) continue;
            try
            {
                callback();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
