/*
 * Keeps one record per entry and binds pooled template copies to the records near the centre. Init
 * must succeed first; until then the other script operations return at once. Update runs a pass
 * while the content is away from its last resting place, a turn is under way or a refresh is
 * forced. Each pass eases the content towards an entry, recycles objects that left the window and
 * places the rest outward from the centre. In the group mode selecting another entry starts a
 * turn, and Settle moves the selection once the wheel rests. Operations that rebuild the records
 * ask the guard first whether to wait.
 */
using System.Globalization;
using Engine;

namespace Client;

/// <summary>
/// A snapping straight wheel for pickers over a scroll view on the same object: entries sit on one line at a fixed
/// spacing, are scaled by a curve of their closeness to the centre, fade out beyond the shown slots (held at the
/// outermost slots with the wall) and the wheel always comes to rest with one entry in the centre. In the group
/// click mode the selection is the entry the wheel settles on.
/// </summary>
public class RoundListEX : ScriptBehaviour, IBeginDragHandler, IEndDragHandler
{
    // ---- scene data ----
    public RectTransform? tmpItemObjectRtf;
    public int showItemCount;
    /// <summary>
    /// Distance between neighbouring centres along the axis. The pass divides by it, so it must not
    /// be zero.
    /// </summary>
    public int itemSpacing = 100;
    /// <summary>
    /// Content units per second while the wheel turns; the last 10 units are covered in one jump.
    /// </summary>
    public int moveSpeed = 10;
    public bool useWall = true;
    public AnimationCurve? scaleCurve;
    public RoundScrollType scrollType = RoundScrollType.LowerLeftToRight;
    public ListItemType itemType = ListItemType.Normal;

    // ---- state ----
    private bool m_isInit;
    private bool m_isDraging;
    /// <summary>
    /// Where the content last came to rest, not where it was last frame: written by Settle and by
    /// the resets to zero.
    /// </summary>
    private Vector2 m_lastPos;
    /// <summary>
    /// Makes the next Update run a pass even if the content has not moved; set whenever all objects
    /// are unbound.
    /// </summary>
    private bool m_forceRefresh;
    private ScrollRect? m_scrollRect;
    private RectTransform? m_containerTrans;
    private RectTransform? m_viewPort;
    private Action<RoundItem, int, bool>? m_onUpdateItemByIndex;
    private Action<RoundItem, int, bool>? m_onClickItem;
    private readonly ItemObjectPool m_itemObjRtfPool = new(cloneToFirstSibling: false);
    private readonly List<RoundItem> m_itemList = new();
    /// <summary>
    /// The records that hold an object now. Binding and unbinding must change this list together
    /// with the record, or objects are lost to the pool.
    /// </summary>
    private readonly List<RoundItem> m_showItemList = new();
    private int m_itemTotalCount;
    /// <summary>
    /// Half the viewport's measured length. It is the local position of entry 0, so content
    /// position zero puts entry 0 in the centre.
    /// </summary>
    private float m_containerFrame;
    /// <summary>
    /// Length of the shown slots, computed from the spacing; it can differ from the viewport's
    /// measured length.
    /// </summary>
    private float m_viewPortSize;
    private bool m_isVertical;
    /// <summary>
    /// Sign of an entry's coordinate along the axis; the content moves with the opposite sign to
    /// bring later entries in.
    /// </summary>
    private int m_numSign = 1;
    private bool m_isTmpItemBtn;
    private bool m_isTmpItemAlpha;
    private int m_curSelItemBtn;
    private bool m_isToTarget;
    private float m_toTargetPos;
    private readonly ListCallGuard m_guard = new();
    private readonly Action<RoundItem, int, bool> m_onClick;

    /// <summary>
    /// One delegate serves all bindings. It passes false for isImmediate, so a clicked entry turns
    /// to the centre gradually.
    /// </summary>
    public RoundListEX() => m_onClick = (item, index, isForce) => OnClick(item, index, isForce, false);

