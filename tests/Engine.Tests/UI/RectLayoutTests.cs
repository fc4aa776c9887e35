/*
 * Checks rectangle arithmetic, pivot and size changes, canvas scaling and the mapping between a
 * camera canvas and pixels against hand-computed numbers. The rectangle tests hang a child under a
 * plain 400 by 200 parent at the world origin, so world corners equal parent-space ones. The
 * scaler and camera tests build a canvas instead, configure it and run a frame before they read
 * the scale factor and the resulting rectangles.
 */
namespace Engine.Tests.UI;

/// <summary>The rectangle maths against a parent rectangle, the placement operations, and the canvas scaler.</summary>
public sealed class RectLayoutTests : UITestBase
{
    private static RectTransform Parent()
    {
        var go = new GameObject("Parent", typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        // With a central pivot this gives the rect (-200, -100, 400, 200) that the expected
        // numbers rely on.
        rt.sizeDelta = new Vector2(400f, 200f);
        return rt;
    }

    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition -> local position, rect (x, y, w, h); parent rect (-200, -100, 400, 200)
    public static TheoryData<float[], float[]> Cases => new()
    {
        { new[] { .5f, .5f, .5f, .5f, .5f, .5f, 100f, 50f, 10f, 20f }, new[] { 10f, 20f, -50f, -25f, 100f, 50f } },
        { new[] { 0f, 0f, 1f, 1f, .5f, .5f, -20f, -10f, 0f, 0f }, new[] { 0f, 0f, -190f, -95f, 380f, 190f } },
        { new[] { 0f, 1f, 0f, 1f, 0f, 1f, 100f, 50f, 5f, -5f }, new[] { -195f, 95f, 0f, -50f, 100f, 50f } },
        { new[] { 0f, 0f, 1f, 0f, .5f, 0f, 0f, 30f, 0f, 10f }, new[] { 0f, -90f, -200f, 0f, 400f, 30f } },
        { new[] { .2f, .1f, .6f, .5f, .25f, .75f, 10f, 20f, 3f, 4f }, new[] { -77f, -16f, -42.5f, -75f, 170f, 100f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_rectangle_follows_anchors_pivot_size_delta_and_anchored_position(float[] input, float[] expected)
    {
        RectTransform child = Rect("Child", Parent(), Vector2.zero);
        child.anchorMin = new Vector2(input[0], input[1]);
        child.anchorMax = new Vector2(input[2], input[3]);
        child.pivot = new Vector2(input[4], input[5]);
        child.sizeDelta = new Vector2(input[6], input[7]);
        child.anchoredPosition = new Vector2(input[8], input[9]);

        // In the last case the anchors span x from -120 to 40, which is 160. The width is 160 + 10
        // = 170, the pivot lies at -120 + 0.25 * 160 + 3 = -77, and the rect starts -0.25 * 170 =
        // -42.5 from it. In y the anchors span -80 to 0, so the height is 80 + 20 = 100 and the
        // pivot lies at -20 + 4 = -16.
        Assert.Equal(expected[0], child.localPosition.x, 3);
        Assert.Equal(expected[1], child.localPosition.y, 3);
        Rect r = child.rect;
        Assert.Equal(expected[2], r.x, 3);
        Assert.Equal(expected[3], r.y, 3);
        Assert.Equal(expected[4], r.width, 3);
        Assert.Equal(expected[5], r.height, 3);
    }

    [Fact]
    public void Changing_the_pivot_or_the_anchors_with_the_anchored_position_fixed_moves_the_rectangle()
    {
        RectTransform child = Rect("Child", Parent(), new Vector2(100f, 50f), new Vector2(10f, 20f));
        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // The pivot sits at (10, 20) in the middle of the 100 by 50 box, so the lower left corner
        // is (10 - 50, 20 - 25).
        Assert.Equal(new Vector3(-40f, -5f, 0f), corners[0]);

        child.pivot = Vector2.zero;
        child.GetWorldCorners(corners);
        // The position still names the pivot's place, so the new pivot corner lands on (10, 20)
        // and the box shifts.
        Assert.Equal(new Vector3(10f, 20f, 0f), corners[0]);

        child.anchorMin = child.anchorMax = Vector2.one;
        child.GetWorldCorners(corners);
        // The anchor is now the parent's upper right corner (200, 100), and the unchanged offset
        // adds (10, 20).
        Assert.Equal(new Vector3(210f, 120f, 0f), corners[0]);
        Assert.Equal(new[] { new Vector3(210f, 120f, 0f), new Vector3(210f, 170f, 0f), new Vector3(310f, 170f, 0f), new Vector3(310f, 120f, 0f) }, corners);
    }

    [Fact]
    public void The_pivot_can_move_without_moving_the_rectangle_and_a_size_is_set_with_the_current_anchors()
    {
        RectTransform child = Rect("Child", Parent(), new Vector2(100f, 50f), new Vector2(10f, 20f));
        var before = new Vector3[4];
        child.GetWorldCorners(before);
        RectTransformUtility.SetPivotKeepingPosition(child, new Vector2(1f, 0f));
        var after = new Vector3[4];
        child.GetWorldCorners(after);
        Assert.Equal(before, after);

        child.anchorMin = Vector2.zero;
        child.anchorMax = Vector2.one;
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 100f);
        // The anchors span the parent's 400, so a width of 100 needs a size delta of 100 - 400.
        Assert.Equal(-300f, child.sizeDelta.x);
        Assert.Equal(100f, child.rect.width);
    }

    public static TheoryData<float, float, CanvasScaler.ScreenMatchMode, float, float> ScalerCases => new()
    {
        { 1280f, 720f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 1f },
        { 640f, 720f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 0.5f },
        { 640f, 720f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 1f },
        { 640f, 720f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 0.70710677f },
        { 2560f, 720f, CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1.4142135f },
        { 640f, 720f, CanvasScaler.ScreenMatchMode.Expand, 0.3f, 0.5f },
        { 2560f, 720f, CanvasScaler.ScreenMatchMode.Expand, 0.3f, 1f },
        { 640f, 720f, CanvasScaler.ScreenMatchMode.Shrink, 0.3f, 1f },
        { 2560f, 720f, CanvasScaler.ScreenMatchMode.Shrink, 0.3f, 2f },
    };

    [Theory]
    [MemberData(nameof(ScalerCases))]
    public void The_scaler_matches_width_or_height_expands_or_shrinks(float w, float h, CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        Screen.SetResolution((int)w, (int)h, false);
        Canvas canvas = OverlayCanvas();
        CanvasScaler scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
        scaler.screenMatchMode = mode;
        scaler.matchWidthOrHeight = match;
        Frame();

        // For 640 by 720 the width ratio is 0.5 and the height ratio 1. A match of 0.5 blends them
        // as powers of two, 2^(-0.5) = 0.7071, not as the average 0.75. Expand takes the smaller
        // ratio and Shrink the larger, and the match of 0.3 plays no part there.
        Assert.Equal(expected, canvas.scaleFactor, 4);
        Rect r = ((RectTransform)canvas.transform).rect;
        Assert.Equal(w / expected, r.width, 2);
        Assert.Equal(h / expected, r.height, 2);
    }

    [Fact]
    public void A_camera_canvas_maps_its_corners_onto_the_camera_pixels_and_points_back_into_rectangles()
    {
        var camGo = new GameObject("UICamera");
        // Placed away from the origin, so that the pixels come out right only if the canvas
        // follows the camera.
        camGo.transform.position = new Vector3(3f, 1f, -10f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.targetTexture = new RenderTexture(320, 180, 24);
        Canvas canvas = OverlayCanvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        canvas.planeDistance = 10f;
        CanvasScaler scaler = canvas.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        RectTransform corner = Rect("Corner", canvas.transform, new Vector2(100f, 100f));
        corner.anchorMin = corner.anchorMax = corner.pivot = Vector2.one;
        Frame();

        Assert.Equal(0.25f, canvas.scaleFactor, 4);
        var corners = new Vector3[4];
        corner.GetWorldCorners(corners);
        // Corner 2 is the upper right and corner 0 the lower left. At scale 0.25 the 100 unit
        // square covers 25 pixels, so it runs from (295, 155) to (320, 180); the depth is the
        // plane distance.
        Vector3 tr = cam.WorldToScreenPoint(corners[2]), bl = cam.WorldToScreenPoint(corners[0]);
        Assert.Equal(320f, tr.x, 2);
        Assert.Equal(180f, tr.y, 2);
        Assert.Equal(295f, bl.x, 2);
        Assert.Equal(155f, bl.y, 2);
        Assert.Equal(10f, tr.z, 3);

        // This pixel is the square's centre; the pivot is at its upper right, so the local point
        // is (-50, -50).
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(corner, new Vector2(307.5f, 167.5f), cam, out Vector2 local));
        Assert.Equal(-50f, local.x, 2);
        Assert.Equal(-50f, local.y, 2);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(corner, new Vector2(300f, 160f), cam));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(corner, new Vector2(290f, 160f), cam));
    }
}
