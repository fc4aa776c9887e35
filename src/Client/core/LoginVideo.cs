using Engine;

namespace Client;

/// <summary>
/// The videos of the log-in screen, driven by the scripts: an intro that plays once and a background that loops,
/// both engine video players on the object named "UICamera", drawn over that camera's view, covering it (cropped as
/// needed), from the packaged root's "agent/login_show.mp4" and "agent/login_bg.mp4". When the intro ends (its end
/// event, or <see cref="StopShow"/>) the background starts, the scripts' callback gets "", and 0.1 s later the intro
/// player that ended is destroyed. Each <see cref="Prepare"/> adds new players. A member that needs a player does
/// nothing without one. Main thread only.
/// </summary>
public class LoginVideo
{
    public const string ShowVideo = "agent/login_show.mp4";
    public const string BgVideo = "agent/login_bg.mp4";
    public const string CameraObject = "UICamera";

    /// <summary>Seconds between the end of the intro and the destruction of its player.</summary>
    public const float DestroyDelay = 0.1f;

    private static VideoPlayer? m_loginShow;
    private static VideoPlayer? m_loginBg;
    private static LoginVideoCallback? m_callback;

    static LoginVideo() => Runtime.Resetting += () =>
    {
        m_loginShow = null;
        m_loginBg = null;
        m_callback = null;
    };

    /// <summary>The intro player, or null (tests and diagnostics).</summary>
    internal static VideoPlayer? ShowPlayer => Engine.Object.IsAlive(m_loginShow) ? m_loginShow : null;

    /// <summary>The background player, or null.</summary>
    internal static VideoPlayer? BgPlayer => Engine.Object.IsAlive(m_loginBg) ? m_loginBg : null;

    /// <summary>Adds the intro and the background player, both disabled.</summary>
    public static void Prepare()
    {
        m_loginShow = AddPlayer(ShowVideo, false, false);
        if (m_loginShow != null)
            m_loginShow.loopPointReached += OnShowEnd;
        m_loginBg = AddPlayer(BgVideo, true, false);
    }

    /// <summary>Adds only the background player, disabled.</summary>
    public static void PrepareBg() => m_loginBg = AddPlayer(BgVideo, true, false);

    public static void PlayShow()
    {
        if (ShowPlayer is { } show)
            show.enabled = true;
    }

    /// <summary>Plays the background; without a player one is added and plays at once.</summary>
    public static void PlayBg()
    {
        if (BgPlayer is { } bg)
            bg.enabled = true;
        else
            m_loginBg = AddPlayer(BgVideo, true, true);
    }

    /// <summary>Stops the intro and runs its end handling.</summary>
    public static void StopShow()
    {
        if (ShowPlayer is not { } show)
            return;
        show.Stop();
        OnShowEnd(show);
    }

    /// <summary>Stops the background, destroys its player and forgets it.</summary>
    public static void StopBg()
    {
        if (BgPlayer is not { } bg)
            return;
        bg.Stop();
        Engine.Object.Destroy(bg);
        m_loginBg = null;
    }

    public static void SetBgAlpha(float a)
    {
        if (BgPlayer is { } bg)
            bg.targetCameraAlpha = a;
    }

    public static void SetCallback(LoginVideoCallback? callback) => m_callback = callback;

    /// <summary>
    /// The end of the intro: the background starts, the scripts are told, and the player that ended (not one a later
    /// Prepare may have made meanwhile) is destroyed after <see cref="DestroyDelay"/>.
    /// </summary>
    private static void OnShowEnd(VideoPlayer ended)
    {
        if (BgPlayer is { } bg)
            bg.enabled = true;
        m_callback?.Invoke("");
        void Drop(float _)
        {
            if (ReferenceEquals(m_loginShow, ended))
                m_loginShow = null;
            if (Engine.Object.IsAlive(ended))
                Engine.Object.Destroy(ended);
        }
        LuaLooper? looper = LuaLooper.GetInstance();
        if (Engine.Object.IsAlive(looper))
            looper!.ScheduleOnce(Drop, DestroyDelay, false);
        else
            Drop(0f);   // no scheduler to wait with: the player goes at once
    }

    private static VideoPlayer? AddPlayer(string file, bool loop, bool enabled)
    {
        GameObject? host = GameObject.Find(CameraObject);
        if (host == null)
        {
            XLog.LogWarning("LoginVideo: no object named " + CameraObject + "; the video " + file + " is not played");
            return null;
        }
        VideoPlayer player = host.AddComponent<VideoPlayer>();
        player.enabled = enabled;
        player.source = VideoSource.Url;
        player.url = ResourceManager.GetInstance().localPath + file;
        player.renderMode = VideoRenderMode.CameraNearPlane;
        player.targetCamera = host.GetComponent<Camera>();
        player.aspectRatio = VideoAspectRatio.FitOutside;
        player.waitForFirstFrame = false;
        player.isLooping = loop;
        return player;
    }
}
