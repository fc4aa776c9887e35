namespace Engine.Tests.Tweening;

/// <summary>Notes a tweened value as Update and LateUpdate see it.</summary>
public sealed class Watcher : ScriptBehaviour
{
    public float Value;
    public float SeenInUpdate = -1f;
    public float SeenInLateUpdate = -1f;

    private void Update() => SeenInUpdate = Value;

    private void LateUpdate() => SeenInLateUpdate = Value;
}
