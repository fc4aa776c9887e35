namespace Engine;

/// <summary>Shows a string field as a text area in editors; the runtime ignores it.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TextAreaAttribute : Attribute
{
    public TextAreaAttribute()
    {
        minLines = 3;
        maxLines = 3;
    }

    public TextAreaAttribute(int minLines, int maxLines)
    {
        this.minLines = minLines;
        this.maxLines = maxLines;
    }

    public int minLines { get; }
    public int maxLines { get; }
}
