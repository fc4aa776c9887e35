/*
 * Checks the UI components by building small object trees in code, driving them through their
 * public members and reading the results back. The tests make their components through Element,
 * which hangs a new object under its parent before adding the component. Event tests count calls
 * in local lists and counters, while the canvas test lets a frame or a forced update pass before
 * it reads a changed layout. The last test writes a tree to the scene format, loads it again and
 * compares the copy with what was set.
 */
using Engine;
using Engine.Tests.Core;

namespace Engine.Tests.UI;

public class UITests : EngineTestBase
{
    /// <summary>
    /// The parent is set before the component is added, so whatever the component does on being
    /// added already finds its place in the tree.
    /// </summary>
    private static T Element<T>(string name, Transform? parent = null) where T : Component
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    [Fact]
    public void Events_call_listeners_in_order_survive_a_failing_one_and_remove_by_identity()
    {
        var e = new UIEvent();
        var calls = new List<string>();
        Action a = () => calls.Add("a");
        Action b = () => calls.Add("b");
        e.AddListener(a);
        e.AddListener(() => throw new InvalidOperationException("listener broke"));
        e.AddListener(b);
        e.AddListener(() => e.RemoveListener(a)); // removing during a call affects the next call
        e.Invoke();
        e.Invoke();
        // The first call adds a and b, and its last listener then removes a. The second call adds
        // only b, which gives a, b, b.
        Assert.Equal(new[] { "a", "b", "b" }, calls);
        // The throwing listener runs in both calls. Its exception is logged instead of reaching
        // the caller, so b still runs after it.
        Assert.Equal(2, Debug.Entries.Count(x => x.Type == LogType.Exception));
        e.RemoveAllListeners();
        Assert.Equal(0, e.ListenerCount);

        var typed = new UIEvent<string>();
        string? got = null;
        typed.AddListener(s => got = s);
        typed.Invoke("hello");
        Assert.Equal("hello", got);
    }

    [Fact]
    public void Button_clicks_only_when_active_and_interactable()
    {
        var button = Element<Button>("LG");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.Press();
        button.interactable = false;
        button.Press();
        button.interactable = true;
        var group = button.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        button.Press();
        group.enabled = false;
        button.Press();
        button.gameObject.SetActive(false);
        button.Press();
        // Two of the five presses count: the first one, and the one after the group is disabled,
        // since a disabled CanvasGroup no longer blocks its button. The button's own flag, an
        // enabled group and an inactive object each stop a press.
        Assert.Equal(2, clicks);
        // The object was created without asking for a RectTransform, so adding the button has to
        // bring one.
        Assert.IsType<RectTransform>(button.transform);
    }

    [Fact]
    public void Input_field_text_notifies_limits_and_shows_passwords_masked()
    {
        var field = Element<InputField>("i");
        var shown = Element<Text>("t", field.transform);
        var hint = Element<Text>("tp", field.transform);
        field.textComponent = shown;
        field.placeholder = hint;
        var changes = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        string? ended = null;
        field.onEndEdit.AddListener(s => ended = s);

        field.text = "user";
        field.text = "user";
        // Setting the text it already has raises no second event.
        Assert.Equal(new[] { "user" }, changes);
        Assert.Equal("user", shown.text);
        // The placeholder is enabled only while the text is empty, here switched off by "user".
        Assert.False(hint.enabled);

        field.contentType = InputField.ContentType.Password;
        // Only the shown text is masked, one star for each of the four characters. The field keeps
        // "user", as the cut to "us" below proves.
        Assert.Equal("****", shown.text);
        field.characterLimit = 2;
        // Lowering the limit cuts the text already held and reports the change, which is where the
        // "us" entry in the list comes from.
        Assert.Equal("us", field.text);
        field.SetTextWithoutNotify("");
        // The silent set adds no entry, yet the placeholder still comes back for the empty text.
        Assert.Equal(new[] { "user", "us" }, changes);
        Assert.True(hint.enabled);
        field.text = "abc";
        Assert.Equal("ab", field.text);
        field.EndEdit();
        Assert.Equal("ab", ended);
    }

