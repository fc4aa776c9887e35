using System.Globalization;
using Engine;

namespace Client;

/// <summary>
/// A rotary picker over a vertical scroll view on the same object: entries stand on a rotating container at a
/// fixed angle from each other and the dial turns as the content moves. It may be endless, fades its entries by a
/// curve of their distance from the centre and snaps onto an entry; in the group click mode the selection is the
/// entry it settles on. Entry k is centred when the content's y is k times the template's height.
/// </summary>
public class CircleListEX : ScriptBehaviour, IBeginDragHandler, IEndDragHandler
{
    // ---- scene data ----
    public RectTransform? itemContent;
    public RectTransform? tmpItemObjectRtf;
    public int showItemNum = 5;
    public float angle = 15f;
    public float speed = 600f;
    public bool isLoop = true;
    public bool isFade = true;
    public CircleItemType itemType = CircleItemType.Normal;
    public AnimationCurve? alphaCurve;

    // ---- state ----
    private bool m_isInit;
    private bool m_isDraging;
    private ScrollRect? m_scrollRect;
    private RectTransform? m_containerTrans;
    private Action<CircleItem, int, bool>? m_onUpdateItemByIndex;
    private Action<CircleItem, int, bool>? m_onClickItem;
    private readonly ItemObjectPool m_itemObjRtfPool = new(cloneToFirstSibling: false);
    private readonly List<CircleItem> m_itemList = new();
    private readonly List<CircleItem> m_showItemList = new();
    private int m_itemTotalCount;
    private int m_curSelItemBtn;
    private bool m_isTmpItemBtn;
    private float m_srollViewSize;
    private float m_tmpItemDistance;
    private int m_halfShowNum;
    private bool m_isToTarget;
    private float m_toTargetPos;
    private readonly ListCallGuard m_guard = new();
    private readonly Action<CircleItem, int, bool, bool> m_onClick;
    private readonly List<(int Slot, int Index)> m_window = new();
    private readonly HashSet<int> m_inWindow = new();

    public CircleListEX() => m_onClick = OnClick;

    // ---- what tests and tools read ----
    internal bool IsInit => m_isInit;
    internal int ItemCount => m_itemTotalCount;
    internal IReadOnlyList<CircleItem> ShownItems => m_showItemList;
    internal int PooledCount => m_itemObjRtfPool.Count;
    internal int SelectedIndex => m_curSelItemBtn;
    internal bool IsMoving => m_isToTarget;
    internal float ScrollRange => m_containerTrans == null ? 0f : m_containerTrans.sizeDelta.y - m_srollViewSize;
    internal CircleItem? RecordAt(int index) => index >= 0 && index < m_itemList.Count ? m_itemList[index] : null;

    // ---- script operations ----

    /// <summary>Checks the scene data, measures the template and the scroll view, and builds the dial.</summary>
    public void Init(int itemCount, int selectIndex, Action<CircleItem, int, bool>? onUpdateItemByIndex, Action<CircleItem, int, bool>? onClick)
    {
        if (m_guard.Defer(() => Init(itemCount, selectIndex, onUpdateItemByIndex, onClick))) return;
        if (tmpItemObjectRtf == null)
        {
            Debug.LogError("CircleListEX Init Failed! TmpItem is NULL!");
            return;
        }
        ScrollRect? scroll = GetComponent<ScrollRect>();
        if (scroll == null || scroll.content == null)
        {
            Debug.LogError("CircleListEX Init Failed! ScrollRect component not found!");
            return;
        }
        if (isLoop) scroll.movementType = ScrollRect.MovementType.Elastic;
        m_isInit = true;
        m_scrollRect = scroll;
        m_halfShowNum = System.Math.Max(0, (showItemNum - 1) / 2);
        UnbindAll();
        m_itemList.Clear();
        m_itemTotalCount = 0;
        m_curSelItemBtn = 0;
        m_itemObjRtfPool.Template = tmpItemObjectRtf;
        m_itemObjRtfPool.SeedWithTemplate();

        m_isTmpItemBtn = tmpItemObjectRtf.GetComponent<Button>() != null;
        m_tmpItemDistance = tmpItemObjectRtf.sizeDelta.y;
        m_srollViewSize = ((RectTransform)scroll.transform).sizeDelta.y;
        m_containerTrans = scroll.content;

        m_onUpdateItemByIndex = onUpdateItemByIndex;
        m_onClickItem = onClick;
        SetItemCount(itemCount, true);
        SelectItem(selectIndex, true, true, true);
    }

