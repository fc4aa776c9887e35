using System.Collections;
using Engine;

namespace Client;

/// <summary>
/// The per-frame scheduler, a component on the game manager's object. Every frame, in this order: time timers
/// (real time, unaffected by the time scale), frame timers (the engine's frame number), the frame-rate sample every
/// 2 s, and, while a Lua state exists, the server-bridge pump and the host tick. Callbacks queued with
/// <see cref="WaitForEndOfFrame"/> run once, at the end of the frame.
/// <para>
/// Timer records are not removed when a timer ends: it is marked expired and its record is reused, with a new key,
/// by the next schedule call of its kind. Keys come from one counter for both kinds and are never given twice.
/// </para>
/// <para>
/// Departures that keep the scheduler sound: a repeating timer whose step is 0 (interval 0 in a frame of 0 s)
/// is called at most once per frame instead of looping for ever; a timer due many times in one frame (a tiny
/// interval, or a long frame) runs at most <see cref="MaxCatchUp"/> times in that frame and the rest of its backlog
/// is dropped, keeping its phase; a timer whose script callback is refused (its Lua state was retired by a restart)
/// is expired on that first refusal, and a restart expires every such timer and end-of-frame callback at once
/// (<see cref="DropRetiredCallbacks"/>); and the host's release drain runs every frame even when a script has
/// replaced the tick (the replacement runs too).
/// </para>
/// Main thread only.
/// </summary>
public partial class LuaLooper : ScriptBehaviour
{
    /// <summary>Seconds between two frame-rate samples.</summary>
    public const float FpsInterval = 2.0f;

    /// <summary>The most runs one time timer gets in one frame; a larger backlog is dropped.</summary>
    public const int MaxCatchUp = 8;

    private static LuaLooper? m_instance;


    private bool isUpdate;
    private bool isLateUpdate;
    private bool isFixedUpdate;
    private Action? tickUpdate;
    private Action<float>? fpsUpdateFunction;
    private int m_newkey = 1;
    private float m_lastTime;
    private float m_curTime;
    private float m_deltaTime;
    private List<Timer> m_timers = new();
    private List<Action> m_callBacks = new();
    private List<FrameTimer> m_frameTimers = new();
    private float m_lastCheckFPSInterval;
    private int m_frames;
    private Action? m_hostTick;

    /// <summary>The registered component; null before one has been created.</summary>
    public static LuaLooper? GetInstance() => m_instance;

    public bool IsUpdate { get => isUpdate; set => isUpdate = value; }
    public bool IsLateUpdate { get => isLateUpdate; set => isLateUpdate = value; }
    public bool IsFixedUpdate { get => isFixedUpdate; set => isFixedUpdate = value; }

    /// <summary>Replaces the tick run each frame after the server pump (the host sets its own).</summary>
    public Action? TickUpdate { set => tickUpdate = value; }

    /// <summary>The receiver of the frame-rate sample.</summary>
    public Action<float>? FpsUpdateFunction { set => fpsUpdateFunction = value; }

    /// <summary>The time timers (tests and diagnostics).</summary>
    internal IReadOnlyList<Timer> Timers => m_timers;

    internal IReadOnlyList<FrameTimer> FrameTimers => m_frameTimers;

    /// <summary>
    /// The host's tick: it becomes the tick, and it runs every frame even after a script replaced the tick, so the
    /// queued releases are never stopped.
    /// </summary>
    internal void SetHostTick(Action hostTick)
    {
        m_hostTick = hostTick;
        tickUpdate = hostTick;
    }

    private void Awake()
    {
        m_instance = this;
        m_lastTime = Services.RealTime();
        m_lastCheckFPSInterval = m_lastTime;
        m_frames = 0;
    }

    private void Update() => RunFrame();

    /// <summary>One frame of the scheduler.</summary>
    internal void RunFrame()
    {
        m_curTime = Services.RealTime();
        m_deltaTime = m_curTime - m_lastTime;
        m_lastTime = m_curTime;
        if (m_timers.Count > 0)
            AdvanceTimers(m_deltaTime);
        if (m_frameTimers.Count > 0)
            AdvanceFrameTimers(Services.FrameCount());
        SampleFrameRate();
        if (LuaStack.state != IntPtr.Zero)
        {
            try
            {
                LuaStack.RmiBridge?.Update();
            }
            catch (Exception e)
            {
                XLog.LogError("LuaLooper: the server pump failed: " + e.Message);
            }
            Action? tick = tickUpdate;
            Call(tick);
            if (m_hostTick != null && !ReferenceEquals(tick, m_hostTick))
                Call(m_hostTick);
        }
    }

