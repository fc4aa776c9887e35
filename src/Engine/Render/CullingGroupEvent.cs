namespace Engine;

/// <summary>A change of one sphere of a <see cref="CullingGroup"/>: its visibility or its distance band.</summary>
public readonly struct CullingGroupEvent
{
    internal CullingGroupEvent(int index, bool isVisible, bool wasVisible, int currentDistance, int previousDistance)
    {
        this.index = index;
        this.isVisible = isVisible;
        this.wasVisible = wasVisible;
        this.currentDistance = currentDistance;
        this.previousDistance = previousDistance;
    }

    public int index { get; }
    public bool isVisible { get; }
    public bool wasVisible { get; }
    public bool hasBecomeVisible => isVisible && !wasVisible;
    public bool hasBecomeInvisible => !isVisible && wasVisible;
    public int currentDistance { get; }
    public int previousDistance { get; }
}
