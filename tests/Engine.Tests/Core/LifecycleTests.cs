/*
 * Pins down the order of lifecycle callbacks within and across frames, and what enabling,
 * deactivating, destroying, pausing and quitting do to them. Scripts append lines such as
 * "a:Update@0" to the shared CallLog, and tests compare the log with an exact sequence after
 * calling Runtime.Step. Time.frameCount is 0 during the first step and goes up once per step, so
 * work done between steps carries the number of the coming frame. Many tests clear the log after
 * setup so that creation callbacks do not mix with the ones under test.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests : EngineTestBase
{
    /// <summary>
    /// Starts a new routine in each Update, so from the second frame on a fresh routine and an
    /// older one that is resuming overlap in the log.
    /// </summary>
    private sealed class FrameProbe : ScriptBehaviour
    {
        private void Update()
        {
            CallLog.Add($"probe:Update@{Time.frameCount}");
            // The routine runs up to its first yield inside this call, so its start line comes
            // before Update returns.
            StartCoroutine(Routine());
        }

        private IEnumerator Routine()
        {
            CallLog.Add($"probe:routine-start@{Time.frameCount}");
            // Resumes in the next frame, after the Update pass and before LateUpdate.
            yield return null;
            CallLog.Add($"probe:routine-next@{Time.frameCount}");
            // Resumes in the same frame, once LateUpdate has run.
            yield return new WaitForEndOfFrame();
            CallLog.Add($"probe:end-of-frame@{Time.frameCount}");
        }

        private void LateUpdate() => CallLog.Add($"probe:LateUpdate@{Time.frameCount}");
    }

    private sealed class OnlyStart : ScriptBehaviour
    {
        public string label = "";
        public bool makesOne;

        private void Start()
        {
            CallLog.Add($"{label}:Start@{Time.frameCount}");
            // Creates a Recorder while the Start pass is under way, to show that the newcomer
            // still starts and updates in that same frame.
            if (makesOne)
                Make("made");
        }
    }

    /// <summary>
    /// Has no Start or Update, so it should show up in the LateUpdate pass alone.
    /// </summary>
    private sealed class OnlyLateUpdate : ScriptBehaviour
    {
        public string label = "";

        private void LateUpdate() => CallLog.Add($"{label}:LateUpdate@{Time.frameCount}");
    }

    /// <summary>
    /// The base constructor has already reset the runtime at this point; the log is emptied
    /// separately so that each test begins with no lines.
    /// </summary>
    public LifecycleTests() => CallLog.Clear();

    /// <summary>
    /// Awake and OnEnable run inside AddComponent while the label is still empty, so they log as
    /// ":Awake@0" and ":OnEnable@0". Tests that check those lines must allow for the missing
    /// prefix.
    /// </summary>
    private static Recorder Make(string label, Transform? parent = null)
    {
        var go = new GameObject(label);
        if (parent != null) go.transform.SetParent(parent, false);
        // the label is set after Awake; record it through the name instead
        var r = go.AddComponent<Recorder>();
        r.label = label;
        return r;
    }

    [Fact]
    public void Tree_runs_creation_first_frame_update_late_update_then_destruction_at_end_of_frame()
    {
        var rootGo = new GameObject("root");
        // Deactivating the root first delays Awake until both labels are set, so the creation
        // lines carry proper names.
        rootGo.SetActive(false);
        var root = rootGo.AddComponent<Recorder>();
        root.label = "root";
        var childGo = new GameObject("child");
        childGo.transform.SetParent(rootGo.transform, false);
        var child = childGo.AddComponent<Recorder>();
        child.label = "child";
        Assert.Empty(CallLog.Lines); // inactive: nothing wakes yet

        rootGo.SetActive(true); // Awake then OnEnable, parent first
        Assert.Equal(new[] { "root:Awake@0", "root:OnEnable@0", "child:Awake@0", "child:OnEnable@0" }, CallLog.Lines);
        CallLog.Clear();

        Runtime.Step(0.1f);
        // Each pass finishes for the whole tree before the next begins: both Starts, then both
        // Updates, then both LateUpdates.
        Assert.Equal(new[]
        {
            "root:Start@0", "child:Start@0", "root:Update@0", "child:Update@0", "root:LateUpdate@0", "child:LateUpdate@0",
        }, CallLog.Lines);
        CallLog.Clear();

        Object.Destroy(rootGo);
        Assert.False(rootGo == null); // alive until the end of the frame
        Runtime.Step(0.1f);
        // The doomed tree still gets its full frame. Teardown then goes in two sweeps, OnDisable
        // for parent and child, then OnDestroy for both.
        Assert.Equal(new[]
        {
            "root:Update@1", "child:Update@1", "root:LateUpdate@1", "child:LateUpdate@1",
            "root:OnDisable@1", "child:OnDisable@1", "root:OnDestroy@1", "child:OnDestroy@1",
        }, CallLog.Lines);
        // The C# references are still set; the comparison and the bool conversion report the
        // destroyed state. That is why IsDestroyed can still be read through rootGo below.
        Assert.True(rootGo == null);
        Assert.True(childGo == null);
        Assert.True(child == null);
        Assert.False((bool)child);
        Assert.True(rootGo!.IsDestroyed);
        Assert.False(Object.IsAlive(child));
        Assert.Null(GameObject.Find("child"));
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void Routines_run_between_update_and_late_update_and_end_of_frame_after_late_update()
    {
        new GameObject("p").AddComponent<FrameProbe>();
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        // In frame 1 the new routine starts during Update, before the routine from frame 0 gets
        // its turn, so routine-start@1 precedes routine-next@1.
        Assert.Equal(new[]
        {
            "probe:Update@0", "probe:routine-start@0", "probe:LateUpdate@0",
            "probe:Update@1", "probe:routine-start@1", "probe:routine-next@1", "probe:LateUpdate@1", "probe:end-of-frame@1",
        }, CallLog.Lines);
    }

    [Fact]
    public void Behaviour_added_during_a_frame_starts_next_frame_before_its_first_update()
    {
        var r = Make("a");
        Runtime.Step(0.1f);
        CallLog.Clear();
        Make("b"); // between frames: awake now
        // The new Recorder logged with an empty label, so both sides are cut down to the part from
        // the colon on before comparing.
        Assert.Equal(new[] { "b:Awake@1", "b:OnEnable@1" }.Select(s => s.Replace("b:", ":")).ToArray(),
            CallLog.Lines.Select(s => s.Substring(s.IndexOf(':'))).ToArray());
        CallLog.Clear();
        Runtime.Step(0.1f);
        // The Start pass comes before the Update pass, so b starts ahead of the update of the
        // older a.
        Assert.Equal(new[] { "b:Start@1", "a:Update@1", "b:Update@1", "a:LateUpdate@1", "b:LateUpdate@1" }, CallLog.Lines);
        Assert.True(r.isActiveAndEnabled);
    }

    /// <summary>Behaviours with only some of the callbacks, one made by another's Start, one enabled late and one
    /// destroyed: each pass calls exactly those that have its callback, in creation order.</summary>
    [Fact]
    public void Each_pass_calls_the_behaviours_that_have_its_callback_in_creation_order()
    {
        Recorder a = Make("a");
        var s = new GameObject("s").AddComponent<OnlyStart>();
        s.label = "s";
        s.makesOne = true;
        new GameObject("l").AddComponent<OnlyLateUpdate>().label = "l";
        Recorder c = Make("c");
        // Disabled before its first frame, so it has had Awake and OnEnable but no Start; that
        // stays pending until it is enabled again.
        c.enabled = false;
        CallLog.Clear();

        Runtime.Step(0.1f);
        // The object made in s's Start wakes, starts and updates in frame 0. Its first two lines
        // have no label, so the projection puts "made" in front of lines that begin with a colon.
        Assert.Equal(new[]
        {
            "a:Start@0", "s:Start@0", "made:Awake@0", "made:OnEnable@0", "made:Start@0", "a:Update@0", "made:Update@0",
            "a:LateUpdate@0", "l:LateUpdate@0", "made:LateUpdate@0",
        }, CallLog.Lines.Select(l => l.StartsWith(':') ? "made" + l : l).ToArray());
        CallLog.Clear();

        // OnEnable runs at once, between steps, and therefore carries frame 1; Start waits for the
        // step.
        c.enabled = true;
        Object.Destroy(a.gameObject);
        Runtime.Step(0.1f);
        Runtime.Step(0.1f);
        // Although c starts a frame later than made, it updates first because it was created
        // first. Object a takes part in frame 1 and is gone from frame 2.
        Assert.Equal(new[]
        {
            "c:OnEnable@1", "c:Start@1", "a:Update@1", "c:Update@1", "made:Update@1",
            "a:LateUpdate@1", "l:LateUpdate@1", "c:LateUpdate@1", "made:LateUpdate@1", "a:OnDisable@1", "a:OnDestroy@1",
            "c:Update@2", "made:Update@2", "l:LateUpdate@2", "c:LateUpdate@2", "made:LateUpdate@2",
        }, CallLog.Lines);
    }

    [Fact]
    public void Disabled_behaviour_skips_update_and_starts_only_when_enabled()
    {
        var go = new GameObject("x");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.label = "x";
        // Set while the object is inactive, so activating it meets a behaviour that is already
        // disabled.
        r.enabled = false;
        go.SetActive(true);
        Assert.Equal(new[] { "x:Awake@0" }, CallLog.Lines); // Awake even when disabled, no OnEnable
        Runtime.Step(0.1f);
        Assert.Single(CallLog.Lines);
        // Start was held back through frame 0 and now comes in frame 1, after OnEnable and before
        // the first Update.
        r.enabled = true;
        Runtime.Step(0.1f);
        Assert.Equal(new[] { "x:Awake@0", "x:OnEnable@1", "x:Start@1", "x:Update@1", "x:LateUpdate@1" }, CallLog.Lines);
        CallLog.Clear();
        go.SetActive(false);
        Runtime.Step(0.1f);
        // Deactivation calls OnDisable immediately; the step that follows adds nothing.
        Assert.Equal(new[] { "x:OnDisable@2" }, CallLog.Lines);
        Assert.False(r.isActiveAndEnabled);
    }

    [Fact]
    public void DestroyImmediate_of_a_component_runs_its_callbacks_at_once_and_keeps_the_object()
    {
        var r = Make("c");
        CallLog.Clear();
        Object.DestroyImmediate(r);
        Assert.Equal(new[] { "c:OnDisable@0", "c:OnDestroy@0" }, CallLog.Lines);
        Assert.True(r == null);
        // The destroyed component can still name its GameObject, which survives but no longer
        // lists the component.
        Assert.False(r!.gameObject == null);
        Assert.Null(r!.gameObject.GetComponent<Recorder>());
    }

    [Fact]
    public void Destroy_with_delay_happens_at_the_end_of_the_frame_that_reaches_it()
    {
        var go = new GameObject("timed");
        // With steps of 0.1 s the clock reads 0.2 after two frames, short of 0.25, and 0.3 after
        // the third, which destroys the object.
        Object.Destroy(go, 0.25f);
        Steps(2);
        Assert.False(go == null);
        Runtime.Step(0.1f);
        Assert.True(go == null);
    }

    [Fact]
    public void Transform_cannot_be_destroyed_alone()
    {
        var go = new GameObject("t");
        // The request is refused with a logged error, and the object keeps its Transform.
        Object.DestroyImmediate(go.transform);
        Assert.False(go.transform == null);
        Assert.True(Logged(LogType.Error, "Can't destroy Transform"));
    }

    [Fact]
    public void Quit_pause_and_focus_reach_active_behaviours()
    {
        Make("q");
        var inactive = Make("off");
        inactive.gameObject.SetActive(false);
        CallLog.Clear();
        bool quitting = false;
        Application.quitting += () => quitting = true;
        Runtime.Pause(true);
        Runtime.Focus(false);
        Application.Quit();
        // The second call must not notify again: the expected log holds a single Quit line. The
        // inactive object gets none of the three messages.
        Application.Quit();
        Assert.Equal(new[] { "q:Pause True@0", "q:Focus False@0", "q:Quit@0" }, CallLog.Lines);
        Assert.True(Runtime.IsQuitting);
        Assert.True(quitting);
        Assert.True(Runtime.IsPaused);
        Assert.False(Application.isFocused);
    }

    [Fact]
    public void Exceptions_in_callbacks_are_logged_and_the_frame_goes_on()
    {
        var go = new GameObject("bad");
        // Awake throws inside AddComponent, but the exception is logged and does not reach this
        // test.
        go.AddComponent<Throwing>();
        var r = Make("after");
        CallLog.Clear();
        Runtime.Step(0.1f);
        Assert.Contains("after:Update@0", CallLog.Lines);
        // At least one entry from Awake and one from Update. The log check above shows that a
        // behaviour created later was still updated in the same frame.
        Assert.True(Debug.Entries.Count(e => e.Type == LogType.Exception) >= 2);
        Assert.True(Object.IsAlive(r));
    }

    private sealed class Throwing : ScriptBehaviour
    {
        private void Awake() => throw new InvalidOperationException("awake");
        private void Update() => throw new InvalidOperationException("update");
    }

    [Fact]
    public void Start_may_be_a_routine()
    {
        new GameObject("s").AddComponent<StartRoutine>();
        Runtime.Step(0.1f);
        Assert.Equal(new[] { "start@0" }, CallLog.Lines);
        Runtime.Step(0.1f);
        Assert.Equal(new[] { "start@0", "start-next@1" }, CallLog.Lines);
    }

    private sealed class StartRoutine : ScriptBehaviour
    {
        /// <summary>
        /// Returning IEnumerator makes Start run as a routine: the part before the yield belongs to
        /// the Start pass, the rest to the next frame.
        /// </summary>
        private IEnumerator Start()
        {
            CallLog.Add($"start@{Time.frameCount}");
            yield return null;
            CallLog.Add($"start-next@{Time.frameCount}");
        }
    }

    [Fact]
    public void Virtual_callbacks_of_a_base_class_are_overridden()
    {
        new GameObject("v").AddComponent<Derived>();
        // The override replaces the base Awake, which is not called as well, while the inherited
        // protected OnEnable is still found on the derived type.
        Assert.Equal(new[] { "derived awake", "base enable" }, CallLog.Lines);
    }

    private class BaseWithVirtuals : ScriptBehaviour
    {
        protected virtual void Awake() => CallLog.Add("base awake");
        protected virtual void OnEnable() => CallLog.Add("base enable");
    }

    private sealed class Derived : BaseWithVirtuals
    {
        protected override void Awake() => CallLog.Add("derived awake");
    }
}
