/*
 * Drives MotionBlend's commands by state number and checks their boolean answers as well as what
 * the clip animation then does. The constructor prepares a time scale, a LuaLooper and one
 * character for each test case, and Dispose puts the shared engine state back. Tests that need
 * another table, or no animation at all, build a second character through the same helper. Effects
 * that take time are seen only after Step; the others are read straight after the call.
 */
using Engine;

namespace Client.Tests.Render;

/// <summary>
/// Action states on the engine's clip animation: clips idle, run and attack (1 s each, moving local x), the
/// three-state blend table of <see cref="MotionFixture"/> (1 idle 0.2 s, 2 run 0.3 s, 3 attack 0.5 s), the
/// scheduler as a component and a time scale of 0.5 (frames of 0.125 s real time, 0.0625 s game time).
/// </summary>
public sealed class MotionBlendTests : IDisposable
{
    private readonly Engine.Animation _anim;
    private readonly MotionBlend _mb;
    private readonly LuaLooper _looper;

    /// <summary>
    /// xUnit creates a new instance for each test case, so no clip, timer or weight carries over
    /// from one case to the next.
    /// </summary>
    public MotionBlendTests()
    {
        Client.Tests.Core.ClientTestEnvironment.ResetAll();
        Time.timeScale = MotionFixture.TimeScale;
        _looper = new GameObject("looper").AddComponent<LuaLooper>();
        (_anim, _mb) = Character(MotionFixture.Table);
    }

    public void Dispose()
    {
        // The time scale is static, so leaving it at 0.5 would slow the game time of tests that
        // run later.
        Time.timeScale = 1f;
        Client.Tests.Core.ClientTestEnvironment.ResetAll();
    }

    /// <summary>
    /// Builds the character while its object is inactive, so that the blend component wakes only
    /// once its table and clips are in place. With withAnimation false the returned animation is
    /// null despite its type, so such callers must discard it.
    /// </summary>
    private static (Engine.Animation, MotionBlend) Character(string table, bool withAnimation = true)
    {
        var go = new GameObject("knight");
        go.SetActive(false);
        Engine.Animation? anim = null;
        if (withAnimation)
        {
            anim = go.AddComponent<Engine.Animation>()!;
            anim.playAutomatically = false;
            foreach (string name in new[] { "idle", "run", "attack" })
            {
                var clip = new AnimationClip { name = name, wrapMode = name == "attack" ? WrapMode.Once : WrapMode.Loop };
                // Equal tangents of 4 make the curve a straight line, x = 4t, so the position
                // tells the sampled time: 0.5 s gives 2 and the end gives 4.
                clip.SetCurve("", typeof(Transform), "localPosition.x",
                    new AnimationCurve(new Keyframe(0f, 0f, 4f, 4f), new Keyframe(1f, 4f, 4f, 4f)));
                anim.AddClip(clip, name);
            }
        }
        var mb = go.AddComponent<MotionBlend>()!;
        mb.textAsset = new TextAsset(table);
        go.SetActive(true);
        return (anim!, mb);
    }

    /// <summary>
    /// 0.125 is exact in binary, so summed frame times can be compared without a tolerance.
    /// </summary>
    private static void Step() => Runtime.Step(0.125f);

