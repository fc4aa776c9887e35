using System.Globalization;
using Engine;

namespace Client;

/// <summary>
/// The two-level extended list over a scroll view on the same object: categories shown as headers, and under each
/// open category its rows. Headers and rows are pooled copies of two templates, bound only while they lie in the
/// viewport. Headers open and close by the category mode; in the pinned modes the open header leaves the
/// scrolling content and hangs in the viewport (as a page's title, or sticking while its rows scroll past).
/// Every structural edit rebuilds the list with all categories closed.
/// </summary>
public class TreeListEX : ScriptBehaviour
{
    // ---- scene data ----
    public RectTransform? tmpCategoryRtf;
    public RectTransform? tmpItemObjectRtf;
    public TreeScrollType scrollType = TreeScrollType.TopToBottom;
    public TreeItemType itemType = TreeItemType.Normal;
    public TreeCategoryType categoryType = TreeCategoryType.FixUp;
    public int itemPerLineCount = 1;

    // ---- state ----
    private bool m_isInit;
    private bool m_forceRefresh;
    private Vector2 m_lastPos;
    private ScrollRect? m_scrollRect;
    private RectTransform? m_viewPort;
    private RectTransform? m_containerTrans;
    private Action<TreeBase, int, int, bool>? m_onUpdateItemByIndex;
    private Action<TreeBase, int, int, bool>? m_onClickItem;
    private readonly List<TreeCategory> m_categoryList = new();
    private readonly ItemObjectPool m_categoryRtfPool = new(cloneToFirstSibling: false);
    private readonly ItemObjectPool m_itemObjRtfPool = new(cloneToFirstSibling: false);
    private readonly List<TreeCategory> m_showCategoryList = new();
    private readonly List<TreeItem> m_showItemList = new();
    private int m_categoryTotalCount;
    private float m_viewPortSize;
    private bool m_isVertical = true;
    private int m_numSign = -1;
    private float m_tmpCategorySize;
    private float m_tmpItemSize;
    private bool m_isTmpItemBtn;

    // The open category (one at a time in every mode but MuiltList) and the selected row are kept apart, so a
    // group selection in one category and an open page of another never mix.
    private int m_curOpenCategoryBtn = -1;
    private int m_curSelCategoryBtn = -1;
    private int m_curSelItemBtn = -1;

    private readonly ListCallGuard m_guard = new();
    private readonly Action<TreeBase, int, int, bool> m_onClick;

    public TreeListEX() => m_onClick = OnClick;

    // ---- what tests and tools read ----
    internal bool IsInit => m_isInit;
    internal int CategoryCount => m_categoryTotalCount;
    internal TreeCategory? CategoryAt(int index) => index >= 0 && index < m_categoryList.Count ? m_categoryList[index] : null;
    internal IReadOnlyList<TreeCategory> ShownCategories => m_showCategoryList;
    internal IReadOnlyList<TreeItem> ShownItems => m_showItemList;
    internal int PooledCategoryCount => m_categoryRtfPool.Count;
    internal int PooledItemCount => m_itemObjRtfPool.Count;
    internal int OpenCategory => m_curOpenCategoryBtn;
    internal (int Category, int Item) SelectedRow => (m_curSelCategoryBtn, m_curSelItemBtn);
    internal RectTransform? Viewport => m_viewPort;
    internal RectTransform? Content => m_containerTrans;

    private bool IsPageMode => categoryType == TreeCategoryType.FixUp || categoryType == TreeCategoryType.FixUpDown;

    private bool PageOpen => IsPageMode && m_curOpenCategoryBtn >= 0 && m_curOpenCategoryBtn < m_categoryTotalCount;

    // ---- script operations ----

