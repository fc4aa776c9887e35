/*
 * Checks engine-wide static state: the debug log and its listeners, the application and screen
 * settings, and the hooks run in the phases of a frame. The tests change that state, then look at
 * what was recorded or what a runtime reset puts back. What a reset does not remove, such as a
 * kept hook or an event listener, the tests take off themselves.
 */
using Engine;

namespace Engine.Tests.Core;

public class DebugLogTests : EngineTestBase
{
    [Fact]
    public void Entries_keep_type_and_text_and_listeners_hear_every_entry()
    {
        var heard = new List<string>();
        Action<LogEntry> listener = e => heard.Add(e.Type + " " + e.Text);
        Action<LogEntry> broken = _ => throw new InvalidOperationException("listener broke");
        // The throwing listener is added first, so the second one hears the entries only if the
        // log contains the exception and carries on.
        Debug.LogWritten += broken;
        Debug.LogWritten += listener;
        try
        {
            Debug.Log("plain");
            Debug.LogWarning("careful");
            // A null message is logged as the text "Null".
            Debug.LogError(null);
            Debug.LogFormat("{0} of {1}", 1, 2);
            // Without arguments the text is not a valid format string, yet it must be logged
            // unchanged and not throw.
            Debug.LogErrorFormat("{not a format}");
            Debug.LogException(new ArgumentException("bad"));
        }
        finally
        {
            // The event is static, so listeners left behind would also run during later tests.
            Debug.LogWritten -= listener;
            Debug.LogWritten -= broken;
        }
        string[] expected =
        {
            "Log plain", "Warning careful", "Error Null", "Log 1 of 2", "Error {not a format}",
            "Exception System.ArgumentException: bad",
        };
        Assert.Equal(expected, heard);
        // Listeners and the kept list must agree in both content and order.
        Assert.Equal(expected, Debug.Entries.Select(e => e.Type + " " + e.Text));
        Debug.Clear();
        Assert.Empty(Debug.Entries);
    }

    [Fact]
    public void The_kept_entries_are_bounded()
    {
        for (int i = 0; i < Debug.MaxEntries + 5; i++) Debug.Log(i);
        IReadOnlyList<LogEntry> entries = Debug.Entries;
        // Checks an upper bound, not an exact count. The newest entry must survive the trimming:
        // the loop's last value is MaxEntries + 4.
        Assert.True(entries.Count <= Debug.MaxEntries);
        Assert.Equal((Debug.MaxEntries + 4).ToString(), entries[^1].Text);
    }

    [Fact]
    public void Reset_puts_application_and_screen_settings_back()
    {
        Application.platform = RuntimePlatform.Android;
        Application.dataPath = "/packaged";
        Application.internetReachability = NetworkReachability.NotReachable;
        Application.targetFrameRate = 30;
        Screen.SetResolution(100, 50, false);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        Assert.True(Application.isMobilePlatform);
        // The streaming path follows the data path that was just set.
        Assert.Equal(Path.Combine("/packaged", "StreamingAssets"), Application.streamingAssetsPath);
        Assert.False(Application.isEditor);
        // Puts the changed settings back to desktop values, with a 1280 by 720 screen and -1 for
        // the target frame rate.
        Runtime.Reset();
        Assert.False(Application.isMobilePlatform);
        Assert.NotEqual("/packaged", Application.dataPath);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.internetReachability);
        Assert.Equal(-1, Application.targetFrameRate);
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
        Assert.NotEqual(SleepTimeout.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void Frame_hooks_run_in_their_phase_in_order_and_reset_drops_the_unkept()
    {
        // engine services may have kept hooks of their own in these phases
        int endHooks = Runtime.EndOfFramePhase.Count, renderHooks = Runtime.RenderPhase.Count;
        var order = new List<string>();
        var probe = new GameObject("p").AddComponent<PhaseProbe>();
        // Swaps in the shared list before the first step. Start has not run yet at this point, so
        // none of the probe's entries are lost.
        probe.Order = order;
        Runtime.AddFrameHook(FramePhase.Render, () => order.Add("render"));
        Runtime.AddFrameHook(FramePhase.UI, () => order.Add("ui"));
        // Added in reverse, so the order argument, not the sequence of registration, must decide
        // which runs first.
        Runtime.AddFrameHook(FramePhase.EarlyUpdate, () => order.Add("early-2"), order: 2);
        Runtime.AddFrameHook(FramePhase.EarlyUpdate, () => order.Add("early-1"), order: 1);
        Runtime.AddFrameHook(FramePhase.PreUpdate, () => order.Add("pre-update"));
        // A failing hook must not keep the next hook of the same phase, or the later phases, from
        // running.
        Runtime.AddFrameHook(FramePhase.PreLateUpdate, () => throw new InvalidOperationException("hook broke"));
        Runtime.AddFrameHook(FramePhase.PreLateUpdate, () => order.Add("pre-late"));
        Runtime.AddFrameHook(FramePhase.EndOfFrame, () => order.Add("end"));
        Action kept = () => order.Add("kept");
        Runtime.AddFrameHook(FramePhase.EndOfFrame, kept, keepOnReset: true);
        Runtime.Step(0.1f);
        // Start comes after the early hooks and before the pre-update hook, and the script's own
        // Update and LateUpdate follow the hooks of the phases named before them.
        Assert.Equal(new[]
        {
            "early-1", "early-2", "start", "pre-update", "update", "pre-late", "late", "render", "ui", "end", "kept",
        }, order);
        Runtime.Reset();
        // Of the two end-of-frame hooks added here the reset drops "end" and leaves "kept", hence
        // one more than at the start.
        Assert.Equal(endHooks + 1, Runtime.EndOfFramePhase.Count);
        // A kept hook survives resets, so it has to be removed by hand or it would go on running
        // in later tests.
        Assert.True(Runtime.RemoveFrameHook(FramePhase.EndOfFrame, kept));
        Assert.Equal(renderHooks, Runtime.RenderPhase.Count);
    }

    /// <summary>
    /// Records when the script callbacks run, in the same list as the hooks, so that the two can be
    /// compared in one sequence.
    /// </summary>
    private sealed class PhaseProbe : ScriptBehaviour
    {
        public List<string> Order = new();

        private void Start() => Order.Add("start");
        private void Update() => Order.Add("update");
        private void LateUpdate() => Order.Add("late");
    }
}
