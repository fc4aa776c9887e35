using Engine;

namespace Client;

/// <summary>
/// A virtualised grid of one fixed cell size inside a scroll view. Only the lines in view plus one have item
/// objects; items leaving the window are parked (at the place of index −10) and re-used for the indices that enter
/// it; an index whose earlier item is still parked gets that item back (its content need not be rebuilt). <see cref="ItemUpdateCallBack"/> reports (index, old, 1)
/// when an item now shows a data index, (index, −1, 0) when the item of index was parked, and (index, −1, 2) when a
/// shown item should refresh. It can jump or glide to an index and grow or shrink by one item.
/// <para>
/// Lines are rows along y (<see cref="Arrangement.Vertical"/>) or columns along x. Rows go downward
/// (<see cref="Direction.Positive"/>) or upward; an upward grid scrolls its content to negative y, and the window
/// follows that too. A second <see cref="Init"/> parks the earlier items so they are re-used, and only the list's
/// own value-changed listener is replaced.
/// </para>
/// </summary>
public class ScrollList : UIBehaviour
{
    public enum Arrangement
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Direction
    {
        Positive = 0,
        Negative = 1,
    }

    public enum AnimationType
    {
        Stop = 0,
        Running = 1,
    }

    public delegate void ItemUpdateCallBack(int newIndex, int oldIndex, int state);

    public delegate void InitCompleteCallBack();

    internal const int ParkingIndex = -10;

    internal ItemUpdateCallBack? m_itemUpdate;
    internal InitCompleteCallBack? m_initCallBack;
    internal Arrangement m_arrangement = Arrangement.Vertical;
    internal Direction m_direction = Direction.Positive;
    internal int m_maxPerLine = 3;
    internal float m_cellWidth = 220f;
    internal float m_cellHeight = 131f;
    internal float m_cellWidthSpace = 10f;
    internal float m_cellHeightSpace = 10f;
    internal float m_paddingTop = 30f;
    internal float m_paddingBottom = 30f;
    internal float m_paddingLeft = 30f;
    internal float m_paddingRight = 30f;
    internal int m_dataCount;
    internal ScrollRect? m_scrollRect;
    internal RectTransform? m_content;
    internal int m_curIndex = -1;
    internal int m_viewCount = 5;
    internal float m_viewWidth;
    internal float m_viewHeight;
    internal List<ItemInfo> m_itemList = new();
    internal List<ItemInfo> m_unUseItem = new();
    internal AnimationType m_animationState = AnimationType.Stop;
    internal Vector3 m_targetPos;
    public float m_animSpeed = 10f;

    protected override void Awake()
    {
        base.Awake();
        m_itemList = new List<ItemInfo>();
        m_unUseItem = new List<ItemInfo>();
        m_scrollRect = GetComponent<ScrollRect>();
        m_content = FindContent();
    }

    private void Update() => StepGlide(Time.deltaTime);

    /// <summary>The last active descendant named "Content", in hierarchy order.</summary>
    private RectTransform? FindContent()
    {
        RectTransform? found = null;
        void Walk(Transform t)
        {
            for (int i = 0; i < t.childCount; i++)
            {
                Transform c = t.GetChild(i);
                if (!c.gameObject.activeInHierarchy) continue;
                if (c.gameObject.name == "Content" && c is RectTransform rt) found = rt;
                Walk(c);
            }
        }
        Walk(transform);
        return found;
    }

    // ---- script-facing ----

    public void SetScrollList(int maxPerLine, int viewCount, bool isHorizontal, float cellWidth, float cellHeight, float cellWidthSpace,
        float cellHeightSpace) =>
        SetScrollList(maxPerLine, viewCount, isHorizontal, cellWidth, cellHeight, cellWidthSpace, cellHeightSpace, 30f, 30f, 30f, 30f, true);

    public void SetScrollList(int maxPerLine, int viewCount, bool isHorizontal, float cellWidth, float cellHeight, float cellWidthSpace,
        float cellHeightSpace, float paddingTop, float paddingBottom, float paddingLeft, float paddingRight, bool isPositive)
    {
        Rect own = ((RectTransform)transform).rect;
        m_viewWidth = own.width;
        m_viewHeight = own.height;
        m_maxPerLine = Math.Max(1, maxPerLine);
        m_viewCount = viewCount;
        m_cellWidth = cellWidth;
        m_cellHeight = cellHeight;
        m_cellWidthSpace = cellWidthSpace;
        m_cellHeightSpace = cellHeightSpace;
        m_paddingTop = paddingTop;
        m_paddingBottom = paddingBottom;
        m_paddingLeft = paddingLeft;
        m_paddingRight = paddingRight;
        m_direction = isPositive ? Direction.Positive : Direction.Negative;
        if (isHorizontal)
        {
            m_arrangement = Arrangement.Horizontal;
            m_cellHeight = MathF.Floor((m_viewHeight - paddingTop - paddingBottom - (m_maxPerLine - 1) * cellHeightSpace) / m_maxPerLine);
        }
        else
        {
            m_arrangement = Arrangement.Vertical;
            m_cellWidth = MathF.Floor((m_viewWidth - paddingLeft - paddingRight - (m_maxPerLine - 1) * cellWidthSpace) / m_maxPerLine);
        }
    }