    // ---- time timers ----

    public int Schedule(Action<float>? func, float interval, int repeat, float delay, bool paused)
    {
        Timer t = FreeRecord(m_timers) ?? Append(m_timers, new Timer());
        t.func = func;
        t.interval = interval;
        t.repeat = repeat;
        t.delay = delay;
        t.paused = paused;
        t.elapsed = 0f;
        t.useDelay = delay > 0f;
        t.useForever = repeat < 0;
        t.first = true;
        t.isExpire = false;
        t.key = m_newkey++;
        return t.key;
    }

    public int ScheduleOnce(Action<float>? func, float delay, bool paused) => Schedule(func, delay, 0, delay, paused);

    public int ScheduleAlways(Action<float>? func, float interval, float delay, bool paused) => Schedule(func, interval, -1, delay, paused);

    public void UnSchedule(int key)
    {
        Timer? t = m_timers.Find(x => x.key == key);
        if (t != null)
            Expire(t);
    }

    public void StartSchedule(int key)
    {
        Timer? t = m_timers.Find(x => x.key == key);
        if (t == null)
            return;
        t.paused = false;
        t.elapsed = 0f;
    }

    public void StopSchedule(int key)
    {
        Timer? t = m_timers.Find(x => x.key == key);
        if (t != null)
            t.paused = true;
    }

    private void AdvanceTimers(float dt)
    {
        for (int i = 0; i < m_timers.Count; i++)
        {
            Timer t = m_timers[i];
            int key = t.key;
            if (t.paused || t.isExpire)
                continue;
            if (t.first)
            {
                t.first = false;
                continue;
            }
            t.elapsed += dt;
            if (t.useDelay)
            {
                if (t.elapsed < t.delay)
                    continue;
                if (!Call(t.func, t.interval))
                {
                    Expire(t);
                    continue;
                }
                if (t.key != key)
                    continue;
                t.elapsed -= t.delay;
                t.useDelay = false;
                if (!t.useForever && --t.repeat <= 0)
                {
                    Expire(t);
                    continue;
                }
            }
            float step = t.interval > 0f ? t.interval : dt;
            bool once = !(step > 0f);
            int runs = 0;
            while (t.elapsed >= step && !t.paused && !t.isExpire)
            {
                if (!Call(t.func, t.interval))
                {
                    Expire(t);
                    break;
                }
                if (t.key != key)
                    break;
                t.elapsed -= step;
                if (!t.useForever && --t.repeat <= 0)
                {
                    Expire(t);
                    break;
                }
                if (once)
                    break;
                if (++runs >= MaxCatchUp)
                {
                    // The rest of the backlog is dropped: the next run is due within one step from now.
                    if (t.elapsed >= step)
                        t.elapsed %= step;
                    break;
                }
            }
        }
    }

    private static void Expire(Timer t)
    {
        t.isExpire = true;
        t.func = null;
    }

    // ---- frame timers ----

    public int FrameSchedule(Action<int>? func, int interval, int repeat, int delay, bool paused)
    {
        FrameTimer t = FreeRecord(m_frameTimers) ?? Append(m_frameTimers, new FrameTimer());
        t.func = func;
        t.interval = interval;
        t.repeat = repeat;
        t.delay = delay;
        t.paused = paused;
        t.elapsed = Services.FrameCount() + interval;
        t.useDelay = delay > 0;
        t.isExpire = false;
        t.useForever = repeat < 0;
        t.key = m_newkey++;
        return t.key;
    }

    public int FrameScheduleOnce(Action<int>? func, int delay, bool paused) => FrameSchedule(func, delay, 0, delay, paused);

    public int FrameScheduleAlways(Action<int>? func, int interval, int delay, bool paused) => FrameSchedule(func, interval, -1, delay, paused);

    public void UnFrameSchedule(int key)
    {
        FrameTimer? t = m_frameTimers.Find(x => x.key == key);
        if (t == null)
            return;
        t.isExpire = true;
        t.func = null;
    }