    /// <summary>Checks the scene data, measures the viewport and both templates, and builds the categories.</summary>
    public void Init(int[]? itemList, int selectCategory, int selectItem, Action<TreeBase, int, int, bool>? onUpdateItemByIndex, Action<TreeBase, int, int, bool>? onClickItem)
    {
        if (m_guard.Defer(() => Init(itemList, selectCategory, selectItem, onUpdateItemByIndex, onClickItem))) return;
        if (tmpCategoryRtf == null)
        {
            Debug.LogError("TreeListEX Init Failed! TmpCategory is NULL!");
            return;
        }
        if (tmpItemObjectRtf == null)
        {
            Debug.LogError("TreeListEX Init Failed! TmpItem is NULL!");
            return;
        }
        if (itemPerLineCount <= 0)
        {
            Debug.LogError("TreeListEX Init Failed! PerLineCount is not less than 0 !");
            return;
        }
        ScrollRect? scroll = GetComponent<ScrollRect>();
        if (scroll == null || scroll.content == null)
        {
            Debug.LogError("TreeListEX Init Failed! ScrollRect component not found!");
            return;
        }

        m_isInit = true;
        m_scrollRect = scroll;
        UnbindAll(keepPinned: false);
        m_categoryList.Clear();
        m_categoryTotalCount = 0;
        m_curOpenCategoryBtn = m_curSelCategoryBtn = m_curSelItemBtn = -1;

        m_itemObjRtfPool.Template = tmpItemObjectRtf;
        m_itemObjRtfPool.SeedWithTemplate();
        m_categoryRtfPool.Template = tmpCategoryRtf;
        m_categoryRtfPool.SeedWithTemplate();

        m_isTmpItemBtn = tmpItemObjectRtf.GetComponent<Button>() != null;
        m_isVertical = scrollType == TreeScrollType.TopToBottom || scrollType == TreeScrollType.BottomToTop;
        m_numSign = scrollType == TreeScrollType.TopToBottom || scrollType == TreeScrollType.RightToLeft ? -1 : 1;
        scroll.horizontal = !m_isVertical;
        scroll.vertical = m_isVertical;
        m_containerTrans = scroll.content;
        m_viewPort = scroll.viewport != null ? scroll.viewport : (RectTransform)scroll.transform;
        m_viewPortSize = ListEdge.Along(m_viewPort, m_isVertical);

        ListEdge.AdjustPivot(m_viewPort, m_isVertical, m_numSign);
        foreach (RectTransform rt in new[] { m_containerTrans, tmpCategoryRtf, tmpItemObjectRtf })
        {
            ListEdge.AdjustPivot(rt, m_isVertical, m_numSign);
            ListEdge.AdjustAnchor(rt, m_isVertical, m_numSign);
        }
        m_tmpCategorySize = ListEdge.Along(tmpCategoryRtf, m_isVertical);
        m_tmpItemSize = ListEdge.Along(tmpItemObjectRtf, m_isVertical);

        m_onUpdateItemByIndex = onUpdateItemByIndex;
        m_onClickItem = onClickItem;
        SetItemCount(itemList, true);
        SelectItem(selectCategory, selectItem, true, true);
    }

    /// <summary>Rebuilds every category, closed, from the rows per category; without <paramref name="resetPos"/> the content keeps its place where it can.</summary>
    public void SetItemCount(int[]? itemList, bool resetPos = false)
    {
        if (!m_isInit || m_containerTrans == null) return;
        if (m_guard.Defer(() => SetItemCount(itemList, resetPos))) return;
        UnbindAll(keepPinned: false);
        m_categoryList.Clear();
        m_categoryTotalCount = 0;
        // Every category is rebuilt closed, so nothing is open any more (and no header stays pinned).
        m_curOpenCategoryBtn = -1;
        if (resetPos)
        {
            m_curSelCategoryBtn = m_curSelItemBtn = -1;
            m_containerTrans.anchoredPosition = Vector2.zero;
            m_lastPos = Vector2.zero;
        }
        int[] counts = itemList ?? Array.Empty<int>();
        for (int k = 0; k < counts.Length; k++)
        {
            var category = new TreeCategory();
            category.Init(k, System.Math.Max(0, counts[k]), null, m_tmpCategorySize, m_tmpItemSize, m_isVertical);
            category.LocalPos = k * m_tmpCategorySize;
            m_categoryList.Add(category);
            m_categoryTotalCount++;
        }
        float length = GetItemListTotalSize();
        ListEdge.SetAlong(m_containerTrans, m_isVertical, length);
        PullBackContent(length);
        if (m_categoryTotalCount <= 0) return;
        if (m_curSelCategoryBtn >= m_categoryTotalCount) m_curSelCategoryBtn = -1;
        UpdateAllShownItemsPos();
    }

    /// <summary>Gives every bound header and row back to its pool (a header pinned in view stays); the next frame binds again.</summary>
    public void ResetShowItem()
    {
        if (!m_isInit) return;
        if (m_guard.Defer(ResetShowItem)) return;
        UnbindAll(keepPinned: true);
    }

    /// <summary>Runs the update callback again for the bound header of a category and for its bound row <paramref name="itemindex"/>.</summary>
    public void SetItemDirty(int categoryIndex, int itemindex)
    {
        TreeCategory? category = CategoryAt(categoryIndex);
        if (!m_isInit || category == null) return;
        if (category.ObjectRtf != null) RunUpdateCallback(category, categoryIndex, -1, category.IsSelected);
        TreeItem? row = category.GetChildAt(itemindex);
        if (row != null && row.ObjectRtf != null) RunUpdateCallback(row, categoryIndex, itemindex, row.IsSelected);
    }

