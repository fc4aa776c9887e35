namespace Engine;

/// <summary>Called when the pointer pressed on the object is let go.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
