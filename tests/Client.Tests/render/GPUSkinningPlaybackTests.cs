/*
 * Checks what a playing character hands to the shader over time: its frame number, cross-fade
 * data, events and joints. Advance of the fixture moves a package by a time step, after which the
 * tests read the player's InstanceData. Looping clips without individual difference follow the
 * clock of their package, so its characters share a frame, while a once clip starts from its own
 * beginning. The clips are "idle" (0), "attack" (1) and "run" (2).
 */
using Engine;

namespace Client.Tests.Render;

public sealed class GPUSkinningPlaybackTests : IDisposable
{
    private readonly SkinningFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Makes a single character in its own package; clip 1, the default here, plays once and holds
    /// its last frame.
    /// </summary>
    private GPUSkinningPlayerMono Hero(out GPUSkinningPlayerResources res, int clip = 1, GPUSkinningAnimEvent[]? events = null)
    {
        (GPUSkinningAnimation anim, TextAsset raw) = SkinningFixture.Animation("A", "hero_gs", events: events);
        GPUSkinningPlayerMono mono = _fx.Character("hero", anim, raw, clip);
        res = mono.Player!.Resources;
        return mono;
    }

    [Fact]
    public void A_once_clip_shows_0_12_24_then_holds_29_and_replays_on_Play()
    {
        GPUSkinningPlayer p = Hero(out GPUSkinningPlayerResources res).Player!;
        var frames = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            _fx.Advance(res, 0.4f);
            frames.Add(p.InstanceData!.instanceFrameNormalData.x);
        }
        // Each step is 0.4 s * 30 fps = 12 frames, but the first one only shows the start. The
        // fourth would reach 36 and is held at the last frame, 29.
        Assert.Equal([0f, 12f, 24f, 29f, 29f], frames);
        Assert.True(p.IsTimeAtTheEndOfLoop);
        Assert.Equal(1f, p.NormalizedTime);
        Assert.Equal(30f * 3, p.InstanceData!.instanceFrameNormalData.y);

