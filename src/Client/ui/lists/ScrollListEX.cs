using System.Globalization;
using Engine;

namespace Client;

/// <summary>
/// The extended list over a scroll view on the same object: one layout record per data index, and pooled copies
/// of one template bound only to the records inside the viewport and its two margins. Scripts fill each bound
/// object in the update callback and hear clicks in the click callback. The list scrolls in one of four directions
/// and may put several items side by side in each line.
/// </summary>
public class ScrollListEX : ScriptBehaviour
{
    // ---- scene data ----
    public RectTransform? tmpItemObjectRtf;
    public ListScrollType scrollType = ListScrollType.TopToBottom;
    public ListItemType itemType = ListItemType.Normal;
    public int itemPerLineCount = 1;
    public float upSizeEX;
    public float downSizeEX;
    public bool IsFixedList;

    // ---- state ----
    private bool m_isInit;
    private bool m_forceRefresh;
    private Vector2 m_lastPos;
    private ScrollRect? m_scrollRect;
    private RectTransform? m_containerTrans;
    private RectTransform? m_viewPort;
    private Action<ListItem, int, bool>? m_onUpdateItemByIndex;
    private Action<ListItem, int, bool>? m_onClickItem;
    private readonly ItemObjectPool m_itemObjRtfPool = new(cloneToFirstSibling: true);
    private readonly List<ListItem> m_itemList = new();
    private readonly List<ListItem> m_showItemList = new();
    private int m_itemTotalCount;
    private float m_viewPortSize;
    private bool m_isVertical;
    private int m_numSign = -1;
    private float m_tmpItemSize;
    private float m_tmpItemLineOffset;
    private bool m_isTmpItemBtn;
    private int m_curSelItemBtn;
    private bool m_isSwitch;
    private int m_perLine = 1;
    private readonly ListCallGuard m_guard = new();
    private readonly Action<ListItem, int, bool> m_onClick;

    public ScrollListEX() => m_onClick = OnClick;

    // ---- what tests and tools read ----
    internal bool IsInit => m_isInit;
    internal int ItemCount => m_itemTotalCount;
    internal IReadOnlyList<ListItem> ShownItems => m_showItemList;
    internal int PooledCount => m_itemObjRtfPool.Count;
    internal int ObjectsMade => m_itemObjRtfPool.Made;
    internal float ViewPortSize => m_viewPortSize;
    internal int SelectedIndex => m_curSelItemBtn;
    internal ListItem? RecordAt(int index) => index >= 0 && index < m_itemList.Count ? m_itemList[index] : null;

    // ---- script operations ----

    /// <summary>Checks the scene data, measures the viewport and the template, and builds the list.</summary>
    public void Init(int itemCount, int selectIndex, Action<ListItem, int, bool>? onUpdateItemByIndex, Action<ListItem, int, bool>? onClickItem)
    {
        if (m_guard.Defer(() => Init(itemCount, selectIndex, onUpdateItemByIndex, onClickItem))) return;
        if (tmpItemObjectRtf == null)
        {
            Debug.LogError("ScrollViewEX Init Failed! TmpItem is NULL!");
            return;
        }
        if (itemPerLineCount <= 0)
        {
            Debug.LogError("ScrollViewEX Init Failed! PerLineCount is not less than 0 !");
            return;
        }
        ScrollRect? scroll = GetComponent<ScrollRect>();
        if (scroll == null || scroll.content == null)
        {
            Debug.LogError("ScrollViewEX Init Failed! ScrollRect component not found!");
            return;
        }

        m_isInit = true;
        m_scrollRect = scroll;
        UnbindAll();
        m_itemList.Clear();
        m_itemTotalCount = 0;
        m_curSelItemBtn = 0;
        m_itemObjRtfPool.Template = tmpItemObjectRtf;
        if (m_itemObjRtfPool.Count == 0) tmpItemObjectRtf.anchoredPosition = ListEdge.Parking;

        m_isTmpItemBtn = tmpItemObjectRtf.GetComponent<Button>() != null;
        m_isVertical = scrollType == ListScrollType.TopToBottom || scrollType == ListScrollType.BottomToTop;
        m_numSign = scrollType == ListScrollType.TopToBottom || scrollType == ListScrollType.RightToLeft ? -1 : 1;
        m_perLine = itemPerLineCount;
        scroll.horizontal = !m_isVertical;
        scroll.vertical = m_isVertical;

        m_containerTrans = scroll.content;
        m_viewPort = scroll.viewport != null ? scroll.viewport : (RectTransform)scroll.transform;
        m_viewPortSize = ListEdge.Along(m_viewPort, m_isVertical);

        ListEdge.AdjustPivot(m_viewPort, m_isVertical, m_numSign);
        ListEdge.AdjustPivot(m_containerTrans, m_isVertical, m_numSign);
        ListEdge.AdjustAnchor(m_containerTrans, m_isVertical, m_numSign);
        ListEdge.AdjustPivot(tmpItemObjectRtf, m_isVertical, m_numSign);
        ListEdge.AdjustAnchor(tmpItemObjectRtf, m_isVertical, m_numSign);

        m_tmpItemSize = ListEdge.Along(tmpItemObjectRtf, m_isVertical);
        m_tmpItemLineOffset = ListEdge.Across(tmpItemObjectRtf, m_isVertical);

        m_onUpdateItemByIndex = onUpdateItemByIndex;
        m_onClickItem = onClickItem;
        SetItemCount(itemCount, true);
        SelectItem(selectIndex, true, true);
    }

