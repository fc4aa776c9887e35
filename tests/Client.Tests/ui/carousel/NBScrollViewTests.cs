/*
 * Checks a carousel that shows up to five of its seven items at rest and keeps the others as
 * hidden spares. Make builds the items and callbacks and then initialises the view, which already
 * reports the first items, so _updates and _ends are not empty when a test begins. During a move,
 * incoming items are in m_showItems; at rest the visible ones are in m_hideItems and the spares in
 * m_supplyItems. Most tests call an item's click handler directly, check the state at once or
 * half-way, and use Settle to reach the resting state.
 */
using Engine;

namespace Client.Tests.UI;

/// <summary>
/// The fading seven-item carousel: binding, the items a move brings in, the fade of items entering and leaving, the
/// return of leaving items to the spares, and the guards. The view is 500 wide with a rising looping position
/// curve, so the centre is x 0 and the edges ±200; items are 0.2 apart along the curve argument.
/// </summary>
public sealed class NBScrollViewTests : IDisposable
{
    private readonly UiRig _rig = new();
    /// <summary>
    /// Cell name and data index of each item brought in. A successful binding adds the first
    /// entries, so tests that look at one move clear the list or count from there.
    /// </summary>
    private readonly List<(string Cell, int Index)> _updates = new();
    private readonly List<(string Cell, int Index)> _ends = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The items must be children of the view, and the callbacks registered, before InitScrollView,
    /// because it binds the items and reports the first ones in the same call.
    /// </summary>
    private NBScrollView Make(int dataNum = 6, int items = 7, string name = "Carousel", float y = 0f)
    {
        RectTransform rt = UiRig.Rect(name, _rig.Canvas.transform, new Vector2(500f, 200f), new Vector2(0f, y));
        NBScrollView view = rt.gameObject.AddComponent<NBScrollView>();
        for (int i = 0; i < items; i++)
        {
            RectTransform item = UiRig.Box("Item" + i, rt, new Vector2(60f, 60f));
            item.gameObject.AddComponent<NBItem>();
        }
        view.UpdateCallBack((c, v) => _updates.Add((c, v)));
        view.EndCallBack((c, v) => _ends.Add((c, v)));
        view.InitScrollView(dataNum, Vector3.zero, 500f, 0.2f);
        return view;
    }

    /// <summary>
    /// Looks only among the items at rest. Single throws when no item, or more than one, shows the
    /// data index, so an item that is still coming in cannot be fetched this way.
    /// </summary>
    private static NBItem Showing(NBScrollView view, int data) => view.m_hideItems.Single(i => i.m_virtualIndex == data);

    /// <summary>
    /// 0.24 s of frames, just over the ten frames a move takes.
    /// </summary>
    private static void Settle() => UiRig.Step(12);

    /// <summary>
    /// Works only on items whose canvas group has been set.
    /// </summary>
    private static float Alpha(NBItem item) => item.m_CanvasGroup!.alpha;

    [Fact]
    public void Binding_shows_data_zero_to_two_from_the_last_three_items_and_parks_the_rest_as_spares()
    {
        NBScrollView view = Make();
        Assert.Equal(new[] { ("Item6", 0), ("Item5", 1), ("Item4", 2) }, _updates);
        Assert.Equal(new[] { ("Item6", 0) }, _ends);
        Assert.Equal(0.5f, view.m_curHorizontalValue, 4);
        // The arguments 0.5, 0.7 and 0.9 on the 500-wide curve give (argument − 0.5) × 500 = 0,
        // 100 and 200.
        Assert.Equal(new[] { 0f, 100f, 200f }, view.m_hideItems.Select(i => i.transform.localPosition.x), new FloatNear(0.01f));
        Assert.Equal(new[] { 1f, 1f, 1f }, view.m_hideItems.Select(Alpha));
        Assert.Equal(-200f, view.m_leftPosx, 3);
        Assert.Equal(200f, view.m_rightPosx, 3);
        Assert.Equal(4, view.m_supplyItems.Count);
        Assert.All(view.m_supplyItems, s =>
        {
            Assert.Equal(Vector3.zero, s.transform.localPosition);
            Assert.Equal(Vector3.zero, s.transform.localScale);
            Assert.Equal(0f, Alpha(s));
            Assert.False(s.m_CanvasGroup!.blocksRaycasts); // hidden spares never take a click
        });
    }

