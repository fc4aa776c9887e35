using Engine;

namespace Client;

/// <summary>
/// A vertical pager through a tall stack of pages (page 0 at the bottom): a swipe moves one, two or three pages by
/// its length in screen pixels, and the view then glides to the page's stop in fixed steps until it is within
/// 0.0001 of it. A few page roots (three by default) are recycled away from the ends of the tower; the callback
/// reports as for <see cref="ScrollPage"/>. The swipe threshold is 55 pixels of a 720-pixel-high design, scaled to
/// the screen's height.
/// </summary>
public class ScrollPageTower : UIBehaviour, IBeginDragHandler, IEndDragHandler
{
    public delegate void PageUpdateCallBack(int listIndex, int index, int state);

    internal PageUpdateCallBack? m_pageUpdate;
    internal RectTransform? m_content;
    internal ScrollRect? m_rect;
    internal List<float> m_pages = new();
    internal List<PageTowerInfo> m_pageInfos = new();
    internal int m_currentPageIndex;
    public float smooting = 10f;
    internal float m_targethorizontal;
    internal bool m_isDrag = true;
    internal bool m_isAnimationOver = true;
    internal float m_startime;
    public float m_delay = 0.1f;
    internal float m_minDistance = 55f;
    internal int m_pageCount;
    internal int m_preLoadNum = 3;
    internal float m_pageWidth;
    internal float m_pageHeight;
    internal float m_cellHeight;
    internal int m_bottmInvisiblePageNum;
    internal bool m_isGoto;
    internal float star_pos;
    internal float end_pos;

    private readonly FixedStepClock _clock = new();

    public int PageCount => m_pageCount;

    protected override void Awake()
    {
        base.Awake();
        m_content = transform.Find("Content") as RectTransform;
        m_rect = GetComponent<ScrollRect>();
        m_startime = Time.time;
        m_minDistance *= Screen.height / 720f;
    }

    private void Update()
    {
        int steps = _clock.Advance(Time.deltaTime);
        for (int i = 0; i < steps; i++) FixedStep(Time.fixedDeltaTime);
    }

    /// <summary>One fixed step of the glide; it stops once the view is within 0.0001 of the stop.</summary>
    internal void FixedStep(float dt)
    {
        if (m_rect is null || Time.time - m_startime < m_delay || m_isDrag || m_pages.Count == 0 || m_isAnimationOver) return;
        float position = m_rect.verticalNormalizedPosition;
        if (position > m_targethorizontal - 0.0001f && position < m_targethorizontal + 0.0001f) m_isAnimationOver = true;
        m_rect.verticalNormalizedPosition = Mathf.Lerp(position, m_targethorizontal, dt * smooting);
    }

    private bool HasPages => m_pageCount > 0 && m_pages.Count > 0 && m_rect is not null;

    private int CurrentIndex => Math.Clamp(m_currentPageIndex, 0, Math.Max(0, m_pages.Count - 1));

    // ---- script-facing ----

    public void SetPageUpdateCallBack(PageUpdateCallBack pageUpdate) => m_pageUpdate = pageUpdate;

    /// <summary>Sets the page count only; the stops stay as they are.</summary>
    public void SetPageCount(int pageCount) => m_pageCount = pageCount;

    /// <summary>Sizes the content for the tower and creates the page roots "0" … under it (vertical scrolling only).</summary>
    public void Init(int pageCount, int preLoadNum, float cellWidth, float cellHeight)
    {
        var own = (RectTransform)transform;
        m_pageWidth = own.rect.width;
        m_pageHeight = own.rect.height;
        m_cellHeight = cellHeight;
        m_pageCount = pageCount;
        UpdatePages();
        m_preLoadNum = preLoadNum;
        if (m_rect is not null)
        {
            m_rect.horizontal = false;
            m_rect.vertical = true;
        }
        foreach (PageTowerInfo old in m_pageInfos)
            if (Engine.Object.IsAlive(old.page)) Engine.Object.DestroyImmediate(old.page);
        m_pageInfos = new List<PageTowerInfo>();
        if (m_content is null) return;
        for (int i = 0; i < preLoadNum; i++)
        {
            var root = new GameObject(i.ToString(), typeof(RectTransform)) { layer = gameObject.layer };
            root.transform.SetParent(m_content, false);
            root.transform.localPosition = new Vector3(0f, GetLocalPositionByIndex(i), 0f);
            m_pageInfos.Add(new PageTowerInfo(root, i));
            m_pageUpdate?.Invoke(i, i, 1);
        }
    }

    public int GetCurrentPageIndex() => m_currentPageIndex;

    /// <summary>Moves <paramref name="index"/> pages from the current one (negative: down), at once and within the tower.</summary>
    public void GotoPage(int index)
    {
        if (!HasPages) return;
        m_isGoto = true;
        for (int i = 0; i < Math.Abs(index); i++) Step(index > 0);
        m_targethorizontal = m_pages[CurrentIndex];
        m_rect!.verticalNormalizedPosition = m_targethorizontal;
    }

