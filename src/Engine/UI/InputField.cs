/*
 * Keeps an editable string, with a caret and a selection anchor as indexes into it, and mirrors it
 * into a text component. Selection events turn focus on and off; while focused, each update event
 * applies the frame's keys and typed characters through the append and delete helpers. Edits and
 * assignments alike end in Show, which refreshes the text, the placeholder and the caret, and the
 * change event is raised after that. The caret is a thin image made on first focus under the text
 * component, placed from the text generator's character positions and blinked in LateUpdate.
 */
namespace Engine;

/// <summary>
/// A text entry. Setting <see cref="text"/> (cut to <see cref="characterLimit"/> when that is above 0) raises
/// <see cref="onValueChanged"/> when the text changes and shows it in <see cref="textComponent"/> (as
/// asterisks for a password); the <see cref="placeholder"/> shows while the text is empty.
/// <para>
/// A press selects the field and focuses it; while focused it takes the frame's typed characters
/// (<see cref="Input.inputString"/>): each passes the content type's check and then <see cref="onValidateInput"/>
/// (a result of '\0' drops it) and goes in at the caret, replacing a selection; backspace and delete remove,
/// the arrow keys, home and end move the caret. Return ends a single-line edit: the field loses focus and
/// <see cref="onEndEdit"/> fires with the text (as it does whenever focus is lost). A caret blinks at the
/// insertion point.
/// </para>
/// </summary>
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    /// <summary>What the field accepts.</summary>
    public enum ContentType
    {
        /// <summary>
        /// Standard, Autocorrected, Password and Custom get no built-in character check;
        /// onValidateInput still applies to them.
        /// </summary>
        Standard = 0,
        Autocorrected = 1,
        IntegerNumber = 2,
        DecimalNumber = 3,
        Alphanumeric = 4,
        Name = 5,
        EmailAddress = 6,
        Password = 7,
        /// <summary>
        /// Takes digits like IntegerNumber but refuses the leading minus sign.
        /// </summary>
        Pin = 8,
        Custom = 9,
    }

    public enum LineType
    {
        SingleLine = 0,
        /// <summary>
        /// Return ends the edit here just as in SingleLine; only MultiLineNewline lets return reach
        /// the text.
        /// </summary>
        MultiLineSubmit = 1,
        MultiLineNewline = 2,
    }

    public enum CharacterValidation
    {
        None = 0,
        Integer = 1,
        Decimal = 2,
        Alphanumeric = 3,
        Name = 4,
        EmailAddress = 5,
    }

    /// <summary>Checks a typed character: the character to insert, or '\0' to drop it.</summary>
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    /// <summary>The event raised with the new text.</summary>
    [Serializable]
    public class OnChangeEvent : UIEvent<string>
    {
    }

    /// <summary>The event raised with the text when editing ends.</summary>
    [Serializable]
    public class SubmitEvent : UIEvent<string>
    {
    }

    /// <summary>
    /// Seconds for one full blink; the caret shows for the first half, 0.425 s, and hides for the
    /// second.
    /// </summary>
    private const float CaretBlinkRate = 0.85f;

    private string _text = "";
    private int _characterLimit;
    private ContentType _contentType;
    private OnChangeEvent _onValueChanged = new();
    private SubmitEvent _onEndEdit = new();
    private bool _focused;
    /// <summary>
    /// Insertion index between characters, from 0 to the text's length inclusive. Code that
    /// shortens the text must bring it and the anchor back into that range.
    /// </summary>
    private int _caret;
    /// <summary>
    /// The other end of the selection; equal to _caret when nothing is selected.
    /// </summary>
    private int _anchor;
    /// <summary>
    /// Unscaled time at which the current blink began. Resetting it makes the caret visible at
    /// once, so it does not vanish while typing or moving.
    /// </summary>
    private float _blinkStart;
    private Image? _caretImage;

    /// <summary>Where the text is shown.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    /// <summary>
    /// Refuses focus and typed edits; assigning text from code still works.
    /// </summary>
    public bool readOnly;

    [SerializeProperty]
    public LineType lineType { get; set; } = LineType.SingleLine;

    [SerializeProperty]
    public char asteriskChar { get; set; } = '*';

    [SerializeProperty]
    public Color caretColor { get; set; } = new(0.196f, 0.196f, 0.196f, 1f);

    [SerializeProperty]
    public int caretWidth { get; set; } = 2;

    /// <summary>
    /// Runs after the content type's check and only for characters that passed it, so it can
    /// replace or drop a character but not bring back a refused one.
    /// </summary>
    public OnValidateInput? onValidateInput { get; set; }

    [SerializeProperty]
    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    /// <summary>The longest text accepted; 0 for no limit.</summary>
    [SerializeProperty]
    public int characterLimit
    {
        get => _characterLimit;
        set
        {
            // A negative limit becomes 0, which means no limit.
            _characterLimit = System.Math.Max(0, value);
            // Passing the current text back in lets SetText do the cut, pull in the caret and
            // raise the change event.
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, notify: true);
        }
    }

    [SerializeProperty]
    public ContentType contentType
    {
        get => _contentType;
        set
        {
            // The text already held is not checked against the new type; it is only shown again,
            // since Password changes how it looks.
            _contentType = value;
            Show();
        }
    }

    /// <summary>The check that follows from the content type.</summary>
    public CharacterValidation characterValidation => _contentType switch
    {
        ContentType.IntegerNumber or ContentType.Pin => CharacterValidation.Integer,
        ContentType.DecimalNumber => CharacterValidation.Decimal,
        ContentType.Alphanumeric => CharacterValidation.Alphanumeric,
        ContentType.Name => CharacterValidation.Name,
        ContentType.EmailAddress => CharacterValidation.EmailAddress,
        _ => CharacterValidation.None,
    };

    public bool multiLine => lineType != LineType.SingleLine;

    public OnChangeEvent onValueChanged
    {
        get => _onValueChanged;
        // Null becomes an empty event, so Invoke needs no null test. Listeners on the replaced
        // event are no longer called.
        set => _onValueChanged = value ?? new OnChangeEvent();
    }

    public SubmitEvent onEndEdit
    {
        get => _onEndEdit;
        set => _onEndEdit = value ?? new SubmitEvent();
    }

    public bool isFocused => _focused;

    public int caretPosition
    {
        get => _caret;
        set
        {
            // Moving both ends together drops any selection.
            _caret = _anchor = System.Math.Clamp(value, 0, _text.Length);
            UpdateCaret();
        }
    }

    /// <summary>
    /// Moves one end only, which is how code makes a selection: in "hello", anchor 1 and focus 4
    /// select "ell", and backspace then leaves "ho".
    /// </summary>
    public int selectionAnchorPosition { get => _anchor; set => _anchor = System.Math.Clamp(value, 0, _text.Length); }

    public int selectionFocusPosition { get => _caret; set => _caret = System.Math.Clamp(value, 0, _text.Length); }

    /// <summary>Sets the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Ends editing: raises <see cref="onEndEdit"/> with the text.</summary>
    public void EndEdit() => _onEndEdit.Invoke(_text);

    /// <summary>Focuses the field: typed text goes in from the next frame, the caret at the end.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable() || readOnly) return;
        // Selecting the object can come back into this method through OnSelect. The focus test
        // that follows stops the outer call from setting up the focus a second time.
        if (!ReferenceEquals(EventSystem.current.currentSelectedGameObject, gameObject)) EventSystem.current.SetSelectedGameObject(gameObject);
        if (_focused) return;
        _focused = true;
        _caret = _anchor = _text.Length;
        _blinkStart = Time.unscaledTime;
        UpdateCaret();
    }

    /// <summary>Ends the focus: <see cref="onEndEdit"/> fires with the text.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        // Cleared before onEndEdit is raised, so a listener that deselects or deactivates the
        // field does not raise the event again.
        _focused = false;
        UpdateCaret();
        EndEdit();
    }

    /// <summary>
    /// Covers a field that is still selected but lost its focus through DeactivateInputField, where
    /// no new OnSelect would come.
    /// </summary>
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ActivateInputField();
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnSubmit(BaseEventData eventData)
    {
        if (!IsActive() || !IsInteractable() || _focused) return;
        ActivateInputField();
    }

    /// <summary>Takes the frame's typed characters and editing keys while focused.</summary>
    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!_focused) return;
        bool changed = false;
        // Caret keys are handled before the typed characters, so characters of the same frame go
        // in at the moved caret.
        if (Input.GetKeyDown(KeyCode.LeftArrow)) MoveCaret(-1);
        if (Input.GetKeyDown(KeyCode.RightArrow)) MoveCaret(1);
        if (Input.GetKeyDown(KeyCode.Home)) caretPosition = 0;
        if (Input.GetKeyDown(KeyCode.End)) caretPosition = _text.Length;
        if (Input.GetKeyDown(KeyCode.Delete)) changed |= DeleteForward();
        // Changes are gathered in one flag, so a frame with several typed characters raises
        // onValueChanged once, with the final text.
        foreach (char c in Input.inputString)
        {
            if (c == '\b')
            {
                changed |= DeleteBackward();
                continue;
            }
            if (c == '\n' || c == '\r')
            {
                if (lineType != LineType.MultiLineNewline)
                {
                    // Raised before the focus ends so that listeners get the last change ahead of
                    // onEndEdit. Characters after the return in this frame are dropped.
                    if (changed) _onValueChanged.Invoke(_text);
                    changed = false;
                    EventSystem.current.SetSelectedGameObject(null, eventData);
                    // Does nothing if the deselection above already ended the focus through
                    // OnDeselect.
                    DeactivateInputField();
                    eventData.Use();
                    return;
                }
            }
            else if (char.IsControl(c) && c != '\t')
            {
                continue;
            }
            changed |= Append(c);
        }
        if (changed) _onValueChanged.Invoke(_text);
        eventData.Use();
    }

    private void MoveCaret(int by)
    {
        // Steps from the caret end and collapses the selection: anchor 1 and caret 4 with a step
        // of -1 give 3 for both.
        _caret = _anchor = System.Math.Clamp(_caret + by, 0, _text.Length);
        _blinkStart = Time.unscaledTime;
        UpdateCaret();
    }

    private bool DeleteSelection()
    {
        if (_caret == _anchor) return false;
        // The anchor may lie on either side of the caret, so the ends are put in order first.
        int start = System.Math.Min(_caret, _anchor), end = System.Math.Max(_caret, _anchor);
        SetTextQuiet(_text.Remove(start, end - start));
        _caret = _anchor = start;
        return true;
    }

    private bool DeleteBackward()
    {
        if (readOnly) return false;
        if (DeleteSelection()) return true;
        if (_caret == 0) return false;
        SetTextQuiet(_text.Remove(_caret - 1, 1));
        _caret = _anchor = _caret - 1;
        UpdateCaret();
        return true;
    }

    private bool DeleteForward()
    {
        if (readOnly) return false;
        if (DeleteSelection()) return true;
        if (_caret >= _text.Length) return false;
        // The caret index stays as it is, because the following text moves up to it.
        SetTextQuiet(_text.Remove(_caret, 1));
        UpdateCaret();
        return true;
    }

    private bool Append(char c)
    {
        if (readOnly) return false;
        // Returns whether the text changed, which feeds the caller's flag. The built-in check runs
        // first, then the custom one.
        char accepted = Validate(_text, _caret, c);
        if (onValidateInput != null)
        {
            try
            {
                accepted = accepted == '\0' ? '\0' : onValidateInput(_text, _caret, accepted);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                // A listener that throws costs only this character; the rest of the frame's input
                // is still handled.
                accepted = '\0';
            }
        }
        if (accepted == '\0') return false;
        bool removed = DeleteSelection();
        // Tested after the selection is gone, so typing over a selection works in a full field. If
        // there is still no room, a removed selection counts as a change.
        if (_characterLimit > 0 && _text.Length >= _characterLimit) return removed;
        SetTextQuiet(_text.Insert(_caret, accepted.ToString()));
        _caret = _anchor = _caret + 1;
        _blinkStart = Time.unscaledTime;
        UpdateCaret();
        return true;
    }

    /// <summary>The content type's check of one typed character ('\0' refuses it).</summary>
    protected char Validate(string text, int pos, char ch)
    {
        switch (characterValidation)
        {
            case CharacterValidation.Integer:
                if (char.IsDigit(ch)) return ch;
                // A minus is taken only at index 0 and only when the text does not already start
                // with one.
                return ch == '-' && pos == 0 && !text.StartsWith('-') && _contentType != ContentType.Pin ? ch : '\0';
            case CharacterValidation.Decimal:
                if (char.IsDigit(ch)) return ch;
                if (ch == '-' && pos == 0 && !text.StartsWith('-')) return ch;
                // A comma is stored as a point, and only one point is allowed: typing "1,5" gives
                // "1.5".
                return (ch == '.' || ch == ',') && !text.Contains('.') ? '.' : '\0';
            case CharacterValidation.Alphanumeric:
                return char.IsLetterOrDigit(ch) ? ch : '\0';
            case CharacterValidation.Name:
                // Capitalises the first letter and each letter after a space, and lowers the
                // others: "mARY ann" becomes "Mary Ann".
                if (char.IsLetter(ch)) return pos == 0 || (pos > 0 && text[pos - 1] == ' ') ? char.ToUpperInvariant(ch) : char.ToLowerInvariant(ch);
                // A space or apostrophe may neither come first nor follow a space.
                return (ch == ' ' || ch == '\'') && pos > 0 && text[pos - 1] != ' ' ? ch : '\0';
            case CharacterValidation.EmailAddress:
                if (char.IsLetterOrDigit(ch) && ch < 128) return ch;
                if (ch == '@' && !text.Contains('@')) return ch;
                // A second '@' ends up here and is refused, as the list does not hold it.
                return "!#$%&'*+-/=?^_`{|}~.".IndexOf(ch) >= 0 ? ch : '\0';
            default:
                return ch;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        // Clears the flag directly instead of calling DeactivateInputField, so this step hides the
        // caret without raising onEndEdit.
        _focused = false;
        UpdateCaret();
        base.OnDisable();
    }

    /// <summary>
    /// Used by the typing helpers: it raises no event and leaves the caret and anchor alone, so
    /// callers set those themselves.
    /// </summary>
    private void SetTextQuiet(string value)
    {
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value.Substring(0, _characterLimit);
        _text = value;
        Show();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value.Substring(0, _characterLimit);
        // Compared after the cut: with limit 3 and text "abc", assigning "abcdef" changes nothing
        // and raises nothing. It also ends the recursion when a listener assigns the same text
        // again.
        if (_text == value) return;
        _text = value;
        _caret = System.Math.Min(_caret, _text.Length);
        _anchor = System.Math.Min(_anchor, _text.Length);
        Show();
        if (notify) _onValueChanged.Invoke(_text);
    }

    private void Show()
    {
        if (textComponent is not null && !textComponent.IsDestroyed)
            textComponent.text = _contentType == ContentType.Password ? new string(asteriskChar, _text.Length) : _text;
        if (placeholder is not null && !placeholder.IsDestroyed)
            placeholder.enabled = _text.Length == 0;
        UpdateCaret();
    }

    /// <summary>Shows the caret (while focused and in the visible half of its blink) at the insertion point.</summary>
    private void UpdateCaret()
    {
        if (textComponent is null || !Object.IsAlive(textComponent)) return;
        if (!_focused)
        {
            if (_caretImage is not null && Object.IsAlive(_caretImage)) _caretImage.gameObject.SetActive(false);
            return;
        }
        // Made on first focus, and again if it was destroyed.
        if (_caretImage is null || !Object.IsAlive(_caretImage))
        {
            var go = new GameObject("Caret", typeof(RectTransform)) { layer = gameObject.layer, hideFlags = HideFlags.DontSave };
            go.transform.SetParent(textComponent.transform, false);
            _caretImage = go.AddComponent<Image>();
            // Keeps the caret from taking pointer hits meant for the field.
            _caretImage.raycastTarget = false;
        }
        _caretImage.gameObject.SetActive(true);
        _caretImage.color = caretColor;
        RectTransform rt = _caretImage.rectTransform;
        RectTransform textRect = textComponent.rectTransform;
        // Anchoring at the text's pivot makes the anchored position equal to a point in the text
        // rectangle's local space, which is what CaretLocalPosition returns.
        rt.anchorMin = rt.anchorMax = textRect.pivot;
        rt.pivot = new Vector2(0f, 0.5f);
        float height = textComponent.fontSize;
        rt.sizeDelta = new Vector2(caretWidth, height);
        rt.anchoredPosition = CaretLocalPosition(textRect);
    }

    private Vector2 CaretLocalPosition(RectTransform textRect)
    {
        Text t = textComponent!;
        Rect r = textRect.rect;
        float ppu = t.pixelsPerUnit;
        TextGenerator gen = t.cachedTextGenerator;
        // Laid out from the shown text, asterisks included, which has one character per character
        // of _text, so _caret can index the result.
        gen.Populate(t.text, t.GetGenerationSettings(r.size));
        float y = r.center.y;
        float x = r.xMin;
        IList<UICharInfo> chars = gen.characters;
        if (chars.Count > 0)
        {
            int i = System.Math.Min(_caret, chars.Count);
            UICharInfo c = i < chars.Count ? chars[i] : chars[chars.Count - 1];
            // Generator positions are divided by the pixels per unit to get local units. Past the
            // last character, the caret takes that character's right edge.
            x = (i < chars.Count ? c.cursorPos.x : c.cursorPos.x + c.charWidth) / ppu;
            float ascent = t.ActiveFont is { } f ? f.Ascent(System.Math.Max(1, (int)MathF.Round(t.fontSize * ppu))) / ppu : t.fontSize * 0.8f;
            // The caret's pivot is at half its height, so this puts its top one ascent above the
            // character's cursorPos.y.
            y = c.cursorPos.y / ppu + ascent - t.fontSize * 0.5f;
        }
        else
        {
            // With no characters to measure, the column of the alignment decides: 0 left, 1
            // centre, 2 right. A value of 4 gives 4 % 3 = 1, the centre.
            int col = (int)t.alignment % 3;
            x = col == 0 ? r.xMin : col == 1 ? r.center.x : r.xMax;
        }
        return new Vector2(x, y);
    }

    /// <summary>Blinks the caret.</summary>
    private void LateUpdate()
    {
        if (!_focused || _caretImage is null || !Object.IsAlive(_caretImage)) return;
        // At 0.5 s the remainder is above 0.425 and the caret is hidden; at 1 s it is 0.15 and the
        // caret shows. Unscaled time keeps it blinking while the game's time is stopped.
        bool on = ((Time.unscaledTime - _blinkStart) % CaretBlinkRate) < CaretBlinkRate / 2f;
        if (_caretImage.enabled != on) _caretImage.enabled = on;
    }
}