    // ---- what tests and tools read ----
    internal bool IsInit => m_isInit;
    internal int ItemCount => m_itemTotalCount;
    internal IReadOnlyList<RoundItem> ShownItems => m_showItemList;
    internal int PooledCount => m_itemObjRtfPool.Count;
    internal int SelectedIndex => m_curSelItemBtn;
    internal bool IsMoving => m_isToTarget;
    internal float ShownLength => m_viewPortSize;
    internal RoundItem? RecordAt(int index) => index >= 0 && index < m_itemList.Count ? m_itemList[index] : null;

    // ---- script operations ----

    /// <summary>Checks the scene data, measures the viewport and builds the wheel.</summary>
    public void Init(int itemCount, int selectIndex, Action<RoundItem, int, bool>? onUpdateItemByIndex, Action<RoundItem, int, bool>? onClick)
    {
        if (m_guard.Defer(() => Init(itemCount, selectIndex, onUpdateItemByIndex, onClick))) return;
        if (tmpItemObjectRtf == null)
        {
            Debug.LogError("RoundListEX Init Failed! TmpItem is NULL!");
            return;
        }
        ScrollRect? scroll = GetComponent<ScrollRect>();
        if (scroll == null || scroll.content == null)
        {
            Debug.LogError("RoundListEX Init Failed! ScrollRect component not found!");
            return;
        }
        m_isInit = true;
        m_scrollRect = scroll;
        // Runs before the records are cleared, because the objects to give back are reached
        // through them.
        UnbindAll();
        m_itemList.Clear();
        m_itemTotalCount = 0;
        m_curSelItemBtn = 0;
        m_itemObjRtfPool.Template = tmpItemObjectRtf;
        m_itemObjRtfPool.SeedWithTemplate();

        m_isTmpItemBtn = tmpItemObjectRtf.GetComponent<Button>() != null;
        m_isTmpItemAlpha = tmpItemObjectRtf.GetComponent<CanvasGroup>() != null;
        // Relies on the enum's numbering: the values 0 to 5 are the vertical directions, and the
        // higher ones are horizontal.
        m_isVertical = (int)scrollType <= (int)RoundScrollType.RightBottomToTop;
        m_numSign = scrollType switch
        {
            RoundScrollType.LeftTopToBottom or RoundScrollType.CenterTopToBottom or RoundScrollType.RightTopToBottom => -1,
            RoundScrollType.UpperRightToLeft or RoundScrollType.MiddleRightToLeft or RoundScrollType.LowerRightToLeft => -1,
            _ => 1,
        };
        scroll.horizontal = !m_isVertical;
        scroll.vertical = m_isVertical;
        m_containerTrans = scroll.content;
        m_viewPort = scroll.viewport != null ? scroll.viewport : (RectTransform)scroll.transform;
        // The shown length uses the largest odd count not above the setting (one slot at least).
        int shown = System.Math.Max(1, showItemCount);
        // Integer division drops an even count to the odd one below: with spacing 100, settings 3
        // and 4 both give 300, and 5 gives 500.
        m_viewPortSize = itemSpacing * (2 * ((shown - 1) / 2) + 1);

        ListEdge.AdjustPivot(m_viewPort, m_isVertical, m_numSign);
        ListEdge.AdjustPivot(m_containerTrans, m_isVertical, m_numSign);
        ListEdge.AdjustAnchor(m_containerTrans, m_isVertical, m_numSign);
        ListEdge.AdjustAnchor(tmpItemObjectRtf, m_isVertical, m_numSign);
        m_containerFrame = ListEdge.Along(m_viewPort, m_isVertical) * 0.5f;

        m_onUpdateItemByIndex = onUpdateItemByIndex;
        m_onClickItem = onClick;
        SetItemCount(itemCount, true);
        // Forced and immediate. In the group mode entry 0 is already selected, so its click
        // callback runs here; another entry is placed in the centre now, and its callbacks run
        // when a later pass settles.
        SelectItem(selectIndex, true, true, true);
    }

