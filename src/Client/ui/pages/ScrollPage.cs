using Engine;

namespace Client;

/// <summary>
/// A horizontal pager on a scroll view: one page per swipe, a few recycled page roots under the content (three by
/// default, kept on the previous, current and next page) and an optional row of page-indicator toggles. After a
/// swipe the view glides to the page's stop in fixed steps. <see cref="PageUpdateCallBack"/> tells the scripts
/// which root shows which page: state 1 (now shows), 0 (stops showing), 2 (put there by a goto) and (−1, −1, −1)
/// when a page change begins. The pager sits on the scroll view's object and receives its drag events too.
/// </summary>
public class ScrollPage : UIBehaviour, IBeginDragHandler, IEndDragHandler
{
    public delegate void PageUpdateCallBack(int listIndex, int index, int state);

    internal PageUpdateCallBack? m_pageUpdate;
    internal RectTransform? m_content;
    internal ScrollRect? m_rect;
    internal List<float> m_pages = new();
    internal List<PageInfo> m_pageInfos = new();
    internal int m_currentPageIndex;
    public float smooting = 10f;
    internal float m_targethorizontal;
    internal bool m_isDrag;
    internal float m_startime;
    public float m_delay = 0.1f;
    internal float m_startPos;
    internal float m_minDistance = 0.08f;
    internal int m_pageCount;
    internal int m_preLoadNum = 3;
    internal float m_pageWidth;
    internal float m_pageHeight;
    internal float m_pageWidthSpace;
    internal ScrollPageMark? m_scrollMark;
    internal bool m_isUseMark;

    private readonly FixedStepClock _clock = new();

    public int PageCount => m_pageCount;

    protected override void Awake()
    {
        base.Awake();
        m_content = transform.Find("Content") as RectTransform;
        m_rect = GetComponent<ScrollRect>();
        m_startime = Time.time;
    }

    private void Update()
    {
        int steps = _clock.Advance(Time.deltaTime);
        for (int i = 0; i < steps; i++) FixedStep(Time.fixedDeltaTime);
    }

    /// <summary>One fixed step of the glide toward the current page's stop.</summary>
    internal void FixedStep(float dt)
    {
        if (m_rect is null || Time.time - m_startime < m_delay || m_isDrag || m_pages.Count == 0) return;
        m_rect.horizontalNormalizedPosition = Mathf.Lerp(m_rect.horizontalNormalizedPosition, m_targethorizontal, dt * smooting);
    }

    private bool HasPages => m_pageCount > 0 && m_pages.Count > 0 && m_rect is not null;

    private int CurrentIndex => Math.Clamp(m_currentPageIndex, 0, Math.Max(0, m_pages.Count - 1));

    // ---- script-facing ----

    public void SetPageUpdateCallBack(PageUpdateCallBack pageUpdate) => m_pageUpdate = pageUpdate;

    public void SetPageCount(int pageCount)
    {
        m_pageCount = pageCount;
        UpdatePages();
    }

    /// <summary>Adds the indicator to the sibling "ToggleGroup", with the toggle on <paramref name="togglePre"/> as its template.</summary>
    public void SetToggleGroup(GameObject togglePre)
    {
        Transform? group = transform.parent?.Find("ToggleGroup");
        Toggle? template = togglePre is not null ? togglePre.GetComponent<Toggle>() : null;
        if (group is null || template is null) return;
        m_scrollMark = group.gameObject.GetComponent<ScrollPageMark>() ?? group.gameObject.AddComponent<ScrollPageMark>();
        m_scrollMark.Init(this, template);
        m_isUseMark = true;
    }

    /// <summary>Sizes the content for <paramref name="pageCount"/> pages and creates the page roots "0" … under it.</summary>
    public void Init(int pageCount, int preLoadNum, float pageWidthSpacing)
    {
        var own = (RectTransform)transform;
        m_pageWidth = own.rect.width;
        m_pageHeight = own.rect.height;
        m_pageWidthSpace = pageWidthSpacing;
        m_pageCount = pageCount;
        UpdatePages();
        m_preLoadNum = preLoadNum;
        if (Math.Min(pageCount, preLoadNum) <= 2 && m_rect is not null) m_rect.movementType = ScrollRect.MovementType.Clamped;
        if (m_isUseMark) m_scrollMark?.OnScrollPageChanged(m_pageCount, m_currentPageIndex);
        foreach (PageInfo old in m_pageInfos)
            if (Engine.Object.IsAlive(old.page)) Engine.Object.DestroyImmediate(old.page);
        m_pageInfos = new List<PageInfo>();
        if (m_content is null) return;
        for (int i = 0; i < preLoadNum; i++)
        {
            var root = new GameObject(i.ToString(), typeof(RectTransform)) { layer = gameObject.layer };
            root.transform.SetParent(m_content, false);
            root.transform.localPosition = new Vector3(GetLocalPositionByIndex(i), 0f, 0f);
            m_pageInfos.Add(new PageInfo(root, i));
            m_pageUpdate?.Invoke(i, i, 1);
        }
    }

    public int GetCurrentPageIndex() => m_currentPageIndex;

