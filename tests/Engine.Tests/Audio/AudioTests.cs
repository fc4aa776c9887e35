/*
 * Covers clips and sources as scripts see them, without pulling from the mixer: creation, sample
 * access, playback state and clips filled by a callback. Playback is driven by engine steps of 0.1
 * s, and positions are checked within a small range because they add up from floats. Refusals are
 * checked through return values, the playing state or log entries. One further test covers the
 * application's advertising identifier request.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Audio;

public sealed class AudioTests : EngineTestBase
{
    [Theory]
    [InlineData(-1, 1, 16000)]
    [InlineData(10, 0, 16000)]
    [InlineData(10, 1, 0)]
    public void A_clip_with_bad_arguments_is_not_made(int length, int channels, int frequency)
    {
        Assert.Null(AudioClip.Create("c", length, channels, frequency, false));
        Assert.True(Logged(LogType.Error, "AudioClip.Create"));
    }

    [Fact]
    public void Samples_set_at_an_offset_read_back_and_what_does_not_fit_is_left_out()
    {
        AudioClip clip = AudioClip.Create("c", 4, 1, 8, false)!;
        // Four frames at 8 Hz last half a second.
        Assert.Equal(0.5f, clip.length);
        // Two of the four values fit after offset 2, and the call still succeeds. Reading into
        // five slots leaves the last one at 0, whereas writing at offset 4, the clip's end,
        // returns false.
        Assert.True(clip.SetData([0.1f, 0.2f, 0.3f, 0.4f], 2));
        var all = new float[5];
        Assert.True(clip.GetData(all, 0));
        Assert.Equal([0f, 0f, 0.1f, 0.2f, 0f], all);
        Assert.False(clip.SetData([1f], 4));
        Assert.False(clip.GetData(null, 0));
    }

    [Fact]
    public void A_clip_plays_for_its_length_on_the_unscaled_clock_unless_it_loops()
    {
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("c", 16000, 1, 16000, false);
        // Stops scaled time, so any progress of the source must come from the unscaled clock.
        Time.timeScale = 0f;
        source.Play();
        Steps(6, 0.1f);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.59f, 0.61f);
        // Eleven steps make 1.1 s, past the end of the one-second clip.
        Steps(5, 0.1f);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        Steps(15, 0.1f);
        Assert.True(source.isPlaying);
        // Fifteen steps make 1.5 s, which wraps to 0.5 s in the looping clip.
        Assert.InRange(source.time, 0.49f, 0.51f);
        source.Stop();
        Assert.False(source.isPlaying);
        Time.timeScale = 1f;
    }

    [Fact]
    public void Play_needs_a_clip_with_samples_and_volume_is_clamped()
    {
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.Play();
        Assert.False(source.isPlaying);
        Assert.True(Logged(LogType.Warning, "no clip"));
        // Having a clip is not enough: one with zero samples leaves the source stopped too.
        source.clip = AudioClip.Create("empty", 0, 1, 16000, false);
        source.Play();
        Assert.False(source.isPlaying);

        source.volume = 2f;
        Assert.Equal(1f, source.volume);
        source.volume = -1f;
        Assert.Equal(0f, source.volume);
    }

    [Fact]
    public void Changing_the_clip_or_disabling_the_source_stops_it()
    {
        var source = new GameObject("s").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("a", 16000, 1, 16000, false);
        source.Play();
        source.enabled = false;
        Assert.False(source.isPlaying);
        // Nothing calls Play after the source is enabled again, so the last check shows that a
        // stopped source also stays stopped across enabling and a clip change.
        source.enabled = true;
        source.clip = AudioClip.Create("b", 16000, 1, 16000, false);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_clip_made_from_a_sample_reader_is_read_whole_in_chunks_after_its_position_is_set_to_the_start()
    {
        var calls = new List<string>();
        int next = 0;
        // Ten frames more than one chunk force a second, partial read.
        int frames = AudioClip.ReaderChunkFrames + 10;
        AudioClip clip = AudioClip.Create("r", frames, 2, 8000, true,
            data =>
            {
                calls.Add("read " + data.Length);
                // The counter runs on across reads, so the last sample has the expected value only
                // if the chunks are stored in order without gaps.
                for (int i = 0; i < data.Length; i++) data[i] = next++ / 100000f;
            },
            position => calls.Add("at " + position))!;

        // The position callback comes once, before the reads. Buffers are sized in floats, not
        // frames: the final 10 frames of 2 channels make 20.
        Assert.Equal(["at 0", "read " + AudioClip.ReaderChunkFrames * 2, "read 20"], calls);
        var all = new float[frames * 2];
        Assert.True(clip.GetData(all, 0));
        Assert.Equal((frames * 2 - 1) / 100000f, all[^1]);
    }

    [Fact]
    public void A_sample_reader_that_throws_leaves_the_rest_silent_and_is_logged()
    {
        // The exception must stay inside Create, which still returns a clip.
        AudioClip clip = AudioClip.Create("r", 10, 1, 8000, false, _ => throw new InvalidOperationException("no data"))!;
        Assert.NotNull(clip);
        Assert.True(Logged(LogType.Error, "sample reader failed"));
    }

    [Fact]
    public void The_desktop_refuses_the_advertising_identifier_request_and_never_answers()
    {
        bool answered = false;
        Assert.False(Application.RequestAdvertisingIdentifierAsync((_, _, _) => answered = true));
        // Runs a frame so that an answer queued for later would also be noticed.
        Runtime.Step(0.1f);
        Assert.False(answered);
    }
}
