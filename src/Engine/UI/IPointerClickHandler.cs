namespace Engine;

/// <summary>Called when the pointer is pressed and let go on the object without a drag.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
