using Engine;

namespace Platform.Tests.Java;

/// <summary>Stands for the device facade on the receiver object: records each answer as "target: text".</summary>
public sealed class Receiver : ScriptBehaviour
{
    public List<string> Got { get; } = new();

    /// <summary>Runs inside the next delivered "OnSDKCallback", once.</summary>
    public Action? OnNextSdkCallback { get; set; }

    /// <summary>The texts that reached one target, oldest first.</summary>
    public IEnumerable<string> TextsOf(string target) =>
        Got.Where(g => g.StartsWith(target + ": ", StringComparison.Ordinal)).Select(g => g[(target.Length + 2)..]);

    private void OnSDKCallback(string json)
    {
        Got.Add("OnSDKCallback: " + json);
        Action? next = OnNextSdkCallback;
        OnNextSdkCallback = null;
        next?.Invoke();
    }

    private void OnPushNotificationCallback(string json) => Got.Add("OnPushNotificationCallback: " + json);

    private void OnCameraCallback(string json) => Got.Add("OnCameraCallback: " + json);

    private void OnSpeechCallback(string json) => Got.Add("OnSpeechCallback: " + json);

    private void ApplicationQuit() => Got.Add("ApplicationQuit");
}
