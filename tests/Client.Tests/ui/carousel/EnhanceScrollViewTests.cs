/*
 * Checks a looping carousel by building it on the UiRig canvas, sending it input, stepping frames
 * and comparing slot positions, ring order and reported indices. Make sets the view up in a fixed
 * order: settings, slot roots, "Item" children, callbacks, then binding. The callbacks fill
 * _updates and _ends, which serve the tests as a log of recycled slots and of slots chosen as the
 * new centre. Input comes through the scripted mouse or by calling the view's handlers directly,
 * and Settle then runs enough frames for the tween to finish.
 */
using Engine;

namespace Client.Tests.UI;

/// <summary>
/// The looping carousel: binding, slot recycling with its index callbacks under clicks and drags, the tween to the
/// chosen slot, and the failures. The position curve rises from 0 to 1 and loops; the cells are 100 wide, so with
/// n slots the ring is 100 × n wide and a slot's x is (value + offset, read modulo 1) × 100 × n.
/// </summary>
public sealed class EnhanceScrollViewTests : IDisposable
{
    private readonly UiRig _rig = new();
    /// <summary>
    /// One entry per recycled slot: the slot's fixed place in the list and the data index it now
    /// shows. xUnit creates a new instance of the class for each test case, so the log starts empty
    /// without being cleared.
    /// </summary>
    private readonly List<(int Fixed, int Virtual)> _updates = new();
    /// <summary>
    /// One entry per accepted choice of a centre slot. It is written when the tween starts, not
    /// when it ends, so tests can read it before calling Settle.
    /// </summary>
    private readonly List<(int Fixed, int Virtual)> _ends = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The start index and input type must be set before InitScrollView and the binding, which work
    /// from them. InitScrollView creates the roots, so the "Item" children can only be added after
    /// it, and the binding then looks those children up by name.
    /// </summary>
    private EnhanceScrollView Make(int dataNum, int slots, int start = 2, string name = "Carousel", float y = 0f, bool withChild = true,
        EnhanceScrollView.InputSystemType input = EnhanceScrollView.InputSystemType.TrellisInput)
    {
        RectTransform rt = UiRig.Rect(name, _rig.Canvas.transform, new Vector2(500f, 200f), new Vector2(-250f, y));
        EnhanceScrollView view = rt.gameObject.AddComponent<EnhanceScrollView>();
        view.startCenterIndex = start;
        view.inputType = input;
        view.InitScrollView(dataNum, slots, new Vector2(100f, 100f));
        foreach (GameObject root in view.m_itemRoots)
        {
            // Leaves exactly one root, the last, without its child, which gives the failed binding
            // a known count of 1.
            if (!withChild && root == view.m_itemRoots[^1]) continue;
            RectTransform item = UiRig.Box("Item", root.transform, new Vector2(80f, 80f));
            item.gameObject.AddComponent<Button>();
        }
        // Registered before the binding, so a report made while binding would show up in the log;
        // the binding test relies on this when it expects no updates.
        view.UpdateCallBack((f, v) => _updates.Add((f, v)));
        view.EndCallBack((f, v) => _ends.Add((f, v)));
        view.BindEnhanceItemaTolist("Item");
        return view;
    }

    private static EnhanceItem Slot(EnhanceScrollView view, int i) => view.m_listEnhanceItems[i];

    /// <summary>
    /// Reads the ring map by the keys 0 to count − 1 and returns the fixed slot indices from left
    /// to right. A gap in the keys would throw here rather than pass unnoticed.
    /// </summary>
    private static int[] RingOrder(EnhanceScrollView view) =>
        Enumerable.Range(0, view.m_sortlistEnhanceItemsMap.Count).Select(k => view.m_sortlistEnhanceItemsMap[k].m_fixedIndex).ToArray();

    /// <summary>
    /// Twelve frames of 0.02 s make 0.24 s, a little more than the 0.2 s tween, so rounding in the
    /// summed steps cannot leave it unfinished.
    /// </summary>
    private static void Settle() => UiRig.Step(12);