    /// <summary>Sets the number of entries; without <paramref name="resetPos"/> the content keeps its place where it can.</summary>
    public void SetItemCount(int itemCount, bool resetPos = false)
    {
        if (!m_isInit || m_containerTrans == null) return;
        if (m_guard.Defer(() => SetItemCount(itemCount, resetPos))) return;
        int target = System.Math.Max(0, itemCount);
        ResetShowItem();
        if (resetPos)
        {
            m_itemList.Clear();
            m_itemTotalCount = 0;
            m_curSelItemBtn = 0;
            m_containerTrans.anchoredPosition = Vector2.zero;
            m_lastPos = Vector2.zero;
        }
        if (m_itemTotalCount < target) Grow(target - m_itemTotalCount);
        while (m_itemTotalCount > target)
        {
            m_itemTotalCount--;
            ListItem last = m_itemList[^1];
            Unbind(last);
            m_itemList.RemoveAt(m_itemList.Count - 1);
        }

        float length = GetItemListTotalSize();
        ListEdge.SetAlong(m_containerTrans, m_isVertical, length);
        PullBackContent(length);

        if (m_itemTotalCount <= 0) return;
        if (itemType == ListItemType.ToggleGroup)
        {
            if (m_curSelItemBtn >= m_itemTotalCount) m_curSelItemBtn = 0;
            m_itemList[m_curSelItemBtn].SetIsSelected(true);
        }
        UpdateAllShownItemsPos();
    }

    /// <summary>Gives every bound object back to the pool; the next frame binds the visible entries again.</summary>
    public void ResetShowItem()
    {
        if (!m_isInit) return;
        if (m_guard.Defer(ResetShowItem)) return;
        UnbindAll();
    }

    /// <summary>Runs the update callback again for a bound, active entry.</summary>
    public void SetItemDirty(int index)
    {
        if (!m_isInit || index < 0 || index >= m_itemList.Count) return;
        ListItem item = m_itemList[index];
        if (!item.GetIsActive() || item.GetItemObjectRtf() == null) return;
        RunUpdateItemCallback(item, index);
    }

    /// <summary>
    /// Adds one record at the end (the script's data moved) and unbinds the entries from <paramref name="itemIndex"/>
    /// on, so they are filled again. The content grows with the list.
    /// </summary>
    public void InsertItem(int itemIndex)
    {
        if (!m_isInit || m_containerTrans == null) return;
        if (m_guard.Defer(() => InsertItem(itemIndex))) return;
        Grow(1);
        AfterEdit(itemIndex);
    }

    /// <summary>Removes the last record (the script's data moved) and unbinds the entries from <paramref name="itemIndex"/> on.</summary>
    public void RemoveItem(int itemIndex)
    {
        if (!m_isInit || m_containerTrans == null || m_itemTotalCount <= 0) return;
        if (m_guard.Defer(() => RemoveItem(itemIndex))) return;
        m_itemTotalCount--;
        ListItem last = m_itemList[^1];
        Unbind(last);
        m_itemList.RemoveAt(m_itemList.Count - 1);
        if (itemType == ListItemType.ToggleGroup && m_curSelItemBtn >= m_itemTotalCount)
        {
            // The selected entry went away: the selection moves silently to the first one, as a shrinking count does.
            m_curSelItemBtn = 0;
            RecordAt(0)?.SetIsSelected(true);
        }
        AfterEdit(itemIndex);
    }

