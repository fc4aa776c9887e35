/*
 * Checks the component that turns state numbers into clips and fade lengths through a blend table
 * and passes the commands on to the skinned character's player. Most tests give a command and then
 * read the player's clip, speed or fade length. Queued commands with an interval create timers
 * whose keys are kept in MotionTimerKeys; those tests step the fixture's frame loop, which runs
 * them.
 */
using Engine;

namespace Client.Tests.Render;

/// <summary>
/// In the fixture's usual table state 2 is "run" with a fade of 0.3 and state 3 is "attack" with
/// 0.5; state 1 has a fade of 0.2. State 9 is used as one that is not there.
/// </summary>
public sealed class MotionBlendGSTests : IDisposable
{
    private readonly MotionFixture _fx = new();
    private readonly MotionBlend_GS _mb;

    public MotionBlendGSTests() => _mb = _fx.Mono.gameObject.AddComponent<MotionBlend_GS>();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void The_blend_table_is_read_in_order_and_a_repeated_state_stops_the_reading_keeping_the_entries_before()
    {
        var map = new Dictionary<int, MotionBlend.BlendInfo>();
        MotionBlend.ReadBlendTable(MotionFixture.DuplicateTable, map);
        Assert.Equal([1, 2], map.Keys.ToArray());
        Assert.Equal(("run", 0.3f), (map[2].action, map[2].value));

        var partial = new Dictionary<int, MotionBlend.BlendInfo>();
        // Fields missing from an entry take default values: no action gives an empty name, no
        // value gives 0, and no state gives key 0.
        MotionBlend.ReadBlendTable("{\"list\":[{\"state\":5},{\"action\":\"x\"}]}", partial);
        Assert.Equal(("", 0f), (partial[5].action, partial[5].value));
        Assert.Equal("x", partial[0].action);

        var broken = new Dictionary<int, MotionBlend.BlendInfo>();
        // Text that breaks off in the middle leaves the map empty and does not throw.
        MotionBlend.ReadBlendTable("{\"list\":[{\"state\":1,", broken);
        Assert.Empty(broken);
    }

    [Fact]
    public void Commands_on_a_character_whose_table_has_a_repeated_state_work_for_the_entries_before_it()
    {
        // This local fixture, not the field of the class, carries the table with the repeated
        // state. State 4 is not among the entries read from it, 1 and 2, so the command for it
        // answers false.
        using var fx = new MotionFixture(MotionFixture.DuplicateTable);
        var mb = fx.Mono.gameObject.AddComponent<MotionBlend_GS>();
        Assert.True(mb.CrossFade(2));
        Assert.Equal("run", fx.Player.PlayingClipName);
        Assert.False(mb.CrossFade(4));
    }

    // The fade length comes from the target state's entry, whatever state the character is in.
    [Theory]
    [InlineData(1, 2, 0.3f)]
    [InlineData(1, 3, 0.5f)]
    [InlineData(2, 3, 0.5f)]
    [InlineData(3, 1, 0.2f)]
    [InlineData(3, 2, 0.3f)]
    public void A_cross_fade_between_two_states_takes_the_target_states_length(int from, int to, float expected)
    {
        _mb.Play(from);
        Assert.True(_mb.CrossFade(to));
        Assert.Equal(expected, _fx.Player.CrossFadeLength);
    }

    [Theory]
    [InlineData(-1f, 0.5f)]
    [InlineData(-0.01f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1.25f, 1.25f)]
    public void A_negative_length_takes_the_tables_length_and_others_are_used_as_given(float length, float expected)
    {
        // Only a length below zero means "use the table": -0.01 gives attack's 0.5, while 0 is
        // taken as a real length of no fade.
        Assert.True(_mb.CrossFade(3, length));
        Assert.Equal("attack", _fx.Player.PlayingClipName);
        Assert.Equal(expected, _fx.Player.CrossFadeLength);
    }

