namespace Engine;

/// <summary>A component that can turn pointer hits on its object and the objects below it away.</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera);
}
