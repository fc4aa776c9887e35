/*
 * Plays short generated clips through the video player and checks which events it raises, in what
 * order and how often. Tests create their player with Player, whose handlers write "end" or
 * "error" into _events. They then step frames until the awaited entry or texture appears, and some
 * step further to show that nothing more follows. The engine state and the decoder path are
 * static, so the constructor and Dispose put them back around each test.
 */
namespace Engine.Tests.Video;

/// <summary>
/// The video player over real tiny files: frames reach the texture, the end event, looping, a file that cannot be
/// opened, and the path without a decoder. The file tests do nothing on a machine without ffmpeg.
/// </summary>
public sealed class VideoPlayerTests : IDisposable
{
    /// <summary>
    /// Filled by the handlers that Player attaches. xUnit makes a new instance for each test, so it
    /// starts empty.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// The log is cleared too, because several tests count its error entries.
    /// </summary>
    public VideoPlayerTests()
    {
        Runtime.Reset();
        Debug.Clear();
    }

    public void Dispose()
    {
        // One test points this static path at a missing program. Restoring it here works even when
        // that test fails, so later tests find the decoder.
        VideoPlayer.decoderPath = "ffmpeg";
        Runtime.Reset();
    }

    private VideoPlayer Player(string url, bool loop = false, bool enabled = true)
    {
        var go = new GameObject("Video");
        // The object stays inactive until the url, the flags and both handlers are set. Activating
        // it is what starts an enabled player, so no event can be missed.
        go.SetActive(false);
        VideoPlayer p = go.AddComponent<VideoPlayer>();
        p.source = VideoSource.Url;
        p.url = url;
        p.isLooping = loop;
        p.enabled = enabled;
        p.loopPointReached += _ => _events.Add("end");
        p.errorReceived += (_, _) => _events.Add("error");
        go.SetActive(true);
        return p;
    }

    [VideoFact]
    public void A_short_file_shows_its_frames_then_raises_the_end_event_once_and_stops()
    {
        string file = TestVideos.Pattern;
        VideoPlayer p = Player(file);
        Assert.True(p.isPlaying);
        Assert.True(TestVideos.StepUntil(() => _events.Count > 0), "the end event came");
        Assert.Equal(new[] { "end" }, _events);
        Assert.False(p.isPlaying);
        // The last picture stays on the texture after playback has stopped.
        Assert.NotNull(p.texture);
        Assert.Equal((64, 48), (p.texture!.width, p.texture.height));
        // Frames are numbered from zero, so the fifth is 4.
        Assert.Equal(4, p.frame);   // five frames of a tenth of a second
        // Ten steps of 0.05 s last as long as the whole clip, time enough for an unwanted second
        // pass to show itself.
        for (int i = 0; i < 10; i++)
            Runtime.Step(0.05f);
        Assert.Single(_events);
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Error);
    }

    [VideoFact]
    public void A_looping_file_raises_the_end_event_each_pass_and_goes_on()
    {
        string file = TestVideos.Pattern;
        VideoPlayer p = Player(file, loop: true);
        Assert.True(TestVideos.StepUntil(() => _events.Count >= 2), "two passes ended");
        Assert.True(p.isPlaying);
        Assert.All(_events, e => Assert.Equal("end", e));
    }

    [VideoFact]
    public void A_disabled_player_waits_and_enabling_plays_it()
    {
        string file = TestVideos.Pattern;
        VideoPlayer p = Player(file, enabled: false);
        // A frame passes first, to show that an active object with a disabled player does not
        // start by itself.
        Runtime.Step(0.1f);
        Assert.False(p.isPlaying);
        p.enabled = true;
        Assert.True(p.isPlaying);
        Assert.True(TestVideos.StepUntil(() => p.texture != null), "frames came");
        p.enabled = false;
        Assert.False(p.isPlaying);
        Runtime.Step(0.1f);
        // Being stopped by disabling does not count as reaching the end.
        Assert.Empty(_events);
    }

    [VideoFact]
    public void A_file_that_cannot_be_opened_is_reported_once_and_raises_no_end_event()
    {
        // The fresh GUID makes sure that no such file exists.
        VideoPlayer p = Player(Path.Combine(Path.GetTempPath(), "no-such-video-" + Guid.NewGuid() + ".mp4"));
        Assert.True(TestVideos.StepUntil(() => _events.Count > 0), "the error came");
        for (int i = 0; i < 10; i++)
            Runtime.Step(0.05f);
        Assert.Equal(new[] { "error" }, _events);
        Assert.False(p.isPlaying);
        Assert.Single(Debug.Entries, e => e.Type == LogType.Error && e.Text.Contains("cannot play", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_the_decoder_one_clear_error_is_logged_and_the_end_event_comes_in_the_first_frame(bool loop)
    {
        VideoPlayer.decoderPath = "/nonexistent/bin/ffmpeg";
        VideoPlayer p = Player("agent/login_show.mp4", loop);
        // Nothing is raised while the object is being activated. The event waits for the first
        // frame, so a caller has time to attach handlers.
        Assert.Empty(_events);
        Runtime.Step(0.1f);
        Assert.Equal(new[] { "end" }, _events);
        Assert.False(p.isPlaying);
        for (int i = 0; i < 5; i++)
            Runtime.Step(0.1f);
        // Looping makes no difference here: without a decoder there is one end event, not one for
        // each pass.
        Assert.Single(_events);
        string error = Assert.Single(Debug.Entries, e => e.Type == LogType.Error).Text;
        Assert.Contains("not installed", error);
        Assert.Contains("agent/login_show.mp4", error);
    }
}
