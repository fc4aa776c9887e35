/*
 * Builds a joystick from plain UI rects and calls its pointer handlers directly; only the last
 * test goes through the event system. The callbacks fill two lists: _calls keeps the order of
 * begin, dir and end, and _directions the vectors reported. Drag points are offsets from Base, the
 * screen point of the stick's centre.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>The stick's dead zone, travel, turn threshold, reports and release, fed with pointer events at screen
/// points of an overlay canvas (one pixel = one world unit), and once through the event system.</summary>
public sealed class JoystickTests : IDisposable
{
    private readonly UIRig _rig = new();
    private readonly Joystick _stick;
    private readonly RectTransform _knob;
    private readonly RectTransform _arrow;
    private readonly List<string> _calls = new();
    private readonly List<Vector3> _directions = new();

    public JoystickTests()
    {
        RectTransform root = _rig.Rect("Joystick", -400f, -200f, 240f, 240f);
        root.gameObject.AddComponent<Image>();
        // Nothing passes the knob and arrow to the Joystick, so it has to find them under its
        // root; the three children are therefore made before the component is added.
        _rig.Rect("Background", 0f, 0f, 200f, 200f, root);
        _knob = _rig.Rect("Stick", 0f, 0f, 60f, 60f, root);
        _arrow = _rig.Rect("Direction", 0f, 0f, 100f, 20f, root);
        // Starts hidden, so a test that finds it active knows the stick showed it.
        _arrow.gameObject.SetActive(false);
        _stick = root.gameObject.AddComponent<Joystick>();
        _stick.SetBeginCallback(() => _calls.Add("begin"));
        _stick.SetEndCallback(() => _calls.Add("end"));
        _stick.SetDirectionCallback(d =>
        {
            _calls.Add("dir");
            _directions.Add(d);
        });
        UIRig.Frame();
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Must match the root's position in the constructor; if only one changes, every drag is
    /// measured from the wrong centre.
    /// </summary>
    private static readonly Vector2 Base = UIRig.At(-400f, -200f);

    /// <summary>
    /// Offsets count from the centre, not from the previous drag point.
    /// </summary>
    private void Drag(float dx, float dy) => _stick.OnDrag(UIRig.Pointer(Base + new Vector2(dx, dy)));

    private float KnobDistance => (_knob.position - new Vector3(Base.x, Base.y, 0f)).magnitude;

    [Theory]
    [InlineData(0.1f, 0f, 0.1f, false)]   // inside the dead zone: the knob follows, nothing is reported
    [InlineData(30f, 40f, 50f, true)]     // within the travel: the knob sits under the finger
    [InlineData(100f, 0f, 70f, true)]     // beyond it: exactly 70 from the base
    [InlineData(-300f, 400f, 70f, true)]
    public void A_drag_moves_the_knob_within_its_travel_and_reports_outside_the_dead_zone(float dx, float dy, float knob, bool reported)
    {
        _stick.OnPointerDown(UIRig.Pointer(Base));
        Drag(dx, dy);
        // (30, 40) is 50 long and stays as it is; (-300, 400) is 500 long and is cut to 70.
        Assert.Equal(knob, KnobDistance, 3);
        Assert.Equal(reported, _directions.Count == 1);
        if (!reported) return;
        Vector3 d = _directions[0];
        Assert.Equal(1f, d.magnitude, 4);
        Assert.Equal(new Vector3(dx, dy, 0f).normalized.x, d.x, 4);
        Assert.True(_arrow.gameObject.activeSelf);
        // The arrow's own axis is +x, so its rotation applied to right gives where it points. A
        // dot above 0.9999 allows under one degree of error.
        Vector3 arrowAxis = _arrow.localRotation * Vector3.right;
        Assert.True(Vector3.Dot(arrowAxis, d) > 0.9999f, "the arrow points along the direction");
    }

    [Fact]
    public void Small_turns_report_nothing_and_a_larger_turn_reports_the_new_direction()
    {
        // No press comes first: a drag alone is enough for a report. The third drag is twice as
        // long as the first and still silent, since the angle decides and not the distance.
        Drag(100f, 0f);
        Drag(100f, 5f);   // 2.9°: dot 0.9988
        Drag(200f, 15f);  // 4.3°
        Drag(100f, 20f);  // 11.3°
        Assert.Equal(2, _directions.Count);
        Assert.Equal(Vector3.right, _directions[0]);
        Assert.Equal(new Vector3(100f, 20f, 0f).normalized.y, _directions[1].y, 4);
    }

    [Fact]
    public void Press_and_release_without_a_drag_give_begin_and_end_only_and_the_release_resets_the_stick()
    {
        _stick.OnPointerDown(UIRig.Pointer(Base));
        // The press alone shows the arrow, before any direction is known.
        Assert.True(_arrow.gameObject.activeSelf);
        _stick.OnPointerUp(UIRig.Pointer(Base));
        Assert.Equal(new[] { "begin", "end" }, _calls);

        _stick.OnPointerDown(UIRig.Pointer(Base));
        Drag(100f, 0f);
        _stick.OnPointerUp(UIRig.Pointer(Base + new Vector2(100f, 0f)));
        Assert.Equal(Vector2.zero, _knob.anchoredPosition);
        Assert.False(_arrow.gameObject.activeSelf);
        // after a release the same direction is reported again
        _stick.OnPointerDown(UIRig.Pointer(Base));
        Drag(100f, 0f);
        Assert.Equal(new[] { "begin", "end", "begin", "dir", "end", "begin", "dir" }, _calls);
    }

    [Fact]
    public void The_event_system_drives_the_stick_from_a_mouse_drag()
    {
        UIRig.Press(Base);
        UIRig.Move(Base + new Vector2(0f, 50f));
        // The knob's direction is still straight up, so this second move adds no further "dir".
        UIRig.Move(Base + new Vector2(0f, 150f));
        UIRig.Release();
        Assert.Equal(new[] { "begin", "dir", "end" }, _calls);
        Assert.Equal(Vector3.up, _directions[0]);
    }
}