    public static TheoryData<string, Func<MotionBlend_GS, int, bool>> Commands => new()
    {
        { "CrossFade", (m, s) => m.CrossFade(s) },
        { "PlayNewAction", (m, s) => m.PlayNewAction(s, 0.5f, 1f) },
        { "CrossFadeNewAction", (m, s) => m.CrossFadeNewAction(s, 0.1f) },
        { "CrossFadeNewActionWithBlend", (m, s) => m.CrossFadeNewActionWithBlend(s, 0.1f, 0.2f) },
        { "SetActionSpeed", (m, s) => m.SetActionSpeed(s, 2f) },
        { "SetActionNormalizedTime", (m, s) => m.SetActionNormalizedTime(s, 0.5f) },
        { "CrossFadeWithSpeed", (m, s) => m.CrossFadeWithSpeed(s, 2f, false) },
        { "CrossFadeWithNormalizedTime", (m, s) => m.CrossFadeWithNormalizedTime(s, 0.5f) },
        { "PlayQueued", (m, s) => m.PlayQueued(s, 2, false, 0f) },
        { "CrossFadeQueued", (m, s) => m.CrossFadeQueued(s, 2, false, 1f) },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_state_missing_from_the_table_or_a_cleared_player_answers_false_and_a_known_state_true(string name,
        Func<MotionBlend_GS, int, bool> command)
    {
        Assert.False(command(_mb, 9), name);
        Assert.True(command(_mb, 2), name);
        // Of these commands only CrossFadeQueued is given an interval above 0, so only it leaves a
        // timer. The refused call for state 9 must not have added one either.
        Assert.Equal(name == "CrossFadeQueued" ? 1 : 0, _mb.MotionTimerKeys.Count);
        _fx.Player.Clear();
        Assert.False(command(_mb, 2), name);
    }

    [Fact]
    public void Play_answers_false_even_when_it_starts_the_clip()
    {
        // The result of Play says nothing about success, so callers must look at the player
        // instead.
        Assert.False(_mb.Play(2));
        Assert.Equal("run", _fx.Player.PlayingClipName);
    }

    [Fact]
    public void Cross_fade_with_speed_while_the_clip_plays_changes_only_the_speed_unless_it_may_go_to_itself()
    {
        // 0.7 differs from run's own 0.3, so a fade started again by the next call would show in
        // CrossFadeLength.
        _mb.CrossFade(2, 0.7f);
        Assert.True(_mb.CrossFadeWithSpeed(2, 2f, false));
        Assert.Equal(2f, _fx.Player.Speed);
        Assert.Equal(0.7f, _fx.Player.CrossFadeLength);

        Assert.True(_mb.CrossFadeWithSpeed(3, 1.5f, false));
        Assert.Equal(("attack", 0.5f, 1.5f), (_fx.Player.PlayingClipName, _fx.Player.CrossFadeLength, _fx.Player.Speed));
    }

    [Fact]
    public void PlayNewAction_with_a_time_starts_the_clip_as_without_one_and_uses_the_stored_speed()
    {
        _mb.SetActionSpeed(2, 3f);
        // The player's speed is put back to 1 so that the 3 found afterwards can only come from
        // the speed stored for the state.
        _fx.Player.Speed = 1f;
        Assert.True(_mb.PlayNewAction(2, 0.5f));
        Assert.Equal(("run", 3f), (_fx.Player.PlayingClipName!, _fx.Player.Speed));
    }

    [Fact]
    public void SampleAnimation_clamps_the_time_to_the_end_and_stops_the_current_clip()
    {
        _mb.Play(3);
        // A normalized time of 1.7 is cut to 1. Attack remains the player's clip but no longer
        // plays.
        _mb.SampleAnimation(1, 1.7f);
        Assert.Equal("attack", _fx.Player.PlayingClipName);
        Assert.Equal(1f, _fx.Player.NormalizedTime, 3);
        Assert.False(_fx.Player.IsPlaying);
    }

    [Theory]
    [InlineData(0, false, "idle")]
    [InlineData(2, false, "attack")]
    [InlineData(2, true, "attack")]
    public void A_queued_play_without_interval_acts_at_once_for_mode_2_and_not_for_mode_0(int mode, bool onlyIfNotPlaying, string expected)
    {
        _fx.Player.Play("idle");
        // An interval of 0 creates no timer: mode 2 starts attack during the call, and mode 0
        // leaves idle playing. With onlyIfNotPlaying set, a playing idle does not hold attack
        // back.
        Assert.True(_mb.PlayQueued(3, mode, onlyIfNotPlaying, 0f));
        Assert.Equal(expected, _fx.Player.PlayingClipName);
        Assert.Empty(_mb.MotionTimerKeys);
    }

    /// <summary>Steps 0.125 s frames of real time until <paramref name="until"/>, putting the character back to
    /// idle whenever the queued command has played attack, and answers when (after the call) it did.</summary>
    private List<float> Firings(float until)
    {
        var times = new List<float>();
        // Times count from the start of this call, not from when the command was queued. Steps of
        // 0.125 are exact in binary, so the results can be compared without a tolerance.
        for (float t = 0.125f; t <= until + 1e-4f; t += 0.125f)
        {
            _fx.Step(0.125f);
            if (_fx.Player.PlayingClipName == "attack")
            {
                times.Add(t);
                _fx.Player.Play("idle");
            }
        }
        return times;
    }

    [Fact]
    public void A_queued_play_with_an_interval_repeats_on_real_time_and_Stop_and_resume_pause_it()
    {
        _fx.Player.Play("idle");
        Assert.True(_mb.PlayQueued(3, 2, false, 1.5f));
        Assert.Equal("idle", _fx.Player.PlayingClipName);

        // The first frame only passes over the new timer; then every 1.5 s of real time (3 s of game time at 0.5).
        Assert.Equal([1.625f, 3.125f, 4.625f], Firings(5f));

        // Pausing comes 0.375 s after the last firing, yet the first one after the resume takes a
        // full 1.5 s, so the interval starts over. The timer is not new, so no extra frame is
        // spent passing over it.
        _mb.Stop();
        Assert.Empty(Firings(4f));
        _mb.StopMotionTimer(false);
        Assert.Equal([1.5f, 3.0f], Firings(3f));

        _mb.StopMotionTimer(true);
        Assert.Empty(Firings(2f));
    }

    [Fact]
    public void Repeated_queued_calls_stack_timers_and_destroying_the_component_removes_every_one()
    {
        _mb.PlayQueued(3, 2, false, 1f);
        _mb.CrossFadeQueued(2, 2, true, 2f);
        Assert.Equal(2, _mb.MotionTimerKeys.Count);
        // The keys are copied before the component is destroyed. Its timers are then still in the
        // scheduler's list but marked as expired.
        int[] keys = _mb.MotionTimerKeys.ToArray();

        Engine.Object.DestroyImmediate(_mb);
        Assert.All(keys, k => Assert.True(_fx.Looper.Timers.Single(t => t.key == k).isExpire));
    }

    [Fact]
    public void Without_a_skinned_character_every_command_answers_false()
    {
        // This object has no skinned character to command, so the queued call creates no timer
        // despite its interval, and Stop has to cope with having nothing to pause.
        var bare = new GameObject("bare").AddComponent<MotionBlend_GS>();
        Assert.False(bare.CrossFade(1));
        Assert.False(bare.PlayQueued(1, 2, false, 1f));
        bare.Stop();
        Assert.Empty(bare.MotionTimerKeys);
    }
}
