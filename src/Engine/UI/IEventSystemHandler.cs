namespace Engine;

/// <summary>The base of every event handler interface; the event system delivers events to components that implement one.</summary>
public interface IEventSystemHandler
{
}