        // Play on a once clip that has ended starts it over, and the first step again shows frame
        // 0.
        p.Play("attack");
        _fx.Advance(res, 0.4f);
        Assert.Equal(0f, p.InstanceData!.instanceFrameNormalData.x);
    }

    [Fact]
    public void Default_clip_index_is_clamped_and_Play_of_a_playing_loop_changes_nothing()
    {
        // There are three clips, so index 7 falls back to the last one.
        GPUSkinningPlayer p = Hero(out GPUSkinningPlayerResources res, clip: 7).Player!;
        Assert.Equal("run", p.PlayingClipName);
        p.CrossFade("idle", 0.3f);
        _fx.Advance(res, 0.1f);
        Vector4 before = p.InstanceData!.instanceFrameCrossFadeData;
        // Restarting the clip here would end the running fade and put -1 in x, which marks "no
        // fade". The assertion below shows that the fade goes on.
        p.Play("idle");
        _fx.Advance(res, 0.1f);
        Assert.Equal("idle", p.PlayingClipName);
        Assert.NotEqual(-1f, before.x);
        Assert.NotEqual(-1f, p.InstanceData!.instanceFrameCrossFadeData.x);
    }

    [Fact]
    public void A_cross_fade_starts_at_factor_one_then_rises_and_ends_at_minus_one()
    {
        GPUSkinningPlayer p = Hero(out GPUSkinningPlayerResources res, clip: 0).Player!;
        _fx.Advance(res, 0.2f);
        _fx.Advance(res, 0.1f);
        p.CrossFade("attack", 0.3f);
        var seen = new List<Vector4>();
        for (int i = 0; i < 5; i++)
        {
            _fx.Advance(res, 0.1f);
            seen.Add(p.InstanceData!.instanceFrameCrossFadeData);
        }
        // The first step after CrossFade is not part of the rise: it has fade time 0 in y but
        // factor 1 in z. The factor then goes 1/3, 2/3 as 0.1 s steps count against 0.3 s.
        Assert.Equal(0f, seen[0].y);
        Assert.Equal(1f, seen[0].z);
        Assert.Equal(0.1f / 0.3f, seen[1].z, 4);
        Assert.Equal(0.2f / 0.3f, seen[2].z, 4);
        Assert.True(seen[0].x >= 0 && seen[2].x >= 0);
        // The fourth sample falls right on the end of the fade and is left unchecked; by the fifth
        // the fade is over, with x at -1 and the factor staying at 1.
        Assert.Equal(-1f, seen[4].x);
        Assert.Equal(1f, seen[4].z);
    }

    [Fact]
    public void A_plain_Play_without_any_fade_gives_minus_one_and_factor_zero()
    {
        GPUSkinningPlayer p = Hero(out GPUSkinningPlayerResources res, clip: 0).Player!;
        _fx.Advance(res, 0.1f);
        p.Play("attack");
        _fx.Advance(res, 0.1f);
        // A player that has never faded has factor 0, unlike one whose fade has finished, which
        // keeps 1.
        Assert.Equal(new Vector4(-1f, 0f, 0f, 0f), p.InstanceData!.instanceFrameCrossFadeData);
    }

    [Fact]
    public void Events_fire_once_when_their_frame_is_reached_and_again_on_the_next_loop()
    {
        GPUSkinningPlayer p = Hero(out GPUSkinningPlayerResources res, clip: 0,
            events: [new() { animClipName = "idle", frameIndex = 10, eventId = 42 }]).Player!;
        var fired = new List<int>();
        p.onAnimEvent += (_, id) => fired.Add(id);
        // Twelve steps of 1/30 s pass frame 10 once, and the tiny step after them must not fire it
        // again.
        for (int i = 0; i < 12; i++)
            _fx.Advance(res, 1f / 30);
        _fx.Advance(res, 0.001f);
        Assert.Equal([42], fired);
        // Hidden, the package clock keeps moving and the event comes again on the next loop.
        p.Visible = false;
        // Forty more steps bring the clock to about 1.73 s, near frame 22 of the second loop, so
        // frame 10 is passed exactly once more.
        for (int i = 0; i < 40; i++)
            _fx.Advance(res, 1f / 30);
        Assert.Equal([42, 42], fired);
    }

    [Fact]
    public void The_package_clock_advances_once_a_frame_and_normalized_time_moves_every_looping_character()
    {
        (GPUSkinningAnimation anim, TextAsset raw) = SkinningFixture.Animation("A", "hero_gs");
        GPUSkinningPlayerMono a = _fx.Character("a", anim, raw, 0);
        GPUSkinningPlayerMono b = _fx.Character("b", anim, raw, 0);
        GPUSkinningPlayerResources res = a.Player!.Resources;
        Assert.Same(res, b.Player!.Resources);
        b.Player.Speed = 3f;
        _fx.Advance(res, 0.1f);
        // Two characters were updated, one of them at speed 3, yet the clock moved by 0.1 s only
        // once.
        Assert.Equal(0.1f, res.Time, 5);

        // On a looping clip the setter moves the package's clock: half of 1 s puts both characters
        // on frame 15, even the one with the other speed.
        a.Player.NormalizedTime = 0.5f;
        Assert.Equal(0.5f, res.Time, 5);
        // A step of zero time recomputes the instance data without moving the clock.
        _fx.Advance(res, 0f);
        Assert.Equal(15f, a.Player.InstanceData!.instanceFrameNormalData.x);
        Assert.Equal(15f, b.Player.InstanceData!.instanceFrameNormalData.x);
    }

    [Fact]
    public void Characters_without_individual_difference_show_the_same_frame_every_frame()
    {
        (GPUSkinningAnimation anim, TextAsset raw) = SkinningFixture.Animation("A", "hero_gs");
        GPUSkinningPlayerMono a = _fx.Character("a", anim, raw, 0);
        GPUSkinningPlayerMono b = _fx.Character("b", anim, raw, 0);
        GPUSkinningPlayerResources res = a.Player!.Resources;
        for (int i = 1; i <= 4; i++)
        {
            _fx.Advance(res, 0.1f);
            float fa = a.Player.InstanceData!.instanceFrameNormalData.x;
            // 0.1 s at 30 fps is 3 frames a step, counted from the first step on, unlike a once
            // clip.
            Assert.Equal(3f * i, fa);
            Assert.Equal(fa, b.Player!.InstanceData!.instanceFrameNormalData.x);
        }
    }

    [Fact]
    public void Individual_difference_gives_characters_of_one_package_different_phases()
    {
        (GPUSkinningAnimation anim, TextAsset raw) = SkinningFixture.Animation("A", "hero_gs");
        // Clip 2 uses individual difference. The test asks only for two distinct frames among the
        // four, not for particular phases.
        GPUSkinningPlayerMono[] crowd = Enumerable.Range(0, 4).Select(i => _fx.Character("c" + i, anim, raw, 2)).ToArray();
        _fx.Advance(crowd[0].Player!.Resources, 0.1f);
        Assert.True(crowd.Select(c => c.Player!.InstanceData!.instanceFrameNormalData.x).Distinct().Count() > 1);
    }

    [Fact]
    public void Zero_frame_clips_and_bad_wrap_modes_do_not_bring_down_the_package()
    {
        (GPUSkinningAnimation anim, TextAsset raw) = SkinningFixture.Animation("Z", "z_gs", frames: 1);
        // 0.01 s at 30 fps is less than one frame, so the frame count comes out as zero. The
        // lengths are set before the first character, since registering it decodes the clips.
        anim.lenghtPerClipList = [0.01f, 0.01f, 0.01f];
        GPUSkinningPlayerMono tiny = _fx.Character("tiny", anim, raw, 0);
        GPUSkinningPlayerResources res = tiny.Player!.Resources;
        _fx.Advance(res, 0.1f);
        Assert.Equal(0f, tiny.Player.InstanceData!.instanceFrameNormalData.x);
        Assert.Equal(0f, tiny.Player.NormalizedTime);

        // Set on the decoded clip that the first character is playing. Updating the package must
        // pass over it and still serve the other character; only the time setter throws.
        anim.clips![0].wrapMode = (GPUSkinningWrapMode)5;
        GPUSkinningPlayerMono other = _fx.Character("other", anim, raw, 1);
        _fx.Advance(res, 0.1f);
        _fx.Advance(res, 0.1f);
        Assert.Throws<NotImplementedException>(() => tiny.Player.NormalizedTime = 0.5f);
        Assert.True(other.Player!.IsTimeAtTheEndOfLoop);
    }

    [Fact]
    public void A_cleared_player_ignores_the_effect_setters()
    {
        GPUSkinningPlayer p = Hero(out _).Player!;
        // Clearing drops the instance data, so each setter after it has nothing to write to and
        // must return without throwing or creating new data.
        p.Clear();
        p.SetColor(Color.red);
        p.SetWaterSwitch(1);
        p.SetRenderingActive(false);
        p.SetPause(true);
        Assert.Null(p.InstanceData);
        Assert.Null(p.MotionBlendFile);
    }

    [Fact]
    public void Joints_reuse_template_joints_by_guid_and_follow_the_bone()
    {
        (GPUSkinningAnimation anim, TextAsset raw) = SkinningFixture.Animation("J", "j_gs");
        anim.bones[0].isExposed = true;
        var go = new GameObject("templ");
        var kept = new GameObject("kept").AddComponent<GPUSkinningPlayerJoint>();
        // Carries the guid "b0" with a wrong bone index. Matching goes by guid, so the joint is
        // kept and its index corrected to 0.
        kept.Init(9, "b0");
        kept.transform.SetParent(go.transform, false);
        var stray = new GameObject("stray").AddComponent<GPUSkinningPlayerJoint>();
        // Its index names a real bone but its guid matches none, so this joint is destroyed.
        stray.Init(0, "nope");
        stray.transform.SetParent(go.transform, false);
        var cargo = new GameObject("cargo");
        // What hangs on the discarded joint must survive: it moves up to the character's root and
        // its local position is reset.
        cargo.transform.SetParent(stray.transform, false);
        cargo.transform.localPosition = new Vector3(4, 4, 4);
        var mono = go.AddComponent<GPUSkinningPlayerMono>();
        mono.Init(anim, _fx.Mesh, _fx.Material, raw, null, false);

        Assert.Equal([kept], mono.Player!.Joints!);
        Assert.Equal(0, kept.BoneIndex);
        Assert.False(Engine.Object.IsAlive(stray));
        Assert.Same(go.transform, cargo.transform.parent);
        Assert.Equal(Vector3.zero, cargo.transform.localPosition);

        for (int i = 0; i < 5; i++)
            _fx.Advance(mono.Player.Resources, 1f / 30);
        // Five steps of 1/30 s reach frame 5, in which the exposed bone stands at x = 5.
        Assert.Equal(new Vector3(5, 0, 0), kept.transform.localPosition);
    }
}
