/*
 * Fills the shell's method table with handlers for the activity, notification, camera, recorder
 * and player classes. DesktopJavaShell runs Add once from its constructor, and its Dispatch later
 * picks a handler by class, name and signature and calls it while holding the shell's lock.
 * Handlers keep their state on the shell or pass work to its device, and a void method returns
 * null. Outcomes the game must hear of, such as a picture, a recording or a quit, go out as engine
 * messages through Reply or Send. An exception in a handler becomes a failed call in Dispatch.
 */
using System.Globalization;
using static Platform.Java.JavaShellClasses;

namespace Platform.Java;

/// <summary>
/// The device side of the desktop shell: the activity's app information, splash, exit, restart and clipboard
/// methods, local notifications, album and camera, voice recorder and voice player.
/// </summary>
internal static class DesktopDeviceMethods
{
    public static void Add(DesktopJavaShell shell, JavaMethodTable m)
    {
        JavaShellSettings s = shell.Settings;

        // Answers the feature level; the version code has its own method, getAppVersionCode.
        m.Add(Activity, "getAppVersion()I", _ => s.FeatureLevel);
        m.Add(Activity, "getAppId()S", _ => s.AppId);
        m.Add(Activity, "getAppVersionName()S", _ => s.VersionName);
        m.Add(Activity, "getAppVersionCode()I", _ => s.VersionCode);
        m.Add(Activity, "getPackageName()S", _ => s.PackageName);
        m.Add(Activity, "getAppName()S", _ => s.AppName);
        // Only a null setting falls back to the id hashed from machine and user name; an empty one
        // is answered as it is.
        m.Add(Activity, "getDeviceId()S", _ => s.DeviceId ?? DesktopJavaShell.StableDeviceId());
        m.Add(Activity, "getBasebandVer()S", _ => s.BasebandVersion);
        m.Add(Activity, "playIntroVideo()Z", _ => s.PlaysIntroVideo);
        m.Add(Activity, "showSplash()V", _ => { shell.SplashHidden = false; return null; });
        m.Add(Activity, "hideSplash()V", _ => { shell.SplashHidden = true; return null; });
        m.Add(Activity, "copyTextToClipboard(S)V", a =>
        {
            string text = (string?)a[0] ?? "";
            shell.ClipboardText = text;
            shell.Device.SetClipboard(text);
            return null;
        });

        // The desktop asks no confirmation: every way out quits at once, by the quit message a shell sends.
        m.Add(Activity, "exitGame()V", _ => Quit(shell));
        m.Add(Activity, "exitApplication()V", _ => Quit(shell));
        // The relaunch is requested first, so RelaunchPending is set and its listeners have run
        // before the quit message is sent.
        m.Add(Activity, "restartApplication()V", _ => { shell.RequestRelaunch(); return Quit(shell); });
        m.Add(Activity, "restartApplicationNew()V", _ => { shell.RequestRelaunch(); return Quit(shell); });
        m.Add(Activity, "showSDKExit()V", _ =>
        {
            // With a reply configured under this name the game gets that message and no quit is
            // sent; without one the call quits like exitGame.
            if (s.Replies.TryGetValue("showSDKExit", out JavaShellReply? reply))
                shell.Reply(reply.Target, reply.Text, DesktopPublisherMethods.Values(shell, "showSDKExit", []));
            else
                Quit(shell);
            return null;
        });

        m.Add(PushNotificationCenter, "active()V", _ => { shell.NotificationsActive = true; return null; });
        m.Add(PushNotificationCenter, "removeAll()V", _ => { shell.RemoveNotifications(); return null; });
        m.Add(PushNotificationCenter, "addLocalNotificationAtNextTime(SSSS)V", a =>
        {
            // AddNotification takes no lock itself and relies on the one held around the handler.
            shell.AddNotification(new DesktopNotification(true, Text(a[0]), Text(a[1]), Text(a[2]), Text(a[3])));
            return null;
        });
        m.Add(PushNotificationCenter, "addLocalNotificationSinceTime(ISS)V", a =>
        {
            // The delay in seconds becomes a local round-trip timestamp: 90 at 10:00:00 gives
            // 10:01:30 of the same day.
            string due = DateTime.Now.AddSeconds((int)a[0]!).ToString("O", CultureInfo.InvariantCulture);
            shell.AddNotification(new DesktopNotification(false, due, Text(a[1]), Text(a[2]), ""));
            return null;
        });
        m.Add(PushNotificationCenter, "setInvalidNotificationTimeInterval(SS)V", a =>
        {
            shell.QuietHours = (Text(a[0]), Text(a[1]));
            return null;
        });

        // Each pass has its own op, so the handler reports the name it was registered under.
        foreach (string op in new[] { "openAlbum", "openCamera" })
            m.Add(CameraManager, op + "(SIII)V", a => Picture(shell, op, Text(a[0]), (int)a[1]!, (int)a[2]!, (int)a[3]!));

        m.Add(VoiceRecorder, "getInstance()O", _ => shell.Recorder);
        m.Add(VoiceRecorder, "isInitSuccess()Z", _ => shell.SpeechRecognizerReady);
        m.Add(VoiceRecorder, "initSpeechRecognizer()V", _ => { shell.SpeechRecognizerReady = true; return null; });
        m.Add(VoiceRecorder, "startListening(S)V", a => { shell.ListeningPath = Text(a[0]); return null; });
        m.Add(VoiceRecorder, "stopListening()V", _ => StopListening(shell));
        // Clearing the path drops the recording: nothing is written and no reply is sent, unlike
        // stopListening.
        m.Add(VoiceRecorder, "cancelListening()V", _ => { shell.ListeningPath = null; return null; });
        m.Add(VoiceRecorder, "isListening()Z", _ => shell.ListeningPath != null);

        m.Add(VoicePlayer, "startPlay(S)V", a =>
        {
            string path = Text(a[0]);
            if (path.Length > 0)
                shell.Device.PlayVoice(path);
            return null;
        });
        m.Add(VoicePlayer, "stopPlay()V", _ => { shell.Device.StopVoice(); return null; });
        m.Add(VoicePlayer, "isPlaying()Z", _ => shell.Device.IsVoicePlaying);
    }

