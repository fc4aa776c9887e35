/*
 * Checks the extension methods that tween a property of an engine object. Cases describes each
 * shortcut once, and two tests run through the same list: one lets the tween finish, the other
 * kills it through its target. A case builds its object only when Start is called, so both tests
 * get a fresh one. The remaining tests cover destroyed or missing targets and the rounding of
 * values.
 */
namespace Engine.Tests.Tweening;

/// <summary>The tweens of engine types: each reaches its value, is found by its target and dies with it.</summary>
public sealed class ShortcutTests : TweenTestBase
{
    /// <summary>
    /// The type is given at creation so that the object's transform is a RectTransform, which the
    /// casts below rely on.
    /// </summary>
    private static GameObject Ui(string name) => new(name, typeof(RectTransform));

    /// <summary>
    /// Each value becomes a float array, so that one reader type and one comparison serve vectors,
    /// colours and single numbers alike.
    /// </summary>
    private static float[] V(Vector3 v) => new[] { v.x, v.y, v.z };
    private static float[] V(Vector2 v) => new[] { v.x, v.y };
    private static float[] V(Color c) => new[] { c.r, c.g, c.b, c.a };

    /// <summary>
    /// Half is the value after 15 linear steps and End after 30, so Half is the middle between the
    /// object's starting value and End. A new case needs a 1 s tween to fit these steps.
    /// </summary>
    public static TheoryData<ShortcutCase> Cases() => new()
    {
        new ShortcutCase("move", () =>
        {
            Transform t = new GameObject("m").transform;
            return (t.TweenMove(new Vector3(2f, 4f, -6f), 1f), t, () => V(t.position));
        }, new[] { 1f, 2f, -3f }, new[] { 2f, 4f, -6f }),
        new ShortcutCase("local move", () =>
        {
            Transform parent = new GameObject("p").transform;
            // The parent stands at x = 10 and the world position is read, so a local target of 2
            // shows as 12. A tween that wrote world positions would end at 2.
            parent.position = new Vector3(10f, 0f, 0f);
            Transform t = new GameObject("m").transform;
            t.SetParent(parent, false);
            return (t.TweenLocalMove(new Vector3(2f, 0f, 0f), 1f), t, () => V(t.position));
        }, new[] { 11f, 0f, 0f }, new[] { 12f, 0f, 0f }),
        new ShortcutCase("scale", () =>
        {
            // A new transform has scale 1: halfway to 3 is 2, and z, already on its target, stays
            // 1.
            Transform t = new GameObject("s").transform;
            return (t.TweenScale(new Vector3(3f, 3f, 1f), 1f), t, () => V(t.localScale));
        }, new[] { 2f, 2f, 1f }, new[] { 3f, 3f, 1f }),
        new ShortcutCase("anchored position", () =>
        {
            var r = (RectTransform)Ui("a").transform;
            return (r.TweenAnchorPos(new Vector2(100f, -50f), 1f), r, () => V(r.anchoredPosition));
        }, new[] { 50f, -25f }, new[] { 100f, -50f }),
        new ShortcutCase("anchored position 3D", () =>
        {
            var r = (RectTransform)Ui("a").transform;
            return (r.TweenAnchorPos3D(new Vector3(100f, -50f, 8f), 1f), r, () => V(r.anchoredPosition3D));
        }, new[] { 50f, -25f, 4f }, new[] { 100f, -50f, 8f }),
        new ShortcutCase("size delta", () =>
        {
            var r = (RectTransform)Ui("a").transform;
            // Set so that one side grows and the other shrinks: 100 to 200 passes 150, and 100 to
            // 50 passes 75.
            r.sizeDelta = new Vector2(100f, 100f);
            return (r.TweenSizeDelta(new Vector2(200f, 50f), 1f), r, () => V(r.sizeDelta));
        }, new[] { 150f, 75f }, new[] { 200f, 50f }),
        new ShortcutCase("graphic colour", () =>
        {
            Image g = Ui("g").AddComponent<Image>();
            return (g.TweenColor(new Color(0f, 0f, 0f, 0f), 1f), g, () => V(g.color));
        }, new[] { 0.5f, 0.5f, 0.5f, 0.5f }, new[] { 0f, 0f, 0f, 0f }),
        new ShortcutCase("graphic fade", () =>
        {
            // The whole colour is read, to show that a fade changes alpha and leaves red, green
            // and blue alone.
            Image g = Ui("g").AddComponent<Image>();
            return (g.TweenFade(0f, 1f), g, () => V(g.color));
        }, new[] { 1f, 1f, 1f, 0.5f }, new[] { 1f, 1f, 1f, 0f }),
        new ShortcutCase("fill amount", () =>
        {
            // The fill starts at 1, so halfway to 0.2 is 0.6.
            Image g = Ui("g").AddComponent<Image>();
            return (g.TweenFillAmount(0.2f, 1f), g, () => new[] { g.fillAmount });
        }, new[] { 0.6f }, new[] { 0.2f }),
        new ShortcutCase("slider value", () =>
        {
            Slider s = Ui("s").AddComponent<Slider>();
            return (s.TweenValue(0.8f, 1f), s, () => new[] { s.value });
        }, new[] { 0.4f }, new[] { 0.8f }),
        new ShortcutCase("canvas group fade", () =>
        {
            CanvasGroup c = Ui("c").AddComponent<CanvasGroup>();
            return (c.TweenFade(0f, 1f), c, () => new[] { c.alpha });
        }, new[] { 0.5f }, new[] { 0f }),
        new ShortcutCase("field of view", () =>
        {
            Camera c = new GameObject("cam").AddComponent<Camera>();
            c.fieldOfView = 60f;
            return (c.TweenFieldOfView(30f, 1f), c, () => new[] { c.fieldOfView });
        }, new[] { 45f }, new[] { 30f }),
        new ShortcutCase("orthographic size", () =>
        {
            Camera c = new GameObject("cam").AddComponent<Camera>();
            c.orthographicSize = 5f;
            return (c.TweenOrthoSize(10f, 1f), c, () => new[] { c.orthographicSize });
        }, new[] { 7.5f }, new[] { 10f }),
    };

