/*
 * Fixes the frame in which routines and delayed calls run, how they nest, and what stops them. A
 * Waiter script hosts the routines and notes Time.frameCount as they resume; tests start them,
 * usually before the first step, and then advance the clock in steps of 0.1 s. During step n,
 * counted from 0, the time is already (n + 1) * 0.1, so a wait of 0.3 s begun before the first
 * step ends in frame 2. The last test checks the clocks on which these numbers rest.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class RoutineTests : EngineTestBase
{
    /// <summary>Runs a routine built from a wait and records the frame in which it resumed.</summary>
    private sealed class Waiter : ScriptBehaviour
    {
        public readonly List<int> Resumed = new();
        public readonly List<string> Marks = new();

        /// <summary>
        /// Yields whatever it is given, null and unsupported objects included, so a single routine
        /// serves each kind of wait.
        /// </summary>
        public IEnumerator WaitOnce(object? wait)
        {
            yield return wait;
            Resumed.Add(Time.frameCount);
        }

        public IEnumerator Nested()
        {
            Marks.Add($"outer-start@{Time.frameCount}");
            // Yielding an enumerator directly, without StartCoroutine, makes it a nested routine
            // that the outer one waits for.
            yield return Inner();
            Marks.Add($"outer-after@{Time.frameCount}");
        }

        private IEnumerator Inner()
        {
            Marks.Add($"inner-start@{Time.frameCount}");
            yield return null;
            Marks.Add($"inner-end@{Time.frameCount}");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                // Recorded before the yield, so starting the routine already adds one entry, ahead
                // of any step.
                Resumed.Add(Time.frameCount);
                yield return null;
            }
        }

        public IEnumerator WaitFor(Coroutine other)
        {
            yield return other;
            Marks.Add($"after-child@{Time.frameCount}");
        }

        public IEnumerator Child()
        {
            yield return new WaitForSeconds(0.2f);
            Marks.Add($"child-done@{Time.frameCount}");
        }

        /// <summary>
        /// Private and reached by name through Invoke and InvokeRepeating.
        /// </summary>
        private void Ping() => Marks.Add($"ping@{Time.frameCount}");
    }

    private sealed class SecondsAfterStart : CustomYieldInstruction
    {
        private readonly float _until;

        public SecondsAfterStart(float until) => _until = until;

        /// <summary>
        /// Compares with the absolute clock, not with the moment the wait began. The small
        /// tolerance ends the wait on time when summed float steps fall just short of the target.
        /// </summary>
        public override bool keepWaiting => Time.time < _until - 1e-6f;
    }

    private sealed class DoneAfterFrames : AsyncOperation
    {
        private readonly int _frame;

        public DoneAfterFrames(int frame) => _frame = frame;

        /// <summary>
        /// Also absolute: done once the frame counter reaches the number, regardless of when the
        /// operation was made.
        /// </summary>
        public override bool isDone => Time.frameCount >= _frame;
    }

    private static Waiter NewWaiter() => new GameObject("w").AddComponent<Waiter>();

    /// <summary>
    /// Scaled waits depend on the time scale: at 0.5 each step adds 0.05 s, so 0.25 s takes five
    /// steps and ends in frame 4. Realtime waits ignore it and end in frame 2 even at scale 0. An
    /// unsupported value waits like null.
    /// </summary>
    public static TheoryData<string, float, int> Waits => new()
    {
        // wait, time scale, 0-based frame (Time.frameCount during the step) in which the routine resumes; steps of 0.1 s
        { "null", 1f, 0 },
        { "seconds 0", 1f, 0 },
        { "seconds 0.1", 1f, 0 },
        { "seconds 0.25", 1f, 2 },
        { "seconds 0.3", 1f, 2 },
        { "seconds 0.25", 0.5f, 4 },
        { "realtime 0.25", 0.5f, 2 },
        { "realtime 0.3", 0f, 2 },
        { "until 0.35", 1f, 3 },
        { "while 0.35", 1f, 3 },
        { "end of frame", 1f, 0 },
        { "operation 3", 1f, 3 },
        { "fixed", 1f, 0 },
        { "unknown", 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_routine_started_before_the_first_step_resumes_on_the_exact_frame(string wait, float timeScale, int frame)
    {
        // Set before the routine starts and the steps run, so the whole wait passes at this scale.
        Time.timeScale = timeScale;
        Waiter w = NewWaiter();
        // Splits the text into words and matches them by list pattern; the invariant culture lets
        // "0.25" parse the same on any machine.
        object? yielded = wait.Split(' ') switch
        {
            ["null"] => null,
            ["seconds", var s] => new WaitForSeconds(float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)),
            ["realtime", var s] => new WaitForSecondsRealtime(float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)),
            ["until", var s] => new WaitUntil(() => Time.time >= float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)),
            ["while", var s] => new WaitWhile(() => Time.time < float.Parse(s, System.Globalization.CultureInfo.InvariantCulture)),
            ["end", "of", "frame"] => new WaitForEndOfFrame(),
            ["operation", var n] => new DoneAfterFrames(int.Parse(n)),
            ["fixed"] => new WaitForFixedUpdate(),
            _ => "something else",
        };
        w.StartCoroutine(w.WaitOnce(yielded));
        Steps(8);
        // A single entry proves both the exact frame and that the routine resumed just once.
        Assert.Equal(new[] { frame }, w.Resumed);
    }

    [Fact]
    public void A_zero_wait_yielded_inside_update_resumes_on_the_next_frame_not_the_same()
    {
        var go = new GameObject("u");
        var starter = go.AddComponent<StartsInUpdate>();
        Steps(3);
        // The routine began in the Update of frame 0. Routines are also resumed later in that
        // frame, but a wait yielded during it is left for frame 1.
        Assert.Equal(new[] { 1 }, starter.Resumed);
    }

    private sealed class StartsInUpdate : ScriptBehaviour
    {
        public readonly List<int> Resumed = new();
        private bool _started;

        private void Update()
        {
            // Lets one routine start, in the first Update; otherwise each frame would add another
            // entry.
            if (_started) return;
            _started = true;
            StartCoroutine(Run());
        }

        private IEnumerator Run()
        {
            yield return new WaitForSeconds(0f);
            Resumed.Add(Time.frameCount);
        }
    }

    [Fact]
    public void Custom_yield_instruction_is_asked_each_frame()
    {
        Waiter w = NewWaiter();
        w.StartCoroutine(w.WaitOnce(new SecondsAfterStart(0.5f)));
        Steps(6);
        // The clock reaches 0.5 in the fifth step, which is frame 4.
        Assert.Equal(new[] { 4 }, w.Resumed);
    }

    [Fact]
    public void Nested_enumerator_runs_at_once_and_its_parent_continues_when_it_ends()
    {
        Waiter w = NewWaiter();
        w.StartCoroutine(w.Nested());
        // Both marks exist before any step: starting the outer routine runs into the inner one up
        // to its first real wait.
        Assert.Equal(new[] { "outer-start@0", "inner-start@0" }, w.Marks);
        Steps(2);
        // When the inner routine ends, its parent goes on in the same frame; nesting costs no
        // extra frame.
        Assert.Equal(new[] { "outer-start@0", "inner-start@0", "inner-end@0", "outer-after@0" }, w.Marks);
    }

    [Fact]
    public void Yielding_a_coroutine_waits_for_it_and_resumes_when_it_finishes()
    {
        Waiter w = NewWaiter();
        Coroutine child = w.StartCoroutine(w.Child())!;
        w.StartCoroutine(w.WaitFor(child));
        Steps(4);
        // The child's 0.2 s are up in frame 1, and the routine waiting on its handle continues in
        // that frame too.
        Assert.Equal(new[] { "child-done@1", "after-child@1" }, w.Marks);
        Assert.True(child.isDone);
    }

    [Fact]
    public void StopCoroutine_by_handle_by_enumerator_by_name_and_all()
    {
        Waiter w = NewWaiter();
        Coroutine a = w.StartCoroutine(w.Forever())!;
        // The enumerator is kept because StopCoroutine(b) must be given the same instance that was
        // started.
        IEnumerator b = w.Forever();
        w.StartCoroutine(b);
        w.StartCoroutine("Forever");
        Runtime.Step(0.1f);
        Assert.Equal(3 + 3, w.Resumed.Count); // three first steps before the frame, three in it
        w.StopCoroutine(a);
        w.StopCoroutine(b);
        Runtime.Step(0.1f);
        // Only the routine started by name is left, so the step adds one entry to the six.
        Assert.Equal(7, w.Resumed.Count);
        w.StopCoroutine("Forever");
        Runtime.Step(0.1f);
        Assert.Equal(7, w.Resumed.Count);
        w.StartCoroutine(w.Forever());
        w.StopAllCoroutines();
        Runtime.Step(0.1f);
        // The new routine adds one entry as it starts, 7 + 1, and is stopped before the step could
        // add another.
        Assert.Equal(8, w.Resumed.Count);
    }

    [Fact]
    public void Routines_stop_when_the_object_is_destroyed_or_deactivated_but_not_when_only_disabled()
    {
        Waiter disabled = NewWaiter();
        disabled.StartCoroutine(disabled.Forever());
        disabled.enabled = false;
        Waiter deactivated = NewWaiter();
        deactivated.StartCoroutine(deactivated.Forever());
        Waiter destroyed = NewWaiter();
        destroyed.StartCoroutine(destroyed.Forever());

        // Ends the routine at once. Activating the object again later does not revive it, so its
        // count stays at the entry made on starting.
        deactivated.gameObject.SetActive(false);
        Object.Destroy(destroyed.gameObject);
        Steps(3);
        deactivated.gameObject.SetActive(true);
        Steps(2);

        // One entry from the start plus five steps; disabling the behaviour does not stop its
        // routines.
        Assert.Equal(6, disabled.Resumed.Count);
        Assert.Single(deactivated.Resumed);
        Assert.Equal(2, destroyed.Resumed.Count); // the first step and the frame in which it was destroyed
    }

    [Fact]
    public void StartCoroutine_on_an_inactive_object_logs_and_gives_null()
    {
        Waiter w = NewWaiter();
        w.gameObject.SetActive(false);
        // No routine is started: the call logs an error and returns null, so callers must be ready
        // for a missing handle.
        Assert.Null(w.StartCoroutine(w.Forever()));
        Assert.True(Logged(LogType.Error, "is inactive"));
    }

    [Fact]
    public void Exception_in_a_routine_ends_it_and_is_logged()
    {
        Waiter w = NewWaiter();
        w.StartCoroutine(Failing());
        // The exception is thrown in the first step, yet stepping goes on and the test sees it in
        // the log.
        Steps(2);
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Exception && e.Text.Contains("routine broke"));

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.1f, 0)]
    [InlineData(0.15f, 1)]
    [InlineData(0.3f, 2)]
    public void Invoke_lands_on_the_first_frame_whose_time_reaches_the_delay(float delay, int frame)
    {
        // A call lands in the first frame whose time is not below the delay: 0.15 is passed at
        // 0.2, frame 1, while 0.1 is met exactly in frame 0.
        Waiter w = NewWaiter();
        w.Invoke("Ping", delay);
        Assert.True(w.IsInvoking("Ping"));
        Steps(5);
        Assert.Equal(new[] { $"ping@{frame}" }, w.Marks);
        // A plain Invoke runs once and is then no longer pending.
        Assert.False(w.IsInvoking());
    }

    [Fact]
    public void InvokeRepeating_keeps_its_schedule_and_CancelInvoke_stops_it()
    {
        Waiter w = NewWaiter();
        w.InvokeRepeating("Ping", 0.2f, 0.3f);
        Steps(9); // times 0.1 .. 0.9: due at 0.2, 0.5, 0.8
        Assert.Equal(new[] { "ping@1", "ping@4", "ping@7" }, w.Marks);
        w.CancelInvoke("Ping");
        Steps(5);
        // The five extra steps run to 1.4 s and would have included the call due at 1.1 had it not
        // been cancelled.
        Assert.Equal(3, w.Marks.Count);
        Assert.False(w.IsInvoking("Ping"));
    }

    [Fact]
    public void Invoke_of_a_missing_method_logs_and_delayed_calls_of_a_destroyed_object_never_run()
    {
        Waiter w = NewWaiter();
        w.Invoke("NoSuchMethod", 0f);
        Waiter gone = NewWaiter();
        gone.Invoke("Ping", 0.1f);
        // Destroyed before the call falls due in the first step, so the pending Ping is dropped.
        // Marks can still be read because the C# object remains.
        Object.DestroyImmediate(gone.gameObject);
        Steps(2);
        Assert.True(Logged(LogType.Error, "NoSuchMethod"));
        Assert.Empty(gone.Marks);
    }

    [Fact]
    public void Time_counts_scaled_unscaled_and_frames()
    {
        Time.timeScale = 0.5f;
        Steps(4);
        // Four steps of 0.1 s at half scale give 0.2 s of scaled time, while the unscaled and
        // realtime clocks show the full 0.4 s.
        Assert.Equal(0.2f, Time.time, 5);
        Assert.Equal(0.4f, Time.unscaledTime, 5);
        Assert.Equal(0.4f, Time.realtimeSinceStartup, 5);
        Assert.Equal(0.05f, Time.deltaTime, 6);
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 6);
        Assert.Equal(4, Time.frameCount);
        Time.timeScale = 1f;
        Runtime.Step(2f); // one long frame: the scaled clock is capped
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime, 6);
        // A negative step counts as zero, so deltaTime does not go below 0.
        Runtime.Step(-1f);
        Assert.Equal(0f, Time.deltaTime);
    }
}
