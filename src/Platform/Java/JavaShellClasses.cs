using Engine;

namespace Platform.Java;

/// <summary>The Java classes the desktop shell answers, by their full names.</summary>
public static class JavaShellClasses
{
    /// <summary>The engine's player class; its static field "currentActivity" is the activity.</summary>
    public const string Player = JavaBridge.PlayerClassName;

    /// <summary>The class of the activity the game runs in (the shell's own).</summary>
    public const string Activity = "com.vessarn.client.MainActivity";

    public const string PushNotificationCenter = "com.velmora.notification.PushNotificationCenter";
    public const string CameraManager = "com.velmora.camera.CameraManager";
    public const string VoiceRecorder = "com.velmora.voice.VoiceRecorder";
    public const string VoicePlayer = "com.velmora.voice.VoicePlayer";
}