    public void SetItemUpdateCallBack(ItemUpdateCallBack itemUpdate) => m_itemUpdate = itemUpdate;

    public void SetInitCompleteCallBack(InitCompleteCallBack initCallBack) => m_initCallBack = initCallBack;

    public Vector2 GetRealCellSize() => new(m_cellWidth, m_cellHeight);

    /// <summary>Binds the scroll view's value-changed event and shows the first window of <paramref name="dataCount"/> items.</summary>
    public void Init(int dataCount)
    {
        if (m_scrollRect is null || !Engine.Object.IsAlive(m_scrollRect) || m_content is null || !Engine.Object.IsAlive(m_content))
        {
            XLog.LogError("异常:请检测<" + gameObject.name + ">对象上对应ScrollRect、Content 是否存在值...." + Text(m_scrollRect) + " _" + Text(m_content));
            return;
        }
        if (dataCount <= 0) return;
        if (dataCount != m_dataCount)
        {
            m_dataCount = dataCount;
            UpdateContentSize();
        }
        // Earlier items are parked with their index, so the new window re-uses them.
        for (int i = m_itemList.Count - 1; i >= 0; i--) Park(m_itemList[i], report: false);
        m_curIndex = -1;
        m_scrollRect.onValueChanged.RemoveListener(OnValueChange);
        m_scrollRect.onValueChanged.AddListener(OnValueChange);
        UpdateRectItem(0, false);
        m_initCallBack?.Invoke();
    }

    /// <summary>Sets the count; unless the position is kept (and the count exceeds a view), goes back to the start and refreshes every item.</summary>
    public void UpdateItem(int count, bool keepPos)
    {
        if (count != m_dataCount)
        {
            m_dataCount = count;
            UpdateContentSize();
        }
        if (keepPos && count > m_viewCount) return;
        if (m_content is not null)
        {
            Vector2 p = m_content.anchoredPosition;
            if (m_arrangement == Arrangement.Vertical) p.y = 0f;
            else p.x = 0f;
            m_content.anchoredPosition = p;
        }
        UpdateRectItem(0, true);
    }

    public void AddItem()
    {
        m_dataCount++;
        UpdateContentSize();
        UpdateRectItem(GetCurIndex(), false);
    }

    public void DelItem()
    {
        int d = m_dataCount - 1;
        if (d < 0) return;
        m_dataCount = d;
        UpdateContentSize();
        ItemInfo? shown = m_itemList.Find(i => i.index == d);
        if (shown is not null) Park(shown, report: true);
        UpdateRectItem(GetCurIndex(), false);
    }

    /// <summary>Brings the line of <paramref name="index"/> to the start of the view, clamped to the content; gliding or at once.</summary>
    public void GotoIndex(int index, bool isAnimation)
    {
        if (index < 0 || index >= m_dataCount || m_content is null) return;
        int line = index / m_maxPerLine;
        Vector3 p = GetLocalPositionByIndex(index);
        Vector2 c = m_content.anchoredPosition;
        Vector3 target;
        if (m_arrangement == Arrangement.Vertical)
        {
            float y = line == 0 ? 0f : -p.y;
            float s = MathF.Abs(m_content.sizeDelta.y), v = m_viewHeight;
            y = m_direction == Direction.Positive ? MathF.Min(y, s - v) : MathF.Max(y, v - s);
            target = new Vector3(c.x, y, 0f);
        }
        else
        {
            float x = line == 0 ? 0f : -p.x;
            float s = MathF.Abs(m_content.sizeDelta.x), v = m_viewWidth;
            x = m_direction == Direction.Positive ? MathF.Min(x, s - v) : MathF.Max(x, v - s);
            target = new Vector3(x, c.y, 0f);
        }
        if (isAnimation)
        {
            m_targetPos = target;
            m_animationState = AnimationType.Running;
        }
        else
        {
            m_animationState = AnimationType.Stop;
            m_content.anchoredPosition = new Vector2(target.x, target.y);
        }
    }

    /// <summary>Stores a new count and resizes the content.</summary>
    public void SetDataCount(int count)
    {
        m_dataCount = count;
        UpdateContentSize();
    }

    // ---- positions ----

    internal Vector3 GetLocalPositionByIndex(int index)
    {
        int n = m_maxPerLine, q = index / n, r = index % n;
        float x, row;
        if (m_arrangement == Arrangement.Vertical)
        {
            x = m_paddingLeft + (m_cellWidth + m_cellWidthSpace) * r;
            row = q;
        }
        else
        {
            x = m_paddingLeft + (m_cellWidth + m_cellWidthSpace) * q;
            row = r;
        }
        float pitch = m_cellHeight + m_cellHeightSpace;
        float y = m_direction == Direction.Positive ? -pitch * row - m_paddingTop : m_paddingTop + pitch * row;
        return new Vector3(x, y, 0f);
    }