    /// <summary>Sets the number of entries; the content goes back to the first entry.</summary>
    public void SetItemCount(int itemCount, bool resetPos)
    {
        if (!m_isInit || m_containerTrans == null) return;
        if (m_guard.Defer(() => SetItemCount(itemCount, resetPos))) return;
        int target = System.Math.Max(0, itemCount);
        UnbindAll();
        if (resetPos)
        {
            m_itemList.Clear();
            m_itemTotalCount = 0;
            m_curSelItemBtn = 0;
        }
        while (m_itemTotalCount < target)
        {
            var item = new CircleItem();
            item.Init(m_itemTotalCount, null);
            m_itemList.Add(item);
            m_itemTotalCount++;
        }
        while (m_itemTotalCount > target)
        {
            m_itemTotalCount--;
            CircleItem last = m_itemList[^1];
            if (last.GetItemObjectRtf() != null)
            {
                m_itemObjRtfPool.Push(last.GetItemObjectRtf());
                last.RemoveItemObject();
                m_showItemList.Remove(last);
            }
            m_itemList.RemoveAt(m_itemList.Count - 1);
        }
        Vector2 size = m_containerTrans.sizeDelta;
        size.y = m_srollViewSize + m_tmpItemDistance * (m_itemTotalCount + (isLoop ? 1 : 0) - 1);
        m_containerTrans.sizeDelta = size;
        m_containerTrans.anchoredPosition = Vector2.zero;
        if (m_itemTotalCount == 0) return;
        if (itemType == CircleItemType.ToggleGroup)
        {
            if (m_curSelItemBtn >= m_itemTotalCount) m_curSelItemBtn = 0;
            m_itemList[m_curSelItemBtn].SetIsSelected(true);
        }
        UpdateAllShownItemsPos(true);
    }

    /// <summary>Gives every bound entry's object back to the pool; the next pass binds the window again.</summary>
    public void ResetShowItem()
    {
        if (!m_isInit) return;
        if (m_guard.Defer(ResetShowItem)) return;
        UnbindAll();
    }

    /// <summary>Stops the inertia and starts turning entry <paramref name="itemIndex"/> to the centre (at once with <paramref name="isImmediate"/>).</summary>
    public void MovePanelToItemIndex(int itemIndex, bool isImmediate)
    {
        if (!m_isInit || m_containerTrans == null) return;
        m_scrollRect?.StopMovement();
        if (itemIndex < 0 || m_itemTotalCount <= 0)
        {
            m_containerTrans.anchoredPosition = Vector2.zero;
            return;
        }
        float t = System.Math.Min(itemIndex, m_itemTotalCount - 1) * m_tmpItemDistance;
        if (isImmediate) m_containerTrans.anchoredPosition = new Vector2(0f, t);
        m_toTargetPos = t;
        m_isToTarget = true;
    }

    /// <summary>Runs the click logic for an entry; omitted flags are false.</summary>
    public void SelectItem(int itemIndex, bool isOn, bool isForce = false, bool isImmediate = false)
    {
        if (!m_isInit || itemIndex < 0 || itemIndex >= m_itemTotalCount) return;
        CircleItem item = m_itemList[itemIndex];
        if (itemType == CircleItemType.Toggle && isForce)
        {
            item.SetIsSelected(isOn);
            RunClickCallback(item, itemIndex, isOn);
            return;
        }
        OnClick(item, itemIndex, isForce, isImmediate);
    }

    // ---- drags on the scroll view's object ----

