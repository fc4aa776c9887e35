namespace Engine;

/// <summary>
/// One finger in the current frame: its id, where it is (pixels, origin bottom left), how far it moved since the
/// previous frame and its phase. On the desktop the mouse is finger 0 while its left button is held.
/// </summary>
public struct Touch
{
    public int fingerId { get; set; }
    public Vector2 position { get; set; }
    public Vector2 rawPosition { get; set; }
    public Vector2 deltaPosition { get; set; }
    public float deltaTime { get; set; }
    public int tapCount { get; set; }
    public TouchPhase phase { get; set; }
    public TouchType type { get; set; }
    public float pressure { get; set; }
    public float maximumPossiblePressure { get; set; }
    public float radius { get; set; }
    public float radiusVariance { get; set; }

    public override string ToString() => $"touch {fingerId} {phase} at {position}";
}
