using Engine;

namespace Client;

/// <summary>
/// The slot the carousel binds: it wires the button on its object to the click on its first frame, and orders
/// the slot roots by depth (the root's sibling index is depth × slot count, truncated), so the slot nearest the
/// centre draws last.
/// </summary>
public class MyTrellisEnhanceItem : EnhanceItem
{
    internal const string NoButtonText = "MyTrellisEnhanceItem: the slot object has no Button; its clicks are not wired";

    internal Button? uButton;

    public override void OnStart()
    {
        uButton = GetComponent<Button>();
        if (uButton is null)
        {
            Debug.LogError(NoButtonText);
            return;
        }
        uButton.onClick.AddListener(OnClickTrellisButton);
    }

    public override void SetItemDepth(float depthCurveValue, int depthFactor, float itemCount)
    {
        Transform? parent = transform.parent;
        if (parent is null) return;
        parent.SetSiblingIndex((int)(depthCurveValue * itemCount));
    }

    public override void SetSelectState(bool isCenter)
    {
    }

    public void OnClickTrellisButton() => OnClickEnhanceItem();
}
