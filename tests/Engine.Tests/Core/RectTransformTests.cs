/*
 * Checks how a RectTransform takes the place of a plain Transform and how its rectangle and
 * position follow from anchors, pivot, size delta and offsets. The layout tests build a root with
 * a fixed size and a child below it, then compare results worked out from the parent's size. The
 * rect is measured from the element's own pivot, whereas localPosition is measured from the
 * parent's.
 */
using Engine;
using Engine.Tests.Math;

namespace Engine.Tests.Core;

public class RectTransformTests : EngineTestBase
{
    /// <summary>
    /// Parents with false so that the local values, not the world position, are kept.
    /// </summary>
    private static RectTransform Rect(string name, RectTransform? parent = null)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        if (parent != null) rt.SetParent(parent, false);
        return rt;
    }

    [Fact]
    public void Adding_a_rect_transform_replaces_the_transform_and_keeps_its_place()
    {
        var parent = new GameObject("p").transform;
        var go = new GameObject("ui");
        go.transform.SetParent(parent, false);
        go.transform.localPosition = new Vector3(3f, 4f, 5f);
        var child = new GameObject("child").transform;
        child.SetParent(go.transform, false);

        // The new component takes over the Transform's parent, children and local position;
        // references obtained from the object afterwards lead to it.
        var rt = go.AddComponent<RectTransform>();
        Assert.Same(rt, go.transform);
        Assert.Same(rt, go.GetComponent<Transform>());
        Assert.Same(parent, rt.parent);
        Assert.Same(rt, child.parent);
        Assert.Same(rt, parent.GetChild(0));
        MathAssert.Near(new Vector3(3f, 4f, 5f), rt.localPosition);
        // Adding it a second time returns the existing one.
        Assert.Same(rt, go.AddComponent<RectTransform>());
    }

    [Fact]
    public void Rect_follows_anchors_pivot_and_size_delta()
    {
        RectTransform root = Rect("root");
        root.sizeDelta = new Vector2(800f, 600f);
        RectTransform stretched = Rect("s", root);
        stretched.anchorMin = Vector2.zero;
        stretched.anchorMax = Vector2.one;
        stretched.sizeDelta = new Vector2(-20f, -20f);
        // Anchors span the whole parent, so the size is 800 - 20 by 600 - 20. The pivot is in the
        // centre, which puts the lower left corner at minus half of that.
        Assert.Equal(new Rect(-390f, -290f, 780f, 580f), stretched.rect);

        RectTransform corner = Rect("c", root);
        corner.anchorMin = corner.anchorMax = new Vector2(1f, 1f);
        corner.pivot = new Vector2(1f, 1f);
        corner.sizeDelta = new Vector2(100f, 50f);
        corner.anchoredPosition = new Vector2(-10f, -10f);
        Assert.Equal(new Rect(-100f, -50f, 100f, 50f), corner.rect);
        // The anchor is the parent's upper right corner, (400, 300) from its centre, and the
        // anchored position of -10 is added to both.
        MathAssert.Near(new Vector3(390f, 290f, 0f), corner.localPosition);

        root.sizeDelta = new Vector2(1000f, 600f); // the child follows its anchor
        // Widening the root moves that corner to x = 500, so the child lands at 490 without being
        // touched.
        MathAssert.Near(new Vector3(490f, 290f, 0f), corner.localPosition);

        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);
        // Index 0 is the lower left corner: 490 - 100 and 290 - 50. Index 2 is the upper right,
        // where the pivot sits.
        MathAssert.Near(new Vector3(390f, 240f, 0f), corners[0]);
        MathAssert.Near(new Vector3(490f, 290f, 0f), corners[2]);
    }

    [Fact]
    public void Offsets_and_size_with_current_anchors()
    {
        RectTransform root = Rect("root");
        root.sizeDelta = new Vector2(200f, 100f);
        RectTransform r = Rect("r", root);
        r.anchorMin = Vector2.zero;
        r.anchorMax = Vector2.one;
        r.sizeDelta = Vector2.zero;
        r.offsetMin = new Vector2(10f, 20f);
        r.offsetMax = new Vector2(-30f, -40f);
        // The offsets are margins from the anchors: 200 - 10 - 30 = 160 wide and 100 - 20 - 40 =
        // 40 high.
        Assert.Equal(new Rect(-80f, -20f, 160f, 40f), r.rect);
        MathAssert.Near(new Vector2(10f, 20f), r.offsetMin);
        MathAssert.Near(new Vector2(-30f, -40f), r.offsetMax);

        RectTransform fixedSize = Rect("f", root);
        fixedSize.anchorMin = new Vector2(0f, 0.5f);
        fixedSize.anchorMax = new Vector2(1f, 0.5f);
        fixedSize.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 50f);
        fixedSize.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, 30f);
        Assert.Equal(50f, fixedSize.rect.width);
        Assert.Equal(30f, fixedSize.rect.height);
        // The size delta is the size minus the anchor span: 50 - 200 = -150 across, and 30 - 0 =
        // 30 where the vertical anchors coincide.
        Assert.Equal(new Vector2(-150f, 30f), fixedSize.sizeDelta);
    }
}
