namespace Engine;

/// <summary>Called when the object is submitted (the return key while selected, or sent by code).</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
