/*
 * Drives the move, scale and turn animators frame by frame with exact time steps and compares the
 * values they reach. Add puts one animator on a fresh element and runs a zero-length frame, after
 * which a test sets callbacks, starts a run and advances it with Step. A timed run shows its
 * target in the frame that reaches the full time and completes in the frame after, so many tests
 * take one extra step before expecting "done". The frame callback's interval counting is checked
 * both through an animator and on a UIFrameTicker alone.
 */
using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>The three UI animators on a fixed frame step: positions, turns, scales and their callbacks.</summary>
public sealed class UITweenTests : ControlRig
{
    private readonly List<string> _log = new();

    private T Add<T>(Vector3? start = null) where T : Component
    {
        RectTransform rt = Rect("Element", new Vector2(100f, 100f));
        if (start is { } s) rt.anchoredPosition3D = s;
        T c = rt.gameObject.AddComponent<T>();
        // A frame of zero length lets the new component go through its first frame without using
        // up any animation time.
        Step(0f);
        return c;
    }

    private static Vector3 Pos(Component c) => ((RectTransform)c.transform).anchoredPosition3D;

    [Fact]
    public void A_plain_move_covers_its_share_per_frame_shows_the_target_at_exactly_the_time_and_ends_after_it()
    {
        UIMoveTo move = Add<UIMoveTo>();
        move.SetCompleteCallBack(() => _log.Add("done"));
        move.SetFrameCallBack(() => _log.Add("frame"), 0f);
        // 600 units in 2 s is 300 per second, so one frame of 1/30 s moves 10 units.
        move.MoveToPosition(new Vector3(600f, 0f, 0f), 2f);
        Step(1f / 30f);
        Assert.Equal(10f, Pos(move).x, 3);
        move.MoveToPosition(new Vector3(100f, 0f, 0f), 2f);
        _log.Clear();
        // Seven steps reach 1.75 s of the second run, which started from x = 10. An interval of 0
        // means one callback per frame, hence seven entries.
        Step(0.25f, 7);
        Assert.Equal(Enumerable.Repeat("frame", 7), _log);
        Step(0.25f);
        Assert.Equal(100f, Pos(move).x, 4);
        // At exactly 2 s the element is on its target but the run is still RUNNING. Code that
        // waits for STOP or for the callback has to allow for one more frame.
        Assert.Equal(UIMoveTo.AnimationType.RUNNING, move.State);
        _log.Clear();
        Step(0.25f);
        // The ending frame of a move calls just the complete callback, unlike a timed scale, which
        // also calls the frame callback.
        Assert.Equal(new[] { "done" }, _log);
        Assert.Equal(UIMoveTo.AnimationType.STOP, move.State);
    }