    /// <summary>
    /// The view shows two places either side of the centre, and there are six data items. After
    /// clicks on 2 and 4 the right side would need 5 and 6, but only 5 exists. Going back from 4 to
    /// 2 brings in 1 before 0, the nearer one first. Going from 1 to 0 would need −1 on the left,
    /// so nothing comes in.
    /// </summary>
    public static TheoryData<int[], int[][], int> Moves => new()
    {
        // Clicks (by the data index shown), the data indices each click brings in, and the current index after.
        { new[] { 2 }, new[] { new[] { 3, 4 } }, 2 },
        { new[] { 2, 4 }, new[] { new[] { 3, 4 }, new[] { 5 } }, 4 },
        { new[] { 1, 0 }, new[] { new[] { 3 }, Array.Empty<int>() }, 0 },
        { new[] { 2, 4, 2 }, new[] { new[] { 3, 4 }, new[] { 5 }, new[] { 1, 0 } }, 2 },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_brings_in_only_the_data_indices_that_exist(int[] clicks, int[][] brought, int curIndex)
    {
        NBScrollView view = Make();
        for (int c = 0; c < clicks.Length; c++)
        {
            // Drops the binding's reports, or those of the previous click, so that only this move
            // is compared.
            _updates.Clear();
            Showing(view, clicks[c]).OnClickEnhanceItem();
            Assert.Equal(brought[c], _updates.Select(u => u.Index).ToArray());
            Assert.Equal(clicks[c], _ends[^1].Index);
            Settle();
        }
        Assert.Equal(curIndex, view.m_curIndex);
        Assert.Equal(0f, Showing(view, view.m_curIndex).transform.localPosition.x, 2);
        // No item may be lost or listed twice: once the move is over, the resting items and the
        // spares together are again the seven.
        Assert.Equal(7, view.m_hideItems.Count + view.m_supplyItems.Count);
    }

    [Fact]
    public void A_move_two_to_the_left_lowers_the_value_by_two_steps_and_rotates_the_offsets()
    {
        NBScrollView view = Make();
        Showing(view, 1).OnClickEnhanceItem();
        // Moving one place takes the first offset, −0.4, to the end of the list, and the value
        // drops from 0.5 to 0.3.
        Assert.Equal(new[] { -0.2f, 0f, 0.2f, 0.4f, -0.4f }, view.m_centerOffSetList, new FloatNear(1e-5f));
        Settle();
        Showing(view, 3).OnClickEnhanceItem();
        // Data 3 has offset −0.4, so at value −0.1 it reads −0.5, which the looping curve treats
        // as 0.5, the centre.
        Assert.Equal(0.3f - 0.4f, view.m_curHorizontalValue, 4);
    }

    [Fact]
    public void Incoming_items_stay_hidden_until_they_reach_the_far_edge_and_then_fade_in()
    {
        NBScrollView view = Make();
        Showing(view, 2).OnClickEnhanceItem();
        // Fetched from m_showItems because incoming items are not in m_hideItems until the move is
        // over; the references stay usable after that.
        NBItem three = view.m_showItems.Single(i => i.m_virtualIndex == 3), four = view.m_showItems.Single(i => i.m_virtualIndex == 4);
        UiRig.Step(5); // half-way: data 3 (offset −0.4) has wrapped round to the right, data 4 (offset −0.2) not yet
        Assert.True(three.m_isUpdate);
        // At half-way the value is 0.3. Data 3 reads −0.1, which loops to 0.9, the right edge, and
        // its alpha matches the half of the move that is done. Data 4 reads 0.1, still the left
        // edge, and reaches the right edge only at the end.
        Assert.Equal(0.5f, Alpha(three), 2);
        Assert.False(four.m_isUpdate);
        Assert.Equal(0f, Alpha(four));
        Settle();
        Assert.Equal(new[] { 100f, 200f }, new[] { three, four }.Select(i => i.transform.localPosition.x), new FloatNear(0.05f));
        Assert.Equal(1f, Alpha(three), 3);
        Assert.Equal(1f, Alpha(four), 3);
        Assert.Contains(three, view.m_hideItems);
        Assert.Empty(view.m_showItems);
    }

    [Fact]
    public void Items_crossing_the_edge_fade_out_stop_taking_hits_and_return_to_the_spares_after_the_move()
    {
        NBScrollView view = Make();
        Showing(view, 2).OnClickEnhanceItem();
        Settle();
        // Both references are taken before the move, since Showing cannot find the items once they
        // are back among the spares.
        NBItem zero = Showing(view, 0), one = Showing(view, 1); // data 0 rests on the left edge
        Showing(view, 4).OnClickEnhanceItem();
        UiRig.Step(5);
        Assert.Equal(NBItem.USE_STATUS.UNUSE, zero.m_useStatus);
        Assert.False(zero.m_CanvasGroup!.blocksRaycasts);
        Assert.Equal(0.5f, Alpha(zero), 2);
        Showing(view, 3).OnClickEnhanceItem(); // ignored during the move
        // Still the click on data 4: the ignored click added no report.
        Assert.Equal(4, _ends[^1].Index);
        Settle();
        Assert.Contains(zero, view.m_supplyItems);
        Assert.Contains(one, view.m_supplyItems);
        Assert.Equal(Vector3.zero, zero.transform.localScale);
        Assert.Equal(0f, Alpha(zero));
        Assert.DoesNotContain(view.m_hideItems, i => i.m_useStatus == NBItem.USE_STATUS.UNUSE);
    }

    [Fact]
    public void A_click_goes_to_the_carousel_that_owns_the_item()
    {
        NBScrollView first = Make(name: "First", y: 200f);
        NBScrollView second = Make(name: "Second", y: -200f);
        UiRig.Step();
        UiRig.Click(UiRig.ScreenCentre(Showing(first, 1).transform));
        Assert.Equal(1, first.m_centerItem!.m_virtualIndex);
        Assert.Equal(0, second.m_centerItem!.m_virtualIndex);
        // The click takes two frames, so the first carousel is still moving, while the second
        // never started.
        Assert.False(first.m_canChangeItem);
        Assert.True(second.m_canChangeItem);
    }

    [Fact]
    public void With_fewer_than_three_data_items_only_those_are_shown()
    {
        // Two data items fill only the centre and one place to its right, which leaves five of the
        // seven items as spares.
        NBScrollView view = Make(dataNum: 2);
        Assert.Equal(new[] { 0, 1 }, _updates.Select(u => u.Index));
        Assert.Equal(2, view.m_hideItems.Count);
        Assert.Equal(5, view.m_supplyItems.Count);
        Showing(view, 1).OnClickEnhanceItem();
        Settle();
        Assert.Equal(1, view.m_curIndex);
        Assert.Equal(new[] { 0, 1 }, _updates.Select(u => u.Index)); // nothing beyond the data came in
    }

    [Fact]
    public void Fewer_than_seven_items_fail_the_binding_and_clicks_are_ignored()
    {
        NBScrollView view = Make(items: 6);
        Assert.Contains(NBScrollView.BindFailedText, UiRig.Errors);
        // Taken from m_sourceItems because a failed binding leaves no shown item for Showing to
        // find.
        view.m_sourceItems[0].OnClickEnhanceItem();
        Assert.Empty(_ends);
        Assert.Empty(_updates);
    }

    [Fact]
    public void Without_a_spare_the_index_is_logged_and_skipped()
    {
        NBScrollView view = Make();
        // The move to data 2 would need spares for 3 and 4. With none left it must still go ahead
        // and update the current index, just without new items.
        view.m_supplyItems.Clear();
        Showing(view, 2).OnClickEnhanceItem();
        Assert.Contains(NBScrollView.NoSpareText, UiRig.Errors);
        Assert.Equal(3, _updates.Count); // only the binding's
        Assert.Equal(2, view.m_curIndex);
    }

    [Fact]
    public void A_start_index_outside_the_shown_items_is_logged_and_replaced_by_zero()
    {
        // Built by hand because the start index has to be set before InitScrollView, and Make
        // offers no way to do so. Three items are shown at first, so 3 is the first index out of
        // range.
        RectTransform rt = UiRig.Rect("Carousel", _rig.Canvas.transform, new Vector2(500f, 200f));
        NBScrollView view = rt.gameObject.AddComponent<NBScrollView>();
        for (int i = 0; i < 7; i++) UiRig.Box("Item" + i, rt, new Vector2(60f, 60f)).gameObject.AddComponent<NBItem>();
        view.m_startCenterIndex = 3;
        view.InitScrollView(6, Vector3.zero, 500f, 0.2f);
        Assert.Contains(NBScrollView.StartIndexText, UiRig.Errors);
        Assert.Equal(0, view.m_startCenterIndex);
        Assert.Equal(0.5f, view.m_curHorizontalValue, 4);
    }
}
