namespace Engine;

/// <summary>Called when a drag of the object ends.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
