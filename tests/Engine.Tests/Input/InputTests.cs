/*
 * Drives the input state through its Inject methods and checks what user code would read back from
 * it. A test injects events, calls Runtime.Step to make them the current frame, then reads keys,
 * buttons, touches, text or axes. That order matters, because edges, touch phases and typed text
 * describe a single step and are gone or changed after the next one.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Devices;


/// <summary>The input state per frame: edges for one frame, touches with phases, the mouse as touch 0, typed text, axes.</summary>
public sealed class InputTests : EngineTestBase
{
    [Fact]
    public void Down_and_up_hold_for_exactly_one_frame()
    {
        Input.InjectKey(KeyCode.A, true);
        Input.InjectMouseButton(0, true);
        Runtime.Step(0.1f);
        Assert.True(Input.GetKeyDown(KeyCode.A) && Input.GetKey(KeyCode.A) && Input.GetMouseButtonDown(0) && Input.GetMouseButton(0));
        Assert.True(Input.GetKey("a"));

        // Nothing is injected before this step, so the down edge has to clear by itself while the
        // held state stays.
        Runtime.Step(0.1f);
        Assert.False(Input.GetKeyDown(KeyCode.A) || Input.GetMouseButtonDown(0));
        Assert.True(Input.GetKey(KeyCode.A) && Input.GetMouseButton(0));

        Input.InjectKey(KeyCode.A, false);
        Input.InjectMouseButton(0, false);
        Runtime.Step(0.1f);
        Assert.True(Input.GetKeyUp(KeyCode.A) && Input.GetMouseButtonUp(0));
        Assert.False(Input.GetKey(KeyCode.A) || Input.GetMouseButton(0));
        Runtime.Step(0.1f);
        Assert.False(Input.GetKeyUp(KeyCode.A) || Input.GetMouseButtonUp(0));
    }

    [Fact]
    public void Injected_fingers_report_began_moved_stationary_and_ended_once()
    {
        var phases = new List<(int, TouchPhase)>();
        // Copies the id and phase of the current touches, so it must run after each step and
        // before the next one replaces them.
        void Record() => phases.AddRange(Input.touches.Select(t => (t.fingerId, t.phase)));

        Input.InjectTouch(1, new Vector2(10f, 10f));
        Input.InjectTouch(2, new Vector2(50f, 50f));
        Runtime.Step(0.1f);
        Record();
        // Finger 2 gets no new event here, which is what makes it Stationary while finger 1 turns
        // Moved.
        Input.InjectTouch(1, new Vector2(15f, 10f));
        Runtime.Step(0.1f);
        Record();
        // The argument is an index into the current touches, not a finger id: index 0 holds finger
        // 1, which went from x = 10 to x = 15.
        Assert.Equal(new Vector2(5f, 0f), Input.GetTouch(0).deltaPosition);
        Input.InjectTouchEnd(1);
        Input.InjectTouchEnd(2);
        Runtime.Step(0.1f);
        Record();
        // An ended touch is still listed for the frame in which it ends; one more step drops it.
        Runtime.Step(0.1f);
        Assert.Equal(0, Input.touchCount);

        Assert.Equal(new[]
        {
            (1, TouchPhase.Began), (2, TouchPhase.Began),
            (1, TouchPhase.Moved), (2, TouchPhase.Stationary),
            (1, TouchPhase.Ended), (2, TouchPhase.Ended),
        }, phases);
    }

    [Fact]
    public void The_mouse_is_touch_zero_while_its_button_is_held_and_ends_where_it_is_let_go()
    {
        Input.InjectMousePosition(new Vector2(100f, 200f));
        Runtime.Step(0.1f);
        // A pointer that moves with no button held makes no touch.
        Assert.Equal(0, Input.touchCount);

        Input.InjectMouseButton(0, true);
        Runtime.Step(0.1f);
        Touch t = Input.GetTouch(0);
        Assert.Equal((0, TouchPhase.Began, new Vector2(100f, 200f)), (t.fingerId, t.phase, t.position));

        // Move and release fall in the same frame, so the Ended touch must carry the new position
        // (130, 200), not the pressed one.
        Input.InjectMousePosition(new Vector2(130f, 200f));
        Input.InjectMouseButton(0, false);
        Runtime.Step(0.1f);
        t = Input.GetTouch(0);
        Assert.Equal((TouchPhase.Ended, new Vector2(130f, 200f)), (t.phase, t.position));
        Assert.Equal(new Vector3(130f, 200f, 0f), Input.mousePosition);
    }

    [Fact]
    public void Typed_text_belongs_to_one_frame_and_axes_measure_the_pointer_movement()
    {
        Input.InjectText("ab");
        Input.InjectMousePosition(new Vector2(10f, 10f));
        Runtime.Step(0.1f);
        Assert.Equal("ab", Input.inputString);
        Input.InjectMousePosition(new Vector2(30f, 5f));
        Runtime.Step(0.1f);
        Assert.Equal("", Input.inputString);
        // The pointer went from (10, 10) to (30, 5), a change of (20, -5), and the axes report a
        // tenth of it: 2 and -0.5.
        Assert.Equal(2f, Input.GetAxis("Mouse X"), 3);
        Assert.Equal(-0.5f, Input.GetAxis("Mouse Y"), 3);
        // An unknown name yields 0 and a logged error instead of an exception.
        Assert.Equal(0f, Input.GetAxis("Unknown axis"));
        Assert.True(Logged(LogType.Error, "Unknown axis"));
    }

    [Fact]
    public void Feeding_from_the_window_without_a_window_changes_nothing()
    {
        Input.FeedFromWindow();
        Runtime.Step(0.1f);
        // Zero is expected because no mouse position has been injected in this test.
        Assert.Equal(Vector3.zero, Input.mousePosition);
        Assert.False(Input.anyKey);
    }
}