    /// <summary>Sets the number of entries; without <paramref name="resetPos"/> the content keeps its place where it can.</summary>
    public void SetItemCount(int itemCount, bool resetPos = false)
    {
        if (!m_isInit || m_containerTrans == null) return;
        if (m_guard.Defer(() => SetItemCount(itemCount, resetPos))) return;
        int target = System.Math.Max(0, itemCount);
        // Every object goes back first, so bound entries are filled again even when the count
        // stays the same.
        UnbindAll();
        if (resetPos)
        {
            m_itemList.Clear();
            m_itemTotalCount = 0;
            m_curSelItemBtn = 0;
            m_containerTrans.anchoredPosition = Vector2.zero;
            m_lastPos = Vector2.zero;
        }
        // With an unchanged count the length still fits, and the refresh forced by the unbinding
        // binds the entries in the next Update.
        if (target == m_itemTotalCount) return;
        while (m_itemTotalCount < target)
        {
            var item = new RoundItem();
            item.Init(m_itemTotalCount, null, m_isVertical);
            // With a half viewport of 250 and spacing 100, entries 0, 1 and 2 lie at 250, 350 and
            // 450. Positions rise with the index, which lets the pass stop at the first entry
            // outside its window.
            item.SetLocalPos(m_containerFrame + m_itemTotalCount * itemSpacing);
            m_itemList.Add(item);
            m_itemTotalCount++;
        }
        while (m_itemTotalCount > target)
        {
            m_itemTotalCount--;
            RoundItem last = m_itemList[^1];
            if (last.GetItemObjectRtf() != null)
            {
                m_itemObjRtfPool.Push(last.GetItemObjectRtf());
                last.RemoveItemObject();
                m_showItemList.Remove(last);
            }
            m_itemList.RemoveAt(m_itemList.Count - 1);
        }
        float length = GetItemListTotalSize();
        ListEdge.SetAlong(m_containerTrans, m_isVertical, length);
        float q = ListEdge.AxisOf(m_containerTrans.anchoredPosition, m_isVertical);
        // Catches only a position well past the end. After a smaller overshoot the pass clamps its
        // centre index to the last entry and eases the content back to it.
        if (m_itemTotalCount > 0 && (int)(MathF.Abs(q - itemSpacing * 0.5f) / itemSpacing) > m_itemTotalCount)
        {
            // Beyond the end: rest on the last entry rather than a whole viewport past it.
            m_containerTrans.anchoredPosition = ListEdge.Place(m_isVertical, -m_numSign * (m_itemTotalCount - 1) * itemSpacing, 0f);
        }
        if (m_itemTotalCount == 0)
        {
            m_containerTrans.anchoredPosition = Vector2.zero;
            m_lastPos = Vector2.zero;
            return;
        }
        if (itemType == ListItemType.ToggleGroup)
        {
            // A selection that no longer exists falls back to entry 0. The flag is set without a
            // click callback.
            if (m_curSelItemBtn >= m_itemTotalCount) m_curSelItemBtn = 0;
            m_itemList[m_curSelItemBtn].SetIsSelected(true);
        }
        UpdateAllShownItemsPos();
    }

    /// <summary>Gives every bound entry's object back to the pool; the next frame binds them again.</summary>
    public void ResetShowItem()
    {
        if (!m_isInit) return;
        if (m_guard.Defer(ResetShowItem)) return;
        UnbindAll();
    }

    /// <summary>Runs the update callback again for a bound entry.</summary>
    public void SetItemDirty(int index)
    {
        RoundItem? item = RecordAt(index);
        if (!m_isInit || item == null || item.GetItemObjectRtf() == null) return;
        RunUpdateItemCallback(item, index);
    }

