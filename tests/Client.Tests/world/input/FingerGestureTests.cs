/*
 * Runs the swipe area end to end: injected mouse or touch input goes through the event system to
 * an 800 × 600 rect carrying FingerGesture, whose callbacks append the direction to _swipes.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>The invisible swipe area: it takes the press and reports swipes measured at the pointer.</summary>
public sealed class FingerGestureTests : IDisposable
{
    private readonly UIRig _rig = new();
    private readonly FingerGesture _area;
    private readonly List<string> _swipes = new();

    public FingerGestureTests()
    {
        _area = _rig.Rect("Swipe", 0f, 0f, 800f, 600f).gameObject.AddComponent<FingerGesture>();
        _area.SetMoveUpCallBack(() => _swipes.Add("up"));
        _area.SetMoveDownCallBack(() => _swipes.Add("down"));
        _area.SetMoveLeftCallBack(() => _swipes.Add("left"));
        _area.SetMoveRightCallBack(() => _swipes.Add("right"));
        UIRig.Frame();
    }

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(200f, 10f, "right")]
    [InlineData(-10f, -150f, "down")]
    [InlineData(30f, 30f, "")]
    public void A_mouse_swipe_over_the_area_reports_its_direction(float dx, float dy, string expected)
    {
        UIRig.Press(UIRig.At(0f, 0f));
        UIRig.Move(UIRig.At(dx, dy));
        UIRig.Release();
        // (30, 30) is only 42.4 pixels long, so no callback runs and the joined text stays empty.
        Assert.Equal(expected, string.Join(",", _swipes));
    }

    [Fact]
    public void A_finger_swipe_is_measured_at_the_finger()
    {
        // Start, move and end each get their own frame, so the event system sees three separate
        // states of the finger.
        Input.InjectTouch(0, UIRig.At(0f, 0f));
        UIRig.Frame();
        Input.InjectTouch(0, UIRig.At(0f, 200f));
        UIRig.Frame();
        Input.InjectTouchEnd(0);
        UIRig.Frame();
        Assert.Equal(new[] { "up" }, _swipes);
    }

    [Fact]
    public void The_area_is_a_raycast_target()
    {
        // The area draws nothing, yet it must be found by raycasts, or no press would reach it.
        Assert.Contains(EventSystem.current.RaycastAll(UIRig.At(0f, 0f)), r => r.gameObject == _area.gameObject);
    }
}
