namespace Engine;

/// <summary>
/// A one-line text entry. Setting <see cref="text"/> (cut to <see cref="characterLimit"/> when that is above 0)
/// raises <see cref="onValueChanged"/> when the text changes and shows it in <see cref="textComponent"/> (as
/// asterisks for a password). <see cref="EndEdit"/> raises <see cref="onEndEdit"/>; the keyboard input comes with
/// the UI toolkit.
/// </summary>
public class InputField : Selectable
{
    /// <summary>What the field accepts.</summary>
    public enum ContentType
    {
        Standard = 0,
        Autocorrected = 1,
        IntegerNumber = 2,
        DecimalNumber = 3,
        Alphanumeric = 4,
        Name = 5,
        EmailAddress = 6,
        Password = 7,
        Pin = 8,
        Custom = 9,
    }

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

    private string _text = "";
    private int _characterLimit;
    private ContentType _contentType;
    private OnChangeEvent _onValueChanged = new();
    private SubmitEvent _onEndEdit = new();

    /// <summary>Where the text is shown.</summary>
    public Text? textComponent;

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? placeholder;

    public bool readOnly;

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
            _characterLimit = System.Math.Max(0, value);
            if (_characterLimit > 0 && _text.Length > _characterLimit) SetText(_text, notify: true);
        }
    }

    [SerializeProperty]
    public ContentType contentType
    {
        get => _contentType;
        set
        {
            _contentType = value;
            Show();
        }
    }

    public OnChangeEvent onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new OnChangeEvent();
    }

    public SubmitEvent onEndEdit
    {
        get => _onEndEdit;
        set => _onEndEdit = value ?? new SubmitEvent();
    }

    /// <summary>Sets the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>Ends editing: raises <see cref="onEndEdit"/> with the text.</summary>
    public void EndEdit() => _onEndEdit.Invoke(_text);

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (_characterLimit > 0 && value.Length > _characterLimit) value = value.Substring(0, _characterLimit);
        if (_text == value) return;
        _text = value;
        Show();
        if (notify) _onValueChanged.Invoke(_text);
    }

    private void Show()
    {
        if (textComponent is not null && !textComponent.IsDestroyed)
            textComponent.text = _contentType == ContentType.Password ? new string('*', _text.Length) : _text;
        if (placeholder is not null && !placeholder.IsDestroyed)
            placeholder.enabled = _text.Length == 0;
    }
}
