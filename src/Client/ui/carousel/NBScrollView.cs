/*
 * Passes seven items through three lists: m_supplyItems holds the spares, m_showItems the ones
 * coming in during a move, and m_hideItems, despite its name, the ones on view. InitScrollView
 * calls BindItems, which fills the lists and has to succeed before clicks or frames have an
 * effect. A click arrives from NBItem at SetHorizontalTargetItemIndex, which takes spares, rotates
 * the slot offsets and sets a new curve argument. Update then plays the move through StepMove and
 * UpdateScrollView, and OnTweenOver hands items on to their next list. Items on view keep their
 * offsets; the shared curve argument moves them.
 */
using Engine;

namespace Client;

/// <summary>
/// A carousel over a data range that does not wrap (0 … <c>m_dataNum</c> − 1), on exactly seven
/// <see cref="NBItem"/> children: three shown at consecutive curve offsets, four hidden spares. A click moves the
/// item to the centre along the position curve while a fade runs from 1 to 0; shown items that cross the edge they
/// move toward fade out and return to the spares after the move, and spares brought in for the data indices that
/// come into view fade in once they appear at the opposite edge. The callbacks name the item object and its data
/// index. With fewer than three data items only the existing indices are shown; input waits for a binding.
/// </summary>
public class NBScrollView : UIBehaviour
{
    /// <summary>
    /// Called when an item is given a data index, before it is placed, so its content can be filled
    /// while it is still out of view.
    /// </summary>
    public delegate void updateCallBack(string cellName, int virtualIndex);

    /// <summary>
    /// Called for the new centre item at binding and at the start of a move, not when the move
    /// finishes.
    /// </summary>
    public delegate void endCallBack(string cellName, int virtualIndex);

    internal const string BindFailedText = "绑定BNItem失败！请确定有子物体且存在BNitem";
    internal const string StartIndexText = EnhanceScrollView.StartIndexText;
    internal const string NoSpareText = "仓库的没有货了！！！ return ： null";
    /// <summary>
    /// Five items on view plus the two that a two-step move brings in use all seven.
    /// </summary>
    internal const int ItemCount = 7;

    private static NBScrollView? m_instance;

    internal List<NBItem> m_sourceItems = new();
    internal List<NBItem> m_hideItems = new();
    internal List<NBItem> m_showItems = new();
    internal List<NBItem> m_supplyItems = new();
    internal NBItem? m_centerItem;
    /// <summary>
    /// Offsets of five neighbouring slots, left to right. Five steps of 0.2 fill one curve period,
    /// so a slot that leaves on one side reappears on the other.
    /// </summary>
    internal float[] m_centerOffSetList = new float[5];
    public AnimationCurve m_scaleCurve = LoopingCurves.Peak(0.6f, 1f);
    public AnimationCurve m_posCurve = LoopingCurves.Rising();
    public AnimationCurve m_depthCurve = LoopingCurves.Peak(0f, 1f);
    internal float m_fadeValue = 1f;
    internal Vector3 m_beginPos;
    internal int m_centerIndex;
    public int m_startCenterIndex;
    internal int m_curIndex;
    internal int m_dataNum = 6;
    internal int m_moveNum;
    public float m_dFactor = 0.2f;
    internal float m_totalHorizontalWidth = 500f;
    internal float m_leftPosx;
    internal float m_rightPosx;
    /// <summary>
    /// The curve argument at which the current move ends. It is set as soon as the move starts; the
    /// displayed value runs to it from m_originHorizontalValue.
    /// </summary>
    internal float m_curHorizontalValue = 0.5f;
    internal float m_originHorizontalValue;
    internal bool m_enableLerpTween;
    internal bool m_moveRight;
    internal float m_CurrentDuration;
    internal float m_lerpDuration = 0.2f;
    internal bool m_canChangeItem = true;
    internal updateCallBack? m_itemListUpdateCallBack;
    internal endCallBack? m_itemListEndCallBack;

    /// <summary>A binding succeeded; clicks before that do nothing.</summary>
    internal bool m_bound;

    /// <summary>The view created last (null once it is destroyed).</summary>
    public static NBScrollView? GetInstance => m_instance;

    protected override void Awake()
    {
        base.Awake();
        m_instance = this;
    }

    protected override void OnDestroy()
    {
        // A newer view may have replaced this one, and destroying the older must not clear the
        // newer's reference.
        if (ReferenceEquals(m_instance, this)) m_instance = null;
        base.OnDestroy();
    }

    private void Update() => StepMove(Time.deltaTime);

    public void UpdateCallBack(updateCallBack callback) => m_itemListUpdateCallBack = callback;

    public void EndCallBack(endCallBack callback) => m_itemListEndCallBack = callback;

