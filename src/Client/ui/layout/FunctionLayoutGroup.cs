using Engine;

namespace Client;

/// <summary>
/// A layout group that fills columns of fixed-size children from right to left and top to bottom, as many rows as
/// fit in the main UI's height, the rows spread so that they fill it exactly. A height for fewer than two rows
/// still lays out: one row with the smallest gap.
/// </summary>
public class FunctionLayoutGroup : LayoutGroup
{
    public Vector2 Size;
    public float PaddingTop;

    private float m_defaultSpacing = 6f;
    private float m_mainUIHeight = 720f;

    internal float MainUIHeight => m_mainUIHeight;

    protected override void Awake()
    {
        base.Awake();
        GameObject? main = GlobalObject.Instance.MainUI;
        if (main != null && main.transform is RectTransform rt) m_mainUIHeight = rt.rect.height;
    }

    public override void CalculateLayoutInputHorizontal()
    {
        float available = m_mainUIHeight - PaddingTop;
        float pitch = m_defaultSpacing + Size.y;
        int rows = pitch > 0f ? (int)((available + m_defaultSpacing) / pitch) : 1;
        if (rows < 1) rows = 1;
        float gap = rows > 1 ? (available - Size.y * rows) / (rows - 1) : m_defaultSpacing;
        List<RectTransform> children = LayoutChildren.Of(transform, lastFirst: false);
        for (int k = 0; k < children.Count; k++)
        {
            int c = k / rows, r = k % rows;
            children[k].anchoredPosition = new Vector2((-Size.x - gap) * c - Size.x * 0.5f, (-Size.y - gap) * (r - 1) - Size.y * 0.5f);
        }
    }

    public override void CalculateLayoutInputVertical()
    {
    }

    public override void SetLayoutHorizontal()
    {
    }

    public override void SetLayoutVertical()
    {
    }
}