    /// <summary>
    /// The factor grows by 0.1 per frame and not per second, so both frame lengths must give the
    /// same 1.1, 1.2 and 1.3.
    /// </summary>
    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(0.1f)]
    public void An_accelerated_move_grows_its_factor_per_frame_and_a_later_plain_move_keeps_it(float dt)
    {
        UIMoveTo move = Add<UIMoveTo>();
        move.MoveToPosition(new Vector3(1000f, 0f, 0f), 100f, 0.1f, 1f);
        float[] factors = new float[3];
        float before = 0f;
        for (int i = 0; i < 3; i++)
        {
            Step(dt);
            // 1000 units in 100 s is 10 per second, so dividing the distance moved by dt × 10
            // leaves the speed factor.
            factors[i] = (Pos(move).x - before) / (dt * 10f);
            before = Pos(move).x;
        }
        Assert.Equal(1.1f, factors[0], 3);
        Assert.Equal(1.2f, factors[1], 3);
        Assert.Equal(1.3f, factors[2], 3);
        move.MoveToPosition(new Vector3(0f, 0f, 0f), 100f);
        // The plain move passes no acceleration, yet the factor still climbs from 1.3 to 1.4.
        // Reusing an animator carries its speed over.
        Step(dt);
        Assert.Equal(1.4f, move.CurrentSpeed, 3);
        // Zero acceleration together with a last argument of 9 does not change the current factor.
        move.MoveToPosition(Vector3.zero, 1f, 0f, 9f);
        Assert.Equal(1.4f, move.CurrentSpeed, 3);
    }

    /// <summary>
    /// A zero or negative duration must not divide by zero, even when the frame itself has no
    /// length. Here the first frame both sets the target and completes, without the usual extra
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.02f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0.02f)]
    public void A_move_or_scale_with_no_duration_ends_on_the_target_in_its_first_frame(float time, float dt)
    {
        UIMoveTo move = Add<UIMoveTo>();
        UIScaleTo scale = move.gameObject.AddComponent<UIScaleTo>();
        UIRotateTo turn = move.gameObject.AddComponent<UIRotateTo>();
        Step(0f);
        move.SetCompleteCallBack(() => _log.Add("move"));
        scale.SetCompleteCallBack(() => _log.Add("scale"));
        turn.SetCompleteCallBack(() => _log.Add("turn"));
        move.MoveToPosition(new Vector3(5f, 6f, 7f), time);
        scale.ChangeToScale(new Vector3(2f, 3f, 4f), time);
        turn.ChangeToRotation(new Vector3(0f, 0f, 45f), time, false);
        Step(dt);
        Assert.Equal(new Vector3(5f, 6f, 7f), Pos(move));
        Assert.Equal(new Vector3(2f, 3f, 4f), move.transform.localScale);
        Assert.Equal(45f, move.transform.eulerAngles.z, 3);
        // Sorted because the order in which the three components update is not part of the rule.
        Assert.Equal(new[] { "move", "scale", "turn" }, _log.OrderBy(s => s));
    }

    /// <summary>
    /// 350° is taken as -10°. With clock false the turn adds 20°, passing 0 halfway and reaching
    /// 10; with clock true it subtracts 20°, passing -20 and reaching -30. The ending frame then
    /// sets exactly 10 in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 10f)]
    [InlineData(true, -20f, -30f)]
    public void A_turn_from_350_to_10_starts_at_minus_10_and_goes_the_chosen_way(bool clock, float half, float full)
    {
        UIRotateTo turn = Add<UIRotateTo>();
        turn.transform.rotation = Quaternion.Euler(0f, 0f, 350f);
        turn.SetCompleteCallBack(() => _log.Add("done"));
        turn.ChangeToRotation(new Vector3(0f, 0f, 10f), 1f, clock);
        Assert.Equal(-10f, turn.OriginRotation.z, 3);
        Step(0.25f, 2);
        // The small offset keeps an angle a hair below zero from wrapping to almost 360 and
        // failing against an expected 0.
        Assert.Equal(Mathf.Repeat(half, 360f), Mathf.Repeat(turn.transform.eulerAngles.z + 0.0005f, 360f), 2);
        Step(0.25f, 2);
        Assert.Equal(Mathf.Repeat(full, 360f), Mathf.Repeat(turn.transform.eulerAngles.z + 0.0005f, 360f), 2);
        Assert.Empty(_log);
        Step(0.25f);
        Assert.Equal(10f, turn.transform.eulerAngles.z, 2);
        Assert.Equal(new[] { "done" }, _log);
    }

    /// <summary>
    /// The speed starts at 2 and gains 10 per second, so the first frame has 2 + 10/30 ≈ 2.333. It
    /// closes that speed × dt of the remaining gap: 1 + 1 × 2.333 / 30 ≈ 1.078.
    /// </summary>
    [Fact]
    public void A_speed_run_accelerates_closes_its_share_and_ends_below_a_hundredth()
    {
        UIScaleTo scale = Add<UIScaleTo>();
        scale.ChangeToScale(Vector3.one, new Vector3(2f, 2f, 2f), 2f, true);
        Step(1f / 30f);
        Assert.Equal(2f + 10f / 30f, scale.Speed, 4);
        Assert.Equal(1f + (2f + 10f / 30f) / 30f, scale.transform.localScale.x, 4);
        int frames = 0;
        while (scale.State == UIScaleTo.AnimationType.RUNNING && frames++ < 1000) Step(1f / 30f);
        Assert.Equal(new Vector3(2f, 2f, 2f), scale.transform.localScale);
        float reached = scale.Speed;
        scale.ChangeToScale(Vector3.one);
        Step(1f / 30f);
        // A new run without a given speed goes on accelerating from the speed the last one
        // reached.
        Assert.Equal(reached + 10f / 30f, scale.Speed, 3);
    }

    /// <summary>
    /// From 1 to 3 in 1 s adds 0.5 per quarter second. The order "done" then "frame" matters to a
    /// frame callback, which runs once more after completion has been handled.
    /// </summary>
    [Fact]
    public void A_time_scale_runs_evenly_and_its_end_frame_calls_the_frame_callback_after_the_complete_one()
    {
        UIScaleTo scale = Add<UIScaleTo>();
        scale.SetCompleteCallBack(() => _log.Add("done"));
        scale.SetFrameCallBack(() => _log.Add("frame"), 0f);
        scale.ChangeToScale(new Vector3(3f, 3f, 3f), 1f);
        Step(0.25f);
        Assert.Equal(1.5f, scale.transform.localScale.x, 4);
        Step(0.25f, 3);
        Assert.Equal(3f, scale.transform.localScale.x, 4);
        _log.Clear();
        Step(0.25f);
        Assert.Equal(new[] { "done", "frame" }, _log);
    }

    /// <summary>
    /// With interval 0.1, a 0.25 s frame makes two calls and carries 0.05. In the second case 0.05
    /// makes none, the next 0.05 completes one interval, and 0.25 makes two. An interval of zero or
    /// less gives one call per frame, even for a frame of no length.
    /// </summary>
    public static TheoryData<float, float[], int[], float> FrameSteps => new()
    {
        // interval, the frame steps, the calls in each frame, the carry after the last frame
        { 0.1f, new[] { 0.25f }, new[] { 2 }, 0.05f },
        { 0.1f, new[] { 0.05f, 0.05f, 0.25f }, new[] { 0, 1, 2 }, 0.05f },
        { 0f, new[] { 0.02f, 0f, 0.3f }, new[] { 1, 1, 1 }, 0f },
        { -1f, new[] { 0f, 0f }, new[] { 1, 1 }, 0f },
    };

    [Theory]
    [MemberData(nameof(FrameSteps))]
    public void The_frame_callback_makes_up_every_interval_a_frame_spans_and_carries_the_rest(float interval, float[] steps, int[] calls, float carry)
    {
        UIMoveTo move = Add<UIMoveTo>();
        int count = 0;
        move.SetFrameCallBack(() => count++, interval);
        move.MoveToPosition(new Vector3(1f, 0f, 0f), 1000f);
        var seen = new List<int>();
        foreach (float dt in steps)
        {
            count = 0;
            Step(dt);
            seen.Add(count);
        }
        Assert.Equal(calls, seen);
        // The same steps are replayed on a bare ticker with no callback in order to read the
        // carry. For an interval of zero or less the carry is not compared.
        var ticker = new UIFrameTicker();
        foreach (float dt in steps) ticker.Step(dt, interval, null);
        Assert.Equal(carry, interval > 0f ? ticker.Elapsed : 0f, 4);
    }

    [Fact]
    public void Starting_a_run_resets_the_interval_accumulator_and_setting_the_callback_does_not()
    {
        UIMoveTo move = Add<UIMoveTo>();
        int count = 0;
        move.SetFrameCallBack(() => count++, 0.1f);
        move.MoveToPosition(new Vector3(1f, 0f, 0f), 1000f);
        Step(0.08f);
        // The 0.08 s already gathered must survive this call: with the next 0.04 s it passes 0.1
        // and makes the first call.
        move.SetFrameCallBack(() => count++, 0.1f);
        Step(0.04f);
        Assert.Equal(1, count);
        // About 0.02 was left over, and this step brings it to the brink of 0.1 without a second
        // call. If the new run did not clear it, the next 0.04 s would raise the count to 2.
        Step(0.08f);
        move.MoveToPosition(new Vector3(2f, 0f, 0f), 1000f);
        Step(0.04f);
        Assert.Equal(1, count);
    }

    /// <summary>
    /// A plain GameObject has a Transform but no RectTransform. The start calls must be ignored
    /// without throwing, leaving position, scale and state as they were.
    /// </summary>
    [Fact]
    public void An_animator_without_a_ui_rectangle_starts_nothing()
    {
        var go = new GameObject("Plain");
        UIMoveTo move = go.AddComponent<UIMoveTo>();
        UIScaleTo scale = go.AddComponent<UIScaleTo>();
        Step(0f);
        move.MoveToPosition(new Vector3(5f, 0f, 0f), 1f);
        scale.ChangeToScale(new Vector3(2f, 2f, 2f), 1f);
        Step(0.5f);
        Assert.Equal(Vector3.zero, go.transform.position);
        Assert.Equal(Vector3.one, go.transform.localScale);
        Assert.Equal(UIMoveTo.AnimationType.STOP, move.State);
    }
}
