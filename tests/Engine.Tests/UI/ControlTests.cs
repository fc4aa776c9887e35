/*
 * Tests the interactive controls from the user's side: injected pointer, key and text input goes
 * in, and values, events and tints are compared. The constructor makes one overlay canvas, and the
 * tests build their controls below it from boxes and rectangles. A Frame after the set-up comes
 * before the first click or press, and injected text and keys take effect in the Frame that
 * follows them. Event lists record order and number, so a missing, repeated or misplaced event
 * fails.
 */
namespace Engine.Tests.UI;

/// <summary>Toggles and groups, input fields taking typed text, button listeners of both kinds, sliders dragged, colour states.</summary>
public sealed class ControlTests : UITestBase
{
    private readonly Canvas _canvas;

    public ControlTests()
    {
        _canvas = OverlayCanvas();
    }

    private Toggle MakeToggle(string name, Vector2 at, ToggleGroup? group)
    {
        Image bg = Box(name, _canvas.transform, new Vector2(60f, 60f), at);
        Toggle t = bg.gameObject.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.graphic = Box(name + "Check", bg.transform, new Vector2(40f, 40f));
        // The mark lies on top of the background; without this the pointer would hit the mark and
        // not the graphic that carries the toggle.
        t.graphic.raycastTarget = false;
        t.group = group;
        return t;
    }

    [Fact]
    public void A_toggle_group_keeps_one_toggle_on_and_changes_fire_only_on_a_change()
    {
        ToggleGroup group = Add<ToggleGroup>(Rect("Group", _canvas.transform, new Vector2(10f, 10f)));
        Toggle a = MakeToggle("A", new Vector2(-100f, 0f), group);
        Toggle b = MakeToggle("B", new Vector2(100f, 0f), group);
        var changes = new List<string>();
        int clicksOnA = 0;
        a.onValueChanged.AddListener(on => changes.Add("A " + on));
        b.onValueChanged.AddListener(on => changes.Add("B " + on));
        a.onClick.AddListener(() => clicksOnA++);
        a.isOn = true;
        Frame();
        changes.Clear();

        Click(ScreenCentre(b.rectTransform));
        Assert.Equal((false, true), (a.isOn, b.isOn));
        // The toggle that goes off reports before the one that was clicked.
        Assert.Equal(new[] { "A False", "B True" }, changes);

        changes.Clear();
        // The group does not allow switching off yet, so a click on the toggle that is on leaves
        // it on and raises no change.
        Click(ScreenCentre(b.rectTransform));
        Assert.True(b.isOn);
        Assert.Empty(changes);

        Click(ScreenCentre(a.rectTransform));
        // One click on A is counted: setting isOn from code above was a change but not a click.
        Assert.Equal((true, false, 1), (a.isOn, b.isOn, clicksOnA));

        group.allowSwitchOff = true;
        Click(ScreenCentre(a.rectTransform));
        Assert.Equal((false, false), (a.isOn, b.isOn));
        Assert.Equal(0f, a.graphic!.canvasRenderer.GetAlpha(), 2);
    }

