/*
 * Checks that an element whose scale loses a dimension stops taking pointer hits. The test builds
 * a 200 by 100 item in a holder, proves that its centre is hit, sets a zero scale on the item or
 * the holder, and asks about the same point again through the rectangle helpers and the event
 * system's raycast.
 */
namespace Engine.Tests.UI;

/// <summary>An element whose transform cannot be inverted (a zero scale on it or a parent) covers no screen point.</summary>
public sealed class DegenerateRectHitTests : UITestBase
{
    [Theory]
    [InlineData("scaled to nothing", false, 0f, 0f, 0f)]
    [InlineData("flat in x", false, 0f, 1f, 1f)]
    [InlineData("flat in y", false, 1f, 0f, 1f)]
    [InlineData("parent scaled to nothing", true, 0f, 0f, 0f)]
    public void A_non_invertible_element_takes_no_pointer_hit(string why, bool onParent, float sx, float sy, float sz)
    {
        Canvas canvas = OverlayCanvas();
        RectTransform holder = Rect("Holder", canvas.transform, new Vector2(400f, 400f));
        Image item = Box("Item", holder, new Vector2(200f, 100f));
        Frame();
        // Taken before the scale changes and reused after it, because the element collapses
        // towards this point.
        Vector2 centre = ScreenCentre(item.rectTransform);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(item.rectTransform, centre), why);

        (onParent ? holder : item.rectTransform).localScale = new Vector3(sx, sy, sz);
        Frame();

        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(item.rectTransform, centre), why);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(item.rectTransform, centre, null, out _), why);
        Assert.DoesNotContain(EventSystem.current.RaycastAll(centre), h => h.gameObject == item.gameObject);
    }
}