    /// <summary>Stops the scroll view's inertia and puts the entry's start (plus offset) on the viewport's start edge.</summary>
    public void MovePanelToItemIndex(int itemIndex, float offset)
    {
        if (!m_isInit || m_containerTrans == null) return;
        m_scrollRect?.StopMovement();
        if (itemIndex < 0 || m_itemTotalCount <= 0)
        {
            m_containerTrans.anchoredPosition = Vector2.zero;
            return;
        }
        offset = Mathf.Clamp(offset, 0f, m_viewPortSize);
        ListItem item = m_itemList[System.Math.Min(itemIndex, m_itemTotalCount - 1)];
        ListItem last = m_itemList[^1];
        float end = last.GetLocalPos() + last.GetItemSize();
        float t = item.GetLocalPos() + offset;
        if (t + m_viewPortSize > end) t = end - m_viewPortSize;
        if (t < 0f) t = 0f; // a list shorter than the viewport stays at its start
        m_containerTrans.anchoredPosition = ListEdge.Place(m_isVertical, -m_numSign * t, 0f);
    }

    /// <summary>Runs the click logic for an entry as if it had been clicked.</summary>
    public void SelectItem(int itemIndex, bool isOn, bool isForce)
    {
        if (!m_isInit || itemIndex < 0 || itemIndex >= m_itemTotalCount) return;
        if (!isOn && itemType != ListItemType.Toggle) return;
        OnClick(m_itemList[itemIndex], itemIndex, isForce);
    }

    /// <summary>Vetoes the group selection change whose click callback is running.</summary>
    public void CancelClick() => m_isSwitch = false;

    /// <summary>Hides or shows an entry; the entries after it move up or down.</summary>
    public void SetItemActive(int itemIndex, bool isActive)
    {
        if (!m_isInit || m_containerTrans == null) return;
        if (itemIndex < 0 || itemIndex >= m_itemTotalCount) return;
        if (m_guard.Defer(() => SetItemActive(itemIndex, isActive))) return;
        ListItem item = m_itemList[itemIndex];
        if (item.GetIsActive() == isActive) return;
        item.SetIsActive(isActive);
        int line = itemIndex / m_perLine;
        RelayoutFromLine(line);
        // Bound entries that moved are drawn at their new places at once; the refresh releases the hidden one.
        foreach (ListItem shown in m_showItemList)
            shown.GetItemObjectRtf()!.anchoredPosition = ListEdge.Place(m_isVertical, m_numSign * shown.GetLocalPos(), shown.GetLineOffset());
        ListEdge.SetAlong(m_containerTrans, m_isVertical, GetItemListTotalSize());
        m_forceRefresh = true;
    }

    // ---- per frame ----

    private void Update()
    {
        if (!m_isInit || IsFixedList || m_containerTrans == null) return;
        Vector2 pos = m_containerTrans.anchoredPosition;
        if (!m_forceRefresh && (pos - m_lastPos).sqrMagnitude < 1e-10f) return;
        m_forceRefresh = false;
        m_lastPos = pos;
        UpdateAllShownItemsPos();
    }

    // ---- the refresh ----

    /// <summary>Unbinds what left the window and binds what entered it.</summary>
    internal void UpdateAllShownItemsPos()
    {
        if (!m_isInit || m_containerTrans == null) return;
        m_guard.Enter();
        try
        {
            float s = ScrollDistance();
            for (int i = m_showItemList.Count - 1; i >= 0; i--)
            {
                ListItem item = m_showItemList[i];
                float pos = item.GetLocalPos();
                if (item.GetIsActive() && pos >= s - item.GetItemSize() - upSizeEX && pos <= s + m_viewPortSize + downSizeEX) continue;
                m_itemObjRtfPool.Push(item.GetItemObjectRtf());
                item.RemoveItemObject();
                m_showItemList.RemoveAt(i);
            }
            if (m_itemTotalCount <= 0) return;

            int lastLine = (m_itemTotalCount - 1) / m_perLine;
            int found = FindVisibleLine(s, lastLine);
            if (found >= 0)
            {
                for (int line = found - 1; line >= 0; line--)
                    if (!VisitLine(line, s)) break;
            }
            for (int line = System.Math.Max(found, 0); line <= lastLine; line++)
                if (!VisitLine(line, s)) break;
        }
        finally
        {
            m_guard.Exit();
        }
    }

    /// <summary>A line whose first record meets the viewport (no margins), found by halving; -1 when none does.</summary>
    private int FindVisibleLine(float s, int lastLine)
    {
        int lo = 0, hi = lastLine, mid = hi / 2;
        while (lo <= hi)
        {
            if (LineVisible(lo, s)) return lo;
            if (LineVisible(hi, s)) return hi;
            if (LineVisible(mid, s)) return mid;
            ListItem first = m_itemList[mid * m_perLine];
            if (first.GetLocalPos() + first.GetItemSize() < s)
            {
                lo = mid + 1;
                hi--;
            }
            else
            {
                lo++;
                hi = mid - 1;
            }
            mid = lo + (hi - lo) / 2;
        }
        return -1;
    }