    /// <summary>Stops the inertia and starts turning entry <paramref name="itemIndex"/> to the centre (at once with <paramref name="isImmediate"/>).</summary>
    public void MovePanelToItemIndex(int itemIndex, bool isImmediate)
    {
        if (!m_isInit || m_containerTrans == null) return;
        // Left-over inertia would otherwise keep pushing the content away from the target.
        m_scrollRect?.StopMovement();
        if (itemIndex < 0 || m_itemTotalCount <= 0)
        {
            m_containerTrans.anchoredPosition = Vector2.zero;
            return;
        }
        // An index past the end means the last entry.
        RoundItem item = m_itemList[System.Math.Min(itemIndex, m_itemTotalCount - 1)];
        // Content position that centres the entry: for entry 3 at spacing 100 this is -300 with
        // sign 1 and 300 with sign -1.
        float t = -m_numSign * (item.GetLocalPos() - m_containerFrame);
        if (isImmediate) m_containerTrans.anchoredPosition = ListEdge.Place(m_isVertical, t, 0f);
        m_toTargetPos = t;
        // Set for an immediate move too: the next pass then finds no distance left, and in the
        // group mode Settle runs the callbacks.
        m_isToTarget = true;
    }

    /// <summary>Clicks an entry: turns its flag over (the toggle modes) or turns it to the centre.</summary>
    public void SelectItem(int itemIndex)
    {
        RoundItem? item = RecordAt(itemIndex);
        if (!m_isInit || item == null || itemIndex >= m_itemTotalCount) return;
        SelectItem(itemIndex, !item.GetIsSelected(), false, false);
    }

    /// <summary>Runs the click logic for an entry; omitted flags are false.</summary>
    public void SelectItem(int itemIndex, bool isOn, bool isForce = false, bool isImmediate = false)
    {
        if (!m_isInit || itemIndex < 0 || itemIndex >= m_itemTotalCount) return;
        RoundItem item = m_itemList[itemIndex];
        // A forced toggle takes the given state as it is, whereas OnClick would invert the current
        // one. The flag is stored before the callback, so the handler already reads the new state.
        if (itemType == ListItemType.Toggle && isForce)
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
        // A drag abandons the turn under way; after release the wheel snaps to whichever entry is
        // then nearest the centre.
        m_isToTarget = false;
    }

    void IEndDragHandler.OnEndDrag(PointerEventData eventData) => m_isDraging = false;

    // ---- per frame ----

    private void Update()
    {
        if (!m_isInit || m_containerTrans == null) return;
        Vector2 pos = m_containerTrans.anchoredPosition;
        // Compared with the last resting place, so this stays true between frames while the wheel
        // is off it, and snapping goes on even after the inertia has ended.
        bool moved = MathF.Abs(pos.x - m_lastPos.x) >= 1e-4f || MathF.Abs(pos.y - m_lastPos.y) >= 1e-4f;
        if (!m_isToTarget && !m_forceRefresh && !moved) return;
        // Cleared before the pass, so that an unbinding requested from one of its callbacks can
        // ask for another refresh.
        m_forceRefresh = false;
        UpdateAllShownItemsPos();
    }

    /// <summary>Snaps towards the centre entry, then binds, fades, scales and orders the entries around it.</summary>
    internal void UpdateAllShownItemsPos()
    {
        if (!m_isInit || m_containerTrans == null || m_itemTotalCount <= 0) return;
        m_guard.Enter();
        try
        {
            Pass();
        }
        finally
        {
            m_guard.Exit();
        }
    }

