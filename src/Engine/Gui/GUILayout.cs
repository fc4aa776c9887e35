namespace Engine;

/// <summary>
/// The controls of <see cref="GUI"/> placed one after another: down the window from its top left, or inside an
/// area (<see cref="BeginArea"/>), a vertical or horizontal group, or a scroll view, each control as wide as its
/// group (down) or its text (across) and one line high unless <see cref="Width"/> or <see cref="Height"/> say
/// otherwise. A layout scroll view scrolls over what it held the frame before.
/// </summary>
public static class GUILayout
{
    public static GUILayoutOption Width(float width) => new(true, width);

    public static GUILayoutOption Height(float height) => new(false, height);

    public static void Label(string? text, params GUILayoutOption[] options) => GUI.Label(Next(text, options), text);

    public static void Box(string? text, params GUILayoutOption[] options) => GUI.Box(Next(text, options), text);

    public static bool Button(string? text, params GUILayoutOption[] options) => GUI.Button(Next(text, options), text);

    public static bool Toggle(bool value, string? text, params GUILayoutOption[] options) =>
        GUI.Toggle(Next(text, options, extra: GUI.LineHeight), value, text);

    public static void Space(float pixels)
    {
        GuiLayoutGroup g = GuiSystem.Group;
        if (g.Horizontal) g.Cursor.x += pixels;
        else g.Cursor.y += pixels;
    }

    /// <summary>Lays out the controls until <see cref="EndArea"/> down the rectangle <paramref name="screenRect"/>.</summary>
    public static void BeginArea(Rect screenRect) => GuiSystem.PushGroup(GuiSystem.NewGroup(screenRect, false));

    public static void EndArea() => GuiSystem.PopGroup();

    public static void BeginVertical(params GUILayoutOption[] options) => Begin(false, options);

    public static void EndVertical() => End();

    public static void BeginHorizontal(params GUILayoutOption[] options) => Begin(true, options);

    public static void EndHorizontal() => End();

    /// <summary>A scroll view over the rest of the group (or the given size) whose content is laid out down it.</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GUILayoutOption[] options)
    {
        GuiLayoutGroup parent = GuiSystem.Group;
        (float? w, float? h) = GUILayoutOption.Read(options);
        Rect rest = parent.Rest;
        Rect view = parent.Next(w ?? (parent.Horizontal ? rest.width : null), h ?? rest.height, rest.width);
        int id = GuiSystem.NextId();
        float content = GuiSystem.ScrollContent(id);
        Vector2 scroll = GUI.BeginScrollView(view, scrollPosition, new Rect(0f, 0f, view.width, Math.Max(view.height, content)));
        GuiLayoutGroup inner = GuiSystem.NewGroup(new Rect(0f, 0f, view.width, float.MaxValue / 4f), false);
        inner.ScrollId = id;
        GuiSystem.PushGroup(inner);
        return scroll;
    }

    public static void EndScrollView()
    {
        GuiLayoutGroup inner = GuiSystem.PopGroup();
        if (inner.ScrollId >= 0) GuiSystem.SetScrollContent(inner.ScrollId, inner.Extent);
        GUI.EndScrollView();
    }

    private static void Begin(bool horizontal, GUILayoutOption[] options)
    {
        GuiLayoutGroup parent = GuiSystem.Group;
        (float? w, float? h) = GUILayoutOption.Read(options);
        Rect rest = parent.Rest;
        var area = new Rect(rest.x, rest.y, w ?? rest.width, h ?? rest.height);
        GuiSystem.PushGroup(GuiSystem.NewGroup(area, horizontal));
    }

    private static void End()
    {
        GuiLayoutGroup done = GuiSystem.PopGroup();
        GuiLayoutGroup parent = GuiSystem.Group;
        // A finished group takes the room its content used, as one control of its parent.
        float width = done.Horizontal ? Math.Max(0f, done.Extent - GUI.Spacing) : done.Across;
        float height = done.Horizontal ? done.Across : Math.Max(0f, done.Extent - GUI.Spacing);
        parent.Next(parent.Horizontal ? width : null, height, width);
    }

    private static Rect Next(string? text, GUILayoutOption[] options, float extra = 0f)
    {
        (float? w, float? h) = GUILayoutOption.Read(options);
        float natural = GuiSystem.Draw.TextWidth(text ?? "", GUI.FontSize) + 2f * GUI.Padding + extra;
        return GuiSystem.Group.Next(w, h ?? GUI.LineHeight, natural);
    }
}
