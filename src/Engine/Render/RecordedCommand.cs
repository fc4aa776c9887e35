namespace Engine;

/// <summary>One call remembered by a <see cref="RecordingRenderDevice"/>.</summary>
public sealed class RecordedCommand
{
    public RecordedCommandKind Kind { get; init; }

    /// <summary>The camera of a begin or end, and of the draws and clears inside a camera's render.</summary>
    public Camera? Camera { get; init; }

    public RenderTargetBinding Target { get; init; }
    public DrawCommand? Draw { get; init; }
    public bool ClearColor { get; init; }
    public bool ClearDepth { get; init; }
    public Color Color { get; init; }

    /// <summary>The frame number when the call was made.</summary>
    public int Frame { get; init; }

    public override string ToString() => Kind switch
    {
        RecordedCommandKind.Draw => "Draw " + Draw,
        RecordedCommandKind.SetTarget => "Target " + Target,
        RecordedCommandKind.Clear => $"Clear colour={ClearColor} depth={ClearDepth}",
        _ => Kind + (Camera != null ? " " + Camera.name : ""),
    };
}