    [Fact]
    public void Root_canvas_fits_the_screen_and_children_follow()
    {
        var canvas = Element<Canvas>("MainCanvas");
        var rt = (RectTransform)canvas.transform;
        Assert.Equal(new Vector2(1280f, 720f), rt.rect.size);
        // The root canvas sits at the middle of the screen, half of 1280 by 720, without a frame
        // having run.
        Assert.Equal(new Vector3(640f, 360f, 0f), rt.position);

        var panel = Element<Image>("MainUI", canvas.transform);
        // Anchors at the two opposite corners with no extra size make the panel exactly as large
        // as its parent, so it must follow each resize of the canvas.
        panel.rectTransform.anchorMin = Vector2.zero;
        panel.rectTransform.anchorMax = Vector2.one;
        panel.rectTransform.sizeDelta = Vector2.zero;
        Assert.Same(canvas, panel.canvas);

        Screen.SetResolution(800, 600, false);
        // The new resolution reaches the canvas and its children in the next frame.
        Runtime.Step(0.1f);
        Assert.Equal(new Vector2(800f, 600f), panel.rectTransform.rect.size);
        var corners = new Vector3[4];
        panel.rectTransform.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, so these two fix the whole
        // rectangle in screen pixels.
        Assert.Equal(Vector3.zero, corners[0]);
        Assert.Equal(new Vector3(800f, 600f, 0f), corners[2]);

        canvas.scaleFactor = 2f;
        Canvas.ForceUpdateCanvases();
        // A scale factor of 2 halves the canvas's own size, 800 by 600 becoming 400 by 300, while
        // its world scale of 2 keeps it covering the same pixels.
        Assert.Equal(new Vector2(400f, 300f), rt.rect.size);
        Assert.Equal(new Vector3(2f, 2f, 2f), rt.lossyScale);

        var nested = Element<Canvas>("Nested", panel.transform);
        Assert.False(nested.isRootCanvas);
        Assert.Same(canvas, nested.rootCanvas);
        Assert.Contains(nested, Canvas.allCanvases);
    }

    [Fact]
    public void A_ui_tree_round_trips_through_the_scene_format_without_listeners()
    {
        var canvas = Element<Canvas>("MainCanvas");
        canvas.sortingOrder = 5;
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        var uiCamera = Element<Camera>("UICamera", canvas.transform);
        canvas.worldCamera = uiCamera;
        var label = Element<Text>("label", canvas.transform);
        label.text = "登录";
        label.fontName = "msyhbd";
        label.fontSize = 24;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.yellow;
        var image = Element<Image>("bg", canvas.transform);
        image.spriteName = "login_bg";
        image.type = Image.Type.Sliced;
        image.raycastTarget = false;
        var button = Element<Button>("LG", canvas.transform);
        button.targetGraphic = image;
        button.onClick.AddListener(() => { });
        var field = Element<InputField>("i", canvas.transform);
        var entered = Element<Text>("t", field.transform);
        field.textComponent = entered;
        field.text = "user";
        field.characterLimit = 12;

        GameObject copy = SceneLoader.Instantiate(SceneLoader.Write(canvas.gameObject))!;
        Canvas c = copy.GetComponent<Canvas>()!;
        Assert.Equal(5, c.sortingOrder);
        Assert.Equal(RenderMode.ScreenSpaceCamera, c.renderMode);
        // References inside the tree must lead to the copy's own objects. One still pointing at
        // the source camera would fail here.
        Assert.Same(copy.transform.Find("UICamera")!.GetComponent<Camera>(), c.worldCamera);
        Text t = copy.transform.Find("label")!.GetComponent<Text>()!;
        Assert.Equal(("登录", "msyhbd", 24, TextAnchor.MiddleCenter), (t.text, t.fontName, t.fontSize, t.alignment));
        Assert.True(Color.yellow == t.color);
        Image i = copy.transform.Find("bg")!.GetComponent<Image>()!;
        Assert.Equal(("login_bg", Image.Type.Sliced, false), (i.spriteName, i.type, i.raycastTarget));
        Button b = copy.transform.Find("LG")!.GetComponent<Button>()!;
        Assert.Same(i, b.targetGraphic);
        Assert.Equal(0, b.onClick.ListenerCount);
        InputField f = copy.transform.Find("i")!.GetComponent<InputField>()!;
        Assert.Same(f.transform.Find("t")!.GetComponent<Text>(), f.textComponent);
        Assert.Equal(12, f.characterLimit);
        Assert.Equal("user", f.text);
        Assert.Equal("user", f.textComponent!.text);

        // Cloning must give the new button an event of its own. With a shared one, a listener
        // added to the clone would also run for the source button.
        Button cloned = Object.Instantiate(button);
        Assert.Equal(0, cloned.onClick.ListenerCount);
        Assert.NotSame(button.onClick, cloned.onClick);
    }
}