    /// <summary>
    /// Columns: slots, start slot, spacing, centre index, offsets, value, ring. The value is 0.5
    /// minus the start slot's offset. With 5 slots and start 0 it is 0.5 + 0.4 = 0.9, so the slots
    /// read 0.5, 0.7, 0.9, 0.1 and 0.3, and sorting by x gives 3, 4, 0, 1, 2. With 4 slots and
    /// start 0 the value is 1.0; slot 2 then sits at exactly 1.0 and is expected last in the ring,
    /// not first as an argument of 0 would be.
    /// </summary>
    public static TheoryData<int, int, float, int, float[], float, int[]> Bindings => new()
    {
        { 5, 2, 0.2f, 2, new[] { -0.4f, -0.2f, 0f, 0.2f, 0.4f }, 0.5f, new[] { 0, 1, 2, 3, 4 } },
        { 5, 0, 0.2f, 2, new[] { -0.4f, -0.2f, 0f, 0.2f, 0.4f }, 0.9f, new[] { 3, 4, 0, 1, 2 } },
        { 4, 2, 0.25f, 1, new[] { -0.5f, -0.25f, 0f, 0.25f }, 0.5f, new[] { 0, 1, 2, 3 } },
        { 4, 0, 0.25f, 1, new[] { -0.5f, -0.25f, 0f, 0.25f }, 1.0f, new[] { 3, 0, 1, 2 } },
        { 3, 0, 0.3333f, 1, new[] { -0.3333f, 0f, 0.3333f }, 0.8333f, new[] { 2, 0, 1 } },
        { 3, 2, 0.3333f, 1, new[] { -0.3333f, 0f, 0.3333f }, 0.1667f, new[] { 1, 2, 0 } },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void Binding_spaces_the_slots_along_the_curve_and_orders_the_ring_by_x(int n, int start, float dFactor, int centre,
        float[] offsets, float value, int[] ring)
    {
        EnhanceScrollView view = Make(10, n, start);
        Assert.Equal(dFactor, view.dFactor, 5);
        Assert.Equal(centre, view.mCenterIndex);
        // The tolerance is needed because the spacing for three slots is a rounded 0.3333.
        Assert.Equal(offsets, view.m_listEnhanceItems.Select(s => s.dCurveCenterOffset).ToArray(), new FloatNear(1e-4f));
        Assert.Equal(value, view.curHorizontalValue, 4);
        Assert.Equal(ring, RingOrder(view));
        // With ten data items and at most five slots, each slot starts on the data index equal to
        // its own place, whatever the start slot.
        Assert.Equal(Enumerable.Range(0, n), view.m_listEnhanceItems.Select(s => s.m_virtualIndex));
        Assert.Equal(Enumerable.Range(0, n).Select(i => i.ToString()), view.m_itemRoots.Select(r => r.name));
        // The start slot sits at curve argument 0.5, the middle of the ring.
        Assert.Equal(50f * n, Slot(view, start).LocalX, 2);
        Assert.Empty(_updates);
    }

    /// <summary>
    /// Slot 4 starts at argument 0.9, x 450. Centring it lowers the value by 0.4, so the two
    /// leftmost slots, 0 and 1, leave on the left and re-enter on the right with the indices after
    /// 4. With ten items these are 5 and 6; with six items they are 5 and then 0.
    /// </summary>
    [Theory]
    [InlineData(10, 5, 6)]
    [InlineData(6, 5, 0)] // the index after the last data item wraps to 0
    public void Clicking_the_slot_two_right_of_the_centre_recycles_two_slots_and_tweens_it_to_the_centre(int dataNum, int first, int second)
    {
        EnhanceScrollView view = Make(dataNum, 5);
        UiRig.Step(); // the slots wire their buttons on their first frame
        UiRig.Click(UiRig.ScreenCentre(Slot(view, 4).transform));

        // Everything up to Settle is checked while the tween still runs: recycling, root names and
        // ring order are done at the click, and only the positions follow over time.
        Assert.Equal(new[] { (0, first), (1, second) }, _updates);
        Assert.Equal(new[] { (4, 4) }, _ends);
        Assert.Equal(new[] { first.ToString(), second.ToString(), "2", "3", "4" }, view.m_itemRoots.Select(r => r.name));
        Assert.Equal(new[] { 2, 3, 4, 0, 1 }, RingOrder(view));
        Assert.False(view.canChangeItem);

        Settle();
        // 0.5 − 0.4: the value at which slot 4, with offset 0.4, reads 0.5.
        Assert.Equal(0.1f, view.curHorizontalValue, 4);
        Assert.True(view.canChangeItem);
        Assert.Equal(250f, Slot(view, 4).LocalX, 2);
        Assert.Same(Slot(view, 4), view.curCenterItem);
    }

    [Fact]
    public void The_tween_runs_over_the_lerp_duration_and_blocks_clicks_meanwhile()
    {
        EnhanceScrollView view = Make(10, 5);
        view.SetHorizontalTargetItemIndex(Slot(view, 3));
        var xs = new List<float>();
        for (int i = 0; i < 10; i++)
        {
            UiRig.Step();
            xs.Add(Slot(view, 3).LocalX);
            if (i == 4) view.SetHorizontalTargetItemIndex(Slot(view, 0)); // ignored: a tween runs
        }
        // 0.2 s in steps of 0.02 s: slot 3 slides linearly from x 350 to the centre at 250.
        Assert.Equal(Enumerable.Range(1, 10).Select(i => 350f - 10f * i), xs, new FloatNear(0.05f));
        Assert.Single(_ends);
        // Without this extra frame the tween may still count as running, and the next request
        // would be ignored for that reason instead of because slot 3 is already the centre.
        UiRig.Step(); // ten steps of 0.02 s may sum to a hair under 0.2 s
        Assert.True(view.canChangeItem);
        view.SetHorizontalTargetItemIndex(Slot(view, 3)); // the centre: nothing
        Assert.Single(_ends);
    }

    [Fact]
    public void The_buttons_move_one_slot_either_way_and_wrap_around_the_slot_ring()
    {
        // Starting on the last slot makes the first step to the right cross the end of the slot
        // list, and the step back crosses it again.
        EnhanceScrollView view = Make(10, 5, start: 4);
        view.OnBtnRightClick(); // after slot 4 comes slot 0
        Settle();
        Assert.Same(Slot(view, 0), view.curCenterItem);
        view.OnBtnLeftClick();
        Settle();
        Assert.Same(Slot(view, 4), view.curCenterItem);
        Assert.Equal(250f, Slot(view, 4).LocalX, 2);
    }

    [Fact]
    public void Drag_steps_move_the_value_by_the_factor_and_recycle_at_most_one_slot_each()
    {
        EnhanceScrollView view = Make(10, 5);
        // The value moves by 0.001 per unit dragged, so 150 gives 0.5 + 0.15. The slots then read
        // 0.25, 0.45, 0.65, 0.85 and 0.05, which leaves slot 1 closest to 0.5. Slot 4 has wrapped
        // to the left of slot 0 and takes the index before 0, which is 9 of ten.
        view.OnDragEnhanceViewMove(new Vector2(150f, 0f));
        Assert.Equal(0.65f, view.curHorizontalValue, 4);
        Assert.Equal(1, view.m_curIndex);
        Assert.Equal(new[] { (4, 9) }, _updates); // rising: the far-right slot takes the index before the far-left one

        view.OnDragEnhanceViewMove(new Vector2(300f, 0f)); // 0.3 more: the closest slot jumps two, one recycle
        Assert.Equal(0.95f, view.curHorizontalValue, 4);
        Assert.Equal(2, _updates.Count);
        // Slot 3 is now the rightmost in the ring, and the leftmost, slot 4, shows 9, so slot 3
        // takes 8.
        Assert.Equal((3, 8), _updates[1]);

        // A step without movement re-evaluates the closest slot but recycles nothing.
        view.curHorizontalValue = 0.65f;
        view.OnDragEnhanceViewMove(Vector2.zero);
        Assert.Equal(1, view.m_curIndex);
        Assert.Equal(2, _updates.Count);

        // Clicks are ignored while dragging.
        view.SetHorizontalTargetItemIndex(Slot(view, 0));
        Assert.Empty(_ends);
    }

    [Fact]
    public void A_drag_ending_below_minus_one_snaps_the_closest_slot_to_the_centre_a_whole_turn_away()
    {
        EnhanceScrollView view = Make(10, 5);
        view.OnDragEnhanceViewMove(new Vector2(1f, 0f));
        // Written directly to reach a value more than a whole turn below the start. The slots then
        // read 0.35, 0.55, 0.75, 0.95 and 0.15 modulo 1, so slot 1 is the closest to 0.5.
        view.curHorizontalValue = -1.25f;
        view.OnDragEnhanceViewEnd();
        Assert.Equal(new[] { (1, 1) }, _ends);
        // The value already holds the target here, although the slots are still gliding towards
        // it.
        Assert.Equal(-1.3f, view.curHorizontalValue, 4); // −1 − 0.5 − (−0.2)
        Assert.False(view.canChangeItem);
        Settle();
        // Slot 1 sits at curve argument −1.5, which the looping curve reads as 0.5: the centre.
        Assert.Equal(250f, Slot(view, 1).LocalX, 2);
        Assert.True(view.canChangeItem);
    }

    [Fact]
    public void A_scripted_drag_on_a_slot_moves_the_carousel_and_the_release_glides_a_slot_onto_the_centre()
    {
        EnhanceScrollView view = Make(10, 5);
        UiRig.Step();
        UiRig.Drag(UiRig.ScreenCentre(Slot(view, 2).transform), new Vector2(130f, 0f));
        Assert.NotEmpty(_ends);
        Assert.True(view.enableLerpTween);
        Settle();
        // The test does not fix which slot wins; it requires that one rests on the centre and,
        // below, that it is the one last reported.
        Assert.Contains(view.m_listEnhanceItems, s => MathF.Abs(s.LocalX - 250f) < 0.01f);
        Assert.Equal(250f, view.curCenterItem!.LocalX, 2);
        Assert.Equal(_ends[^1].Fixed, view.curCenterItem.m_fixedIndex);
    }

    [Fact]
    public void With_fewer_data_items_than_slots_every_slot_shows_an_existing_item_and_shown_indices_are_not_reported()
    {
        EnhanceScrollView view = Make(3, 5);
        // Slots beyond the data wrap modulo 3, so slots 3 and 4 repeat items 0 and 1.
        Assert.Equal(new[] { 0, 1, 2, 0, 1 }, view.m_listEnhanceItems.Select(s => s.m_virtualIndex));
        view.SetHorizontalTargetItemIndex(Slot(view, 4));
        Settle();
        view.SetHorizontalTargetItemIndex(Slot(view, 1));
        Settle();
        Assert.Empty(_updates);
        Assert.All(view.m_listEnhanceItems, s => Assert.InRange(s.m_virtualIndex, 0, 2));
        Assert.All(view.m_itemRoots, r => Assert.InRange(int.Parse(r.name), 0, 2));
    }

    [Fact]
    public void A_root_without_the_item_fails_the_binding_with_the_count_and_input_is_then_ignored()
    {
        EnhanceScrollView view = Make(10, 5, withChild: false);
        Assert.Contains("绑定脚本MyTrellisEnhanceItem 或TrellisDragEnhanceView 脚本失败 （失败个数:1）", UiRig.Errors);
        Assert.Null(view.curCenterItem);
        // Each input path is tried in turn after the failed binding; none may throw or report.
        view.OnBtnRightClick();
        view.OnDragEnhanceViewMove(new Vector2(100f, 0f));
        view.OnDragEnhanceViewEnd();
        view.SetHorizontalTargetItemIndex(Slot(view, 1));
        Assert.Empty(_ends);
        Assert.Empty(_updates);
    }

    [Fact]
    public void A_start_index_outside_the_slots_is_logged_and_replaced_by_the_middle_slot()
    {
        EnhanceScrollView view = Make(10, 5, start: 7);
        Assert.Contains(EnhanceScrollView.StartIndexText, UiRig.Errors);
        Assert.Equal(2, view.startCenterIndex);
        // The middle slot of five has offset 0, so the value is the plain 0.5.
        Assert.Equal(0.5f, view.curHorizontalValue, 4);
    }

    [Fact]
    public void A_second_binding_starts_a_fresh_ring()
    {
        EnhanceScrollView view = Make(10, 5);
        view.BindEnhanceItemaTolist("Item");
        Assert.Equal(5, view.m_sortlistEnhanceItemsMap.Count);
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, RingOrder(view));
        Assert.Equal(5, view.m_listEnhanceItems.Distinct().Count());
    }

