using System.Collections;

namespace Engine;

/// <summary>
/// Runs the routines of script behaviours.
/// <para>
/// A routine runs at once up to its first yield when started. Afterwards it is resumed in the routine phase of a
/// later frame (never again in the frame of its last step), when its wait is over:
/// null or anything unknown — the next frame; <see cref="WaitForSeconds"/> — the first frame whose scaled time
/// reaches the yield time plus the seconds; <see cref="WaitForSecondsRealtime"/> — the same on the real-time clock;
/// <see cref="CustomYieldInstruction"/> (WaitUntil, WaitWhile...) — the first frame in which keepWaiting is false;
/// <see cref="AsyncOperation"/> — the first frame in which isDone is true; <see cref="Coroutine"/> — when that
/// routine has finished (at once when it finishes normally; a finished one does not wait). A yielded IEnumerator
/// runs nested, at once, and its parent continues the moment it ends. <see cref="WaitForEndOfFrame"/> resumes in
/// the end-of-frame phase of the same frame. Times compare with a tolerance of 1e-6 s, so a wait of 0.3 s on
/// steps of 0.1 s ends on the third step.
/// </para>
/// <para>Routines resume in the order they were started. An exception inside a routine ends it and is logged.</para>
/// </summary>
internal static class RoutineScheduler
{
    public const double TimeEpsilon = 1e-6;

    private static readonly List<Coroutine> s_running = new();
    private static List<Coroutine> s_endOfFrame = new();

    public static int Count => s_running.Count(c => !c.isDone);

    public static Coroutine? Start(ScriptBehaviour owner, IEnumerator routine, string? methodName)
    {
        if (!Object.IsAlive(owner) || owner._engineGameObject == null)
        {
            Debug.LogError("Coroutine couldn't be started because the behaviour has been destroyed.");
            return null;
        }
        if (!owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the the game object '{owner.gameObject.name}' is inactive!");
            return null;
        }
        var c = new Coroutine(owner, routine, methodName);
        s_running.Add(c);
        owner._engineRoutineCount++;
        Resume(c);
        return c;
    }

    public static void Stop(Coroutine c)
    {
        if (c.isDone) return;
        c.isDone = true;
        c.Owner._engineRoutineCount--;
        c.Stack.Clear();
    }

    public static void StopAll(ScriptBehaviour owner)
    {
        if (owner._engineRoutineCount <= 0) return;
        foreach (Coroutine c in s_running)
            if (ReferenceEquals(c.Owner, owner)) Stop(c);
    }

    public static void StopMatching(ScriptBehaviour owner, Func<Coroutine, bool> match)
    {
        foreach (Coroutine c in s_running)
            if (ReferenceEquals(c.Owner, owner) && !c.isDone && match(c)) Stop(c);
    }

    /// <summary>The routine phase: resumes every routine whose wait is over.</summary>
    public static void RunPhase()
    {
        s_running.RemoveAll(c => c.isDone);
        Coroutine[] snapshot = s_running.ToArray();
        foreach (Coroutine c in snapshot)
        {
            if (c.isDone || c.Running) continue;
            if (!Object.IsAlive(c.Owner))
            {
                Stop(c);
                continue;
            }
            if (c.Wait == RoutineWait.EndOfFrame || c.LastStepSerial >= Runtime.FrameSerial) continue;
            if (IsReady(c)) Resume(c);
        }
    }

    /// <summary>The end-of-frame phase: resumes the routines that yielded WaitForEndOfFrame.</summary>
    public static void RunEndOfFrame()
    {
        // The two lists take turns: routines that wait again while these run go into the other one.
        List<Coroutine> waiting = s_endOfFrame;
        s_endOfFrame = s_endOfFrameSpare ?? new List<Coroutine>();
        s_endOfFrameSpare = null;
        foreach (Coroutine c in waiting)
        {
            if (c.isDone || c.Wait != RoutineWait.EndOfFrame) continue;
            if (!Object.IsAlive(c.Owner))
            {
                Stop(c);
                continue;
            }
            Resume(c);
        }
        waiting.Clear();
        s_endOfFrameSpare = waiting;
    }