    void IBeginDragHandler.OnBeginDrag(PointerEventData eventData)
    {
        m_isDraging = true;
        m_isToTarget = false;
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData)
    {
        m_isDraging = false;
        m_isToTarget = false;
    }

    // ---- per frame ----

    private void Update()
    {
        if (m_isInit) UpdateAllShownItemsPos(false);
    }

    /// <summary>Wraps and snaps the content, turns the container and binds the window of entries around the centre.</summary>
    internal void UpdateAllShownItemsPos(bool isForce)
    {
        if (!m_isInit || m_containerTrans == null) return;
        m_guard.Enter();
        try
        {
            Pass(isForce);
        }
        finally
        {
            m_guard.Exit();
        }
    }

    private void Pass(bool isForce)
    {
        float T = m_tmpItemDistance;
        int n = m_itemTotalCount, h = m_halfShowNum;
        float D = ScrollRange;
        float p = m_containerTrans!.anchoredPosition.y;
        if (MathF.Abs(p) < 1e-4f) p = 0f;
        else if (MathF.Abs(p - D) < 1e-4f) p = D;
        if (isLoop && D > 0f)
        {
            if (p < 0f) p += D;
            else if (p >= D) p -= D;
            m_containerTrans.anchoredPosition = new Vector2(0f, p);
        }
        int c = Centre(p);

        float t = p;
        if (!m_isDraging && !isForce && n > 0 && T > 0f)
        {
            float d, threshold;
            if (m_isToTarget)
            {
                t = m_toTargetPos;
                d = MathF.Abs(p - t);
                if (isLoop && d > D * 0.5f)
                {
                    // The shorter way round, across the wrap.
                    d = MathF.Abs(d - D);
                    t += p > t ? D : -D;
                }
                threshold = 10f;
            }
            else
            {
                t = T * c;
                d = MathF.Abs(p - t);
                threshold = 5f;
            }
            bool moving;
            if (d > threshold)
            {
                t = Mathf.Lerp(p, t, Mathf.Clamp01(Time.deltaTime * speed / d));
                moving = true;
            }
            else
            {
                moving = d > 0.01f;
            }
            if (isLoop && D > 0f)
            {
                if (t < 0f) t += D;
                else if (t >= D) t -= D;
            }
            if (moving)
            {
                m_containerTrans.anchoredPosition = new Vector2(0f, t);
                c = Centre(t);
            }
            else if (itemType == CircleItemType.ToggleGroup)
            {
                Settle(Mod(c, n));
            }
        }

        if (itemContent != null && T > 0f) itemContent.localRotation = Quaternion.Euler(0f, 0f, -(t / T) * angle);
        if (n == 0)
        {
            UnbindAll();
            return;
        }

        BuildWindow(c, n, h);
        for (int i = m_showItemList.Count - 1; i >= 0; i--)
        {
            CircleItem item = m_showItemList[i];
            if (item.GetIsActive() && m_inWindow.Contains(item.GetIndex())) continue;
            m_itemObjRtfPool.Push(item.GetItemObjectRtf());
            item.RemoveItemObject();
            m_showItemList.RemoveAt(i);
        }
        foreach ((int k, int j) in m_window)
        {
            CircleItem item = m_itemList[j];
            if (item.GetItemObjectRtf() == null)
            {
                RectTransform? rt = m_itemObjRtfPool.Pop();
                if (rt == null) continue;
                rt.gameObject.name = j.ToString(CultureInfo.InvariantCulture);
                rt.anchoredPosition = Vector2.zero;
                rt.localRotation = Quaternion.Euler(0f, 0f, k * angle);
                item.SetItemObject(rt, m_isTmpItemBtn, m_onClick);
                m_showItemList.Add(item);
                RunUpdateItemCallback(item, j);
            }
            else
            {
                item.GetItemObjectRtf()!.localRotation = Quaternion.Euler(0f, 0f, k * angle);
            }
            if (isFade && alphaCurve != null && alphaCurve.length > 0 && item.HasFadeGroup && showItemNum > 0 && T > 0f)
                item.SetAlpha(alphaCurve.Evaluate(MathF.Abs(k * T - t) / (showItemNum * T * 0.5f)));
        }
    }

