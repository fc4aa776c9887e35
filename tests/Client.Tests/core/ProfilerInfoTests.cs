/*
 * Drives ProfilerInfo with a fake clock and a fake heap size and reads back the two text fields it
 * fills. The constructor replaces the static Services delegates and wires the component, Frames
 * steps the engine and moves the clock, and Dispose puts the real sources back for later tests.
 */
using Engine;

namespace Client.Tests.Core;

/// <summary>The profiler overlay on a fake clock and a given Lua heap size.</summary>
public sealed class ProfilerInfoTests : IDisposable
{
    private float _now = 10f;
    private long _heap;
    private readonly ProfilerInfo _profiler;

    public ProfilerInfoTests()
    {
        Runtime.Reset();
        Services.RealTime = () => _now;
        Services.LuaMemory = () => _heap;
        var go = new GameObject("Profiler");
        _profiler = go.AddComponent<ProfilerInfo>();
        _profiler.FpsText = new GameObject("Fps").AddComponent<Text>();
        _profiler.LuaMemText = new GameObject("Mem").AddComponent<Text>();
    }

    public void Dispose()
    {
        Services.RealTime = () => Time.realtimeSinceStartup;
        Services.LuaMemory = () => LuaStack.GetLuaMemory();
        Runtime.Reset();
    }

    private void Frames(int n, float dt)
    {
        for (int i = 0; i < n; i++)
        {
            Runtime.Step(dt);
            // The clock moves after the step, so the first frame still sees 10 and the sixth sees
            // 10 + 5 * dt.
            _now += dt;
        }
    }

    /// <summary>
    /// One MiB is 1048576 bytes: 1572864 gives 1.5, and 1000000 gives 0.95367432, shown as
    /// 0.9536743.
    /// </summary>
    [Theory]
    [InlineData(1572864L, "LM:1.5")]
    [InlineData(0L, "LM:0")]
    [InlineData(1000000L, "LM:0.9536743")]
    public void The_heap_is_shown_in_MiB_with_seven_significant_digits(long bytes, string text)
    {
        _heap = bytes;
        Frames(8, 0.125f);
        Assert.Equal(text, _profiler.LuaMemText!.text);
    }

    [Fact]
    public void The_frame_rate_is_measured_over_more_than_half_a_second_of_real_time()
    {
        Frames(1, 0.125f);     // the first frame takes the start time
        Frames(4, 0.125f);     // exactly 0.5 s later: not yet
        Assert.Equal("", _profiler.FpsText!.text ?? "");
        Frames(1, 0.125f);     // six frames in 0.625 s
        // 6 / 0.625 = 9.6.
        Assert.Equal(9.6f, _profiler.Fps, 4);
        Assert.StartsWith("FPS:", _profiler.FpsText.text);
        Assert.Equal(ProfilerInfo.Format(_profiler.Fps), _profiler.FpsText.text[4..]);
    }
}
