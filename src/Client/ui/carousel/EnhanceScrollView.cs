using Engine;

namespace Client;

/// <summary>
/// A horizontal looping carousel: a ring of n slots whose x, scale and draw order follow three curves of one
/// horizontal value. Moving the carousel tweens that value; a slot that leaves one end is recycled to the other end
/// with the next data index, so n slots show a longer ring of data items. Clicks (on a slot, or the left/right
/// buttons) tween the chosen slot to the centre; drags move the value directly and snap on release.
/// <para>
/// Scripts call <see cref="InitScrollView"/> (which creates the roots "0" … "n−1"), put one item object under each
/// root, set the callbacks and then <see cref="BindEnhanceItemaTolist"/>. <see cref="updateCallBack"/> says which
/// slot must show which data index; <see cref="endCallBack"/> says which slot a move settled on. Input is ignored
/// until a binding succeeded. With fewer data items than slots the binding gives the extra slots the data indices
/// again from 0, so no slot shows an index outside the data.
/// </para>
/// </summary>
public class EnhanceScrollView : UIBehaviour
{
    public enum InputSystemType
    {
        OtherUiAndWorldInput = 0,
        TrellisInput = 1,
    }

    public delegate void updateCallBack(int fixedIndex, int virtualIndex);

    public delegate void endCallBack(int fixedIndex, int virtualIndex);

    internal const string BindFailedText = "绑定脚本MyTrellisEnhanceItem 或TrellisDragEnhanceView 脚本失败 （失败个数:{0}）";
    internal const string StartIndexText = "## startCenterIndex < 0 || startCenterIndex >= m_listEnhanceItems.Count  out of index ##";

    private static EnhanceScrollView? instance;

    public InputSystemType inputType = InputSystemType.OtherUiAndWorldInput;
    public AnimationCurve scaleCurve = LoopingCurves.Peak(0.6f, 1f);
    public AnimationCurve positionCurve = LoopingCurves.Rising();
    public AnimationCurve depthCurve = LoopingCurves.Peak(0f, 1f);
    public int startCenterIndex;
    public float totalHorizontalWidth = 500f;
    public float yFixedPositionValue = 46f;
    public float lerpDuration = 0.2f;
    public float factor = 0.001f;
    public int depthFactor = 5;

    internal float mCurrentDuration;
    internal int mCenterIndex;
    internal bool enableLerpTween = true;
    internal EnhanceItem? curCenterItem;
    internal EnhanceItem? preCenterItem;
    internal bool canChangeItem = true;
    internal float dFactor = 0.2f;
    internal float originHorizontalValue = 0.1f;
    internal float curHorizontalValue = 0.5f;
    internal bool m_isMouseMove;
    internal float m_lastHorizontalValue = 999f;
    internal int m_lastIndex;
    internal int m_curIndex;
    internal int m_closestIndex;
    internal int m_maxIndex;
    internal int m_leftIndex;
    internal Vector2 m_cellSize;
    internal int m_dataNum;
    internal int m_preLoadNum = 3;
    internal GameObject? m_content;
    internal List<GameObject> m_itemRoots = new();
    internal List<EnhanceItem> m_listEnhanceItems = new();
    internal List<EnhanceItem> m_listSortedItems = new();
    internal updateCallBack? m_itemListUpdateCallBack;
    internal endCallBack? m_itemListEndCallBack;
    internal Dictionary<int, EnhanceItem> m_sortlistEnhanceItemsMap = new();

    /// <summary>A binding succeeded; until then clicks, buttons and drags do nothing.</summary>
    internal bool m_bound;