    /// <summary>
    /// The entries bound around centre slot <paramref name="c"/>: slots c - h to c + h, wrapped when looping, a hidden
    /// entry's slot left empty and one more slot taken at the far end. An entry is taken once at most, so a dial
    /// with fewer entries than slots never binds one twice.
    /// </summary>
    private void BuildWindow(int c, int n, int h)
    {
        m_window.Clear();
        m_inWindow.Clear();
        int upper = c + h;
        for (int k = c - h; k <= upper && m_window.Count < n; k++)
        {
            int j;
            if (k < 0)
            {
                if (!isLoop) continue;
                j = Mod(k, n);
            }
            else if (k >= n)
            {
                if (!isLoop) break;
                j = Mod(k, n);
            }
            else
            {
                j = k;
            }
            if (!m_itemList[j].GetIsActive())
            {
                // Bounded: past one turn of the dial every entry has been looked at.
                if (upper - (c - h) < 2 * h + n) upper++;
                continue;
            }
            if (!m_inWindow.Add(j)) continue;
            m_window.Add((k, j));
        }
    }

    private int Centre(float y)
    {
        if (m_tmpItemDistance <= 0f) return 0;
        int c = (int)((y + m_tmpItemDistance * 0.5f) / m_tmpItemDistance);
        // Without looping an elastic pull past either end still names a real entry.
        if (!isLoop && m_itemTotalCount > 0) c = System.Math.Clamp(c, 0, m_itemTotalCount - 1);
        return c;
    }

    private static int Mod(int k, int n) => n <= 0 ? 0 : ((k % n) + n) % n;

    /// <summary>The dial has come to rest on entry <paramref name="j"/>: in the group mode the selection follows it.</summary>
    private void Settle(int j)
    {
        if (j != m_curSelItemBtn)
        {
            int old = m_curSelItemBtn;
            if (RecordAt(old) is CircleItem oldItem)
            {
                oldItem.SetIsSelected(false);
                RunClickCallback(oldItem, old, false);
            }
            if (RecordAt(j) is CircleItem item)
            {
                item.SetIsSelected(true);
                RunClickCallback(item, j, true);
            }
            m_curSelItemBtn = j;
        }
        m_isToTarget = false;
    }

    // ---- clicks ----

    internal void OnClick(CircleItem item, int index, bool isForce, bool isImmediate)
    {
        if (!m_isInit) return;
        m_guard.Enter();
        try
        {
            switch (itemType)
            {
                case CircleItemType.Button:
                    RunClickCallback(item, index, true);
                    break;
                case CircleItemType.Toggle:
                    bool v = !item.GetIsSelected();
                    RunClickCallback(item, index, v);
                    item.SetIsSelected(v);
                    break;
                case CircleItemType.ToggleGroup:
                    if (index == m_curSelItemBtn && isForce) RunClickCallback(item, index, true);
                    else MovePanelToItemIndex(index, isImmediate);
                    break;
            }
        }
        finally
        {
            m_guard.Exit();
        }
    }

    internal float GetAngle(int index) => index * angle;

    internal float GetAlpha(float distance) => alphaCurve != null ? alphaCurve.Evaluate(distance) : 1f;

    // ---- pool and callbacks ----

    private void UnbindAll()
    {
        foreach (CircleItem item in m_showItemList)
        {
            m_itemObjRtfPool.Push(item.GetItemObjectRtf());
            item.RemoveItemObject();
        }
        m_showItemList.Clear();
    }

    private void RunUpdateItemCallback(CircleItem item, int index) =>
        ListCallbacks.Run(m_onUpdateItemByIndex, item, index, item.GetIsSelected());

    private void RunClickCallback(CircleItem item, int index, bool isSelected) =>
        ListCallbacks.Run(m_onClickItem, item, index, isSelected);
}
