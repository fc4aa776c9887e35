namespace Engine;

/// <summary>The kinds of calls a <see cref="RecordingRenderDevice"/> remembers.</summary>
public enum RecordedCommandKind
{
    BeginFrame,
    EndFrame,
    BeginCamera,
    EndCamera,
    SetTarget,
    Clear,
    Draw,
}
