using Engine;

namespace Client;

/// <summary>
/// The record of a counting tween on a UI text: the value the tween moves, the text, the number last shown and the
/// format ("{0}" stands for the number). The text shows the smallest whole number not below the value; a new number
/// is written only when it changes. The format is tried once when the record is made, so a bad one never reaches
/// the tween's update.
/// </summary>
public sealed class LuaCountingText
{
    private readonly Text _text;
    private readonly string _format;
    private int _shown;

    public LuaCountingText(Text text, float from, string format)
    {
        _text = text;
        _format = format;
        Value = from;
        _shown = (int)MathF.Ceiling(from);
        _text.text = string.Format(_format, _shown);
    }

    /// <summary>The value the tween reads and writes.</summary>
    public float Value { get; set; }

    public Tweener? Tween { get; set; }

    /// <summary>Whether <paramref name="format"/> formats one number; the failure text otherwise.</summary>
    public static string? CheckFormat(string format)
    {
        try
        {
            _ = string.Format(format, 0);
            return null;
        }
        catch (FormatException e)
        {
            return "DONumber: bad format \"" + format + "\": " + e.Message;
        }
    }

    /// <summary>Called on every update of the tween: ends the tween once the text is gone, else shows a changed number.</summary>
    public void Update()
    {
        if (_text == null)
        {
            Tween?.Kill();
            return;
        }
        int n = (int)MathF.Ceiling(Value);
        if (n == _shown)
            return;
        _shown = n;
        try
        {
            _text.text = string.Format(_format, n);
        }
        catch (FormatException e)
        {
            XLog.LogError(e.Message);
            Tween?.Kill();
        }
    }
}
