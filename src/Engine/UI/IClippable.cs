namespace Engine;

/// <summary>An element that a rectangular clip (<see cref="RectMask2D"/>) can clip and cull.</summary>
public interface IClippable
{
    GameObject gameObject { get; }

    RectTransform rectTransform { get; }

    void RecalculateClipping();

    void Cull(Rect clipRect, bool validRect);

    void SetClipRect(Rect value, bool validRect);
}
