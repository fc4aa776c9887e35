using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>A stand-in for a carousel slot's drag forwarder: it records the drag events it is handed.</summary>
public sealed class DragRecorder : ScriptBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Events { get; } = new();

    public void OnBeginDrag(PointerEventData eventData) => Events.Add("begin");

    public void OnDrag(PointerEventData eventData) => Events.Add("drag");

    public void OnEndDrag(PointerEventData eventData) => Events.Add("end");
}