    /// <summary>Adds a category of <paramref name="childCount"/> rows before <paramref name="categoryIndex"/> (at the end for the count).</summary>
    public void InsertCategory(int categoryIndex, int childCount)
    {
        if (!m_isInit || categoryIndex < 0 || categoryIndex > m_categoryTotalCount) return;
        if (m_guard.Defer(() => InsertCategory(categoryIndex, childCount))) return;
        List<int> counts = RowCounts();
        counts.Insert(categoryIndex, System.Math.Max(0, childCount));
        Rebuild(counts);
    }

    public void RemoveCategory(int categoryIndex)
    {
        if (!m_isInit || CategoryAt(categoryIndex) == null) return;
        if (m_guard.Defer(() => RemoveCategory(categoryIndex))) return;
        List<int> counts = RowCounts();
        counts.RemoveAt(categoryIndex);
        Rebuild(counts);
    }

    /// <summary>Adds one row to a category (the script's data moved); the list is rebuilt closed.</summary>
    public void InsertItem(int categoryIndex, int itemIndex)
    {
        if (!m_isInit || CategoryAt(categoryIndex) == null) return;
        if (m_guard.Defer(() => InsertItem(categoryIndex, itemIndex))) return;
        List<int> counts = RowCounts();
        counts[categoryIndex]++;
        Rebuild(counts);
    }

    /// <summary>Removes one row from a category that has rows; the list is rebuilt closed.</summary>
    public void RemoveItem(int categoryIndex, int itemIndex)
    {
        TreeCategory? category = CategoryAt(categoryIndex);
        if (!m_isInit || category == null || category.GetChildCount() <= 0) return;
        if (m_guard.Defer(() => RemoveItem(categoryIndex, itemIndex))) return;
        List<int> counts = RowCounts();
        counts[categoryIndex]--;
        Rebuild(counts);
    }

    /// <summary>Hides or shows a category; it closes, and a hidden one takes no room.</summary>
    public void SetCategoryActive(int categoryIndex, bool isActive)
    {
        TreeCategory? category = CategoryAt(categoryIndex);
        if (!m_isInit || category == null || m_containerTrans == null) return;
        if (m_guard.Defer(() => SetCategoryActive(categoryIndex, isActive))) return;
        category.IsActive = isActive;
        category.IsSelected = false;
        if (categoryIndex == m_curOpenCategoryBtn) m_curOpenCategoryBtn = -1;
        float p = isActive ? category.LocalPos + m_tmpCategorySize : category.LocalPos;
        for (int k = categoryIndex + 1; k < m_categoryTotalCount; k++)
        {
            m_categoryList[k].LocalPos = p;
            p += Extent(m_categoryList[k]);
        }
        UnbindAll(keepPinned: true);
        FitContent();
    }

    /// <summary>Hides or shows a row; in an open category the rows and categories after it move.</summary>
    public void SetItemActive(int categoryIndex, int itemIndex, bool isActive)
    {
        TreeCategory? category = CategoryAt(categoryIndex);
        if (!m_isInit || category == null || m_containerTrans == null) return;
        if (m_guard.Defer(() => SetItemActive(categoryIndex, itemIndex, isActive))) return;
        if (!category.SetChildActive(itemIndex, isActive) || !category.IsSelected) return;
        float p = category.LocalPos + Extent(category);
        for (int k = categoryIndex + 1; k < m_categoryTotalCount; k++)
        {
            m_categoryList[k].LocalPos = p;
            p += Extent(m_categoryList[k]);
        }
        UnbindAll(keepPinned: true);
        FitContent();
    }

    /// <summary>Stops the scroll view's inertia and puts a header (or a row of an open category) on the viewport's start edge.</summary>
    public void MovePanelToItemIndex(int categoryIndex, int itemIndex, float offset)
    {
        if (!m_isInit || m_containerTrans == null) return;
        m_scrollRect?.StopMovement();
        if (categoryIndex < 0 || m_categoryTotalCount <= 0)
        {
            m_containerTrans.anchoredPosition = Vector2.zero;
            return;
        }
        offset = Mathf.Clamp(offset, 0f, m_viewPortSize);
        int k = System.Math.Min(categoryIndex, m_categoryTotalCount - 1);
        TreeCategory category = m_categoryList[k];
        float t = offset + category.LocalPos;
        if (category.IsSelected && itemIndex >= 0 && category.GetChildCount() > 0)
        {
            TreeItem row = category.GetChildAt(System.Math.Min(itemIndex, category.GetChildCount() - 1))!;
            // A page holds only its own rows, at their distance from the category's start.
            t = offset + row.LocalPos + (PageOpen && k == m_curOpenCategoryBtn ? 0f : category.LocalPos);
        }
        m_containerTrans.anchoredPosition = ListEdge.Place(m_isVertical, -m_numSign * t, 0f);
    }

