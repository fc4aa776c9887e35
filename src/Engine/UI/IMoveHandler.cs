namespace Engine;

/// <summary>Called when a move key is pressed while the object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    void OnMove(AxisEventData eventData);
}
