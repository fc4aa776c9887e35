using Engine;

namespace Player.Tests;

/// <summary>
/// The scripted presses as fingers, on the engine's virtual clock: which finger each press is, and two presses
/// at once dragging two scroll views, each by its own finger.
/// </summary>
public sealed class ScriptedFingersTests : IDisposable
{
    private const int Height = 720;

    public ScriptedFingersTests()
    {
        Runtime.Reset();
        Screen.SetResolution(1280, Height, false);
    }

    public void Dispose() => Runtime.Reset();

    private static ScriptedFingers Fingers(params string[] presses) =>
        new(presses.Select(p => ScriptedTouch.Parse(p, out _)!).ToList());

    [Theory]
    // a lone press, and presses one after another with frames between them, are all finger 0
    [InlineData(new[] { "5:10,10" }, new[] { 0 })]
    [InlineData(new[] { "5:10,10", "9-12:1,1:5,5", "20:3,3" }, new[] { 0, 0, 0 })]
    // presses that overlap are told apart, whatever the order they are given in
    [InlineData(new[] { "5-20:1,1:2,2", "8-30:3,3:4,4" }, new[] { 0, 1 })]
    [InlineData(new[] { "8-30:3,3:4,4", "5-20:1,1:2,2" }, new[] { 1, 0 })]
    [InlineData(new[] { "5-20:1,1:2,2", "8-30:3,3:4,4", "10-12:5,5:6,6" }, new[] { 0, 1, 2 })]
    // a press on the frame another one is lifted is a new finger; once both are up, 0 is free again
    [InlineData(new[] { "5:10,10", "6:20,20", "9:30,30" }, new[] { 0, 1, 0 })]
    // the lowest free id: 0 is free again while 1 is still down
    [InlineData(new[] { "5-10:1,1:2,2", "6-30:3,3:4,4", "15-20:5,5:6,6" }, new[] { 0, 1, 0 })]
    public void Each_press_is_the_lowest_finger_no_other_press_holds(string[] presses, int[] ids)
    {
        ScriptedFingers fingers = Fingers(presses);
        Assert.Equal(ids, Enumerable.Range(0, presses.Length).Select(fingers.FingerOf));
    }

    [Fact]
    public void A_press_starting_as_another_is_lifted_begins_a_finger_of_its_own_instead_of_moving_the_other()
    {
        ScriptedFingers fingers = Fingers("1:100,100", "2:500,300");
        var phases = new List<string>();
        for (int frame = 1; frame <= 3; frame++)
        {
            fingers.Play(frame, Height);
            Runtime.Step(0.1f);
            phases.AddRange(Input.touches.Select(t => $"{frame}:{t.fingerId} {t.phase} {t.position}"));
        }
        Assert.Equal(["1:0 Began (100.00, 620.00)", "2:0 Ended (100.00, 620.00)", "2:1 Began (500.00, 420.00)", "3:1 Ended (500.00, 420.00)"],
            phases);
    }

    // A vertical scroll view of 200 × 400 pixels centred at a screen point, its content four times as tall.
    private static ScrollRect ScrollView(string name, Vector2 centre)
    {
        var canvas = new GameObject(name + " canvas", typeof(RectTransform)) { layer = 5 }.AddComponent<Canvas>();
        RectTransform view = Element(name, canvas.transform, new Vector2(200f, 400f));
        view.anchoredPosition = centre - new Vector2(640f, Height / 2f);
        view.gameObject.AddComponent<Image>();
        RectTransform content = Element(name + " content", view, new Vector2(200f, 1600f));
        content.gameObject.AddComponent<Image>();
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.inertia = false;
        return scroll;
    }

    private static RectTransform Element(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        return rt;
    }

    // Plays the presses frame by frame (the window origin at the top left, as on the command line) and tells how
    // far each scroll view's content moved up by the last frame the fingers are down.
    private static float[] Drag(string[] presses, int frames)
    {
        ScrollRect left = ScrollView("Left", new Vector2(300f, 360f)), right = ScrollView("Right", new Vector2(900f, 360f));
        Runtime.Step(0.1f);
        float leftFrom = left.content!.anchoredPosition.y, rightFrom = right.content!.anchoredPosition.y;
        ScriptedFingers fingers = Fingers(presses);
        for (int frame = 1; frame <= frames; frame++)
        {
            fingers.Play(frame, Height);
            Runtime.Step(0.1f);
        }
        return [left.content.anchoredPosition.y - leftFrom, right.content.anchoredPosition.y - rightFrom];
    }

    [Fact]
    public void Two_overlapping_drags_on_two_scroll_views_move_each_by_its_own_finger()
    {
        // Up by 120 pixels on the left and by 300 on the right, 30 a frame, the right one pressed two frames later
        // and still down at the end; each drag begins with its first step (past the drag threshold) and its content
        // follows its finger from there.
        const string left = "1-6:300,400:300,280", right = "3-14:900,500:900,200";
        float[] together = Drag([left, right], 13);

        Assert.Equal(120f - 30f, together[0], 0.01f);
        Assert.Equal(300f - 30f, together[1], 0.01f);
        // Alone, the left drag moves its view as far, and the other view not at all.
        Runtime.Reset();
        Screen.SetResolution(1280, Height, false);
        Assert.Equal([together[0], 0f], Drag([left], 13));
    }
}
