/*
 * Carries one fixed size, tagged by axis, from GUILayout's factories to Read, which folds a
 * control's options into one width and height.
 */
namespace Engine;

/// <summary>A fixed width or height for one layout control (<see cref="GUILayout.Width"/>, <see cref="GUILayout.Height"/>).</summary>
public sealed class GUILayoutOption
{
    internal GUILayoutOption(bool width, float value)
    {
        IsWidth = width;
        Value = value;
    }

    internal bool IsWidth { get; }
    internal float Value { get; }

    /// <summary>
    /// A later option overwrites an earlier one: widths 50 then 80 give (80, null), where null
    /// leaves that side to the caller's default.
    /// </summary>
    internal static (float? Width, float? Height) Read(GUILayoutOption[]? options)
    {
        float? w = null, h = null;
        if (options == null) return (w, h);
        foreach (GUILayoutOption o in options)
        {
            if (o == null) continue;
            if (o.IsWidth) w = o.Value;
            else h = o.Value;
        }
        return (w, h);
    }
}