    internal void UpdateContentSize()
    {
        if (m_content is null) return;
        int lines = (int)MathF.Ceiling(m_dataCount / (float)m_maxPerLine);
        float sign = m_direction == Direction.Positive ? 1f : -1f;
        if (m_arrangement == Arrangement.Vertical)
        {
            float s = m_paddingTop + lines * m_cellHeight + (lines - 1) * m_cellHeightSpace + m_paddingBottom;
            m_content.sizeDelta = new Vector2(0f, s * sign);
        }
        else
        {
            float s = m_paddingLeft + lines * m_cellWidth + (lines - 1) * m_cellWidthSpace + m_paddingRight;
            m_content.sizeDelta = new Vector2(s * sign, 0f);
        }
    }

    /// <summary>The first line in view.</summary>
    internal int GetCurIndex()
    {
        if (m_content is null) return 0;
        Vector2 p = m_content.anchoredPosition;
        int line;
        if (m_arrangement == Arrangement.Vertical)
        {
            float y = m_direction == Direction.Positive ? p.y : -p.y;
            line = (int)MathF.Floor(y / (m_cellHeight + m_cellHeightSpace));
        }
        else
        {
            line = (int)MathF.Floor(-p.x / (m_cellWidth + m_cellWidthSpace));
        }
        return Math.Max(0, line);
    }

    // ---- the window ----

    private void OnValueChange(Vector2 position)
    {
        int line = GetCurIndex();
        if (line != m_curIndex) UpdateRectItem(line, false);
    }

    internal void UpdateRectItem(int first, bool isReflash)
    {
        if (first < 0 || m_content is null) return;
        m_curIndex = first;
        int n = m_maxPerLine;
        int a = first * n, b = (first + m_viewCount + 1) * n;
        for (int i = m_itemList.Count - 1; i >= 0; i--)
        {
            ItemInfo info = m_itemList[i];
            if (info.index < a || info.index >= b) Park(info, report: true);
        }
        // Indices whose parked item is still there take it back first, so the other indices do not take it away.
        for (int d = a; d < b && d < m_dataCount; d++)
        {
            if (m_unUseItem.Exists(i => i.index == d) && !m_itemList.Exists(i => i.index == d)) ShowItem(d);
        }
        for (int d = a; d < b; d++)
        {
            ItemInfo? shown = m_itemList.Find(i => i.index == d);
            if (d < m_dataCount)
            {
                if (shown is null) ShowItem(d);
                else if (isReflash) m_itemUpdate?.Invoke(d, -1, 2);
            }
            else if (shown is not null)
            {
                Park(shown, report: true);
            }
        }
    }

    private void Park(ItemInfo info, bool report)
    {
        if (Engine.Object.IsAlive(info.item)) info.item.transform.localPosition = GetLocalPositionByIndex(ParkingIndex);
        m_itemList.Remove(info);
        m_unUseItem.Add(info);
        if (report) m_itemUpdate?.Invoke(info.index, -1, 0);
    }

    private void ShowItem(int d)
    {
        ItemInfo info;
        int oldIndex = -1;
        m_unUseItem.RemoveAll(i => !Engine.Object.IsAlive(i.item));
        if (m_unUseItem.Count == 0)
        {
            var go = new GameObject(d.ToString(), typeof(RectTransform)) { layer = m_content!.gameObject.layer };
            go.transform.SetParent(m_content, false);
            info = new ItemInfo(go, d);
        }
        else
        {
            info = m_unUseItem.Find(i => i.index == d) ?? m_unUseItem.FindLast(i => i.index != -1) ?? m_unUseItem[^1];
            m_unUseItem.Remove(info);
            oldIndex = info.index;
        }
        info.item.transform.localPosition = GetLocalPositionByIndex(d);
        info.item.name = d.ToString();
        info.index = d;
        m_itemList.Add(info);
        m_itemUpdate?.Invoke(d, oldIndex, 1);
    }

    internal void StepGlide(float dt)
    {
        if (m_animationState != AnimationType.Running || m_content is null) return;
        Vector3 current = m_content.anchoredPosition;
        Vector3 next = Vector3.Lerp(current, m_targetPos, dt * m_animSpeed);
        if (Vector3.Distance(next, m_targetPos) < 0.1f)
        {
            next = m_targetPos;
            m_animationState = AnimationType.Stop;
        }
        m_content.anchoredPosition = new Vector2(next.x, next.y);
    }

    private static string Text(Engine.Object? o) => o is not null && Engine.Object.IsAlive(o) ? o.ToString() ?? "" : "";
}