    private void AdvanceFrameTimers(int frame)
    {
        for (int i = 0; i < m_frameTimers.Count; i++)
        {
            FrameTimer t = m_frameTimers[i];
            int key = t.key;
            if (t.paused || t.isExpire)
                continue;
            if (t.useDelay)
            {
                if (t.delay <= frame)
                {
                    t.useDelay = false;
                    t.elapsed = frame + t.interval;
                }
                continue;
            }
            if (t.elapsed > frame)
                continue;
            if (!Call(t.func, t.interval))
            {
                t.isExpire = true;
                t.func = null;
                continue;
            }
            if (t.key != key)
                continue;
            t.elapsed = frame + t.interval;
            if (!t.useForever && --t.repeat <= 0)
            {
                t.isExpire = true;
                t.func = null;
            }
        }
    }

    // ---- lists ----

    /// <summary>Empties both timer lists; the key counter goes on.</summary>
    public void ClearTimers()
    {
        m_timers.Clear();
        m_frameTimers.Clear();
    }

    /// <summary>Drops the expired records of both lists, keeping the order of the others.</summary>
    public void ClearInvalidTimers()
    {
        m_timers = m_timers.Where(t => !t.isExpire).ToList();
        m_frameTimers = m_frameTimers.Where(t => !t.isExpire).ToList();
    }

    private static T? FreeRecord<T>(List<T> list) where T : class
    {
        foreach (T record in list)
        {
            if (record is Timer { isExpire: true } or FrameTimer { isExpire: true })
                return record;
        }
        return null;
    }

    private static T Append<T>(List<T> list, T record)
    {
        list.Add(record);
        return record;
    }

    /// <summary>
    /// Expires every timer and drops every end-of-frame callback whose script function belongs to a retired Lua
    /// state (the host calls this on a restart). Timers the framework scheduled for itself stay.
    /// </summary>
    public void DropRetiredCallbacks()
    {
        foreach (Timer t in m_timers)
        {
            if (!t.isExpire && LuaDelegation.IsRetired(t.func))
                Expire(t);
        }
        foreach (FrameTimer t in m_frameTimers)
        {
            if (!t.isExpire && LuaDelegation.IsRetired(t.func))
            {
                t.isExpire = true;
                t.func = null;
            }
        }
        m_callBacks.RemoveAll(c => LuaDelegation.IsRetired(c));
    }

    // ---- frame rate ----

    private void SampleFrameRate()
    {
        m_frames++;
        if (!(m_curTime > m_lastCheckFPSInterval + FpsInterval))
            return;
        float fps = m_frames / (m_curTime - m_lastCheckFPSInterval);
        m_frames = 0;
        m_lastCheckFPSInterval = m_curTime;
        Call(fpsUpdateFunction, fps);
    }

    // ---- end of frame ----

    /// <summary>
    /// Queues a callback for the end of the current frame. A callback queued while the batch runs waits for the
    /// next end of frame; a callback that fails is logged and the rest still run.
    /// </summary>
    public void WaitForEndOfFrame(Action? callback)
    {
        if (callback == null)
            return;
        bool start = m_callBacks.Count == 0;
        m_callBacks.Add(callback);
        if (start)
            StartCoroutine(EndOfFrame());
    }

    private IEnumerator EndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        List<Action> batch = m_callBacks;
        m_callBacks = new List<Action>();
        foreach (Action callback in batch)
            Call(callback);
    }

    // ---- calls ----

    private static void Call(Action? callback)
    {
        if (callback == null)
            return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            XLog.LogError("LuaLooper: a callback failed: " + e.Message);
        }
    }

    /// <summary>Calls a timer's callback; false when it was a script callback that its retired state refused.</summary>
    private static bool Call<T>(Action<T>? callback, T value)
    {
        if (callback == null)
            return true;
        int refused = LuaDelegation.Binding.Refusals;
        try
        {
            callback(value);
        }
        catch (Exception e)
        {
            XLog.LogError("LuaLooper: a callback failed: " + e.Message);
        }
        return LuaDelegation.Binding.Refusals == refused;
    }

    private void OnDestroy()
    {
        if (m_instance == this)
            m_instance = null;
    }

    /// <summary>Forgets the registered component and puts the clocks back (tests).</summary>
    internal static void ResetForTests()
    {
        m_instance = null;
    }
}
