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
        Assert.Equal(0.5f, clip.length);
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
        Time.timeScale = 0f;
        source.Play();
        Steps(6, 0.1f);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0.59f, 0.61f);
        Steps(5, 0.1f);
        Assert.False(source.isPlaying);

        source.loop = true;
        source.Play();
        Steps(15, 0.1f);
        Assert.True(source.isPlaying);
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
        source.enabled = true;
        source.clip = AudioClip.Create("b", 16000, 1, 16000, false);
        Assert.False(source.isPlaying);
    }
}
