using Engine;

namespace Client;

/// <summary>
/// Passes the drags on a carousel slot to the carousel: each drag step with the pointer's movement since the
/// last event, and the drag's end. The triggers configured on it keep working (each handler runs the base first).
/// </summary>
public class TrellisDragEnhanceView : EventTrigger
{
    internal EnhanceScrollView? enhanceScrollView;

    public void SetScrollView(EnhanceScrollView view) => enhanceScrollView = view;

    public override void OnBeginDrag(PointerEventData eventData) => base.OnBeginDrag(eventData);

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        if (enhanceScrollView is not null && Engine.Object.IsAlive(enhanceScrollView))
            enhanceScrollView.OnDragEnhanceViewMove(eventData.delta);
    }

    public override void OnEndDrag(PointerEventData eventData)
    {
        base.OnEndDrag(eventData);
        if (enhanceScrollView is not null && Engine.Object.IsAlive(enhanceScrollView))
            enhanceScrollView.OnDragEnhanceViewEnd();
    }
}