    /// <summary>Runs the click logic of a header (<paramref name="itemIndex"/> -1) or of a row, opening a closed category first.</summary>
    public void SelectItem(int categoryIndex, int itemIndex, bool isOn, bool isForce)
    {
        TreeCategory? category = CategoryAt(categoryIndex);
        if (!m_isInit || category == null) return;
        m_guard.Enter();
        try
        {
            if (itemIndex == -1)
            {
                OnClick(category, categoryIndex, -1, false);
                return;
            }
            if (!category.IsSelected) OnClick(category, categoryIndex, -1, false);
            if (itemIndex < 0 || itemIndex >= category.GetChildCount()) return;
            if (!isOn && itemType != TreeItemType.Toggle) return;
            OnClick(category.GetChildAt(itemIndex)!, categoryIndex, itemIndex, isForce);
        }
        finally
        {
            m_guard.Exit();
        }
    }

    /// <summary>Accepted for scripts; the row group has no veto.</summary>
    public void CancelClick()
    {
    }

    // ---- per frame ----

    private void Update()
    {
        if (!m_isInit || m_containerTrans == null) return;
        Vector2 pos = m_containerTrans.anchoredPosition;
        if (!m_forceRefresh && (pos - m_lastPos).sqrMagnitude < 1e-10f) return;
        m_forceRefresh = false;
        m_lastPos = pos;
        UpdateAllShownItemsPos();
    }

    /// <summary>The refresh pass of the category mode.</summary>
    internal void UpdateAllShownItemsPos()
    {
        if (!m_isInit || m_containerTrans == null) return;
        m_guard.Enter();
        try
        {
            switch (categoryType)
            {
                case TreeCategoryType.FixUp:
                case TreeCategoryType.FixUpDown:
                    UpdateFixUpShownItemsPos();
                    break;
                case TreeCategoryType.SuspendUp:
                    UpdateSuspendUpShownItemsPos();
                    break;
                default:
                    UpdateListShownItemsPos();
                    break;
            }
        }
        finally
        {
            m_guard.Exit();
        }
    }

    private void UpdateListShownItemsPos()
    {
        float s = ScrollDistance();
        ReleaseHeaders(s, keep: -1);
        ReleaseRows(s, pageRows: false);
        if (m_categoryTotalCount <= 0) return;
        WalkCategories(s, VisitCategory);
    }

    private void UpdateFixUpShownItemsPos()
    {
        float s = ScrollDistance();
        bool page = PageOpen;
        if (!page) ReleaseHeaders(s, keep: -1);
        ReleaseRows(s, pageRows: true);
        if (m_categoryTotalCount <= 0) return;
        if (!page)
        {
            WalkCategories(s, VisitCategory);
            return;
        }
        int c = m_curOpenCategoryBtn;
        EnsurePagePinned(c);
        TreeCategory category = m_categoryList[c];
        for (int j = 0; j < category.GetChildCount(); j++)
        {
            TreeItem row = category.GetChildAt(j)!;
            if (!row.IsActive) continue;
            float d = row.LocalPos;
            if (d > s + m_viewPortSize) break;
            if (d + row.GetTreeSize() >= s && row.ObjectRtf == null) BindRow(category, row, c, j, d);
        }
    }

    private void UpdateSuspendUpShownItemsPos()
    {
        float s = ScrollDistance();
        int open = m_curOpenCategoryBtn >= 0 && m_curOpenCategoryBtn < m_categoryTotalCount ? m_curOpenCategoryBtn : -1;
        ReleaseHeaders(s, keep: open);
        ReleaseRows(s, pageRows: false);
        if (m_categoryTotalCount <= 0) return;
        if (open >= 0)
        {
            // An open category scrolled out of the window takes its stuck header back into the content, where it
            // is out of view with it.
            TreeCategory oc = m_categoryList[open];
            if (!ExtentMeets(oc, s) && IsPinned(oc)) ReturnHeader(oc);
        }
        WalkCategories(s, VisitSuspendCategory);
    }

    /// <summary>Visits categories backwards from the first one in the window and then forwards; a visit answering false ends its direction.</summary>
    private void WalkCategories(float s, Func<int, float, bool> visit)
    {
        int a = FindShowCategoryIndex(s);
        for (int k = a - 1; k >= 0; k--)
            if (!visit(k, s)) break;
        for (int k = a; k < m_categoryTotalCount; k++)
            if (!visit(k, s)) break;
    }