    [Fact]
    public void An_input_field_takes_typed_text_at_the_caret_and_ends_the_edit_on_return_or_when_left()
    {
        Image back = Box("Field", _canvas.transform, new Vector2(300f, 50f), new Vector2(0f, 100f));
        InputField field = back.gameObject.AddComponent<InputField>();
        Text shown = Add<Text>(Rect("Text", back.transform, new Vector2(280f, 50f)));
        shown.raycastTarget = false;
        field.textComponent = shown;
        field.characterLimit = 6;
        var changes = new List<string>();
        var ends = new List<string>();
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        Frame();

        Click(ScreenCentre(back.rectTransform));
        Assert.True(field.isFocused);
        Input.InjectText("user");
        Frame();
        // The backspace takes the "r" away, "x12" fills the text to its limit of 6, and "345" is
        // dropped.
        Input.InjectText("\bx12345");
        Frame();
        Assert.Equal("usex12", field.text);
        // A frame's typed text raises one change event, not one per character.
        Assert.Equal(new[] { "user", "usex12" }, changes);
        Assert.Equal("usex12", shown.text);

        // One step left puts the caret between "1" and "2", so the next backspace removes the "1"
        // and not the last character.
        Input.InjectKey(KeyCode.LeftArrow, true);
        Frame();
        Input.InjectKey(KeyCode.LeftArrow, false);
        Input.InjectText("\b");
        Frame();
        Assert.Equal("usex2", field.text);

        Input.InjectText("\n");
        Frame();
        Assert.False(field.isFocused);
        Assert.Equal(new[] { "usex2" }, ends);

        Click(ScreenCentre(back.rectTransform));
        // This point lies outside the field. Leaving it ends the edit and raises the event again,
        // although the text has not changed.
        Click(new Vector2(5f, 5f));
        Assert.Equal(new[] { "usex2", "usex2" }, ends);
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    /// <summary>
    /// A minus counts at the front alone and a decimal point once, so "-1a2-" gives "-12" and
    /// "1.2.3x" gives "1.23". Alphanumeric drops the space and the underscore, while a password
    /// keeps its space.
    /// </summary>
    [Theory]
    [InlineData(InputField.ContentType.IntegerNumber, "-1a2-", "-12")]
    [InlineData(InputField.ContentType.DecimalNumber, "1.2.3x", "1.23")]
    [InlineData(InputField.ContentType.Alphanumeric, "a b_1", "ab1")]
    [InlineData(InputField.ContentType.Password, "p w", "p w")]
    public void The_content_type_and_the_validator_filter_typed_characters(InputField.ContentType type, string typed, string expected)
    {
        Image back = Box("Field", _canvas.transform, new Vector2(300f, 50f));
        InputField field = back.gameObject.AddComponent<InputField>();
        field.contentType = type;
        Frame();
        field.ActivateInputField();
        Input.InjectText(typed);
        Frame();
        Assert.Equal(expected, field.text);

        // Returning '\0' drops the character, here the 9. The z becomes Z, but the number types
        // still refuse a letter, so their text stays as it was.
        field.onValidateInput = (_, _, c) => c == '9' ? '\0' : char.ToUpperInvariant(c);
        Input.InjectText("9z");
        Frame();
        Assert.Equal(expected + (type == InputField.ContentType.IntegerNumber || type == InputField.ContentType.DecimalNumber ? "" : "Z"), field.text);
    }

    public sealed class StoredTarget : ScriptBehaviour
    {
        /// <summary>
        /// Not serialized, so a copied object starts again at 0 and its count shows its own presses
        /// alone.
        /// </summary>
        [NonSerialized]
        public int Calls;
        public void Pressed() => Calls++;
    }

    [Fact]
    public void Removing_all_listeners_keeps_the_stored_ones_which_run_first_and_survive_a_copy()
    {
        Image img = Box("LG", _canvas.transform, new Vector2(100f, 40f));
        Button button = img.gameObject.AddComponent<Button>();
        StoredTarget target = img.gameObject.AddComponent<StoredTarget>();
        button.onClick.persistentCalls.Add(new PersistentCall(target, nameof(StoredTarget.Pressed)));
        var order = new List<string>();
        button.onClick.AddListener(() => order.Add("run-time " + target.Calls));
        button.Press();
        // The listener reads a count of 1, which proves that the stored call ran before it.
        Assert.Equal(new[] { "run-time 1" }, order);

        button.onClick.RemoveAllListeners();
        button.Press();
        Assert.Equal(2, target.Calls);
        Assert.Single(order);

        Button copy = Object.Instantiate(img.gameObject).GetComponent<Button>()!;
        copy.Press();
        // The copy's stored call must point at the copy's own component; had it kept the first
        // target, this count would be 0.
        Assert.Equal(1, copy.GetComponent<StoredTarget>()!.Calls);
        Assert.Equal(0, copy.onClick.ListenerCount);
        Assert.Equal(1, copy.onClick.GetPersistentEventCount());
    }

    [Fact]
    public void A_slider_follows_the_pointer_along_its_area_and_places_fill_and_handle()
    {
        RectTransform area = Rect("Slider", _canvas.transform, new Vector2(200f, 20f));
        Slider slider = Add<Slider>(area);
        RectTransform fill = Rect("Fill", area, Vector2.zero);
        fill.anchorMin = Vector2.zero;
        fill.anchorMax = Vector2.one;
        RectTransform handle = Rect("Handle", area, new Vector2(20f, 20f));
        // The area has no graphic of its own, so this box gives the pointer something to hit. As
        // first sibling it lies beneath the fill and the handle.
        Box("Hit", area, new Vector2(200f, 20f)).transform.SetAsFirstSibling();
        slider.fillRect = fill;
        slider.handleRect = handle;
        slider.minValue = 0f;
        slider.maxValue = 10f;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        Frame();

        Vector2 centre = ScreenCentre(area);
        Press(centre + new Vector2(50f, 0f));
        // The area is 200 wide, so 50 right of its centre is 150 / 200 = 0.75 of the range from 0
        // to 10.
        Assert.Equal(7.5f, slider.value, 3);
        MoveTo(centre + new Vector2(-100f, 0f));
        Release();
        Assert.Equal(0f, slider.value, 3);
        Assert.Equal(new[] { 7.5f, 0f }, values.Select(v => MathF.Round(v, 3)));

        slider.wholeNumbers = true;
        slider.value = 3.4f;
        Assert.Equal(3f, slider.value);
        // Whole numbers round 3.4 to 3, and both anchors follow the rounded value: 3 / 10 = 0.3.
        Assert.Equal(0.3f, fill.anchorMax.x, 3);
        Assert.Equal(0.3f, handle.anchorMin.x, 3);
    }

    [Fact]
    public void A_selectable_tints_its_graphic_for_the_pointer_and_shows_disabled_under_a_locked_fade_group()
    {
        Image img = Box("B", _canvas.transform, new Vector2(100f, 40f));
        Button b = img.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        var block = ColorBlock.defaultColorBlock;
        // With no fade the tint is complete at once, so the colour can be compared without waiting
        // for frames.
        block.fadeDuration = 0f;
        b.colors = block;
        Frame();
        Press(ScreenCentre(img.rectTransform));
        Assert.Equal(block.pressedColor, img.canvasRenderer.GetColor());
        Release();
        // The press also selected the button, so on release it takes the selected colour and not
        // the normal one.
        Assert.Equal(block.selectedColor, img.canvasRenderer.GetColor());

        // The group sits on the canvas and the button itself is left untouched, so the lock has to
        // reach it through its parents.
        Add<CanvasGroup>((RectTransform)_canvas.transform).interactable = false;
        Frame();
        Assert.Equal(block.disabledColor, img.canvasRenderer.GetColor());
        Assert.False(b.IsInteractable());
    }
}
