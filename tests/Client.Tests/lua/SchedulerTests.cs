/*
 * Drives a LuaLooper by hand: the real-time clock and the frame count are read from _now and
 * _frame, and Frame moves both on before it calls RunFrame, so a test decides exactly what each
 * pass sees. _looper stands alone without a Lua state; tests that need one start it through _host
 * and use the looper that the host owns. Many expected numbers rest on one rule: the first pass
 * that sees a new timer adds no time to it.
 */
using Engine;

namespace Client.Tests.Lua;

/// <summary>The scheduler on a fake real-time clock and frame counter, one <c>RunFrame</c> per frame.</summary>
public sealed class SchedulerTests : IDisposable
{
    private readonly LuaHostFixture _host = new();
    private float _now;
    private int _frame;
    private readonly LuaLooper _looper;
    private readonly List<(float Time, float Arg)> _calls = new();

    public SchedulerTests()
    {
        // The lambdas read the fields at each call, so a later change of _now or _frame is seen at
        // once.
        Services.RealTime = () => _now;
        Services.FrameCount = () => _frame;
        _looper = new GameObject("looper").AddComponent<LuaLooper>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="until"/> (inclusive), advancing the clock first.</summary>
    private void Frames(float dt, float until)
    {
        // The small tolerance keeps rounding in the summed clock from dropping the last frame.
        while (_now + dt <= until + 1e-4f)
            Frame(dt);
    }

    private void Frame(float dt)
    {
        _now += dt;
        _frame++;
        _looper.RunFrame();
    }

    private void Record(float arg) => _calls.Add((_now, arg));

    [Fact]
    public void A_one_shot_timer_is_called_once_with_its_delay_and_the_first_pass_adds_no_time()
    {
        // The pass at 0.3 adds nothing, the one at 0.6 brings the timer to 0.3, and the one at 0.9
        // brings it to 0.6, past the delay of 0.5. The argument is the delay, not the time that
        // really passed.
        _looper.ScheduleOnce(Record, 0.5f, false);
        Frame(0.3f);
        Frame(0.3f);
        Assert.Empty(_calls);
        Frame(0.3f);
        Frames(0.3f, 3f);

        var call = Assert.Single(_calls);
        Assert.Equal(0.9f, call.Time, 3);
        Assert.Equal(0.5f, call.Arg);
    }

    [Fact]
    public void A_delayed_repeating_timer_calls_at_its_delay_and_then_each_interval_with_the_interval()
    {
        _looper.Schedule(Record, 1.0f, 3, 0.5f, false);
        Frame(0.25f);
        // The first pass is the timer's zero point. The first call comes 0.5 later and the next
        // two follow at steps of 1.0, after which the count of 3 is used up.
        float start = _now;
        Frames(0.25f, 5f);

        Assert.Equal([0.5f, 1.5f, 2.5f], _calls.Select(c => MathF.Round(c.Time - start, 3)).ToArray());
        Assert.All(_calls, c => Assert.Equal(1.0f, c.Arg));
        Assert.True(_looper.Timers[0].isExpire);
    }

    [Fact]
    public void A_long_frame_catches_up_and_keeps_the_rest()
    {
        _looper.ScheduleAlways(Record, 0.1f, 0f, false);
        Frame(0.02f);
        // 0.35 holds three steps of 0.1, so three calls come in one pass and 0.05 stays in elapsed
        // for the next.
        Frame(0.35f);

        Assert.Equal(3, _calls.Count);
        Assert.Equal(0.05f, _looper.Timers[0].elapsed, 4);
    }

    [Fact]
    public void An_interval_of_zero_calls_on_the_second_pass_with_zero()
    {
        _looper.Schedule(Record, 0f, 0, 0f, false);
        Frame(0.02f);
        Assert.Empty(_calls);
        Frame(0.02f);
        Frames(0.02f, 1f);

        Assert.Equal(0f, Assert.Single(_calls).Arg);
    }

    [Theory]
    [InlineData(1e-9f, 0.033f)]
    [InlineData(0.001f, 10f)]
    public void A_timer_due_many_times_in_one_frame_runs_a_bounded_number_of_times_and_moves_on(float interval, float frame)
    {
        _looper.ScheduleAlways(Record, interval, 0f, false);
        Frame(0.02f);
        Frame(frame);
        Assert.Equal(LuaLooper.MaxCatchUp, _calls.Count);
        // The backlog beyond the limit is thrown away, not carried over, so the next frame adds
        // just one more batch of MaxCatchUp.
        Assert.True(_looper.Timers[0].elapsed < interval);

        Frame(frame);
        Assert.Equal(2 * LuaLooper.MaxCatchUp, _calls.Count);
    }

    [Fact]
    public void A_script_timer_of_a_billionth_of_a_second_runs_a_bounded_number_of_times_a_frame()
    {
        _host.StartEmpty();
        LuaLooper looper = _host.Host.Looper!;
        _host.Run("n = 0; LuaLooper:GetInstance():ScheduleAlways(function() n = n + 1 end, 1e-9, 0, false)");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The first of the 31 passes adds no time, which leaves 30 that each reach the limit.
        for (int i = 0; i < 31; i++)
        {
            _now += 1f / 30f;
            looper.RunFrame();
        }

        Assert.Equal(30 * LuaLooper.MaxCatchUp, _host.Number("n"));
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(5), "30 frames took " + clock.Elapsed);
    }

