/*
 * Renders the widgets through a UI camera into a small texture and judges them by the colour of
 * single pixels. The constructor hands the window's device to the render system and then builds
 * camera and canvas. Each test paints plain coloured images onto a widget's roots or cells,
 * recolours them from the widget's callback, moves the widget and samples a spot. At steps a frame
 * before it reads, so a sample shows the state after the latest change. Dispose returns the render
 * system to headless.
 */
using Engine;

namespace Client.Tests.UI;

/// <summary>
/// The widgets drawn for real and read back: a 1280 × 720 canvas seen by a UI camera rendering into a 320 × 180
/// texture (a quarter scale). Every data item, page and cell has its own colour, so the pixel at a spot tells which
/// one is shown there: the carousel after a drag and release, the pager after a swipe, the grid bag after a scroll.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WidgetPixelTests : IDisposable
{
    private const int W = 320, H = 180;
    private readonly WindowFixture _window;
    private readonly UiRig _rig;
    private Camera _cam = null!;
    private Canvas _canvas = null!;

    /// <summary>
    /// Twelve colours, so an index must stay below 12: the carousel's ten items fit as they are,
    /// pages and cells are wrapped modulo 12.
    /// </summary>
    private static readonly Color[] Palette =
    {
        Color.red, Color.green, Color.blue, Color.yellow, Color.magenta, Color.cyan, new(1f, 0.5f, 0f, 1f),
        new(0.5f, 0f, 1f, 1f), Color.white, new(0f, 0.5f, 0.25f, 1f), new(0.5f, 0.25f, 0f, 1f), new(0.25f, 0.25f, 0.75f, 1f),
    };

    public WidgetPixelTests(WindowFixture window)
    {
        _window = window;
        _rig = new UiRig();
        if (window.Device is not null) RenderSystem.Use(window.Device);
        Build();
    }

    public void Dispose()
    {
        _rig.Dispose();
        RenderSystem.Headless();
    }

    private void Build()
    {
        var camGo = new GameObject("UICamera") { layer = 5 };
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        _cam = camGo.AddComponent<Camera>();
        _cam.orthographic = true;
        _cam.orthographicSize = 5f;
        _cam.clearFlags = CameraClearFlags.SolidColor;
        _cam.backgroundColor = Color.black;
        // The camera draws only layer 5, the layer on which the canvas is created.
        _cam.cullingMask = 1 << 5;
        _cam.targetTexture = new RenderTexture(W, H, 24) { name = "UI target" };
        var go = new GameObject("PixelCanvas", typeof(RectTransform)) { layer = 5 };
        _canvas = go.AddComponent<Canvas>();
        _canvas.renderMode = RenderMode.ScreenSpaceCamera;
        _canvas.worldCamera = _cam;
        _canvas.planeDistance = 5f;
        CanvasScaler scaler = go.AddComponent<CanvasScaler>();
        // Scaling the 1280 × 720 reference to the 320 × 180 target gives a factor of 0.25, so the
        // tests place widgets in design units.
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280f, 720f);
    }

    /// <summary>
    /// The position is relative to the parent's pivot, and the image takes no raycasts, so it does
    /// not get in the way of pointer input to the widget beneath.
    /// </summary>
    private static Image Paint(Transform parent, Vector2 size, Vector2 position, Color c)
    {
        RectTransform rt = UiRig.Rect("Paint", parent, size);
        rt.localPosition = new Vector3(position.x, position.y, 0f);
        Image img = rt.gameObject.AddComponent<Image>();
        img.color = c;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// Takes design units from the canvas centre with y upwards, and row 0 of the pixels is the
    /// bottom one. For (0, 150) the column is 160 + 0 = 160 and the row is 90 + 37.5, floored to
    /// 127, so the index is 127 × 320 + 160 = 40800.
    /// </summary>
    private Color32 At(float x, float y)
    {
        UiRig.Step();
        Color32[]? px = _window.Device!.ReadPixels(_cam.targetTexture!, 0, 0, W, H);
        Assert.NotNull(px);
        int ix = (int)MathF.Floor(W / 2f + x * 0.25f), iy = (int)MathF.Floor(H / 2f + y * 0.25f);
        return px![iy * W + ix];
    }

    /// <summary>
    /// Allows 4 steps per channel for rounding in the render, and leaves alpha out of the
    /// comparison.
    /// </summary>
    private static void AssertColour(Color expected, Color32 actual, string where)
    {
        Color32 e = expected;
        bool ok = Math.Abs(e.r - actual.r) <= 4 && Math.Abs(e.g - actual.g) <= 4 && Math.Abs(e.b - actual.b) <= 4;
        Assert.True(ok, $"{where}: expected {e}, got {actual}");
    }

    [WindowFact]
    public void The_carousel_dragged_and_released_glides_the_nearest_slot_onto_the_centre()
    {
        RectTransform rt = UiRig.Rect("Carousel", _canvas.transform, new Vector2(600f, 200f), new Vector2(-300f, 150f));
        // The slot roots sit at the view's centre; slot x runs from 0 to 600, so the ring's middle is at design x 0.
        EnhanceScrollView view = rt.gameObject.AddComponent<EnhanceScrollView>();
        view.yFixedPositionValue = 0f;
        view.startCenterIndex = 2;
        view.InitScrollView(10, 5, new Vector2(120f, 120f));
        // One image per slot. Each starts in the colour of its own slot number, because slots 0 to
        // 4 begin with items 0 to 4; later changes arrive through the callback.
        var paints = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            RectTransform item = UiRig.Rect("Item", view.m_itemRoots[i].transform, new Vector2(100f, 140f));
            paints[i] = item.gameObject.AddComponent<Image>();
            paints[i].color = Palette[i];
        }
        view.UpdateCallBack((slot, data) => paints[slot].color = Palette[data]);
        view.BindEnhanceItemaTolist("Item");
        AssertColour(Palette[2], At(0f, 150f), "centre before the drag");

        for (int i = 0; i < 4; i++) view.OnDragEnhanceViewMove(new Vector2(-90f, 0f)); // 0.36 to the left
        view.OnDragEnhanceViewEnd();
        UiRig.Step(15);
        // The slot that lands in the centre is read from the view, and the check against 2 makes
        // sure the drag really moved the ring; otherwise the colour test below would pass on an
        // unmoved carousel.
        int shown = view.curCenterItem!.m_virtualIndex;
        Assert.NotEqual(2, shown);
        AssertColour(Palette[shown], At(0f, 150f), "centre after the glide");
        // 300 is the middle of the slot range from 0 to 600, so the glide has ended exactly on the
        // centre.
        Assert.Equal(300f, view.curCenterItem.LocalX, 1);
    }

    [WindowFact]
    public void The_pager_swiped_glides_to_the_next_page()
    {
        (ScrollRect scroll, RectTransform content) = UiRig.ScrollView("Shop", _canvas.transform, new Vector2(400f, 200f), true, false,
            new Vector2(-350f, -150f));
        ScrollPage pager = scroll.gameObject.AddComponent<ScrollPage>();
        var panels = new Dictionary<int, Image>();
        pager.SetPageUpdateCallBack((root, page, state) =>
        {
            // A negative root is only the announcement of a change, and state 0 is the page a root
            // is giving up; neither has anything to paint.
            if (root < 0 || state == 0) return;
            // During Init the callback can run before its root is in m_pageInfos, so the root is
            // then found under the content by its name, the page number.
            Transform r = pager.m_pageInfos.Count > root ? pager.m_pageInfos[root].page.transform : content.Find(page.ToString())!;
            // Each root gets one panel, which travels with it and is only recoloured later. The
            // root's origin is the top left corner of its page, so the middle of a 400 × 200 page
            // is at (200, −100).
            if (!panels.TryGetValue(root, out Image? img)) panels[root] = img = Paint(r, new Vector2(400f, 200f), new Vector2(200f, -100f), Color.black);
            // Adding 12 first keeps the index valid for page −1, which becomes 11.
            img.color = Palette[(page + 12) % 12];
        });
        pager.Init(5, 3, 0f);
        UiRig.Step(10);
        AssertColour(Palette[0], At(-350f, -150f), "page 0");

        scroll.horizontalNormalizedPosition = 0f;
        pager.OnBeginDrag(new PointerEventData(EventSystem.current));
        // A move of 0.1 is beyond the 0.064 threshold of five pages 400 wide, so the release turns
        // to page 1.
        scroll.horizontalNormalizedPosition = 0.1f;
        pager.OnEndDrag(new PointerEventData(EventSystem.current));
        UiRig.Step(60);
        Assert.Equal(1, pager.GetCurrentPageIndex());
        AssertColour(Palette[1], At(-350f, -150f), "page 1 after the swipe");
    }

    [WindowFact]
    public void The_grid_bag_scrolled_shows_the_cells_of_the_lines_below()
    {
        (ScrollRect scroll, RectTransform content) = UiRig.ScrollView("Bag", _canvas.transform, new Vector2(420f, 300f), false, true,
            new Vector2(300f, -150f));
        ScrollList bag = scroll.gameObject.AddComponent<ScrollList>();
        bag.SetScrollList(3, 2, false, 100f, 100f, 10f, 10f, 10f, 10f, 10f, 10f, true);
        var paints = new Dictionary<GameObject, Image>();
        bag.SetItemUpdateCallBack((index, old, state) =>
        {
            // Only state 1, an item being given an index, needs paint.
            if (state != 1) return;
            // Items are named after the index they show, so the name finds the right one at this
            // moment. The image is stored under the object instead, because a recycled item
            // changes its name but keeps its image.
            GameObject item = content.Find(index.ToString())!.gameObject;
            if (!paints.TryGetValue(item, out Image? img))
                paints[item] = img = Paint(item.transform, new Vector2(bag.m_cellWidth, 100f), new Vector2(bag.m_cellWidth / 2f, -50f), Color.black);
            img.color = Palette[index % 12];
        });
        UiRig.Step();
        bag.Init(30);
        // Cell 0's middle: the view's top-left corner (90, 0) + padding 10 + half a cell.
        float x = 300f - 210f + 10f + bag.m_cellWidth / 2f, y = -150f + 150f - 10f - 50f;
        AssertColour(Palette[0], At(x, y), "cell 0 before the scroll");
        // A line is 100 high plus 10 of spacing, so 220 moves the content up by two lines. With
        // three cells to a line, cell 2 × 3 = 6 now stands where cell 0 was.
        content.anchoredPosition = new Vector2(0f, 2 * 110f);
        UiRig.Step();
        AssertColour(Palette[6], At(x, y), "cell 6 after two lines of scroll");
    }
}
