using Engine;

namespace Client;

/// <summary>
/// A fixed-size row or column of the active children, laid out once late in the frame after
/// <see cref="CalculateLayout"/>; with <see cref="NeedResizeSelf"/> the group takes the size of its children.
/// </summary>
public class CustomLayoutGroup : ScriptBehaviour
{
    public CustomLayoutType LayoutType = CustomLayoutType.Horizontal;
    public Vector2 Size = new(100f, 100f);
    public float Spacing;
    public bool NeedResizeSelf;

    private bool needRefresh;

    internal bool Pending => needRefresh;

    /// <summary>Asks for a layout late in this frame.</summary>
    public void CalculateLayout() => needRefresh = true;

    private void LateUpdate()
    {
        if (!needRefresh) return;
        needRefresh = false;
        List<RectTransform> children = LayoutChildren.Of(transform, lastFirst: false);
        float last = 0f;
        for (int k = 0; k < children.Count; k++)
        {
            if (LayoutType == CustomLayoutType.Horizontal)
            {
                last = k * (Size.x + Spacing) + Size.x * 0.5f;
                children[k].anchoredPosition = new Vector2(last, 0f);
            }
            else
            {
                last = k * (-Size.y - Spacing) - Size.y * 0.5f;
                children[k].anchoredPosition = new Vector2(0f, last);
            }
        }
        if (!NeedResizeSelf || transform is not RectTransform self) return;
        self.sizeDelta = LayoutType == CustomLayoutType.Horizontal
            ? new Vector2(MathF.Abs(last) + Size.x * 0.5f, Size.y)
            : new Vector2(Size.x, MathF.Abs(last) + Size.y * 0.5f);
    }
}
