/*
 * Checks that ScrollViewsTools on an inner scroll view passes its drag on to the view around it.
 * The first test sends scripted drags through the input path and compares how far both contents
 * moved. The second calls the forwarder directly where it has no target. The target is looked up
 * two levels above the forwarder, so the nesting of page, pager content and pager matters.
 */
using Engine;

namespace Client.Tests.UI;

/// <summary>
/// Nested scroll views: a vertical list inside a horizontal pager, the list carrying the forwarder. A scripted drag
/// goes to both views, and each takes its own axis.
/// </summary>
public sealed class NestedScrollTests : IDisposable
{
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_vertical_drag_scrolls_the_inner_list_and_a_horizontal_one_the_outer_pager()
    {
        (ScrollRect outer, RectTransform outerContent) = UiRig.ScrollView("Pager", _rig.Canvas.transform, new Vector2(400f, 300f), true, false);
        outerContent.sizeDelta = new Vector2(1200f, 300f);
        // Unrestricted movement keeps the views from clamping or pulling back, so the positions
        // below come from the drag alone.
        outer.movementType = ScrollRect.MovementType.Unrestricted;
        (ScrollRect inner, RectTransform innerContent) = UiRig.ScrollView("Page", outerContent, new Vector2(400f, 300f), false, true);
        ((RectTransform)inner.transform).anchoredPosition = new Vector2(0f, 0f);
        innerContent.sizeDelta = new Vector2(400f, 900f);
        inner.movementType = ScrollRect.MovementType.Unrestricted;
        ScrollViewsTools tools = inner.gameObject.AddComponent<ScrollViewsTools>();
        // The forwarder finds its target during this step; a drag sent earlier would have none.
        UiRig.Step();
        Assert.Same(outer.gameObject, tools.obj);

        Vector2 centre = UiRig.ScreenCentre(inner.transform);
        UiRig.Drag(centre, new Vector2(0f, 120f));
        // The pager gets the vertical drag too, but it scrolls horizontally only and must stay at
        // 0.
        Assert.Equal(0f, outerContent.anchoredPosition.x, 1);
        Assert.InRange(innerContent.anchoredPosition.y, 80f, 120f); // less the drag threshold

        float y = innerContent.anchoredPosition.y;
        UiRig.Drag(UiRig.ScreenCentre(inner.transform), new Vector2(-150f, 0f));
        Assert.InRange(outerContent.anchoredPosition.x, -150f, -100f);
        // The sideways drag also passes through the inner list, which must keep the height the
        // first drag left it at.
        Assert.Equal(y, innerContent.anchoredPosition.y, 1);
    }

    [Fact]
    public void Without_a_grandparent_nothing_is_forwarded()
    {
        // The box has a parent, the canvas, but nothing above that, so there is no target. The
        // second object has no parent at all, and the lookup must cope with both.
        RectTransform top = UiRig.Box("Top", _rig.Canvas.transform, new Vector2(100f, 100f));
        ScrollViewsTools tools = top.gameObject.AddComponent<ScrollViewsTools>();
        tools.Init();
        Assert.Null(tools.obj);
        var lone = new GameObject("Lone", typeof(RectTransform));
        ScrollViewsTools alone = lone.AddComponent<ScrollViewsTools>();
        alone.Init();
        Assert.Null(alone.obj);
        // Passes by not throwing: with a null target the scroll event is simply dropped.
        alone.OnScroll(new PointerEventData(EventSystem.current) { scrollDelta = new Vector2(0f, 1f) });
    }
}