    private static object? Quit(DesktopJavaShell shell)
    {
        // The message is delivered in a later frame, so the calling method returns before the game
        // sees it.
        shell.Send(DesktopJavaShell.ApplicationQuit, null);
        return null;
    }

    private static object? Picture(DesktopJavaShell shell, string op, string path, int width, int height, int what)
    {
        // The folder check comes first, so the device is never asked to write outside the writable
        // folders. Either failure selects the failed reply; DesktopDevice, for one, refuses a
        // width of 5000 because its limit is 4096.
        bool written = shell.IsWritable(path) && shell.Device.WritePicture(path, width, height, shell.Settings.SampleImage);
        // These values fill the reply's template; what has no effect on the picture and is only
        // handed back.
        var values = new Dictionary<string, string>
        {
            ["method"] = op,
            ["path"] = path,
            ["width"] = width.ToString(CultureInfo.InvariantCulture),
            ["height"] = height.ToString(CultureInfo.InvariantCulture),
            ["what"] = what.ToString(CultureInfo.InvariantCulture),
        };
        JavaShellSettings s = shell.Settings;
        shell.Reply(DesktopJavaShell.CameraCallback, written ? s.CameraReply : s.CameraFailedReply, values);
        return null;
    }

    private static object? StopListening(DesktopJavaShell shell)
    {
        string? path = shell.ListeningPath;
        // Cleared before writing, so isListening turns false even if the write fails, and a second
        // stop finds null and sends no reply.
        shell.ListeningPath = null;
        if (path == null)
            return null;
        bool written = shell.IsWritable(path) && shell.Device.WriteVoice(path, shell.Settings.SampleVoice);
        var values = new Dictionary<string, string> { ["method"] = "stopListening", ["path"] = path };
        shell.Reply(DesktopJavaShell.SpeechCallback, written ? shell.Settings.SpeechReply : shell.Settings.SpeechFailedReply, values);
        return null;
    }

    /// <summary>
    /// Null or a value that is not a string becomes "", so handlers need no null checks on texts.
    /// </summary>
    private static string Text(object? value) => value as string ?? "";
}