    private void Pass()
    {
        float S = itemSpacing, F = m_containerFrame, V = m_viewPortSize;
        float q = ListEdge.AxisOf(m_containerTrans!.anchoredPosition, m_isVertical);
        // Distance scrolled from the start, growing towards later entries in every direction; the
        // centre of the view lies at s + F.
        float s = -m_numSign * q;
        // Nearest entry by rounding: s = 260 with spacing 100 gives (260 + 50) / 100, so 3. The
        // clamp covers content pulled past either end.
        int c = System.Math.Clamp((int)((s + S * 0.5f) / S), 0, m_itemTotalCount - 1);

        if (!m_isDraging)
        {
            float t = m_isToTarget ? m_toTargetPos : -m_numSign * (m_itemList[c].GetLocalPos() - F);
            float d = MathF.Abs(q - t);
            if (d > 10f)
            {
                // Dividing the step by the distance makes the speed constant: a step of 10 with
                // 200 to go gives 0.05, which is 10 units. The clamp prevents overshooting, and
                // the 10-unit threshold keeps d from being zero.
                q = Mathf.Lerp(q, t, Mathf.Clamp01(Time.deltaTime * moveSpeed / d));
                m_containerTrans.anchoredPosition = ListEdge.Place(m_isVertical, q, 0f);
            }
            else if (d > 0f)
            {
                // Close enough to land exactly on the target. Settling waits for a following pass,
                // which finds d at zero.
                q = t;
                m_containerTrans.anchoredPosition = ListEdge.Place(m_isVertical, q, 0f);
            }
            else if (itemType == ListItemType.ToggleGroup)
            {
                Settle(c);
            }
            // The content may just have moved, so the window and the placements below need the new
            // distance.
            s = -m_numSign * q;
        }

        // The window reaches half a spacing past the shown slots on both sides. With s = 0, F =
        // 250, V = 300 and S = 100 it runs from 50 to 450, leaving room for one fading entry
        // beyond each outer slot.
        float lo = s + F - V * 0.5f - S * 0.5f, hi = s + F + V * 0.5f + S * 0.5f;
        // Recycling comes before binding so that freed objects can be used again in this pass;
        // walking backwards keeps the indices valid while removing.
        for (int i = m_showItemList.Count - 1; i >= 0; i--)
        {
            RoundItem item = m_showItemList[i];
            if (item.GetLocalPos() >= lo && item.GetLocalPos() <= hi) continue;
            m_itemObjRtfPool.Push(item.GetItemObjectRtf());
            item.RemoveItemObject();
            m_showItemList.RemoveAt(i);
        }
        // Starts at the centre and works outward, first to later entries and then to earlier ones.
        // Each visit moves its object to the first sibling place, so the centre entry ends up
        // after the other shown ones and is drawn over them.
        for (int k = c; k < m_itemTotalCount && k < m_itemList.Count; k++)
        {
            if (m_itemList[k].GetLocalPos() > hi) break;
            Visit(m_itemList[k], k, s, forward: true);
        }
        for (int k = c - 1; k >= 0 && k < m_itemList.Count; k--)
        {
            if (m_itemList[k].GetLocalPos() < lo) break;
            Visit(m_itemList[k], k, s, forward: false);
        }
    }

    /// <summary>The wheel has come to rest on entry <paramref name="c"/>: in the group mode the selection follows it.</summary>
    private void Settle(int c)
    {
        RoundItem centre = m_itemList[c];
        if (c != m_curSelItemBtn)
        {
            int old = m_curSelItemBtn;
            if (RecordAt(old) is RoundItem oldItem)
            {
                // The old entry is switched off and reported before the new one is switched on, so
                // handlers hear false first and then true.
                oldItem.SetIsSelected(false);
                RunClickCallback(oldItem, old, false);
            }
            centre.SetIsSelected(true);
            m_curSelItemBtn = c;
            RunClickCallback(centre, c, true);
        }
        else if (m_isToTarget)
        {
            // The wheel was turned on request to the entry already selected: nothing changes, but
            // the click is still reported. Snapping back after a drag reports nothing.
            RunClickCallback(centre, m_curSelItemBtn, true);
        }
        m_isToTarget = false;
        // Recording the resting place lets Update skip its passes until something moves or asks
        // for a refresh.
        m_lastPos = m_containerTrans!.anchoredPosition;
    }

