/*
 * Drives a Lua-bound audio source through its fade-in and fade-out members and reads volume, loop
 * flag and play state back from the engine object. Each test gets its own host and source, sends
 * Lua calls through the host, then steps frames of 0.02 s. The host sets linear easing, so
 * expected volumes are plain proportions of the elapsed time.
 */
using Engine;

namespace Client.Tests.Lua.Extensions;

/// <summary>Music that fades in on start and out on stop, over a 10 s clip on the virtual clock.</summary>
public sealed class AudioExtensionTests : IDisposable
{
    private readonly ExtensionHost _h = new();
    private readonly AudioSource _source;

    public AudioExtensionTests()
    {
        _source = new GameObject("music").AddComponent<AudioSource>();
        _source.clip = AudioClip.Create("tune", 441000, 1, 44100, false);
        _h.Global("audio", _source);
        Debug.Clear();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The columns after the call are the volume and loop flag before any frame, the seconds
    /// stepped, and the volume then. A 2 s fade to 1 reads 0.5 after 1 s.
    /// </summary>
    [Theory]
    [InlineData("audio:PlayGrowUp(0, true, 0.8)", 0.8f, true, 0f, 0.8f)]
    [InlineData("audio:PlayGrowUp(2, false, 1)", 0f, false, 2.02f, 1f)]
    [InlineData("audio:PlayGrowUp(2, false, 1)", 0f, false, 1f, 0.5f)]
    public void A_silent_source_starts_at_the_volume_or_fades_up_to_it(string call, float startVolume, bool loop, float after, float volume)
    {
        _source.volume = 0.3f;
        _h.Run(call);
        Assert.True(_source.isPlaying);
        Assert.Equal((startVolume, loop), (_source.volume, _source.loop));
        ExtensionHost.Step(after);
        Assert.Equal(volume, _source.volume, 2);
    }

    [Fact]
    public void On_a_playing_source_only_the_loop_flag_changes_and_a_running_fade_goes_on()
    {
        _h.Run("audio:PlayGrowUp(2, false, 1)");
        ExtensionHost.Step(1f);
        // If the second call were obeyed in full, the volume would jump to 0.2.
        _h.Run("audio:PlayGrowUp(0, true, 0.2)");
        Assert.True(_source.loop);
        Assert.Equal(0.5f, _source.volume, 2);
        ExtensionHost.Step(1.1f);
        Assert.Equal(1f, _source.volume, 2);
    }

    [Fact]
    public void Stopping_during_a_fade_in_fades_the_present_volume_out_and_then_stops()
    {
        _h.Run("audio:PlayGrowUp(2, false, 1)");
        ExtensionHost.Step(1f);
        _h.Run("audio:StopGrowUp(1)");
        ExtensionHost.Step(0.5f);
        // The fade out starts from 0.5, so half of its 1 s leaves 0.25; a fade in still running
        // would show 0.75.
        Assert.Equal(0.25f, _source.volume, 2);
        Assert.True(_source.isPlaying);
        ExtensionHost.Step(0.6f);
        Assert.Equal(0f, _source.volume, 3);
        Assert.False(_source.isPlaying);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_stop_without_fade_is_at_once_and_a_silent_source_is_left_alone()
    {
        _h.Run("audio:PlayGrowUp(0, true, 0.6); audio:StopGrowUp(0)");
        Assert.False(_source.isPlaying);
        Assert.Equal(0.6f, _source.volume, 3);
        _h.Run("audio:StopGrowUp(1)");
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0.6f, _source.volume, 3);
    }

    [Fact]
    public void A_source_destroyed_during_the_fade_out_is_not_touched_at_its_end()
    {
        _h.Run("audio:PlayGrowUp(0, true, 1); audio:StopGrowUp(1)");
        ExtensionHost.Step(0.5f);
        Engine.Object.DestroyImmediate(_source.gameObject);
        // Steps past the moment when the fade out would have stopped the source.
        ExtensionHost.Step(1f);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Empty(ExtensionHost.Errors());
    }
}