    private bool LineVisible(int line, float s)
    {
        ListItem first = m_itemList[line * m_perLine];
        return first.GetLocalPos() + first.GetItemSize() >= s && first.GetLocalPos() <= s + m_viewPortSize;
    }

    /// <summary>
    /// Binds the unbound active records of a line inside the window. False when an active record of the line lies
    /// outside the window: the lines beyond it in the same direction lie outside too.
    /// </summary>
    private bool VisitLine(int line, float s)
    {
        int start = line * m_perLine;
        int end = System.Math.Min(start + m_perLine, m_itemTotalCount);
        for (int k = start; k < end && k < m_itemList.Count; k++)
        {
            ListItem item = m_itemList[k];
            if (!item.GetIsActive()) continue;
            float pos = item.GetLocalPos();
            if (pos + item.GetItemSize() < s - upSizeEX || pos > s + m_viewPortSize + downSizeEX) return false;
            if (item.GetItemObjectRtf() != null) continue;
            Bind(item, k);
        }
        return true;
    }

    private void Bind(ListItem item, int k)
    {
        RectTransform? rt = m_itemObjRtfPool.Pop();
        if (rt == null) return;
        rt.gameObject.name = k.ToString(CultureInfo.InvariantCulture);
        rt.anchoredPosition = ListEdge.Place(m_isVertical, m_numSign * item.GetLocalPos(), item.GetLineOffset());
        item.SetItemObject(rt, m_isTmpItemBtn, m_onClick);
        m_showItemList.Add(item);
        RunUpdateItemCallback(item, k);
    }

    // ---- clicks ----

    /// <summary>The click logic of one entry, by the click mode.</summary>
    internal void OnClick(ListItem item, int index, bool isForce)
    {
        if (!m_isInit) return;
        m_guard.Enter();
        try
        {
            switch (itemType)
            {
                case ListItemType.Button:
                    RunClickCallback(item, index, true);
                    break;
                case ListItemType.Toggle:
                    bool v = !item.GetIsSelected();
                    RunClickCallback(item, index, v);
                    item.SetIsSelected(v);
                    break;
                case ListItemType.ToggleGroup:
                    GroupClick(item, index, isForce);
                    break;
            }
        }
        finally
        {
            m_guard.Exit();
        }
    }

    private void GroupClick(ListItem item, int index, bool isForce)
    {
        int old = m_curSelItemBtn;
        if (index == old)
        {
            if (isForce) RunClickCallback(item, index, true);
            return;
        }
        ListItem? oldItem = RecordAt(old);
        m_isSwitch = true;
        item.SetIsSelected(true);
        m_curSelItemBtn = index;
        RunClickCallback(item, index, true);
        if (m_isSwitch)
        {
            m_isSwitch = false;
            if (oldItem == null) return;
            oldItem.SetIsSelected(false);
            RunClickCallback(oldItem, old, false);
            return;
        }
        m_curSelItemBtn = old;
        item.SetIsSelected(false);
        oldItem?.SetIsSelected(true);
    }

    // ---- layout ----

    /// <summary>The content length: the last line's position plus the largest size among its records.</summary>
    internal float GetItemListTotalSize()
    {
        if (m_itemTotalCount <= 0) return 0f;
        int lastLine = (m_itemTotalCount - 1) / m_perLine;
        return m_itemList[lastLine * m_perLine].GetLocalPos() + GetLineSizeWithIndex(lastLine * m_perLine);
    }

    /// <summary>The largest size among the records of the line that holds <paramref name="index"/>.</summary>
    internal float GetLineSizeWithIndex(int index)
    {
        if (index < 0 || index >= m_itemTotalCount) return 0f;
        int start = index / m_perLine * m_perLine;
        int end = System.Math.Min(start + m_perLine, m_itemTotalCount);
        float size = 0f;
        for (int k = start; k < end; k++) size = MathF.Max(size, m_itemList[k].GetItemSize());
        return size;
    }

