namespace Engine.Tests.UI;

/// <summary>The events the recorders of a test saw, as "object:kind", in order.</summary>
public static class EventJournal
{
    public static readonly List<string> Entries = new();
}

/// <summary>Records press events (down, up, click) of its object.</summary>
public sealed class PressRecorder : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public void OnPointerDown(PointerEventData eventData) => EventJournal.Entries.Add(name + ":down");
    public void OnPointerUp(PointerEventData eventData) => EventJournal.Entries.Add(name + ":up");
    public void OnPointerClick(PointerEventData eventData) => EventJournal.Entries.Add(name + ":click");
}

/// <summary>Records drag events of its object (each drag once per frame it is sent).</summary>
public sealed class DragRecorder : ScriptBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public string Tag = "";
    public void OnInitializePotentialDrag(PointerEventData eventData) => EventJournal.Entries.Add(name + Tag + ":init");
    public void OnBeginDrag(PointerEventData eventData) => EventJournal.Entries.Add(name + Tag + ":begin");
    public void OnDrag(PointerEventData eventData) => EventJournal.Entries.Add(name + Tag + ":drag");
    public void OnEndDrag(PointerEventData eventData) => EventJournal.Entries.Add(name + Tag + ":end");
}

/// <summary>Records enter and exit of its object.</summary>
public sealed class HoverRecorder : ScriptBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public void OnPointerEnter(PointerEventData eventData) => EventJournal.Entries.Add(name + ":enter");
    public void OnPointerExit(PointerEventData eventData) => EventJournal.Entries.Add(name + ":exit");
}