    /// <summary>Puts root <paramref name="listIndex"/> on page <paramref name="index"/> (state 2).</summary>
    public void GotoPageUpdate(int listIndex, int index)
    {
        if (listIndex < 0 || listIndex >= m_pageInfos.Count) return;
        Place(m_pageInfos[listIndex], index);
        m_pageUpdate?.Invoke(listIndex, index, 2);
    }

    public float GetLocalPositionByIndex(int index) => index * m_cellHeight - (m_content is not null ? m_content.rect.height : 0f);

    public Vector2 GetViewSizeDelta() => new(m_pageWidth, m_pageHeight);

    // ---- drags ----

    public void OnBeginDrag(PointerEventData eventData)
    {
        star_pos = eventData.position.y;
        if (HasPages) m_isDrag = true;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        end_pos = eventData.position.y;
        if (!HasPages) return;
        m_isGoto = false;
        m_isDrag = false;
        float d = end_pos - star_pos;
        float m = m_minDistance;
        int steps = GetMoveAddIndexValue(d);
        if (d < -m && m_currentPageIndex < m_pages.Count - 1)
        {
            for (int i = 0; i < steps; i++) Step(true);
        }
        else if (d > m && m_currentPageIndex > 0)
        {
            for (int i = 0; i < steps; i++) Step(false);
        }
        m_targethorizontal = m_pages[CurrentIndex];
        m_isDrag = false;
        m_isAnimationOver = false;
    }

    /// <summary>Pages moved by a swipe of <paramref name="distance"/> pixels: 1, 2 or 3.</summary>
    internal int GetMoveAddIndexValue(float distance)
    {
        float a = MathF.Abs(distance), m = m_minDistance;
        if (m < a && a < 4.36f * m) return 1;
        if (4.36f * m < a && a < 7.27f * m) return 2;
        return 3;
    }

    // ---- pages ----

    internal void UpdatePages()
    {
        if (m_pages.Count == m_pageCount) return;
        if (m_content is not null)
            m_content.sizeDelta = new Vector2(m_content.sizeDelta.x, Math.Max(0, m_pageCount - 1) * m_cellHeight + m_pageHeight);
        if (m_currentPageIndex > m_pageCount - 1) m_currentPageIndex = Math.Max(0, m_pageCount - 1);
        m_pages.Clear();
        for (int i = 0; i < m_pageCount; i++) m_pages.Add(m_pageCount == 1 ? 0f : (float)i / (m_pageCount - 1));
        if (m_pages.Count == 0) return;
        m_targethorizontal = m_pages[CurrentIndex];
        if (m_rect is not null) m_rect.verticalNormalizedPosition = m_targethorizontal;
    }

    private void Step(bool forward)
    {
        int previous = m_currentPageIndex;
        if (forward && m_currentPageIndex < m_pageCount - 1) m_currentPageIndex++;
        else if (!forward && m_currentPageIndex > 0) m_currentPageIndex--;
        else return;
        OnPageChanged(previous, m_currentPageIndex);
    }

    /// <summary>Recycles the root farthest from the move to the page beyond the others, away from the tower's ends.</summary>
    internal void OnPageChanged(int oldIndex, int newIndex)
    {
        if (!m_isGoto) m_pageUpdate?.Invoke(-1, -1, -1);
        if (m_pageInfos.Count == 0) return;
        var sorted = m_pageInfos.OrderBy(p => p.index).ToList();
        PageTowerInfo root;
        int page;
        if (oldIndex < newIndex)
        {
            page = sorted[^1].index + 1;
            root = sorted[0];
        }
        else
        {
            page = sorted[0].index - 1;
            root = sorted[^1];
        }
        m_bottmInvisiblePageNum++;
        if (m_currentPageIndex == 0 || m_currentPageIndex == m_pageCount - 1)
        {
            m_bottmInvisiblePageNum = 0;
            return;
        }
        if (m_bottmInvisiblePageNum < 4) return;
        int limit = m_pageCount + 2;
        if (root.index < 0 || root.index >= limit || page < 0 || page >= limit) return;
        int listIndex = m_pageInfos.IndexOf(root);
        m_pageUpdate?.Invoke(listIndex, root.index, 0);
        Place(root, page);
        m_pageUpdate?.Invoke(listIndex, page, 1);
    }

    private void Place(PageTowerInfo info, int page)
    {
        info.index = page;
        if (!Engine.Object.IsAlive(info.page)) return;
        Transform t = info.page.transform;
        t.localPosition = new Vector3(t.localPosition.x, GetLocalPositionByIndex(page), t.localPosition.z);
        info.page.name = page.ToString();
    }
}