    private static void Near(float[] expected, float[] actual)
    {
        // The loop runs over expected, so without this check extra values in actual would go
        // unnoticed.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 3);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_shortcut_tweens_its_value_and_targets_its_object(ShortcutCase c)
    {
        (Tweener tween, Object target, Func<float[]> read) = c.Start();
        // The ease is set after the start but before the first step, so the whole run is linear.
        tween.SetEase(Ease.Linear);
        Assert.Same(target, tween.Target);
        Run(15);
        Near(c.Half, read());
        Run(15);
        Near(c.End, read());
        // A tween that reaches its end kills itself; nobody calls Kill here.
        Assert.False(tween.IsActive);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Killing_by_the_object_kills_its_shortcut_tween(ShortcutCase c)
    {
        (Tweener tween, Object target, Func<float[]> read) = c.Start();
        // Read before a step has run, so this is the starting value. The 15 steps after the kill
        // must leave it unchanged.
        float[] before = read();
        // Kill returns how many tweens it ended, and the shortcut must have registered exactly one
        // under this target.
        Assert.Equal(1, Tweens.Kill(target));
        Run(15);
        Near(before, read());
        Assert.False(tween.IsActive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_target_kills_its_tween_without_an_error(bool immediately)
    {
        var go = new GameObject("Doomed");
        int kills = 0, completions = 0;
        Tweener t = go.transform.TweenMove(new Vector3(5f, 0f, 0f), 1f)
            .OnKill(() => kills++).OnComplete(() => completions++);
        // A few steps first, so that the target disappears under a tween already in motion.
        Run(3);
        if (immediately) Object.DestroyImmediate(go);
        else Object.Destroy(go);
        // Enough steps to pass the tween's 1 s, so a completion that still fired would be counted.
        Run(40);
        // Losing the target counts as one kill and not as a completion.
        Assert.Equal((false, 1, 0), (t.IsActive, kills, completions));
        Assert.DoesNotContain(Debug.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void A_shortcut_on_a_destroyed_or_missing_object_gives_a_dead_tween()
    {
        var go = new GameObject("Gone");
        Object.DestroyImmediate(go);
        Assert.False(go.transform.TweenMove(Vector3.one, 1f).IsActive);
        // An extension method can be called on null, so the shortcut itself has to handle it: it
        // logs an error with its name and returns an inactive tween instead of throwing.
        Assert.False(((Transform)null!).TweenScale(Vector3.one, 1f).IsActive);
        Assert.True(Logged(LogType.Error, "TweenScale"));
        // Steps after the dead starts show that nothing was left behind that throws when frames
        // run.
        Run(40);
    }

    /// <summary>
    /// Halfway to 3 is 1.5, which snapping writes as 2.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f, 1.5f)]
    [InlineData(true, 2f, 2f)]
    public void Snapping_writes_whole_numbers(bool snapping, float x, float y)
    {
        Transform t = new GameObject("s").transform;
        t.TweenMove(new Vector3(3f, 3f, 0f), 1f, snapping).SetEase(Ease.Linear);
        Run(15);
        Assert.Equal(x, t.position.x, 3);
        Assert.Equal(y, t.position.y, 3);
    }

    [Fact]
    public void Snapping_a_slider_value_and_an_anchored_position()
    {
        Slider s = Ui("s").AddComponent<Slider>();
        // Raised so that the target of 7 lies within the slider's range.
        s.maxValue = 10f;
        s.TweenValue(7f, 1f, snapping: true).SetEase(Ease.Linear);
        var r = (RectTransform)Ui("r").transform;
        r.TweenAnchorPos(new Vector2(5f, -5f), 1f, snapping: true).SetEase(Ease.Linear);
        // 9 steps are 0.3 of the way: the slider is at 2.1 and is written as 2, the position at
        // 1.5 and -1.5, written as 2 and -2.
        Run(9);
        Assert.Equal(2f, s.value);
        Assert.Equal(new Vector2(2f, -2f), r.anchoredPosition);
    }
}