    /// <summary>Stores the data count, origin, width and move time, then binds the seven items and shows the start.</summary>
    public void InitScrollView(int dataNum, Vector3 beginPos, float horizontalWidth, float lerpDuration)
    {
        m_dataNum = dataNum;
        m_beginPos = beginPos;
        m_totalHorizontalWidth = horizontalWidth;
        m_lerpDuration = lerpDuration;
        BindItems();
    }

    /// <summary>Moves the carousel so that <paramref name="selectItem"/> comes to the centre.</summary>
    public void SetHorizontalTargetItemIndex(NBItem selectItem)
    {
        if (!m_bound || selectItem is null || m_centerItem is null || ReferenceEquals(selectItem, m_centerItem) || !m_canChangeItem) return;
        // Only items on view have an up-to-date rank, so spares and incoming items are refused
        // before the rank is used.
        if (!m_hideItems.Contains(selectItem)) return;
        m_canChangeItem = false;
        // Signed distance in ranks: positive when the clicked item is right of the centre, which
        // makes the carousel move left.
        int k = GetMoveCurveFactorCount(m_centerItem, selectItem);
        m_moveRight = k < 0;
        int steps = Math.Abs(k);
        // Limits the new items to indices that exist. With 6 data items, m_curIndex 2 and 2 steps
        // right, 2 + 2 + 2 passes 5, so the count is 6 - 3 - 2 = 1 and only index 5 is brought in.
        // A negative count skips the loop.
        int count = k < 0
            ? (m_curIndex - 2 - steps < 0 ? m_curIndex - 2 : steps)
            : (m_curIndex + steps + 2 > m_dataNum - 1 ? m_dataNum - 3 - m_curIndex : steps);
        for (int i = 0; i < count; i++)
        {
            NBItem? spare = GetBySupplyItems();
            if (spare is null) continue;
            ADDToShowItems(spare);
            // Two neighbours on each side of m_curIndex are already covered, so new indices start
            // three away and go outward.
            spare.m_virtualIndex = m_moveRight ? m_curIndex - 3 - i : m_curIndex + 3 + i;
            m_itemListUpdateCallBack?.Invoke(spare.gameObject.name, spare.m_virtualIndex);
        }
        m_moveNum = steps;
        // After the rotation the slots freed on the trailing side stand at the leading side, where
        // UpdateScrollView looks up offsets for the incoming items.
        for (int i = 0; i < steps; i++) Rotate(m_moveRight);
        m_centerItem = selectItem;
        m_curIndex += k;
        m_itemListEndCallBack?.Invoke(selectItem.gameObject.name, selectItem.m_virtualIndex);
        m_originHorizontalValue = m_curHorizontalValue;
        // Shifting the argument by -k steps puts the clicked item where the old centre was: an
        // item at offset 0.2 with argument 0.5 reads 0.7, and after k = 1 the argument is 0.3 and
        // it reads 0.5.
        m_curHorizontalValue = m_originHorizontalValue - k * m_dFactor;
        m_CurrentDuration = 0f;
        m_enableLerpTween = true;
    }

    // ---- no script caller ----

    internal void LerpTweenToTarget(float originValue, float targetValue, bool needTween)
    {
        // With a tween, only the start and end are stored for StepMove to play; without one, the
        // items are placed at once with the edge test off.
        if (needTween)
        {
            m_originHorizontalValue = originValue;
            m_curHorizontalValue = targetValue;
            m_CurrentDuration = 0f;
        }
        else
        {
            SortItem();
            m_originHorizontalValue = targetValue;
            UpdateScrollView(targetValue, true);
        }
        m_enableLerpTween = needTween;
    }

    internal float GetScaleValue(float time) => LoopingCurves.Evaluate(m_scaleCurve, time);

    internal float GetDepthValue(float time) => LoopingCurves.Evaluate(m_depthCurve, time);

    internal float GetXPosValue(float t) => LoopingCurves.Evaluate(m_posCurve, t) * m_totalHorizontalWidth;

    // ---- binding ----