    [Fact]
    public void A_repeating_timer_whose_step_is_zero_is_called_once_per_frame_instead_of_hanging()
    {
        // Neither the interval nor the frame adds any time, so a catch-up loop that waits for
        // elapsed to fall below the interval would not end. Three passes, the first without a
        // call, give two calls.
        _looper.ScheduleAlways(Record, 0f, 0f, false);
        Frame(0f);
        Frame(0f);
        Frame(0f);

        Assert.Equal(2, _calls.Count);
    }

    [Fact]
    public void Stopping_inside_the_callback_ends_the_catch_up_and_starting_counts_from_zero()
    {
        int key = 0;
        // The callback captures the variable key, which is assigned before any frame runs it. The
        // frame of 0.55 would be due five times, but the stop at the second call ends the turn.
        key = _looper.ScheduleAlways(v => { Record(v); if (_calls.Count == 2) _looper.StopSchedule(key); }, 0.1f, 0f, false);
        Frame(0.01f);
        Frame(0.55f);
        Assert.Equal(2, _calls.Count);
        Frame(1f);
        Assert.Equal(2, _calls.Count);

        // Neither the rest of the long frame nor the stopped second counts. 0.05 is too little,
        // and 0.05 + 0.06 = 0.11 passes the interval of 0.1.
        _looper.StartSchedule(key);
        Frame(0.05f);
        Assert.Equal(2, _calls.Count);
        Frame(0.06f);
        Assert.Equal(3, _calls.Count);
    }

    [Fact]
    public void A_callback_that_replaces_its_own_timer_ends_its_turn_and_the_new_timer_starts_fresh()
    {
        int first = 0;
        var second = new List<float>();
        first = _looper.ScheduleAlways(v =>
        {
            Record(v);
            // The freed record is taken by the new timer at once, which is why Timers still holds
            // one. The rest of the 0.5 frame must not be spent on the newcomer, whose own first
            // pass adds no time either.
            _looper.UnSchedule(first);
            _looper.ScheduleAlways(second.Add, 0.1f, 0f, false);
        }, 0.1f, 0f, false);
        Frame(0.01f);
        Frame(0.5f);

        Assert.Single(_calls);
        Assert.Empty(second);
        Assert.Single(_looper.Timers);
        Frame(0.1f);
        Assert.Empty(second);
        Frame(0.1f);
        Assert.Single(second);
    }

    [Fact]
    public void Keys_come_from_one_counter_and_an_expired_record_is_reused_before_a_new_one_is_added()
    {
        int a = _looper.Schedule(Record, 0.1f, 0, 0f, false);
        int b = _looper.FrameSchedule(f => { }, 1, 0, 0, false);
        // Time timers and frame timers share the counter, so a key is not used twice between the
        // two kinds.
        Assert.Equal(a + 1, b);

        Frame(0.01f);
        Frame(0.2f);
        Assert.True(_looper.Timers[0].isExpire);
        int c = _looper.ScheduleOnce(Record, 1f, false);
        Assert.Equal(b + 1, c);
        Assert.Single(_looper.Timers);
        Assert.Equal(c, _looper.Timers[0].key);

        // An unknown key is ignored, and clearing invalid timers leaves the live one alone.
        // Clearing all timers does not reset the counter, as the next key shows.
        _looper.UnSchedule(12345);
        _looper.ClearInvalidTimers();
        Assert.Single(_looper.Timers);
        _looper.ClearTimers();
        Assert.Equal(c + 1, _looper.Schedule(Record, 1f, 0, 0f, false));
    }

