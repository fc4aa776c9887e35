namespace Engine;

/// <summary>Something that sets the rectangles of its object or its children in the layout passes.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}
