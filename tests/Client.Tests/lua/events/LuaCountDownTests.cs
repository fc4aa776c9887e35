/*
 * Drives LuaCountDown by calling Step with chosen frame times, so no real time passes. Make adds
 * the display components first, then the countdown, and records its end and frame calls with the
 * progress in _calls. A run is set up with SetData, started with StartCountDown or
 * StartValueCountDown, and stepped until it pauses itself. The tests read the display, the
 * counters and the recorded calls.
 */
using Engine;

namespace Client.Tests.Lua.Events;

/// <summary>The countdown stepped frame by frame: displays, end and frame calls, repeats, guards and the value mode.</summary>
public sealed class LuaCountDownTests : IDisposable
{
    private readonly GameObject _go;
    private readonly List<string> _calls = new();

    public LuaCountDownTests()
    {
        Runtime.Reset();
        _go = new GameObject("countdown", typeof(RectTransform));
    }

    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// In these tests type 0 runs without a display, 1 drives a Slider, 2 an Image's fill and 3 a
    /// Text. The display must be there before the start, or the start is ignored.
    /// </summary>
    private LuaCountDown Make(int type, bool up, params Type[] displays)
    {
        foreach (Type t in displays)
            _go.AddComponent(t);
        LuaCountDown c = _go.AddComponent<LuaCountDown>();
        c.SetData(type, up, p => _calls.Add("end " + p.ToString("0.##")), p => _calls.Add("frame " + p.ToString("0.##")));
        return c;
    }

    [Theory]
    [InlineData(true, "00:00:01", "end 1")]
    [InlineData(false, "00:00:01", "end 0")]
    public void A_time_run_shows_whole_seconds_left_and_ends_with_the_progress_then_pauses(bool up, string after, string end)
    {
        LuaCountDown c = Make(3, up, typeof(Text));
        Text text = _go.GetComponent<Text>()!;
        // The frame interval of 10 s is longer than the run, so the end call is the one call
        // recorded.
        c.StartCountDown(3f, 10f, 0);
        c.Step(1.2f);
        // 3 - 1.2 = 1.8 s left is shown as 1: the fraction is dropped, not rounded.
        Assert.Equal(after, text.text);
        c.Step(1.0f);
        // The total is now 3.1 s, past the end. Progress is held at 1 when rising and 0 when
        // falling, and both counters go back to 0.
        c.Step(0.9f);
        Assert.Equal(end, _calls.Last());
        Assert.Equal("00:00:00", text.text);   // never a negative second
        Assert.True(c.Paused);
        Assert.Equal((0f, 0f), (c.Elapsed, c.FrameElapsed));
        c.Step(1f);
        Assert.Single(_calls);
    }

    [Fact]
    public void A_falling_run_starts_just_below_one()
    {
        LuaCountDown c = Make(1, false, typeof(Slider));
        c.StartCountDown(3f, 0f, 0);
        c.Step(0.1f);
        Assert.Equal(1f - 0.1f / 3f, _go.GetComponent<Slider>()!.value, 4);
        Assert.Equal("frame 0.97", Assert.Single(_calls));
    }

    /// <summary>
    /// With an interval of 0.5 a frame of 1.2 s holds two whole intervals, so there are two calls
    /// and 0.2 s is carried over. With an interval of 2 nothing is due yet and the whole 1.2 s is
    /// kept.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.2f, 2, 0.2f)]
    [InlineData(0f, 0.3f, 1, 0f)]    // no interval: one call per frame
    [InlineData(0f, 0f, 1, 0f)]      // a frame of 0 s: still one call, never a hang
    [InlineData(2f, 1.2f, 0, 1.2f)]
    public void The_frame_function_runs_once_per_step_and_keeps_the_rest(float interval, float dt, int calls, float rest)
    {
        LuaCountDown c = Make(2, true, typeof(Image));
        c.StartCountDown(100f, interval, 0);
        c.Step(dt);
        Assert.Equal(calls, _calls.Count(s => s.StartsWith("frame", StringComparison.Ordinal)));
        Assert.Equal(rest, c.FrameElapsed, 4);
        Assert.Equal(dt / 100f, _go.GetComponent<Image>()!.fillAmount, 5);
    }

