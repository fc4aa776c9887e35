namespace Engine;

/// <summary>Something rebuilt at the end of a frame by <see cref="CanvasUpdateRegistry"/>.</summary>
public interface ICanvasElement
{
    Transform transform { get; }

    void Rebuild(CanvasUpdate executing);

    void LayoutComplete();

    void GraphicUpdateComplete();

    bool IsDestroyed();
}