    private void Visit(RoundItem item, int k, float s, bool forward)
    {
        float S = itemSpacing, F = m_containerFrame, V = m_viewPortSize;
        // An entry that is already bound keeps its object and is only placed, faded and scaled
        // again.
        if (item.GetItemObjectRtf() == null)
        {
            RectTransform? rt = m_itemObjRtfPool.Pop();
            if (rt == null) return;
            rt.gameObject.name = k.ToString(CultureInfo.InvariantCulture);
            item.SetItemObject(rt, m_isTmpItemBtn, m_isTmpItemAlpha, m_onClick);
            m_showItemList.Add(item);
            // Runs after the object is bound and listed, so the handler can reach it through the
            // record.
            RunUpdateItemCallback(item, k);
        }
        RectTransform? obj = item.GetItemObjectRtf();
        if (obj == null) return;
        float pos = item.GetLocalPos();
        // Centres of the outermost shown slots. With s = 0, F = 250, V = 300 and S = 100 they are
        // 350 and 150; alpha falls from 1 there to 0 one spacing further out, so an entry at 400
        // gets 0.5.
        float outerAfter = s + F + V * 0.5f - S * 0.5f, outerBefore = s + F - V * 0.5f + S * 0.5f;
        if (m_isTmpItemAlpha)
            item.SetAlpha(Mathf.Clamp01(forward ? 1f - (pos - outerAfter) / S : 1f - (outerBefore - pos) / S));
        obj.SetAsFirstSibling();
        if (scaleCurve != null && scaleCurve.length > 0 && F > 0f)
        {
            // The curve's input is 1 in the centre and 0 half a viewport away: with F = 250, an
            // entry 100 off the centre is evaluated at 0.6. Further out the input is negative.
            float scale = scaleCurve.Evaluate((F - MathF.Abs(s + F - pos)) / F);
            obj.localScale = new Vector3(scale, scale, scale);
        }
        float x = pos;
        // The wall holds only the drawn position, so an entry at 400 is drawn at 350 while it
        // fades. The record keeps its real position for the window tests.
        if (useWall) x = forward ? MathF.Min(x, outerAfter) : MathF.Max(x, outerBefore);
        obj.anchoredPosition = ListEdge.Place(m_isVertical, m_numSign * x, 0f);
    }

    // ---- clicks ----

    internal void OnClick(RoundItem item, int index, bool isForce, bool isImmediate)
    {
        if (!m_isInit) return;
        m_guard.Enter();
        try
        {
            // The normal mode has no case here, so a click on such an entry does nothing.
            switch (itemType)
            {
                case ListItemType.Button:
                    RunClickCallback(item, index, true);
                    break;
                case ListItemType.Toggle:
                    bool v = !item.GetIsSelected();
                    // The handler gets the new state as its argument, but the record still holds
                    // the old one until the callback returns.
                    RunClickCallback(item, index, v);
                    item.SetIsSelected(v);
                    break;
                case ListItemType.ToggleGroup:
                    // Only a forced click on the selected entry is reported at once. Otherwise the
                    // wheel turns, and Settle reports when it arrives.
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

    // ---- geometry, pool and callbacks ----

    /// <summary>The content length: the spacings between the first and last centre plus the viewport's measured length.</summary>
    internal float GetItemListTotalSize() =>
        itemSpacing * System.Math.Max(0, m_itemTotalCount - 1) + (m_viewPort != null ? ListEdge.Along(m_viewPort, m_isVertical) : 0f);

    internal float GetLineSizeWithIndex(int index) => 0f;

    private void UnbindAll()
    {
        // The list is cleared after the loop, since removing entries inside it would break the
        // enumeration.
        foreach (RoundItem item in m_showItemList)
        {
            m_itemObjRtfPool.Push(item.GetItemObjectRtf());
            item.RemoveItemObject();
        }
        m_showItemList.Clear();
        m_forceRefresh = true;
    }

    private void RunUpdateItemCallback(RoundItem item, int index) =>
        ListCallbacks.Run(m_onUpdateItemByIndex, item, index, item.GetIsSelected());

    private void RunClickCallback(RoundItem item, int index, bool isSelected) =>
        ListCallbacks.Run(m_onClickItem, item, index, isSelected);
}