    /// <summary>
    /// Appends records in index order. A partly filled last line is filled first, at that line's place; further
    /// lines follow at the template's size.
    /// </summary>
    private void Grow(int count)
    {
        int column = m_itemTotalCount % m_perLine;
        float linePos = 0f;
        if (m_itemTotalCount > 0)
        {
            ListItem last = m_itemList[^1];
            linePos = column == 0 ? last.GetLocalPos() + last.GetItemSize() : last.GetLocalPos();
        }
        for (int i = 0; i < count; i++)
        {
            var item = new ListItem();
            item.Init(m_itemTotalCount, null, m_tmpItemSize, m_isVertical);
            item.SetLocalPos(linePos);
            item.SetLineOffset(LineOffset(column));
            m_itemList.Add(item);
            m_itemTotalCount++;
            if (++column == m_perLine)
            {
                column = 0;
                linePos += m_tmpItemSize;
            }
        }
    }

    private float LineOffset(int column) =>
        m_tmpItemLineOffset * column - m_tmpItemLineOffset * (m_perLine * 0.5f - 0.5f);

    /// <summary>
    /// Lays the lines from <paramref name="fromLine"/> on one after another, passing over hidden records: a line
    /// takes the largest size among its shown records, and a line with none takes no room.
    /// </summary>
    private void RelayoutFromLine(int fromLine)
    {
        float p = 0f;
        for (int line = fromLine - 1; line >= 0; line--)
        {
            float size = ShownLineSize(line);
            if (size < 0f) continue;
            p = m_itemList[line * m_perLine].GetLocalPos() + size;
            break;
        }
        int lastLine = (m_itemTotalCount - 1) / m_perLine;
        for (int line = fromLine; line <= lastLine; line++)
        {
            float size = ShownLineSize(line);
            int start = line * m_perLine, end = System.Math.Min(start + m_perLine, m_itemTotalCount);
            for (int k = start; k < end; k++)
                if (m_itemList[k].GetIsActive()) m_itemList[k].SetLocalPos(p);
            // The line's first record stands for the line in the search even when it is hidden, so the lines'
            // places keep growing; a line without shown records takes no room.
            m_itemList[start].SetLocalPos(p);
            if (size > 0f) p += size;
        }
    }

    /// <summary>The largest size among the shown records of a line, or -1 when all are hidden.</summary>
    private float ShownLineSize(int line)
    {
        int start = line * m_perLine, end = System.Math.Min(start + m_perLine, m_itemTotalCount);
        float size = -1f;
        for (int k = start; k < end; k++)
            if (m_itemList[k].GetIsActive()) size = MathF.Max(size, m_itemList[k].GetItemSize());
        return size;
    }

    private void AfterEdit(int itemIndex)
    {
        for (int i = m_showItemList.Count - 1; i >= 0; i--)
        {
            ListItem item = m_showItemList[i];
            if (item.GetIndex() < itemIndex) continue;
            m_itemObjRtfPool.Push(item.GetItemObjectRtf());
            item.RemoveItemObject();
            m_showItemList.RemoveAt(i);
        }
        float length = GetItemListTotalSize();
        ListEdge.SetAlong(m_containerTrans, m_isVertical, length);
        PullBackContent(length);
        m_forceRefresh = true;
    }

    /// <summary>A content shorter than the viewport sits at its start; a longer one is pulled back when the viewport would reach past its end.</summary>
    private void PullBackContent(float length)
    {
        if (m_containerTrans == null) return;
        if (length < m_viewPortSize)
        {
            m_containerTrans.anchoredPosition = Vector2.zero;
            m_lastPos = Vector2.zero;
            return;
        }
        float along = ListEdge.AxisOf(m_containerTrans.anchoredPosition, m_isVertical);
        if (MathF.Abs(along) + m_viewPortSize > length)
            m_containerTrans.anchoredPosition = ListEdge.Place(m_isVertical, (length - m_viewPortSize) * -m_numSign, 0f);
    }

    private float ScrollDistance() =>
        m_containerTrans == null ? 0f : -m_numSign * ListEdge.AxisOf(m_containerTrans.anchoredPosition, m_isVertical);

    // ---- pool and callbacks ----

    private void Unbind(ListItem item)
    {
        if (item.GetItemObjectRtf() == null) return;
        m_itemObjRtfPool.Push(item.GetItemObjectRtf());
        item.RemoveItemObject();
        m_showItemList.Remove(item);
    }

    private void UnbindAll()
    {
        foreach (ListItem item in m_showItemList)
        {
            m_itemObjRtfPool.Push(item.GetItemObjectRtf());
            item.RemoveItemObject();
        }
        m_showItemList.Clear();
        m_forceRefresh = true;
    }

    private void RunUpdateItemCallback(ListItem item, int index) =>
        ListCallbacks.Run(m_onUpdateItemByIndex, item, index, item.GetIsSelected());

    private void RunClickCallback(ListItem item, int index, bool isSelected) =>
        ListCallbacks.Run(m_onClickItem, item, index, isSelected);
}