    internal void BindItems()
    {
        m_bound = false;
        m_sourceItems = new List<NBItem>(gameObject.GetComponentsInChildren<NBItem>());
        // A failed binding leaves m_bound false, which also stops StepMove. Children beyond seven
        // get an owner but join no list.
        if (m_sourceItems.Count < ItemCount)
        {
            Debug.LogError(BindFailedText);
            return;
        }
        foreach (NBItem item in m_sourceItems) item.m_owner = this;
        m_centerIndex = 2;
        m_hideItems = new List<NBItem>();
        m_showItems = new List<NBItem>();
        m_supplyItems = new List<NBItem>();
        float d = m_dFactor;
        m_centerOffSetList = new[] { -2f * d, -d, 0f, d, 2f * d };
        m_curIndex = 0;
        m_moveNum = 0;
        m_fadeValue = 1f;
        for (int c = 0; c < ItemCount; c++)
        {
            // Children are taken from the last of the seven backward, so m_sourceItems[6] shows
            // data index 0.
            NBItem item = m_sourceItems[ItemCount - 1 - c];
            if (c < 3 && c < m_dataNum)
            {
                item.m_dCurveCenterOffset = c * d;
                item.m_virtualIndex = c;
                item.m_isUpdate = false;
                ADDToHideItems(item);
                m_itemListUpdateCallBack?.Invoke(item.gameObject.name, c);
            }
            else
            {
                ADDToSupplyItems(item, true);
            }
        }
        // With no data the upper limit is 0, so any start index is reported and becomes 0.
        if (m_startCenterIndex < 0 || m_startCenterIndex >= Math.Min(3, m_hideItems.Count))
        {
            Debug.LogError(StartIndexText);
            m_startCenterIndex = 0;
        }
        float startOffset = m_hideItems.Count > 0 ? m_hideItems[m_startCenterIndex].m_dCurveCenterOffset : 0f;
        m_curHorizontalValue = 0.5f - startOffset;
        float c0 = MathF.Abs(GetXPosValue(0.5f));
        // Replaces the caller's x so that curve argument 0.5 lies at x = 0; y and z are kept.
        m_beginPos.x = -c0;
        // The edges are the positions at arguments 0.1 and 0.9. With width 500 and the straight
        // position curve: 50 - 250 = -200 on the left and -250 + 500 - 50 = 200 on the right.
        m_leftPosx = MathF.Abs(GetXPosValue(0.1f)) - c0;
        m_rightPosx = -c0 + m_totalHorizontalWidth - MathF.Abs(GetXPosValue(0.1f));
        // Has to be read before SortItem, while the list is still in data order; the items have
        // not been placed yet, so sorting by x may reorder them.
        m_centerItem = m_hideItems.Count > 0 ? m_hideItems[m_startCenterIndex] : null;
        if (m_centerItem is not null) m_itemListEndCallBack?.Invoke(m_centerItem.gameObject.name, m_centerItem.m_virtualIndex);
        SortItem();
        m_originHorizontalValue = m_curHorizontalValue;
        // Passing true turns off the edge test, as the positions items had before binding say
        // nothing about leaving.
        UpdateScrollView(m_curHorizontalValue, true);
        m_enableLerpTween = false;
        m_canChangeItem = true;
        m_bound = m_centerItem is not null;
    }

    // ---- the move ----

    internal void StepMove(float dt)
    {
        if (!m_enableLerpTween || !m_bound) return;
        m_CurrentDuration = MathF.Min(m_CurrentDuration + dt, m_lerpDuration);
        // A move time of zero or less gives progress 1, so the move ends in its first step.
        float p = m_lerpDuration > 0f ? Mathf.Clamp01(m_CurrentDuration / m_lerpDuration) : 1f;
        float value = Mathf.Lerp(m_originHorizontalValue, m_curHorizontalValue, p);
        // Leaving items use this value as alpha and incoming items use 1 minus it, so the two
        // cross-fade.
        m_fadeValue = Mathf.Lerp(1f, 0f, p);
        UpdateScrollView(value, false);
        if (m_CurrentDuration >= m_lerpDuration)
        {
            m_canChangeItem = true;
            m_enableLerpTween = false;
            OnTweenOver();
        }
    }

    /// <summary>Places the shown items (letting those past the edge leave) and the incoming ones that reached the view.</summary>
    internal void UpdateScrollView(float t, bool isLoop)
    {
        foreach (NBItem item in m_hideItems)
        {
            float a = item.m_dCurveCenterOffset + t;
            var pos = new Vector3(GetXPosValue(a) + m_beginPos.x, m_beginPos.y, m_beginPos.z);
            // The position from the previous placement, so an item that ends a move exactly on the
            // edge stays on view and leaves in the first step of the next move that way.
            float x = item.transform.localPosition.x;
            bool leaves = !isLoop && (m_moveRight ? x >= m_rightPosx : x <= m_leftPosx);
            if (leaves)
            {
                item.m_useStatus = NBItem.USE_STATUS.UNUSE;
                // An item marked UNUSE ignores the position, scale and depth given here. It stays
                // at the edge, so it keeps passing the test and fades until the move ends.
                item.UpdateScrollViewItems(pos, 0f, m_fadeValue, 0f);
            }
            else
            {
                item.UpdateScrollViewItems(pos, GetScaleValue(a), 1f, GetDepthValue(a));
            }
        }
        for (int i = 0; i < m_showItems.Count; i++)
        {
            NBItem item = m_showItems[i];
            // The first spare taken is the one nearest the centre. For two steps left, i = 0 and 1
            // give slots 3 and 4; for two steps right, slots 1 and 0.
            int slot = m_moveRight ? m_moveNum - 1 - i : i + 5 - m_moveNum;
            if (slot < 0 || slot >= m_centerOffSetList.Length) continue;
            item.m_dCurveCenterOffset = m_centerOffSetList[slot];
            float a = item.m_dCurveCenterOffset + t;
            var pos = new Vector3(GetXPosValue(a) + m_beginPos.x, m_beginPos.y, m_beginPos.z);
            // Tests the new position. Moving left one step from argument 0.5, offset -0.4 reads
            // 0.1 down to -0.1; below 0 it wraps to about x = 250 and the item appears there. The
            // flag stays set because the item then moves inside the edge.
            if (m_moveRight ? pos.x <= m_leftPosx : pos.x >= m_rightPosx) item.m_isUpdate = true;
            if (item.m_isUpdate) item.UpdateScrollViewItems(pos, GetScaleValue(a), 1f - m_fadeValue, GetDepthValue(a));
        }
    }