    [Fact]
    public void Each_repeat_runs_its_full_duration_from_zero()
    {
        LuaCountDown c = Make(0, true);
        // Two repeats come on top of the first run, so three end calls are expected. The 10 s
        // interval keeps frame calls out of the count.
        c.StartCountDown(1f, 10f, 2);
        for (int i = 0; i < 40; i++)
            c.Step(0.1f);
        // runs end near 1.1, 2.2 and 3.3 s, not on three frames in a row
        Assert.Equal(3, _calls.Count);
        Assert.True(c.Paused);
    }

    [Theory]
    [InlineData(1, 0f, false)]   // duration 0
    [InlineData(1, 3f, true)]    // type 1 without a slider
    [InlineData(0, 3f, true)]    // type 0 without an end function
    public void A_start_without_what_it_needs_changes_nothing(int type, float duration, bool missing)
    {
        LuaCountDown c = _go.AddComponent<LuaCountDown>();
        if (!missing)
            _go.AddComponent<Slider>();
        // The third row fails through the null end function; the missing slider doesn't matter to
        // type 0.
        c.SetData(type, true, type == 0 ? null : _ => _calls.Add("end"), null);
        c.StartCountDown(duration, 0f, 0);
        Assert.True(c.Paused);
    }

    [Fact]
    public void Stop_writes_zero_time_on_a_text()
    {
        LuaCountDown c = Make(3, true, typeof(Text));
        c.StartCountDown(3700f, 0f, 0);
        c.Step(0.5f);
        // 3700 - 0.5 leaves 3699 whole seconds: 3600 + 60 + 39, or 01:01:39.
        Assert.Equal("01:01:39", _go.GetComponent<Text>()!.text);
        c.StopCountDown();
        Assert.Equal("00:00:00", _go.GetComponent<Text>()!.text);
        Assert.True(c.Paused);
    }

    [Fact]
    public void The_clock_text_is_written_again_after_something_else_wrote_it_within_the_same_second()
    {
        LuaCountDown c = Make(3, true, typeof(Text));
        Text text = _go.GetComponent<Text>()!;
        c.StartCountDown(10f, 0f, 0);
        c.Step(0.1f);
        Assert.Equal("00:00:09", text.text);
        text.text = "paused";
        // 9.8 s left still reads as 9, the same text as the step before, yet it must replace
        // "paused". Skipping the write because the second hasn't changed would leave the foreign
        // text standing.
        c.Step(0.1f);
        Assert.Equal("00:00:09", text.text);
        c.StopCountDown();
        // The new run begins with the same second the last one showed, after the stop wrote zero
        // over it.
        c.StartCountDown(10f, 0f, 0);
        c.Step(0.1f);
        Assert.Equal("00:00:09", text.text);
    }

    [Fact]
    public void The_value_mode_moves_the_slider_to_its_target_and_a_passed_target_ends_at_once()
    {
        LuaCountDown c = Make(1, true, typeof(Slider));
        Slider slider = _go.GetComponent<Slider>()!;
        slider.value = 0.5f;
        c.StartValueCountDown(0.5f, 1f, 0f);   // the current value: ignored
        Assert.True(c.Paused);
        c.StartValueCountDown(0.8f, 1f, 0f);
        // The slider moves by 1 per second whatever the distance: 0.5 + 0.1 = 0.6. The next step
        // would reach 0.9 and is held at the target 0.8, which is also the value handed to the end
        // function.
        c.Step(0.1f);
        Assert.Equal(0.6f, slider.value, 4);
        c.Step(0.3f);
        Assert.Equal(0.8f, slider.value, 4);
        Assert.Equal("end 0.8", _calls.Last());
        Assert.True(c.Paused);

        c.StartValueCountDown(0.2f, 1f, 0f);   // lower, while rising: ends on the first frame
        c.Step(0.01f);
        Assert.Equal(0.2f, slider.value, 4);
        Assert.Equal("end 0.2", _calls.Last());

        c.StartCountDown(2f, 0f, 0);            // a time run after a value run shows progress, not the old target
        c.Step(1f);
        Assert.Equal(0.5f, slider.value, 4);
    }
}