    [Fact]
    public void Each_slot_clicks_its_own_carousel_and_a_destroyed_last_carousel_is_forgotten()
    {
        // The carousels are 200 high and centred 400 apart, so they do not overlap and a click can
        // hit only one of them.
        EnhanceScrollView first = Make(10, 5, name: "First", y: 200f);
        EnhanceScrollView second = Make(10, 5, name: "Second", y: -200f);
        Assert.Same(second, EnhanceScrollView.GetInstance);
        UiRig.Step();
        UiRig.Click(UiRig.ScreenCentre(Slot(first, 3).transform));
        Settle();
        Assert.Same(Slot(first, 3), first.curCenterItem);
        // The second carousel was created last and is the one GetInstance returns, so an unchanged
        // centre here shows that the click was not routed through it.
        Assert.Same(Slot(second, 2), second.curCenterItem);

        Engine.Object.DestroyImmediate(second.gameObject);
        Assert.Null(EnhanceScrollView.GetInstance);
        // Repeats the click with GetInstance null: the slot must reach its own carousel without
        // it.
        UiRig.Click(UiRig.ScreenCentre(Slot(first, 2).transform));
        Settle();
        Assert.Same(Slot(first, 2), first.curCenterItem);
    }

    [Fact]
    public void The_depth_curve_puts_the_centre_root_last_among_its_siblings()
    {
        EnhanceScrollView view = Make(10, 5);
        Assert.Equal(4, view.m_itemRoots[2].transform.GetSiblingIndex());
        // Slots 0 and 4 are equally far from the centre, so either may come first; the product is
        // 0 when one of them has sibling index 0.
        Assert.Equal(0, view.m_itemRoots[0].transform.GetSiblingIndex() * view.m_itemRoots[4].transform.GetSiblingIndex());
    }

    [Fact]
    public void A_slot_without_a_button_is_logged_and_left_unwired()
    {
        RectTransform rt = UiRig.Rect("Carousel", _rig.Canvas.transform, new Vector2(300f, 100f));
        EnhanceScrollView view = rt.gameObject.AddComponent<EnhanceScrollView>();
        view.InitScrollView(3, 3, new Vector2(100f, 100f));
        // The boxes have an image but no Button. The binding still finds them by name, and the
        // error is expected once the slots' first frame has run.
        foreach (GameObject root in view.m_itemRoots) UiRig.Box("Item", root.transform, new Vector2(80f, 80f));
        view.BindEnhanceItemaTolist("Item");
        UiRig.Step();
        Assert.Contains(MyTrellisEnhanceItem.NoButtonText, UiRig.Errors);
    }
}