    /// <summary>The end of a move: leaving items go back to the spares, incoming ones join the shown set.</summary>
    internal void OnTweenOver()
    {
        // Leaving items go first, picked out by their UNUSE mark, which ADDToSupplyItems resets.
        // Both loops run backward because they remove as they go.
        for (int i = m_hideItems.Count - 1; i >= 0; i--)
        {
            NBItem item = m_hideItems[i];
            if (item.m_useStatus != NBItem.USE_STATUS.UNUSE) continue;
            m_hideItems.RemoveAt(i);
            ADDToSupplyItems(item, true);
        }
        for (int i = m_showItems.Count - 1; i >= 0; i--)
        {
            NBItem item = m_showItems[i];
            m_showItems.RemoveAt(i);
            ADDToHideItems(item);
        }
    }

    // ---- item lists ----

    internal void ADDToSupplyItems(NBItem item, bool reset)
    {
        // Without reset the item is not added to the spares either.
        if (!reset) return;
        // Has to come before the placement below, which sets position and scale only for an item
        // in use. Clearing m_isUpdate keeps the item hidden on its next entry until it reaches the
        // edge.
        item.m_useStatus = NBItem.USE_STATUS.USE;
        item.m_isUpdate = false;
        item.UpdateScrollViewItems(Vector3.zero, 0f, 0f, 0f);
        // A spare is invisible (scale 0, alpha 0); it takes no hits until it is placed again.
        if (item.m_CanvasGroup is not null) item.m_CanvasGroup.blocksRaycasts = false;
        m_supplyItems.Add(item);
    }

    /// <summary>
    /// Takes the spare added last, or logs and returns null when none is left; the caller then
    /// skips that data index.
    /// </summary>
    internal NBItem? GetBySupplyItems()
    {
        if (m_supplyItems.Count == 0)
        {
            Debug.LogError(NoSpareText);
            return null;
        }
        NBItem item = m_supplyItems[^1];
        m_supplyItems.RemoveAt(m_supplyItems.Count - 1);
        return item;
    }

    internal void ADDToHideItems(NBItem item)
    {
        item.m_useStatus = NBItem.USE_STATUS.USE;
        m_hideItems.Add(item);
    }

    internal void ADDToShowItems(NBItem item)
    {
        item.m_useStatus = NBItem.USE_STATUS.USE;
        m_showItems.Add(item);
    }

    /// <summary>
    /// Ranks the items on view by x, 0 being leftmost. Ranks are not updated as items move or join,
    /// so they hold only until the next change.
    /// </summary>
    internal void SortItem()
    {
        m_hideItems.Sort((a, b) => a.transform.localPosition.x.CompareTo(b.transform.localPosition.x));
        for (int i = 0; i < m_hideItems.Count; i++) m_hideItems[i].m_curRealIndex = i;
    }

    /// <summary>
    /// Sorts first so that both ranks are current; both items have to be on view. Ranks 2 and 4
    /// give 2, ranks 2 and 1 give -1.
    /// </summary>
    internal int GetMoveCurveFactorCount(NBItem pre, NBItem next)
    {
        SortItem();
        return next.m_curRealIndex - pre.m_curRealIndex;
    }

    /// <summary>
    /// Shifts the offsets by one slot with wrap-around. Moving left, -0.4, -0.2, 0, 0.2, 0.4
    /// becomes -0.2, 0, 0.2, 0.4, -0.4. The end value is saved first because the loop overwrites
    /// it.
    /// </summary>
    private void Rotate(bool right)
    {
        float[] list = m_centerOffSetList;
        if (right)
        {
            float last = list[^1];
            for (int j = list.Length - 1; j > 0; j--) list[j] = list[j - 1];
            list[0] = last;
        }
        else
        {
            float first = list[0];
            for (int j = 0; j < list.Length - 1; j++) list[j] = list[j + 1];
            list[^1] = first;
        }
    }
}
