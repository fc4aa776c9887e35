namespace Engine;

/// <summary>Something with layout sizes: minimum, preferred and flexible along each axis (-1: no opinion).</summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();

    void CalculateLayoutInputVertical();

    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>Among several layout elements on one object, the highest priority wins.</summary>
    int layoutPriority { get; }
}