    public static TheoryData<string, Func<MotionBlend, int, bool>> Commands => new()
    {
        { "Play", (m, s) => m.Play(s) },
        { "CrossFade", (m, s) => m.CrossFade(s) },
        { "PlayNewAction", (m, s) => m.PlayNewAction(s, 0.5f, 1f) },
        { "CrossFadeNewAction", (m, s) => m.CrossFadeNewAction(s, 0.1f) },
        { "CrossFadeNewActionWithBlend", (m, s) => m.CrossFadeNewActionWithBlend(s, 0.1f, 0.2f) },
        { "SetActionSpeed", (m, s) => m.SetActionSpeed(s, 2f) },
        { "SetActionNormalizedTime", (m, s) => m.SetActionNormalizedTime(s, 0.5f) },
        { "CrossFadeWithSpeed", (m, s) => m.CrossFadeWithSpeed(s, 2f, false) },
        { "CrossFadeWithNormalizedTime", (m, s) => m.CrossFadeWithNormalizedTime(s, 0.5f) },
        { "PlayQueued", (m, s) => m.PlayQueued(s, 2, false, 0f) },
        { "CrossFadeQueued", (m, s) => m.CrossFadeQueued(s, 2, false, 0f) },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_missing_state_or_animation_answers_false_and_a_known_state_true(string name, Func<MotionBlend, int, bool> command)
    {
        Assert.False(command(_mb, 9), name);
        Assert.True(command(_mb, 3), name);
        var (_, bare) = Character(MotionFixture.Table, withAnimation: false);
        Assert.False(command(bare, 3), name);
    }

    [Theory]
    [InlineData("Play", true)]
    [InlineData("CrossFade", true)]
    [InlineData("PlayNewAction", false)]
    [InlineData("SetActionSpeed", false)]
    [InlineData("CrossFadeNewActionWithBlend", false)]
    public void With_a_table_naming_a_clip_the_animation_lacks_only_the_plain_commands_answer_true(string name, bool expected)
    {
        var (anim, mb) = Character("{\"list\":[{\"state\":5,\"action\":\"swim\",\"blendValue\":0.2}]}");
        // Attribute arguments can't hold delegates, so the row carries a name and the delegate is
        // looked up in Commands.
        Func<MotionBlend, int, bool> command = Commands.Single(r => (string)r[0] == name)[1] as Func<MotionBlend, int, bool> ?? throw new();
        Assert.Equal(expected, command(mb, 5));
        // A true answer here doesn't mean that anything started: nothing plays in any of the
        // cases.
        Assert.False(anim.isPlaying);
    }

    // A cross-fade to attack after one frame of 0.0625 s game time: the weight shows the length used.
    [Theory]
    [InlineData(-1f, 0.0625f / 0.5f)]
    [InlineData(0.25f, 0.0625f / 0.25f)]
    [InlineData(0f, 1f)]
    public void A_negative_length_takes_the_tables_length_and_zero_cuts_at_once(float length, float weight)
    {
        _mb.Play(1);
        Step();
        // The -1 row calls the overload without a length, so attack's 0.5 s from the table
        // applies: 0.0625 / 0.5 = 0.125.
        Assert.True(length == -1f ? _mb.CrossFade(3) : _mb.CrossFade(3, length));
        Step();
        Assert.Equal(weight, _anim["attack"]!.weight, 3);
    }

    [Fact]
    public void Cross_fade_with_speed_while_the_clip_plays_changes_only_its_speed()
    {
        _mb.Play(2);
        Step();
        Step();
        float time = _anim["run"]!.time;
        Assert.True(_mb.CrossFadeWithSpeed(2, 2f, false));
        // No frame runs between the call and this check, so an unchanged time proves the clip was
        // not restarted.
        Assert.Equal((2f, time), (_anim["run"]!.speed, _anim["run"]!.time));
        Assert.False(_mb.CrossFadeWithSpeed(7, 2f, false));
    }

    [Fact]
    public void New_actions_set_the_clips_time_and_speed_and_sampling_clamps_to_the_end_and_stops()
    {
        Assert.True(_mb.PlayNewAction(2, 0.25f, 3f));
        Assert.Equal((0.25f, 3f, true), (_anim["run"]!.normalizedTime, _anim["run"]!.speed, _anim.IsPlaying("run")));

        _mb.SampleAnimation(3, 1.7f);
        Assert.False(_anim.isPlaying);
        // 1.7 lies past the end and clamps to it, where x is 4.
        Assert.Equal(4f, _anim.transform.localPosition.x, 3);
    }

    [Fact]
    public void A_queued_play_while_the_clip_plays_and_only_if_not_playing_does_nothing()
    {
        _mb.Play(3);
        int states = _anim.states.Count;
        Assert.True(_mb.PlayQueued(3, 2, true, 0f));
        // The command answers true even when it skips the play; the unchanged state count shows
        // that nothing was queued.
        Assert.Equal(states, _anim.states.Count);
        Assert.True(_mb.PlayQueued(1, 2, true, 0f));
        Assert.Contains(_anim.states, s => s.enabled && s.clip.name == "idle");
    }

    [Fact]
    public void A_queued_play_with_an_interval_repeats_on_real_time_until_stopped_and_resumes_a_full_interval_later()
    {
        var fired = new List<float>();
        float t = 0f;
        void Run(float until)
        {
            for (float end = t + until; t < end - 1e-4f;)
            {
                Step();
                t += 0.125f;
                if (_anim.isPlaying)
                {
                    fired.Add(t);
                    // Idle loops, so it must be stopped after each hit, or every later frame would
                    // count as a new play.
                    _anim.Stop();
                }
            }
        }
        Assert.True(_mb.PlayQueued(1, 2, false, 1.5f));
        Assert.False(_anim.isPlaying);
        Run(5f);
        // The first play comes one frame after the 1.5 s interval, then every 12 frames (12 ×
        // 0.125 = 1.5). Counted in game time the gaps would be 3 s.
        Assert.Equal([1.625f, 3.125f, 4.625f], fired);

        fired.Clear();
        _mb.Stop();
        Run(3f);
        Assert.Empty(fired);
        _mb.StopMotionTimer(false);
        Run(3f);
        // The clock stands at 8 s when the timer resumes, so plays fall at 8 + 1.5 and 9.5 + 1.5.
        Assert.Equal([9.5f, 11f], fired);

        // The key is read before the component is destroyed, to find its timer in the looper
        // afterwards. No frame runs in between, and the entry must still be listed, marked
        // expired.
        int key = Assert.Single(_mb.MotionTimerKeys);
        Engine.Object.DestroyImmediate(_mb);
        Assert.True(_looper.Timers.Single(x => x.key == key).isExpire);
    }
}
