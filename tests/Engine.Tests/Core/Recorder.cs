/*
 * Logs each callback it receives with its label and the current frame, so that tests can compare
 * call order as plain text.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Writes every lifecycle callback to <see cref="CallLog"/>; its callbacks are private, as in scripts.</summary>
public class Recorder : ScriptBehaviour
{
    public string label = "";

    /// <summary>
    /// With label "a" in the first frame, Update gives "a:Update@0"; before a label is set, the
    /// line begins with the colon.
    /// </summary>
    private void Log(string what) => CallLog.Add($"{label}:{what}@{Time.frameCount}");

    private void Awake() => Log("Awake");
    private void OnEnable() => Log("OnEnable");
    private void Start() => Log("Start");
    private void Update() => Log("Update");
    private void LateUpdate() => Log("LateUpdate");
    private void OnDisable() => Log("OnDisable");
    private void OnDestroy() => Log("OnDestroy");
    private void OnApplicationQuit() => Log("Quit");
    private void OnApplicationPause(bool paused) => Log("Pause " + paused);
    private void OnApplicationFocus(bool focused) => Log("Focus " + focused);
}