    [Fact]
    public void A_frame_timer_is_due_every_interval_frames_from_the_frame_it_was_scheduled_in()
    {
        _frame = 100;
        var frames = new List<(int Frame, int Arg)>();
        // Counted from frame 100, where it is scheduled, not from the first pass at 101: due at
        // 105 and 110, then used up, though the frames go on to 120.
        _looper.FrameSchedule(v => frames.Add((_frame, v)), 5, 2, 0, false);
        for (int i = 0; i < 20; i++)
            Frame(0.02f);

        Assert.Equal([(105, 5), (110, 5)], frames);
    }

    [Fact]
    public void A_one_shot_frame_timer_is_called_its_delay_after_the_first_pass_that_sees_it()
    {
        _frame = 999;
        var frames = new List<int>();
        // Here the count starts at the first pass, frame 1000, so a delay of 10 gives 1010 and not
        // 1009.
        _looper.FrameScheduleOnce(v => frames.Add(_frame), 10, false);
        for (int i = 0; i < 30; i++)
            Frame(0.02f);

        Assert.Equal([1010], frames);
    }

    [Fact]
    public void A_paused_frame_timer_stays_paused()
    {
        var frames = new List<int>();
        _looper.FrameSchedule(v => frames.Add(_frame), 1, -1, 0, true);
        for (int i = 0; i < 5; i++)
            Frame(0.02f);
        Assert.Empty(frames);
    }

    [Fact]
    public void The_frame_rate_is_sampled_when_a_frame_first_falls_after_two_seconds()
    {
        var samples = new List<float>();
        _looper.FpsUpdateFunction = samples.Add;
        for (int i = 0; i < 60; i++)
            Frame(2.0f / 60);
        Assert.Empty(samples);
        // 60 frames bring the clock to about 2.0, which is not yet past the limit. The 61st takes
        // it to 2.01, so the sample is 61 / 2.01, about 30.3.
        Frame(0.01f);

        Assert.Equal(61f / 2.01f, Assert.Single(samples), 3);
        for (int i = 0; i < 10; i++)
            Frame(0.02f);
        Assert.Single(samples);
    }

    [Fact]
    public void Without_a_state_neither_the_pump_nor_the_tick_runs_but_timers_do()
    {
        int ticks = 0;
        _looper.TickUpdate = () => ticks++;
        _looper.ScheduleAlways(Record, 0.01f, 0f, false);
        Frame(0.02f);
        Frame(0.02f);

        Assert.Equal(0, ticks);
        Assert.Empty(_host.Rmi.Calls);
        Assert.NotEmpty(_calls);
    }

    [Fact]
    public void With_a_state_the_pump_runs_before_the_tick_and_a_replaced_tick_still_drains_the_releases()
    {
        _host.StartEmpty();
        LuaLooper looper = _host.Host.Looper!;
        // Removes the calls recorded during the start, so the list holds only what this frame
        // adds.
        _host.Rmi.Calls.Clear();
        var order = new List<string>();
        // The text is built when the tick runs and so shows what the bridge had been asked by
        // then. "update" in it proves that the pump came first.
        looper.TickUpdate = () => order.Add("script tick after " + string.Join(",", _host.Rmi.Calls));
        _host.Run("function f() end");
        LuaFunction f = _host.Function("f");
        int handle = f.Ref;
        f.Dispose();

        looper.RunFrame();

        Assert.Equal(["script tick after update"], order);
        Assert.Equal(0, _host.Host.PendingReleases);
        Assert.False(Platform.Lua.Quill.luaS_pushfunction(_host.L, handle));
    }

    [Fact]
    public void End_of_frame_callbacks_run_once_in_order_at_the_end_of_the_frame()
    {
        var order = new List<string>();
        var looper = _looper;
        looper.WaitForEndOfFrame(() => order.Add("a"));
        // The failure must be logged without keeping c from running. The callback that c adds
        // during the run waits for the next frame.
        looper.WaitForEndOfFrame(() => throw new InvalidOperationException("b failed"));
        looper.WaitForEndOfFrame(() =>
        {
            order.Add("c");
            looper.WaitForEndOfFrame(() => order.Add("late"));
        });
        Assert.Empty(order);

        Runtime.Step(0.02f);
        Assert.Equal(["a", "c"], order);
        Assert.Contains(LuaHostFixture.Errors(), e => e.Contains("b failed"));

        Runtime.Step(0.02f);
        Assert.Equal(["a", "c", "late"], order);
        Runtime.Step(0.02f);
        Assert.Equal(3, order.Count);
    }
}
