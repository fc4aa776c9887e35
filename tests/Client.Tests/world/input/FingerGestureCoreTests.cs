/*
 * Feeds the gesture recogniser pointer positions directly, with no event system between. Make
 * builds a core whose four callbacks write their direction into a list; a test then pairs
 * PointerDown with PointerUp and checks both the returned bool, which says whether it was a swipe,
 * and the list. The engine is reset before and after each test.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>Swipe or tap, and which swipe: the length threshold (5 % of the 1280-pixel screen, 64), the axis rule
/// with its tie, and the one shared press.</summary>
public sealed class FingerGestureCoreTests : IDisposable
{
    public FingerGestureCoreTests() => Runtime.Reset();

    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// Without callbacks only the returned bool is left to check, which shows that it does not
    /// depend on a handler.
    /// </summary>
    private static (FingerGestureCore Core, List<string> Calls) Make(bool withCallbacks = true)
    {
        var core = new FingerGestureCore();
        var calls = new List<string>();
        if (withCallbacks)
        {
            core.SetMoveUpCallBack(() => calls.Add("up"));
            core.SetMoveDownCallBack(() => calls.Add("down"));
            core.SetMoveLeftCallBack(() => calls.Add("left"));
            core.SetMoveRightCallBack(() => calls.Add("right"));
        }
        return (core, calls);
    }

    [Theory]
    [InlineData(64f, 0f, false, "")]        // exactly 5 % of the width: a tap
    [InlineData(0f, -64f, false, "")]
    [InlineData(45f, 45f, false, "")]       // 63.6 long
    [InlineData(64.5f, 0f, true, "right")]
    [InlineData(-100f, 30f, true, "left")]
    [InlineData(10f, 80f, true, "up")]      // screen y grows upwards
    [InlineData(-10f, -80f, true, "down")]
    [InlineData(50f, 50f, true, "up")]      // a tie is vertical
    [InlineData(50f, -50f, true, "down")]
    [InlineData(-50f, -50f, true, "down")]
    public void A_release_is_a_swipe_only_beyond_the_sensitivity_and_its_longer_axis_names_it(float dx, float dy, bool swipe, string call)
    {
        var (core, calls) = Make();
        Assert.Equal(64f, core.Sensitivity);
        core.PointerDown(new Vector3(400f, 300f, 0f));
        // The move is the difference from the press: (10, 80) is 80.6 long and mostly vertical, so
        // "up"; (50, 50) is 70.7 long and a tie.
        Assert.Equal(swipe, core.PointerUp(new Vector3(400f + dx, 300f + dy, 0f)));
        Assert.Equal(call, string.Join(",", calls));
    }

    [Fact]
    public void An_unhandled_swipe_still_answers_true_and_a_release_without_a_press_answers_false()
    {
        var (core, _) = Make(withCallbacks: false);
        // 900 pixels would be far enough, but no press is open to measure from.
        Assert.False(core.PointerUp(new Vector3(900f, 0f, 0f)));
        core.PointerDown(Vector3.zero);
        Assert.True(core.PointerUp(new Vector3(200f, 0f, 0f)));
        Assert.False(core.PointerUp(new Vector3(400f, 0f, 0f)), "the press was closed by the first release");
    }

    [Fact]
    public void A_second_press_replaces_the_begin_point_of_the_one_open_press()
    {
        var (core, calls) = Make();
        core.PointerDown(new Vector3(0f, 0f, 0f));
        core.PointerDown(new Vector3(500f, 0f, 0f));
        // From the first press this would be 510 pixels and a swipe; from the second it is 10 and
        // a tap.
        Assert.False(core.PointerUp(new Vector3(510f, 0f, 0f)));
        Assert.Empty(calls);
        // Null unsets a callback: the 500-pixel move left below still counts as a swipe but calls
        // nothing.
        core.SetMoveLeftCallBack(null);
        core.PointerDown(new Vector3(500f, 0f, 0f));
        Assert.True(core.PointerUp(new Vector3(0f, 0f, 0f)));
        Assert.Empty(calls);
    }
}
