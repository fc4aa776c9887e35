namespace Engine;

/// <summary>
/// Immediate-mode controls for behaviours' <c>OnGUI</c> methods, in window pixels from the top left corner: a
/// <see cref="Label"/>, a <see cref="Box"/>, a <see cref="Button"/> (true in the frame the pointer is released on
/// it after being pressed on it), a <see cref="Toggle"/> and scroll views (the mouse wheel moves them). The engine
/// calls every enabled behaviour's OnGUI once a frame after the UI toolkit's canvases are drawn, and draws the
/// controls over everything; the pointer is the first touch, or else the mouse. <see cref="GUILayout"/> places the
/// same controls one after another in areas and groups.
/// </summary>
public static class GUI
{
    internal const int FontSize = 18;
    internal const float LineHeight = 32f;
    internal const float Padding = 8f;
    internal const float Spacing = 4f;

    private static readonly Color s_back = new(0.16f, 0.17f, 0.2f, 0.92f);
    private static readonly Color s_hover = new(0.26f, 0.29f, 0.36f, 0.95f);
    private static readonly Color s_pressed = new(0.36f, 0.46f, 0.62f, 1f);
    private static readonly Color s_edge = new(0.55f, 0.6f, 0.7f, 1f);
    private static readonly Color s_check = new(0.45f, 0.8f, 0.5f, 1f);

    /// <summary>The tint of everything drawn after it is set (reset to white every frame).</summary>
    public static Color color { get; set; } = Color.white;

    /// <summary>False: the controls drawn after it are greyed and take no pointer (reset every frame).</summary>
    public static bool enabled { get; set; } = true;

    public static void Label(Rect position, string? text) =>
        GuiSystem.Draw.Text(GuiSystem.ToScreen(position), GuiSystem.Clip, text ?? "", Tint(Color.white), FontSize, TextAnchor.MiddleLeft);

    public static void Box(Rect position, string? text)
    {
        Rect r = GuiSystem.ToScreen(position);
        GuiSystem.Draw.Rect(r, GuiSystem.Clip, Tint(s_back));
        GuiSystem.Draw.Frame(r, GuiSystem.Clip, Tint(s_edge));
        GuiSystem.Draw.Text(new Rect(r.x, r.y, r.width, LineHeight), GuiSystem.Clip, text ?? "", Tint(Color.white), FontSize, TextAnchor.MiddleCenter);
    }

    public static bool Button(Rect position, string? text)
    {
        Rect r = GuiSystem.ToScreen(position);
        bool clicked = GuiSystem.Press(r, out bool hover, out bool held);
        GuiSystem.Draw.Rect(r, GuiSystem.Clip, Tint(held ? s_pressed : hover ? s_hover : s_back));
        GuiSystem.Draw.Frame(r, GuiSystem.Clip, Tint(s_edge));
        GuiSystem.Draw.Text(r, GuiSystem.Clip, text ?? "", Tint(Color.white), FontSize, TextAnchor.MiddleCenter);
        return clicked;
    }

    /// <summary>A box to tick and its label; the value after this frame's pointer.</summary>
    public static bool Toggle(Rect position, bool value, string? text)
    {
        Rect r = GuiSystem.ToScreen(position);
        if (GuiSystem.Press(r, out bool hover, out _)) value = !value;
        float side = Math.Min(r.height - 8f, 20f);
        var box = new Rect(r.x + 4f, r.y + (r.height - side) / 2f, side, side);
        GuiSystem.Draw.Rect(box, GuiSystem.Clip, Tint(hover ? s_hover : s_back));
        GuiSystem.Draw.Frame(box, GuiSystem.Clip, Tint(s_edge));
        if (value) GuiSystem.Draw.Rect(new Rect(box.x + 4f, box.y + 4f, side - 8f, side - 8f), GuiSystem.Clip, Tint(s_check));
        GuiSystem.Draw.Text(new Rect(box.xMax + 6f, r.y, Math.Max(0f, r.xMax - box.xMax - 6f), r.height), GuiSystem.Clip, text ?? "",
            Tint(Color.white), FontSize, TextAnchor.MiddleLeft);
        return value;
    }

    /// <summary>
    /// Starts a scroll view: <paramref name="position"/> on screen shows the part of <paramref name="viewRect"/> at
    /// <paramref name="scrollPosition"/>; the controls until <see cref="EndScrollView"/> are placed in viewRect's
    /// coordinates and clipped to the view. The new scroll position (the wheel over the view moves it, kept within
    /// the content).
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        Rect r = GuiSystem.ToScreen(position);
        float maxX = Math.Max(0f, viewRect.width - position.width), maxY = Math.Max(0f, viewRect.height - position.height);
        if (r.Contains(GuiSystem.Pointer) && GuiSystem.Clip.Contains(GuiSystem.Pointer))
            scrollPosition.y -= Input.mouseScrollDelta.y * LineHeight;
        scrollPosition = new Vector2(Math.Clamp(scrollPosition.x, 0f, maxX), Math.Clamp(scrollPosition.y, 0f, maxY));
        GuiSystem.Draw.Frame(r, GuiSystem.Clip, Tint(s_edge));
        GuiSystem.PushView(new Vector2(r.x - viewRect.x - scrollPosition.x, r.y - viewRect.y - scrollPosition.y), r);
        return scrollPosition;
    }

    public static void EndScrollView() => GuiSystem.PopView();

    private static Color Tint(Color c)
    {
        Color t = c * color;
        if (!enabled) t.a *= 0.45f;
        return t;
    }
}
