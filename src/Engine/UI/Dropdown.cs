/*
 * Keeps a list of options and a chosen index, and mirrors the choice into optional caption
 * graphics. Clicks and submits go through Next to the value setter, and from there to Set, which
 * clamps, stores, refreshes the caption and then raises the event. Code that edits the option list
 * in place must call RefreshShownValue itself.
 */
namespace Engine;

/// <summary>
/// A choice among <see cref="options"/>: the chosen option's text shows in <see cref="captionText"/> (its image in
/// <see cref="captionImage"/>). A click or submit moves to the next option (there is no pop-up list);
/// <see cref="onValueChanged"/> fires with the new index.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>One option: a text and an image.</summary>
    [Serializable]
    public class OptionData
    {
        public string text = "";
        public Sprite? image;

        public OptionData()
        {
        }

        public OptionData(string text) => this.text = text;

        public OptionData(string text, Sprite? image)
        {
            this.text = text;
            this.image = image;
        }
    }

    /// <summary>The event raised with the new index.</summary>
    [Serializable]
    public class DropdownEvent : UIEvent<int>
    {
    }

    private List<OptionData> _options = new();
    private int _value;
    private DropdownEvent _onValueChanged = new();

    public Text? captionText;
    public Image? captionImage;

    public List<OptionData> options
    {
        get => _options;
        set
        {
            // Keeps the caller's list rather than a copy, and turns null into an empty list. The
            // index is left as it is and no event fires.
            _options = value ?? new List<OptionData>();
            RefreshShownValue();
        }
    }

    [SerializeProperty]
    public int value
    {
        get => _value;
        set => Set(value, true);
    }

    public DropdownEvent onValueChanged
    {
        get => _onValueChanged;
        // Null is replaced by an empty event, so Set can invoke it without a check.
        set => _onValueChanged = value ?? new DropdownEvent();
    }

    public void SetValueWithoutNotify(int input) => Set(input, false);

    private void Set(int input, bool sendCallback)
    {
        // With three options, 7 becomes 2 and -1 becomes 0; an empty list gives 0.
        int v = _options.Count == 0 ? 0 : Math.Clamp(input, 0, _options.Count - 1);
        // An unchanged index ends here, with neither a caption refresh nor an event.
        if (v == _value) return;
        // Stored before the event is raised, so listeners that read value see the new index.
        _value = v;
        RefreshShownValue();
        if (sendCallback) _onValueChanged.Invoke(_value);
    }

    public void AddOptions(List<OptionData> list)
    {
        if (list != null) _options.AddRange(list);
        RefreshShownValue();
    }

    public void AddOptions(List<string> list)
    {
        if (list != null) _options.AddRange(list.Select(s => new OptionData(s)));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        _options.Clear();
        // Written to the field directly, so clearing raises no event.
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // An index outside the list, as after assigning a shorter one, yields null, which blanks
        // the text and hides the image.
        OptionData? o = _value >= 0 && _value < _options.Count ? _options[_value] : null;
        if (captionText is not null && Object.IsAlive(captionText)) captionText.text = o?.text ?? "";
        if (captionImage is not null && Object.IsAlive(captionImage))
        {
            captionImage.sprite = o?.image;
            // Disabled without a sprite, so that no plain box is drawn in its place.
            captionImage.enabled = o?.image is not null;
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) Next();
    }

    public virtual void OnSubmit(BaseEventData eventData) => Next();

    private void Next()
    {
        // The empty check also keeps the modulo below from dividing by zero.
        if (!IsActive() || !IsInteractable() || _options.Count == 0) return;
        // Wraps at the end: with three options, index 2 goes to (2 + 1) % 3 = 0.
        value = (_value + 1) % _options.Count;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The caption references are plain fields that trigger nothing when assigned, so enabling
        // brings them up to date.
        RefreshShownValue();
    }
}
