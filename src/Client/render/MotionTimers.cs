namespace Client;

/// <summary>
/// The repeating timers of the motion components: a queued command with an interval becomes a forever timer of
/// the scheduler (real time, first call one interval after the frame that scheduled it); without an interval it
/// runs at once. A missing scheduler (before start-up or while quitting) leaves repeating commands unscheduled.
/// </summary>
internal static class MotionTimers
{
    public static void Run(Action command, float interval, List<int> keys)
    {
        if (interval <= 0f)
        {
            command();
            return;
        }
        LuaLooper? looper = LuaLooper.GetInstance();
        if (looper == null)
            return;
        keys.Add(looper.ScheduleAlways(_ => command(), interval, 0f, false));
    }

    /// <summary>True pauses every timer; false resumes each, counting its interval again from now.</summary>
    public static void Pause(List<int> keys, bool pause)
    {
        LuaLooper? looper = LuaLooper.GetInstance();
        if (looper == null)
            return;
        foreach (int key in keys)
        {
            if (pause)
                looper.StopSchedule(key);
            else
                looper.StartSchedule(key);
        }
    }

    public static void UnscheduleAll(List<int> keys)
    {
        LuaLooper? looper = LuaLooper.GetInstance();
        if (looper != null)
            foreach (int key in keys)
                looper.UnSchedule(key);
        keys.Clear();
    }
}