    private static List<Coroutine>? s_endOfFrameSpare;

    public static void Clear()
    {
        foreach (Coroutine c in s_running) c.Owner._engineRoutineCount = 0;
        s_running.Clear();
        s_endOfFrame.Clear();
    }

    private static bool IsReady(Coroutine c)
    {
        try
        {
            return c.Wait switch
            {
                RoutineWait.NextFrame => true,
                RoutineWait.ScaledSeconds => Time.TimeDouble >= c.WaitTarget - TimeEpsilon,
                RoutineWait.RealSeconds => Time.RealtimeDouble >= c.WaitTarget - TimeEpsilon,
                RoutineWait.Custom => !((CustomYieldInstruction)c.WaitObject!).keepWaiting,
                RoutineWait.Operation => ((AsyncOperation)c.WaitObject!).isDone,
                RoutineWait.Routine => ((Coroutine)c.WaitObject!).isDone,
                _ => true,
            };
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Stop(c);
            return false;
        }
    }

    private static void Resume(Coroutine c)
    {
        c.Running = true;
        try
        {
            while (!c.isDone)
            {
                if (c.Stack.Count == 0)
                {
                    Finish(c);
                    return;
                }
                IEnumerator top = c.Stack.Peek();
                bool moved;
                try
                {
                    moved = top.MoveNext();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    Finish(c);
                    return;
                }
                if (c.isDone) return; // stopped from inside its own step
                if (!moved)
                {
                    c.Stack.Pop();
                    continue;
                }
                if (SetWait(c, top.Current)) return;
            }
        }
        finally
        {
            c.Running = false;
        }
    }

    /// <summary>Records what the routine waits for; false when it should go on at once (a nested routine).</summary>
    private static bool SetWait(Coroutine c, object? yielded)
    {
        c.LastStepSerial = Runtime.FrameSerial;
        c.WaitObject = yielded;
        switch (yielded)
        {
            case null:
                c.Wait = RoutineWait.NextFrame;
                return true;
            case WaitForSeconds w:
                c.Wait = RoutineWait.ScaledSeconds;
                c.WaitTarget = Time.TimeDouble + w.seconds;
                return true;
            case WaitForSecondsRealtime r:
                c.Wait = RoutineWait.RealSeconds;
                c.WaitTarget = Time.RealtimeDouble + r.waitTime;
                return true;
            case WaitForEndOfFrame:
                c.Wait = RoutineWait.EndOfFrame;
                s_endOfFrame.Add(c);
                return true;
            case CustomYieldInstruction:
                c.Wait = RoutineWait.Custom;
                return true;
            case AsyncOperation:
                c.Wait = RoutineWait.Operation;
                return true;
            case Coroutine other:
                if (other.isDone || other == c) return false;
                c.Wait = RoutineWait.Routine;
                (other.Waiters ??= new List<Coroutine>()).Add(c);
                return true;
            case IEnumerator nested:
                c.Stack.Push(nested);
                return false;
            default:
                c.Wait = RoutineWait.NextFrame;
                return true;
        }
    }

    private static void Finish(Coroutine c)
    {
        if (!c.isDone) c.Owner._engineRoutineCount--;
        c.isDone = true;
        c.Stack.Clear();
        List<Coroutine>? waiters = c.Waiters;
        c.Waiters = null;
        if (waiters == null) return;
        foreach (Coroutine w in waiters)
        {
            if (w.isDone || w.Running || w.Wait != RoutineWait.Routine || w.WaitObject != c) continue;
            if (!Object.IsAlive(w.Owner))
            {
                Stop(w);
                continue;
            }
            Resume(w);
        }
    }
}