    /// <summary>
    /// The first shown category whose extent meets the window; 0 when none does. The categories lie one after
    /// another, so their ends never decrease: a binary search finds the first one that ends at or after the
    /// window's start, and the search goes on from there.
    /// </summary>
    internal int FindShowCategoryIndex(float s)
    {
        int lo = 0, hi = m_categoryTotalCount;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            TreeCategory c = m_categoryList[mid];
            if (c.LocalPos + Extent(c) < s) lo = mid + 1;
            else hi = mid;
        }
        for (int k = lo; k < m_categoryTotalCount; k++)
        {
            TreeCategory c = m_categoryList[k];
            if (c.IsActive && ExtentMeets(c, s)) return k;
            if (c.LocalPos > s + m_viewPortSize) break;
        }
        return 0;
    }

    private bool VisitCategory(int k, float s)
    {
        TreeCategory category = m_categoryList[k];
        if (!category.IsActive) return true;
        if (!ExtentMeets(category, s)) return false;
        float p = category.LocalPos;
        if (HeaderMeets(p, s) && category.ObjectRtf == null) BindHeader(category, k, place: true);
        if (category.IsSelected) BindRowsInWindow(category, k, s, p);
        return true;
    }

    private bool VisitSuspendCategory(int k, float s)
    {
        TreeCategory category = m_categoryList[k];
        if (!category.IsActive) return true;
        bool meets = ExtentMeets(category, s);
        float p = category.LocalPos;
        if (category.IsSelected)
        {
            if (meets)
            {
                if (category.ObjectRtf == null) BindHeader(category, k, place: false);
                if (s <= p) ReturnHeader(category);
                else Pin(category, Vector2.zero);
            }
        }
        else if (!meets)
        {
            return false;
        }
        if (HeaderMeets(p, s) && category.ObjectRtf == null) BindHeader(category, k, place: true);
        if (category.IsSelected && meets) BindRowsInWindow(category, k, s, p);
        return true;
    }

    private void BindRowsInWindow(TreeCategory category, int k, float s, float p)
    {
        for (int j = 0; j < category.GetChildCount(); j++)
        {
            TreeItem row = category.GetChildAt(j)!;
            if (!row.IsActive) continue;
            float d = p + row.LocalPos;
            if (d > s + m_viewPortSize) break;
            if (d + row.GetTreeSize() >= s && row.ObjectRtf == null) BindRow(category, row, k, j, d);
        }
    }

    private bool ExtentMeets(TreeCategory c, float s) => s <= c.LocalPos + Extent(c) && c.LocalPos <= s + m_viewPortSize;

    private bool HeaderMeets(float p, float s) => s <= p + m_tmpCategorySize && p <= s + m_viewPortSize;

    /// <summary>Gives back the bound headers that are hidden or out of the window, except the one of category <paramref name="keep"/>.</summary>
    private void ReleaseHeaders(float s, int keep)
    {
        for (int i = m_showCategoryList.Count - 1; i >= 0; i--)
        {
            TreeCategory c = m_showCategoryList[i];
            if (c.GetIndex() == keep && c.IsActive) continue;
            if (c.IsActive && c.LocalPos >= s - m_tmpCategorySize && c.LocalPos <= s + m_viewPortSize) continue;
            PushCategoryRtf(c.ObjectRtf);
            c.RemoveItemObject();
            m_showCategoryList.RemoveAt(i);
        }
    }

    /// <summary>Gives back the bound rows that left the window or whose category closed; page rows are measured from their category's start.</summary>
    private void ReleaseRows(float s, bool pageRows)
    {
        bool page = pageRows && PageOpen;
        for (int i = m_showItemList.Count - 1; i >= 0; i--)
        {
            TreeItem row = m_showItemList[i];
            TreeCategory? c = row.GetCategory();
            bool keep = c != null && c.IsActive && c.IsSelected && row.IsActive &&
                        (!pageRows || (page && c.GetIndex() == m_curOpenCategoryBtn));
            if (keep)
            {
                float d = (page ? 0f : c!.LocalPos) + row.LocalPos;
                keep = d >= s - row.GetTreeSize() && d <= s + m_viewPortSize;
            }
            if (keep) continue;
            m_itemObjRtfPool.Push(row.ObjectRtf);
            row.RemoveItemObject();
            m_showItemList.RemoveAt(i);
        }
    }

    // ---- binding ----

    private void BindHeader(TreeCategory category, int k, bool place)
    {
        RectTransform? rt = PopCategoryRtf();
        if (rt == null) return;
        rt.gameObject.name = k.ToString(CultureInfo.InvariantCulture);
        if (place) rt.anchoredPosition = ListEdge.Place(m_isVertical, m_numSign * category.LocalPos, 0f);
        category.SetItemObject(rt, true, m_onClick);
        m_showCategoryList.Add(category);
        RunUpdateCallback(category, k, -1, category.IsSelected);
    }

    private void BindRow(TreeCategory category, TreeItem row, int k, int j, float along)
    {
        RectTransform? rt = m_itemObjRtfPool.Pop();
        if (rt == null) return;
        rt.gameObject.name = j.ToString(CultureInfo.InvariantCulture);
        rt.anchoredPosition = ListEdge.Place(m_isVertical, m_numSign * along, 0f);
        row.SetItemObject(rt, m_isTmpItemBtn, m_onClick);
        m_showItemList.Add(row);
        RunUpdateCallback(row, k, j, row.IsSelected);
    }

    private RectTransform? PopCategoryRtf() => m_categoryRtfPool.Pop();

    /// <summary>Parks a header object in its pool, back under the content first when it was pinned in the viewport.</summary>
    private void PushCategoryRtf(RectTransform? rt)
    {
        if (rt == null) return;
        if (m_containerTrans != null && rt.parent != m_containerTrans) rt.SetParent(m_containerTrans, false);
        m_categoryRtfPool.Push(rt);
    }

    private void UnbindAll(bool keepPinned)
    {
        for (int i = m_showCategoryList.Count - 1; i >= 0; i--)
        {
            TreeCategory c = m_showCategoryList[i];
            if (keepPinned && IsPinned(c) && StaysPinned(c)) continue;
            PushCategoryRtf(c.ObjectRtf);
            c.RemoveItemObject();
            m_showCategoryList.RemoveAt(i);
        }
        foreach (TreeItem row in m_showItemList)
        {
            m_itemObjRtfPool.Push(row.ObjectRtf);
            row.RemoveItemObject();
        }
        m_showItemList.Clear();
        m_forceRefresh = true;
    }

    private void UnbindHeader(TreeCategory c)
    {
        if (c.ObjectRtf == null) return;
        PushCategoryRtf(c.ObjectRtf);
        c.RemoveItemObject();
        m_showCategoryList.Remove(c);
    }

    /// <summary>Whether a pinned header still belongs in the viewport: the open page's (and its next one's) or the stuck open header.</summary>
    private bool StaysPinned(TreeCategory c)
    {
        int open = m_curOpenCategoryBtn;
        if (!c.IsActive || open < 0 || open >= m_categoryTotalCount || !ReferenceEquals(CategoryAt(c.GetIndex()), c)) return false;
        if (c.GetIndex() == open) return true;
        return categoryType == TreeCategoryType.FixUpDown && c.GetIndex() == open + 1;
    }

    // ---- pinning ----

    private bool IsPinned(TreeCategory c) => c.ObjectRtf != null && m_viewPort != null && c.ObjectRtf.parent == m_viewPort;

    /// <summary>Hangs a header in the viewport (keeping its layout values), drawn over the content, at <paramref name="position"/>.</summary>
    private void Pin(TreeCategory c, Vector2 position)
    {
        RectTransform? rt = c.ObjectRtf;
        if (rt == null || m_viewPort == null) return;
        if (rt.parent != m_viewPort) rt.SetParent(m_viewPort, false);
        rt.anchoredPosition = position;
    }

    /// <summary>Puts a header back into the content at its own place.</summary>
    private void ReturnHeader(TreeCategory c)
    {
        RectTransform? rt = c.ObjectRtf;
        if (rt == null || m_containerTrans == null) return;
        if (rt.parent != m_containerTrans) rt.SetParent(m_containerTrans, false);
        rt.anchoredPosition = ListEdge.Place(m_isVertical, m_numSign * c.LocalPos, 0f);
    }

    private Vector2 EndPinPosition => ListEdge.Place(m_isVertical, m_numSign * (m_viewPortSize - m_tmpCategorySize), 0f);

    /// <summary>Binds and pins the open page's header (and, pinning at the end, the next one) when a reset took them.</summary>
    private void EnsurePagePinned(int c)
    {
        TreeCategory category = m_categoryList[c];
        if (category.ObjectRtf == null) BindHeader(category, c, place: false);
        if (!IsPinned(category)) Pin(category, Vector2.zero);
        if (categoryType != TreeCategoryType.FixUpDown || c + 1 >= m_categoryTotalCount) return;
        TreeCategory next = m_categoryList[c + 1];
        if (next.ObjectRtf == null) BindHeader(next, c + 1, place: false);
        if (!IsPinned(next)) Pin(next, EndPinPosition);
    }

    // ---- clicks ----

    /// <summary>The click logic: a header's by the category mode, a row's by the click mode.</summary>
    internal void OnClick(TreeBase row, int cindex, int iindex, bool isForce)
    {
        TreeCategory? owner = CategoryAt(cindex);
        if (!m_isInit || owner == null) return;
        m_guard.Enter();
        try
        {
            if (row is TreeCategory category)
            {
                if (ReferenceEquals(category, owner)) OnCategoryClick(category, cindex);
            }
            else if (row is TreeItem item && ReferenceEquals(item.GetCategory(), owner))
            {
                OnItemClick(item, cindex, iindex, isForce);
            }
        }
        finally
        {
            m_guard.Exit();
        }
    }

    private void OnCategoryClick(TreeCategory c, int ci)
    {
        switch (categoryType)
        {
            case TreeCategoryType.List:
                ListClick(c, ci);
                break;
            case TreeCategoryType.MuiltList:
                bool v = !c.IsSelected;
                RunClickCallback(c, ci, -1, v);
                c.IsSelected = v;
                Relayout(ci);
                break;
            case TreeCategoryType.FixUp:
            case TreeCategoryType.FixUpDown:
                PageClick(c, ci);
                break;
            case TreeCategoryType.SuspendUp:
                SuspendClick(c, ci);
                break;
        }
    }

    private void ListClick(TreeCategory c, int ci)
    {
        int o = m_curOpenCategoryBtn;
        TreeCategory? open = CategoryAt(o);
        if (o == ci && c.IsSelected)
        {
            c.IsSelected = false;
            RunClickCallback(c, ci, -1, false);
            m_curOpenCategoryBtn = -1;
            Relayout(ci);
        }
        else if (open == null)
        {
            c.IsSelected = true;
            RunClickCallback(c, ci, -1, true);
            m_curOpenCategoryBtn = ci;
            Relayout(ci);
        }
        else
        {
            RunClickCallback(open, o, -1, false);
            open.IsSelected = false;
            c.IsSelected = true;
            RunClickCallback(c, ci, -1, true);
            m_curOpenCategoryBtn = ci;
            Relayout(System.Math.Min(o, ci));
        }
    }

    /// <summary>The header click of the page modes: open a category as a page, switch pages, or close the page.</summary>
    private void PageClick(TreeCategory c, int ci)
    {
        bool down = categoryType == TreeCategoryType.FixUpDown;
        int o = m_curOpenCategoryBtn;
        if (o == ci)
        {
            c.IsSelected = false;
            RunClickCallback(c, ci, -1, false);
            m_curOpenCategoryBtn = -1;
            m_forceRefresh = true;
            ReturnHeader(c);
            if (down && CategoryAt(ci + 1) is TreeCategory next) ReturnHeader(next);
            ListEdge.SetAlong(m_containerTrans, m_isVertical, GetItemListTotalSize());
            return;
        }
        if (CategoryAt(o) is TreeCategory old)
        {
            old.IsSelected = false;
            RunClickCallback(old, o, -1, false);
        }
        bool v = !c.IsSelected;
        RunClickCallback(c, ci, -1, v);
        c.IsSelected = v;
        m_forceRefresh = true;
        float h = Extent(c);
        if (v)
        {
            for (int i = m_showCategoryList.Count - 1; i >= 0; i--)
            {
                TreeCategory other = m_showCategoryList[i];
                if (ReferenceEquals(other, c) || (down && other.GetIndex() == ci + 1)) continue;
                UnbindHeader(other);
            }
            if (c.ObjectRtf == null) BindHeader(c, ci, place: false);
            Pin(c, Vector2.zero);
            if (m_containerTrans != null) m_containerTrans.anchoredPosition = Vector2.zero;
            m_curOpenCategoryBtn = ci;
            if (down && CategoryAt(ci + 1) is TreeCategory next)
            {
                if (next.ObjectRtf == null) BindHeader(next, ci + 1, place: false);
                Pin(next, EndPinPosition);
                h += m_tmpCategorySize;
            }
        }
        ListEdge.SetAlong(m_containerTrans, m_isVertical, h);
    }

    /// <summary>The header click of the sticky mode: the category opens or closes in place and the content scrolls to its start.</summary>
    private void SuspendClick(TreeCategory c, int ci)
    {
        int o = m_curOpenCategoryBtn;
        int start = ci;
        TreeCategory? previous = null;
        if (o == ci)
        {
            c.IsSelected = false;
            RunClickCallback(c, ci, -1, false);
            m_curOpenCategoryBtn = -1;
            ReturnHeader(c);
        }
        else
        {
            if (CategoryAt(o) is TreeCategory old)
            {
                start = System.Math.Min(o, ci);
                previous = old;
                old.IsSelected = false;
                RunClickCallback(old, o, -1, false);
            }
            RunClickCallback(c, ci, -1, true);
            c.IsSelected = true;
            if (c.ObjectRtf == null) BindHeader(c, ci, place: false);
            Pin(c, Vector2.zero);
            m_curOpenCategoryBtn = ci;
        }
        m_forceRefresh = true;
        Relayout(start);
        if (previous != null) ReturnHeader(previous);
        if (m_containerTrans != null) m_containerTrans.anchoredPosition = ListEdge.Place(m_isVertical, -m_numSign * c.LocalPos, 0f);
    }

    private void OnItemClick(TreeItem r, int c, int i, bool isForce)
    {
        switch (itemType)
        {
            case TreeItemType.Button:
                RunClickCallback(r, c, i, true);
                break;
            case TreeItemType.Toggle:
                bool v = !r.IsSelected;
                RunClickCallback(r, c, i, v);
                r.IsSelected = v;
                break;
            case TreeItemType.ToggleGroup:
                int sc = m_curSelCategoryBtn, si = m_curSelItemBtn;
                if (c == sc && i == si && isForce)
                {
                    RunClickCallback(r, c, i, true);
                    return;
                }
                if (sc != -1 && si != -1 && CategoryAt(sc)?.GetChildAt(si) is TreeItem old)
                {
                    RunClickCallback(old, sc, si, false);
                    old.IsSelected = false;
                }
                r.IsSelected = true;
                RunClickCallback(r, c, i, true);
                m_curSelCategoryBtn = c;
                m_curSelItemBtn = i;
                break;
        }
    }

    // ---- layout ----

    /// <summary>A category's room along the axis: nothing while hidden.</summary>
    private static float Extent(TreeCategory c) => c.IsActive ? c.GetTotalItemSize() : 0f;

    /// <summary>
    /// The content length: a page's extent (plus the pinned next header at the end), otherwise the sum of the
    /// shown categories' extents.
    /// </summary>
    internal float GetItemListTotalSize()
    {
        if (PageOpen)
        {
            int c = m_curOpenCategoryBtn;
            float page = Extent(m_categoryList[c]);
            if (categoryType == TreeCategoryType.FixUpDown && c + 1 < m_categoryTotalCount) page += m_tmpCategorySize;
            return page;
        }
        float total = 0f;
        foreach (TreeCategory c in m_categoryList) total += Extent(c);
        return total;
    }

    /// <summary>Lays the categories after <paramref name="from"/> one after another and moves their bound objects along.</summary>
    private void Relayout(int from)
    {
        TreeCategory? start = CategoryAt(from);
        if (start == null) return;
        float p = start.LocalPos + Extent(start);
        for (int k = from + 1; k < m_categoryTotalCount; k++)
        {
            m_categoryList[k].LocalPos = p;
            p += Extent(m_categoryList[k]);
        }
        foreach (TreeCategory c in m_showCategoryList)
            if (!IsPinned(c) && c.ObjectRtf != null) c.ObjectRtf.anchoredPosition = ListEdge.Place(m_isVertical, m_numSign * c.LocalPos, 0f);
        bool page = PageOpen;
        foreach (TreeItem row in m_showItemList)
        {
            TreeCategory? c = row.GetCategory();
            if (c == null || row.ObjectRtf == null) continue;
            float d = (page ? 0f : c.LocalPos) + row.LocalPos;
            row.ObjectRtf.anchoredPosition = ListEdge.Place(m_isVertical, m_numSign * d, 0f);
        }
        ListEdge.SetAlong(m_containerTrans, m_isVertical, p);
        m_forceRefresh = true;
    }

    private void Rebuild(List<int> counts)
    {
        SetItemCount(counts.ToArray(), false);
        m_forceRefresh = true;
    }

    private List<int> RowCounts()
    {
        var counts = new List<int>(m_categoryTotalCount);
        foreach (TreeCategory c in m_categoryList) counts.Add(c.GetChildCount());
        return counts;
    }

    /// <summary>Sets the content length after a hide or show, pulled back when the viewport now reaches past its end.</summary>
    private void FitContent()
    {
        float length = GetItemListTotalSize();
        ListEdge.SetAlong(m_containerTrans, m_isVertical, length);
        PullBackContent(length);
    }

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

    // ---- callbacks ----

    private void RunUpdateCallback(TreeBase row, int categoryIndex, int itemIndex, bool isSelected) =>
        ListCallbacks.Run(m_onUpdateItemByIndex, row, categoryIndex, itemIndex, isSelected);

    private void RunClickCallback(TreeBase row, int categoryIndex, int itemIndex, bool isSelected) =>
        ListCallbacks.Run(m_onClickItem, row, categoryIndex, itemIndex, isSelected);
}
