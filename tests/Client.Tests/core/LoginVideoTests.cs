/*
 * Follows the intro and background players of LoginVideo from creation, through the intro's end,
 * to their removal. Time moves only through Frame, which advances the fake clock and the engine
 * together, so delayed destruction can be checked at exact moments. Calls to the script callback
 * are collected in a list. The clock and the decoder path are static, so Dispose restores them for
 * later tests.
 */
using Engine;

namespace Client.Tests.Core;

/// <summary>
/// The log-in videos on a "UICamera" object with the frame scheduler on a fake clock. The intro's end event comes
/// from a player whose decoder is missing, which ends in its first frame.
/// </summary>
public sealed class LoginVideoTests : IDisposable
{
    /// <summary>
    /// The brackets make a call visible even when its text is null or empty: it is then kept as
    /// "[]".
    /// </summary>
    private readonly List<string> _heard = new();
    private float _now;

    public LoginVideoTests()
    {
        Runtime.Reset();
        Debug.Clear();
        // The lambda reads the field at each call, so later changes to _now are seen without
        // setting the clock again.
        Services.RealTime = () => _now;
        new GameObject("GameManager").AddComponent<LuaLooper>();
        new GameObject(LoginVideo.CameraObject).AddComponent<Camera>();
        VideoPlayer.decoderPath = "/nonexistent/bin/ffmpeg";
        LoginVideo.SetCallback(json => _heard.Add("[" + json + "]"));
    }

    public void Dispose()
    {
        VideoPlayer.decoderPath = "ffmpeg";
        Services.RealTime = () => Time.realtimeSinceStartup;
        Runtime.Reset();
    }

    /// <summary>
    /// The clock moves before the step, so code that runs within the step already sees the new
    /// time.
    /// </summary>
    private void Frame(float dt = 0.02f)
    {
        _now += dt;
        Runtime.Step(dt);
    }

    [Fact]
    public void Prepare_adds_both_players_disabled_with_the_log_in_settings()
    {
        LoginVideo.Prepare();
        VideoPlayer show = LoginVideo.ShowPlayer!, bg = LoginVideo.BgPlayer!;
        Assert.Same(GameObject.Find(LoginVideo.CameraObject), show.gameObject);
        Assert.Equal((false, false), (show.enabled, bg.enabled));
        Assert.EndsWith("agent/login_show.mp4", show.url);
        Assert.EndsWith("agent/login_bg.mp4", bg.url);
        Assert.Equal((false, true), (show.isLooping, bg.isLooping));
        Assert.All(new[] { show, bg }, p =>
        {
            Assert.Equal(VideoSource.Url, p.source);
            Assert.Equal(VideoAspectRatio.FitOutside, p.aspectRatio);
            Assert.False(p.waitForFirstFrame);
            Assert.Same(show.GetComponent<Camera>(), p.targetCamera);
        });
        // A frame with both players disabled must not end the intro: a disabled player does not
        // play, so nothing is heard.
        Frame();
        Assert.Empty(_heard);
    }

    [Fact]
    public void StopShow_before_PlayShow_starts_the_background_tells_the_scripts_and_destroys_the_intro_later()
    {
        LoginVideo.Prepare();
        VideoPlayer show = LoginVideo.ShowPlayer!;
        LoginVideo.StopShow();
        Assert.True(LoginVideo.BgPlayer!.enabled);
        Assert.Equal(new[] { "[]" }, _heard);
        // The intro outlives StopShow by a delay: it is alive after 0.05 + 0.05 = 0.10 seconds and
        // gone once 0.16 is passed and one more frame has run.
        Frame(0.05f);
        Frame(0.05f);
        Assert.True(Engine.Object.IsAlive(show));
        Frame(0.06f);
        Frame();
        Assert.False(Engine.Object.IsAlive(show));
        Assert.Null(LoginVideo.ShowPlayer);
    }

    [Fact]
    public void The_end_handling_destroys_the_intro_that_ended_not_one_prepared_meanwhile()
    {
        LoginVideo.Prepare();
        VideoPlayer first = LoginVideo.ShowPlayer!;
        LoginVideo.PlayShow();
        Frame();   // the intro ends (no decoder here)
        Assert.Equal(new[] { "[]" }, _heard);
        Assert.True(LoginVideo.BgPlayer!.enabled);
        // Prepared within the delay, while the first intro still awaits destruction. The handler
        // must therefore hold on to the player that ended; going by ShowPlayer would destroy the
        // second one.
        LoginVideo.Prepare();
        VideoPlayer second = LoginVideo.ShowPlayer!;
        // These frames add 0.32 seconds, well past the delay that the StopShow test measures.
        Frame(0.15f);
        Frame(0.15f);
        Frame();
        Assert.False(Engine.Object.IsAlive(first));
        Assert.True(Engine.Object.IsAlive(second));
        Assert.Same(second, LoginVideo.ShowPlayer);
    }

    [Fact]
    public void PlayBg_without_Prepare_makes_a_background_that_plays_at_once()
    {
        // Unlike the player from Prepare, which starts disabled, this one is created enabled.
        LoginVideo.PlayBg();
        VideoPlayer bg = LoginVideo.BgPlayer!;
        Assert.True(bg.enabled);
        Assert.True(bg.isPlaying);
        Assert.True(bg.isLooping);
        LoginVideo.SetBgAlpha(0.25f);
        Assert.Equal(0.25f, bg.targetCameraAlpha);
        LoginVideo.StopBg();
        // Destruction is checked only after a frame has run.
        Frame();
        Assert.False(Engine.Object.IsAlive(bg));
        Assert.Null(LoginVideo.BgPlayer);
    }

    [Fact]
    public void Members_that_need_a_player_do_nothing_without_one()
    {
        // The camera is present but Prepare has not run, so neither player exists. Nothing may be
        // heard, added to the camera or logged as an error.
        LoginVideo.SetBgAlpha(0.5f);
        LoginVideo.StopBg();
        LoginVideo.StopShow();
        LoginVideo.PlayShow();
        Frame();
        Assert.Empty(_heard);
        Assert.Empty(GameObject.Find(LoginVideo.CameraObject)!.GetComponents<VideoPlayer>());
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void Without_the_camera_object_nothing_is_added_and_nothing_fails()
    {
        // DestroyImmediate removes the object at once, so the calls right after it already find no
        // camera.
        Engine.Object.DestroyImmediate(GameObject.Find(LoginVideo.CameraObject)!);
        LoginVideo.Prepare();
        LoginVideo.PlayBg();
        LoginVideo.PlayShow();
        LoginVideo.StopShow();
        Assert.Null(LoginVideo.ShowPlayer);
        Assert.Null(LoginVideo.BgPlayer);
        Assert.Empty(_heard);
    }
}
