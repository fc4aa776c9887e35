using Engine;

namespace Client;

/// <summary>
/// A fixed grid of empty cells (an accordion): selecting a cell opens an extend panel right after the cell's line
/// and pushes the later lines away by the panel's size; selecting it again closes the panel. Lines run downward
/// (rows, the vertical layout) or rightward (columns). Every cell of <c>cellCount</c> is created, a partial last
/// line included, and reported through <see cref="CellUpdateCallBack"/>. A new initialisation replaces the cells
/// and the panel; the selection index survives it.
/// </summary>
public class ExtendableList : UIBehaviour
{
    public delegate void CellUpdateCallBack(int index);

    internal int m_cellCount;
    internal int m_cellNumLine = 1;
    internal float m_cellWidth = 220f;
    internal float m_cellHeight = 131f;
    internal float m_paddingTop = 30f;
    internal float m_paddingBottom = 30f;
    internal float m_paddingLeft = 30f;
    internal float m_paddingRight = 30f;
    internal bool m_isHorizontal;
    internal CellUpdateCallBack? m_cellUpdate;
    internal List<GameObject> m_cellList = new();
    internal RectTransform? m_rectTransform;
    internal int m_selectCell = -1;
    internal RectTransform? m_extendRectTran;

    protected override void Awake()
    {
        base.Awake();
        m_rectTransform = transform as RectTransform;
    }

    private RectTransform Own => m_rectTransform ??= (RectTransform)transform;

    /// <summary>The number of lines: every cell has a line, the last one possibly partial.</summary>
    internal int LineCount => m_cellNumLine > 0 ? (m_cellCount + m_cellNumLine - 1) / m_cellNumLine : 0;

    private float SlotWidth => m_cellWidth + m_paddingLeft + m_paddingRight;

    private float SlotHeight => m_cellHeight + m_paddingTop + m_paddingBottom;

    public void InitExtendableListData(int cellCount, int cellNumLine, bool isHorizontal, float cellWidth, float cellHeight,
        CellUpdateCallBack cellUpdate) =>
        InitExtendableListData(cellCount, cellNumLine, isHorizontal, cellWidth, cellHeight, cellUpdate, 0f, 0f, 0f, 0f);

    /// <summary>Builds the cells and the hidden extend panel, sizing the list across its lines.</summary>
    public void InitExtendableListData(int cellCount, int cellNumLine, bool isHorizontal, float cellWidth, float cellHeight,
        CellUpdateCallBack cellUpdate, float paddingTop, float paddingBottom, float paddingLeft, float paddingRight)
    {
        foreach (GameObject cell in m_cellList)
            if (Engine.Object.IsAlive(cell)) Engine.Object.DestroyImmediate(cell);
        m_cellList.Clear();
        if (m_extendRectTran is not null && Engine.Object.IsAlive(m_extendRectTran)) Engine.Object.DestroyImmediate(m_extendRectTran.gameObject);
        m_extendRectTran = null;

        m_cellCount = Math.Max(0, cellCount);
        m_cellNumLine = Math.Max(1, cellNumLine);
        m_isHorizontal = isHorizontal;
        m_cellWidth = cellWidth;
        m_cellHeight = cellHeight;
        m_cellUpdate = cellUpdate;
        m_paddingTop = paddingTop;
        m_paddingBottom = paddingBottom;
        m_paddingLeft = paddingLeft;
        m_paddingRight = paddingRight;

        int lines = LineCount;
        float w = SlotWidth, h = SlotHeight;
        Vector2 size = Own.sizeDelta;
        if (!isHorizontal) size.x = m_cellNumLine * w;
        else size.y = m_cellNumLine * h;
        Own.sizeDelta = size;
        float width = Own.rect.width, height = Own.rect.height;

        for (int l = 0; l < lines; l++)
        {
            for (int k = 0; k < m_cellNumLine; k++)
            {
                int index = l * m_cellNumLine + k;
                if (index >= m_cellCount) break;
                RectTransform cell = NewRect(index.ToString(), new Vector2(cellWidth, cellHeight));
                cell.anchoredPosition = CellPosition(l, k);
                m_cellList.Add(cell.gameObject);
                m_cellUpdate?.Invoke(index);
            }
        }

        if (!isHorizontal)
        {
            m_extendRectTran = NewRect("ExtendPanel", new Vector2(width, height - h * lines));
            m_extendRectTran.anchoredPosition = new Vector2(width * 0.5f, 0f);
        }
        else
        {
            m_extendRectTran = NewRect("ExtendPanel", new Vector2(width - w * lines, height));
            m_extendRectTran.anchoredPosition = new Vector2(0f, -height * 0.5f);
        }
        m_extendRectTran.gameObject.SetActive(false);
    }

    /// <summary>Opens the extend panel after the line of <paramref name="index"/>, or closes it when that cell is selected.</summary>
    public void SelectCell(int index)
    {
        if (index < 0 || index >= m_cellCount || m_extendRectTran is null) return;
        int s = index / m_cellNumLine, lines = LineCount;
        int first;
        if (index == m_selectCell)
        {
            m_selectCell = -1;
            m_extendRectTran.gameObject.SetActive(false);
            for (int l = s + 1; l < lines; l++) PlaceLine(l, 0f);
            first = lines;
        }
        else
        {
            m_extendRectTran.gameObject.SetActive(true);
            int from = m_selectCell == -1 ? s + 1 : 1;
            m_selectCell = index;
            for (int l = from; l <= s; l++) PlaceLine(l, 0f);
            first = s + 1;
        }
        Vector2 panelSize = m_extendRectTran.sizeDelta;
        Vector2 p = m_extendRectTran.anchoredPosition;
        if (!m_isHorizontal) p.y = -SlotHeight * first - panelSize.y * 0.5f;
        else p.x = SlotWidth * first + panelSize.x * 0.5f;
        m_extendRectTran.anchoredPosition = p;
        if (m_selectCell == -1) return;
        for (int l = first; l < lines; l++) PlaceLine(l, !m_isHorizontal ? panelSize.y : panelSize.x);
    }

    private Vector2 CellPosition(int line, int k) => !m_isHorizontal
        ? new Vector2(SlotWidth * (k + 0.5f), -SlotHeight * (line + 0.5f))
        : new Vector2(SlotWidth * (line + 0.5f), -SlotHeight * (k + 0.5f));

    /// <summary>Puts a line's cells at their place along the layout axis, pushed on by <paramref name="shift"/>.</summary>
    private void PlaceLine(int line, float shift)
    {
        for (int j = 0; j < m_cellNumLine; j++)
        {
            int index = line * m_cellNumLine + j;
            if (index >= m_cellList.Count || !Engine.Object.IsAlive(m_cellList[index])) continue;
            var rt = (RectTransform)m_cellList[index].transform;
            Vector2 p = rt.anchoredPosition;
            if (!m_isHorizontal) p.y = -SlotHeight * (line + 0.5f) - shift;
            else p.x = SlotWidth * (line + 0.5f) + shift;
            rt.anchoredPosition = p;
        }
    }

    private RectTransform NewRect(string name, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = gameObject.layer };
        go.transform.SetParent(transform, true);
        go.transform.localScale = Vector3.one;
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        return rt;
    }
}