    /// <summary>The view created last (null once it is destroyed).</summary>
    public static EnhanceScrollView? GetInstance => instance;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        base.OnDestroy();
    }

    private void Update() => StepTween(Time.deltaTime);

    // ---- script-facing ----

    /// <summary>Has no effect: dragging stays on.</summary>
    public void EnableDrag(bool isEnabled)
    {
    }

    public void UpdateCallBack(updateCallBack callback) => m_itemListUpdateCallBack = callback;

    public void EndCallBack(endCallBack callback) => m_itemListEndCallBack = callback;

    public void DisableLerpTween() => enableLerpTween = false;

    /// <summary>Stores the counts and the cell size and creates the slot roots "0" … "preloadNum − 1" under this object.</summary>
    public void InitScrollView(int dataNum, int preloadNum, Vector2 cellSize)
    {
        m_content = gameObject;
        m_dataNum = dataNum;
        m_preLoadNum = preloadNum;
        m_cellSize = cellSize;
        m_itemRoots = new List<GameObject>();
        for (int i = 0; i < preloadNum; i++)
        {
            var root = new GameObject(i.ToString(), typeof(RectTransform)) { layer = m_content.layer };
            root.transform.SetParent(m_content.transform, false);
            m_itemRoots.Add(root);
        }
    }

    /// <summary>Binds one slot per root (the object at <paramref name="childName"/> under it) and shows the start state.</summary>
    public void BindEnhanceItemaTolist(string childName)
    {
        m_bound = false;
        m_listEnhanceItems = new List<EnhanceItem>();
        m_sortlistEnhanceItemsMap.Clear();
        var roots = new List<GameObject>();
        foreach (GameObject root in m_itemRoots)
        {
            if (!Engine.Object.IsAlive(root)) continue;
            Transform? child = root.transform.Find(childName);
            if (child is null) continue;
            GameObject go = child.gameObject;
            if (go.GetComponent<TrellisDragEnhanceView>() is null) go.AddComponent<TrellisDragEnhanceView>();
            MyTrellisEnhanceItem slot = go.GetComponent<MyTrellisEnhanceItem>() ?? go.AddComponent<MyTrellisEnhanceItem>();
            slot.m_root = root;
            m_listEnhanceItems.Add(slot);
        }
        canChangeItem = true;
        int n = m_listEnhanceItems.Count;
        if (n < m_itemRoots.Count)
        {
            Debug.LogError(string.Format(BindFailedText, m_itemRoots.Count - n));
            return;
        }
        if (n == 0) return;

        dFactor = Mathf.RoundToInt(1f / n * 10000f) * 0.0001f;
        mCenterIndex = (n - 1) / 2;
        for (int i = n - 1; i >= 0; i--)
        {
            EnhanceItem slot = m_listEnhanceItems[i];
            slot.m_owner = this;
            slot.curveOffSetIndex = i;
            slot.m_fixedIndex = i;
            slot.m_virtualIndex = m_dataNum > 0 && i >= m_dataNum ? i % m_dataNum : i;
            if (slot.m_root is not null) slot.m_root.name = slot.m_virtualIndex.ToString();
            slot.dCurveCenterOffset = dFactor * (mCenterIndex - (n - 1 - i));
            slot.SetSelectState(false);
            if (inputType == InputSystemType.TrellisInput)
                slot.GetComponent<TrellisDragEnhanceView>()?.SetScrollView(this);
        }
        if (startCenterIndex < 0 || startCenterIndex >= n)
        {
            Debug.LogError(StartIndexText);
            startCenterIndex = mCenterIndex;
        }

        m_listSortedItems = new List<EnhanceItem>(m_listEnhanceItems);
        totalHorizontalWidth = n * m_cellSize.x;
        curCenterItem = m_listEnhanceItems[startCenterIndex];
        curHorizontalValue = 0.5f - curCenterItem.dCurveCenterOffset;
        SortEnhanceItem();
        originHorizontalValue = curHorizontalValue;
        UpdateEnhanceScrollView(curHorizontalValue);
        OnTweenOver();
        enableLerpTween = false;

        m_leftIndex = m_dataNum;
        m_curIndex = m_closestIndex = m_lastIndex = startCenterIndex;
        m_maxIndex = m_preLoadNum - 1;

        for (int k = 0; k < n; k++) m_sortlistEnhanceItemsMap[k] = m_listEnhanceItems[k];
        for (int k = 0; k < n; k++)
        {
            for (int j = k + 1; j < n; j++)
            {
                if (CurveX(m_sortlistEnhanceItemsMap[j]) < CurveX(m_sortlistEnhanceItemsMap[k]))
                    (m_sortlistEnhanceItemsMap[j], m_sortlistEnhanceItemsMap[k]) = (m_sortlistEnhanceItemsMap[k], m_sortlistEnhanceItemsMap[j]);
            }
        }
        m_bound = true;
    }

    /// <summary>Places every slot for the value <paramref name="fValue"/>.</summary>
    public void UpdateEnhanceScrollView(float fValue)
    {
        int n = m_listEnhanceItems.Count;
        foreach (EnhanceItem slot in m_listEnhanceItems)
        {
            if (!Engine.Object.IsAlive(slot)) continue;
            float a = fValue + slot.dCurveCenterOffset;
            float x = LoopingCurves.Evaluate(positionCurve, a) * totalHorizontalWidth;
            float scale = LoopingCurves.Evaluate(scaleCurve, a);
            float depth = LoopingCurves.Evaluate(depthCurve, a);
            Transform t = slot.mTrs ?? slot.transform;
            t.localPosition = new Vector3(x, yFixedPositionValue, 1f);
            slot.SetItemDepth(depth, depthFactor, n);
            t.localScale = new Vector3(scale, scale, 1f);
        }
    }

    /// <summary>Tweens the carousel so that <paramref name="selectItem"/> comes to the centre.</summary>
    public void SetHorizontalTargetItemIndex(EnhanceItem selectItem)
    {
        if (!m_bound || m_isMouseMove || !canChangeItem || selectItem is null || ReferenceEquals(selectItem, curCenterItem)) return;
        if (!m_listEnhanceItems.Contains(selectItem) || curCenterItem is null) return;
        canChangeItem = false;
        preCenterItem = curCenterItem;
        curCenterItem = selectItem;
        float centreX = LoopingCurves.Evaluate(positionCurve, 0.5f) * totalHorizontalWidth;
        float sx = selectItem.LocalX;
        SortEnhanceItem();
        int k = Math.Abs(selectItem.curRealIndex - preCenterItem.curRealIndex);
        float b = k * dFactor;
        bool rising = sx <= centreX;
        if (rising)
        {
            m_closestIndex = m_closestIndex - k >= 0
                ? (m_closestIndex - k) % m_preLoadNum
                : m_preLoadNum - Math.Abs(m_closestIndex - k) % m_preLoadNum;
            m_closestIndex %= m_preLoadNum;
        }
        else
        {
            m_closestIndex = Math.Abs(m_closestIndex + k) % m_preLoadNum;
        }
        for (int i = 0; i < k; i++)
        {
            if (rising) RecycleRising();
            else RecycleFalling();
        }
        if (m_itemListEndCallBack != null && m_closestIndex < m_listEnhanceItems.Count)
            m_itemListEndCallBack(m_closestIndex, m_listEnhanceItems[m_closestIndex].m_virtualIndex);
        originHorizontalValue = curHorizontalValue;
        curHorizontalValue += rising ? b : -b;
        mCurrentDuration = 0f;
        enableLerpTween = true;
    }

    public void OnBtnRightClick()
    {
        if (!m_bound || !canChangeItem || curCenterItem is null) return;
        int next = curCenterItem.curveOffSetIndex + 1;
        if (next >= m_listEnhanceItems.Count) next = 0;
        SetHorizontalTargetItemIndex(m_listEnhanceItems[next]);
    }

    public void OnBtnLeftClick()
    {
        if (!m_bound || !canChangeItem || curCenterItem is null) return;
        int prev = curCenterItem.curveOffSetIndex - 1;
        if (prev < 0) prev = m_listEnhanceItems.Count - 1;
        SetHorizontalTargetItemIndex(m_listEnhanceItems[prev]);
    }

    /// <summary>One drag step: the value follows the pointer's horizontal movement; at most one slot is recycled.</summary>
    public void OnDragEnhanceViewMove(Vector2 delta)
    {
        if (!m_bound) return;
        m_isMouseMove = true;
        m_lastHorizontalValue = curHorizontalValue;
        if (delta.x != 0f)
        {
            curHorizontalValue += delta.x * factor;
            SortEnhanceItem();
            originHorizontalValue = curHorizontalValue;
            UpdateEnhanceScrollView(curHorizontalValue);
            OnTweenOver();
            enableLerpTween = false;
        }
        int closest = ClosestIndex(curHorizontalValue);
        m_lastIndex = m_curIndex;
        m_curIndex = closest;
        if (m_curIndex == m_lastIndex) return;
        if (curHorizontalValue > m_lastHorizontalValue) RecycleRising();
        else if (curHorizontalValue < m_lastHorizontalValue) RecycleFalling();
    }

    /// <summary>The end of a drag: tweens the slot closest to the centre onto it.</summary>
    public void OnDragEnhanceViewEnd()
    {
        if (!m_bound) return;
        m_isMouseMove = false;
        float v = curHorizontalValue;
        float h = v < 0f ? -0.5f : 0.5f;
        int s = ClosestIndex(v);
        m_closestIndex = s;
        originHorizontalValue = v;
        preCenterItem = curCenterItem;
        curCenterItem = m_listEnhanceItems[s];
        curHorizontalValue = MathF.Truncate(v) + (h - curCenterItem.dCurveCenterOffset);
        mCurrentDuration = 0f;
        enableLerpTween = true;
        canChangeItem = false;
        m_itemListEndCallBack?.Invoke(s, curCenterItem.m_virtualIndex);
    }

    public EnhanceItem? GetFarLeftEnhanceItem() => m_sortlistEnhanceItemsMap.TryGetValue(0, out EnhanceItem? e) ? e : null;

    public EnhanceItem? GetFarRightEnhanceItem() =>
        m_sortlistEnhanceItemsMap.TryGetValue(m_preLoadNum - 1, out EnhanceItem? e) ? e : null;

    /// <summary>Rotates the ring left: entry k takes entry k + 1, the last key takes the old first.</summary>
    public void MoveLeftInAdvanceEnhanceItemsSort()
    {
        int n = m_sortlistEnhanceItemsMap.Count;
        if (n == 0) return;
        EnhanceItem first = m_sortlistEnhanceItemsMap[0];
        for (int k = 0; k < n - 1; k++) m_sortlistEnhanceItemsMap[k] = m_sortlistEnhanceItemsMap[k + 1];
        m_sortlistEnhanceItemsMap[n - 1] = first;
    }

    /// <summary>Rotates the ring right: entry k + 1 takes entry k, key 0 takes the old last.</summary>
    public void MoveRightInAdvanceEnhanceItemsSort()
    {
        int n = m_sortlistEnhanceItemsMap.Count;
        if (n == 0) return;
        EnhanceItem last = m_sortlistEnhanceItemsMap[n - 1];
        for (int k = n - 1; k > 0; k--) m_sortlistEnhanceItemsMap[k] = m_sortlistEnhanceItemsMap[k - 1];
        m_sortlistEnhanceItemsMap[0] = last;
    }

    /// <summary>True when no slot shows <paramref name="nextVirtualIndex"/>.</summary>
    public bool IsUpdateItemList(int nextVirtualIndex)
    {
        foreach (EnhanceItem slot in m_listEnhanceItems)
            if (slot.m_virtualIndex == nextVirtualIndex) return false;
        return true;
    }

    /// <summary>Orders slots by local x, ascending.</summary>
    public static int SortPosition(EnhanceItem a, EnhanceItem b) => a.LocalX.CompareTo(b.LocalX);

    // ---- no script caller ----

    internal void LerpTweenToTarget(float originValue, float targetValue, bool needTween)
    {
        if (!needTween)
        {
            SortEnhanceItem();
            originHorizontalValue = targetValue;
            UpdateEnhanceScrollView(targetValue);
            OnTweenOver();
        }
        else
        {
            originHorizontalValue = originValue;
            curHorizontalValue = targetValue;
            mCurrentDuration = 0f;
        }
        enableLerpTween = needTween;
    }

    internal float GetScaleValue(float sliderValue, float added) => LoopingCurves.Evaluate(scaleCurve, sliderValue + added);

    // ---- the steps ----

    internal void StepTween(float dt)
    {
        if (!enableLerpTween || !m_bound) return;
        mCurrentDuration = MathF.Min(mCurrentDuration + dt, lerpDuration);
        float p = lerpDuration > 0f ? Mathf.Clamp01(mCurrentDuration / lerpDuration) : 1f;
        UpdateEnhanceScrollView(Mathf.Lerp(originHorizontalValue, curHorizontalValue, p));
        if (mCurrentDuration >= lerpDuration)
        {
            enableLerpTween = false;
            canChangeItem = true;
            OnTweenOver();
        }
    }

    private void SortEnhanceItem()
    {
        m_listSortedItems.Sort(SortPosition);
        for (int i = 0; i < m_listSortedItems.Count; i++) m_listSortedItems[i].curRealIndex = i;
    }

    private void OnTweenOver()
    {
        if (preCenterItem is not null && Engine.Object.IsAlive(preCenterItem)) preCenterItem.SetSelectState(false);
        if (curCenterItem is not null && Engine.Object.IsAlive(curCenterItem)) curCenterItem.SetSelectState(true);
    }

    private float CurveX(EnhanceItem slot) => LoopingCurves.Evaluate(positionCurve, curHorizontalValue + slot.dCurveCenterOffset) * totalHorizontalWidth;

    /// <summary>The first slot (in slot order) whose offset lies nearest the centre for the value <paramref name="v"/>.</summary>
    private int ClosestIndex(float v)
    {
        float f = MathF.Abs(v - MathF.Truncate(v));
        float h = v < 0f ? -0.5f : 0.5f;
        int best = 0;
        float bestC = float.MaxValue;
        for (int i = 0; i < m_listEnhanceItems.Count; i++)
        {
            float c = MathF.Abs(f - MathF.Abs(h - m_listEnhanceItems[i].dCurveCenterOffset));
            if (c < bestC)
            {
                bestC = c;
                best = i;
            }
        }
        return best;
    }

    /// <summary>The value grows: the far-right slot is recycled to the left end with the index before the far-left one.</summary>
    private void RecycleRising()
    {
        EnhanceItem? left = GetFarLeftEnhanceItem(), right = GetFarRightEnhanceItem();
        if (left is null || right is null) return;
        int next = left.m_virtualIndex <= 0 ? m_dataNum - 1 : left.m_virtualIndex - 1;
        m_leftIndex = next;
        Recycle(right, next, MoveRightInAdvanceEnhanceItemsSort);
    }

    /// <summary>The value shrinks: the far-left slot is recycled to the right end with the index after the far-right one.</summary>
    private void RecycleFalling()
    {
        EnhanceItem? left = GetFarLeftEnhanceItem(), right = GetFarRightEnhanceItem();
        if (left is null || right is null) return;
        int next = right.m_virtualIndex >= m_dataNum - 1 ? 0 : right.m_virtualIndex + 1;
        m_maxIndex = next;
        Recycle(left, next, MoveLeftInAdvanceEnhanceItemsSort);
    }

    private void Recycle(EnhanceItem slot, int index, Action rotate)
    {
        if (m_dataNum <= 0) index = 0; // no data: every slot keeps showing index 0
        bool fresh = IsUpdateItemList(index);
        if (slot.m_root is not null && Engine.Object.IsAlive(slot.m_root)) slot.m_root.name = index.ToString();
        slot.m_virtualIndex = index;
        rotate();
        if (fresh) m_itemListUpdateCallBack?.Invoke(slot.m_fixedIndex, index);
    }
}
