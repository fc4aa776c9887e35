using Engine;

namespace Client.Tests.World;

/// <summary>Writes "Name:down", "Name:up", "Name:click", "Name:begin", "Name:drag" and "Name:end" into a shared list
/// for the pointer and drag events its object receives.</summary>
public sealed class PointerJournal : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public static List<string> Entries { get; } = new();

    public void OnPointerDown(PointerEventData eventData) => Entries.Add(name + ":down");
    public void OnPointerUp(PointerEventData eventData) => Entries.Add(name + ":up");
    public void OnPointerClick(PointerEventData eventData) => Entries.Add(name + ":click");
    public void OnBeginDrag(PointerEventData eventData) => Entries.Add(name + ":begin");
    public void OnDrag(PointerEventData eventData) => Entries.Add(name + ":drag");
    public void OnEndDrag(PointerEventData eventData) => Entries.Add(name + ":end");
}