    /// <summary>Jumps to page <paramref name="index"/> (clamped to the pages) and puts the roots around it.</summary>
    public void GotoPage(int index)
    {
        if (!HasPages) return;
        int[] pages;
        if (index >= m_pageCount - 1)
        {
            m_currentPageIndex = m_pageCount - 1;
            pages = new[] { m_pageCount - 1, m_pageCount - 2, m_pageCount - 3 };
        }
        else if (index <= 0)
        {
            m_currentPageIndex = 0;
            pages = new[] { 0, 1, 2 };
        }
        else
        {
            m_currentPageIndex = index;
            pages = new[] { index, index + 1, index - 1 };
        }
        m_rect!.movementType = m_pageCount > 2 ? ScrollRect.MovementType.Elastic : ScrollRect.MovementType.Clamped;
        for (int k = 0; k < pages.Length && k < m_pageInfos.Count; k++) GotoPageUpdate(k, pages[k]);
        m_targethorizontal = m_pages[CurrentIndex];
        m_rect.horizontalNormalizedPosition = m_targethorizontal;
        if (m_isUseMark) m_scrollMark?.OnScrollPageChanged(m_pageCount, m_currentPageIndex);
    }

    /// <summary>Puts root <paramref name="listIndex"/> on page <paramref name="index"/> (state 2).</summary>
    public void GotoPageUpdate(int listIndex, int index)
    {
        if (listIndex < 0 || listIndex >= m_pageInfos.Count) return;
        PageInfo info = m_pageInfos[listIndex];
        Place(info, index);
        m_pageUpdate?.Invoke(listIndex, index, 2);
    }

    public float GetLocalPositionByIndex(int index) => index * (m_pageWidth + m_pageWidthSpace);

    public Vector2 GetViewSizeDelta() => new(m_pageWidth, m_pageHeight);

    // ---- drags ----

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!HasPages) return;
        m_isDrag = true;
        m_startPos = m_rect!.horizontalNormalizedPosition;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!HasPages) return;
        int old = m_currentPageIndex;
        m_isDrag = false;
        float d = m_startPos - m_rect!.horizontalNormalizedPosition;
        if (d < -m_minDistance && m_currentPageIndex < m_pages.Count - 1) m_currentPageIndex++;
        else if (d > m_minDistance && m_currentPageIndex > 0) m_currentPageIndex--;
        if (m_currentPageIndex != old)
        {
            if (m_isUseMark) m_scrollMark?.OnScrollPageChanged(m_pageCount, m_currentPageIndex);
            OnPageChanged(old, m_currentPageIndex);
        }
        m_targethorizontal = m_pages[CurrentIndex];
        m_isDrag = false;
    }

    // ---- pages ----

    internal void UpdatePages()
    {
        if (m_pages.Count == m_pageCount) return;
        if (m_pageCount > 0) m_minDistance *= m_pages.Count > 0 ? (float)m_pages.Count / m_pageCount : 4f / m_pageCount;
        if (m_content is not null)
        {
            int n = Math.Max(0, m_pageCount);
            m_content.sizeDelta = new Vector2(n * m_pageWidth + Math.Max(0, n - 1) * m_pageWidthSpace, m_content.sizeDelta.y);
        }
        if (m_currentPageIndex > m_pageCount - 1) m_currentPageIndex = Math.Max(0, m_pageCount - 1);
        m_pages.Clear();
        for (int i = 0; i < m_pageCount; i++) m_pages.Add(m_pageCount == 1 ? 0f : (float)i / (m_pageCount - 1));
        if (m_rect is not null) m_startPos = m_rect.horizontalNormalizedPosition;
        if (m_pages.Count > 0) m_targethorizontal = m_pages[CurrentIndex];
        if (m_isUseMark) m_scrollMark?.OnScrollPageChanged(m_pageCount, m_currentPageIndex);
    }

    /// <summary>Moves one root so that the roots stay on the pages around the new current page.</summary>
    internal void OnPageChanged(int oldIndex, int newIndex)
    {
        m_pageUpdate?.Invoke(-1, -1, -1);
        if (m_pageInfos.Count == 0) return;
        PageInfo? root = null;
        int page;
        if (oldIndex < newIndex)
        {
            root = m_pageInfos.Find(p => p.index < oldIndex) ?? m_pageInfos.MaxBy(p => p.index);
            page = newIndex + 1;
        }
        else
        {
            root = m_pageInfos.Find(p => p.index > oldIndex) ?? m_pageInfos.MinBy(p => p.index);
            page = newIndex - 1;
        }
        if (root is null || root.index < 0 || root.index >= m_pageCount || page < 0 || page >= m_pageCount) return;
        int listIndex = m_pageInfos.IndexOf(root);
        m_pageUpdate?.Invoke(listIndex, root.index, 0);
        Place(root, page);
        m_pageUpdate?.Invoke(listIndex, page, 1);
    }

    private void Place(PageInfo info, int page)
    {
        info.index = page;
        if (!Engine.Object.IsAlive(info.page)) return;
        Transform t = info.page.transform;
        t.localPosition = new Vector3(GetLocalPositionByIndex(page), t.localPosition.y, t.localPosition.z);
        info.page.name = page.ToString();
    }
}
