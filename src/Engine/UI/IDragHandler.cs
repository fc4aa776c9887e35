namespace Engine;

/// <summary>Called when the pointer moves while dragging the object.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
