namespace Engine;

/// <summary>
/// Runs the immediate-mode GUI once a frame in the UI phase, after the canvases: reads the pointer (the first touch,
/// else the mouse) from the engine's input, calls the OnGUI method of every enabled, started behaviour in their
/// order (one call a frame, which both places and draws the controls and answers the pointer), then draws what
/// they drew over the frame. A button belongs to the pointer that pressed it until that pointer is released.
/// </summary>
internal static class GuiSystem
{
    private static readonly List<(Vector2 Offset, Rect Clip)> s_views = new();
    private static readonly List<GuiLayoutGroup> s_groups = new();
    private static readonly Dictionary<int, float> s_scrollContent = new();
    private static readonly List<GuiLayoutGroup> s_groupPool = new();
    private static int s_groupsUsed;
    private const int MaxPooledGroups = 256;
    private static int s_nextId;
    private static int s_hot = -1;
    private static bool s_down, s_up, s_held;
    private static bool s_running;

    static GuiSystem()
    {
        Runtime.AddFrameHook(FramePhase.UI, Frame, 100, keepOnReset: true);
        Runtime.Resetting += () =>
        {
            s_hot = -1;
            s_scrollContent.Clear();
            Draw.Clear();
        };
    }

    /// <summary>Makes sure the frame hook is in place (the first behaviour with an OnGUI method does this).</summary>
    public static void Touch()
    {
    }

    public static GuiDrawList Draw { get; } = new();

    /// <summary>The pointer in window pixels from the top left.</summary>
    public static Vector2 Pointer { get; private set; } = new(-1f, -1f);

    public static Rect Clip => s_views.Count > 0 ? s_views[^1].Clip : new Rect(0f, 0f, Screen.width, Screen.height);

    public static GuiLayoutGroup Group
    {
        get
        {
            if (s_groups.Count == 0) s_groups.Add(NewGroup(new Rect(0f, 0f, Screen.width, Screen.height), false));
            return s_groups[^1];
        }
    }

    public static Rect ToScreen(Rect r)
    {
        Vector2 o = s_views.Count > 0 ? s_views[^1].Offset : Vector2.zero;
        return new Rect(r.x + o.x, r.y + o.y, r.width, r.height);
    }

    public static void PushView(Vector2 offset, Rect clip)
    {
        Rect outer = Clip;
        float x0 = Math.Max(outer.xMin, clip.xMin), y0 = Math.Max(outer.yMin, clip.yMin);
        float x1 = Math.Min(outer.xMax, clip.xMax), y1 = Math.Min(outer.yMax, clip.yMax);
        s_views.Add((offset, new Rect(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0))));
    }

    public static void PopView()
    {
        if (s_views.Count > 0) s_views.RemoveAt(s_views.Count - 1);
    }

    /// <summary>An empty layout group for this frame (taken from the groups of earlier frames).</summary>
    public static GuiLayoutGroup NewGroup(Rect area, bool horizontal)
    {
        // Controls placed outside a frame's OnGUI calls never give their groups back: those are not kept.
        if (s_groupsUsed >= MaxPooledGroups) return new GuiLayoutGroup(area, horizontal);
        if (s_groupsUsed == s_groupPool.Count) s_groupPool.Add(new GuiLayoutGroup(area, horizontal));
        GuiLayoutGroup g = s_groupPool[s_groupsUsed++];
        g.Reset(area, horizontal);
        return g;
    }

    public static void PushGroup(GuiLayoutGroup g)
    {
        _ = Group;
        s_groups.Add(g);
    }

    public static GuiLayoutGroup PopGroup()
    {
        GuiLayoutGroup g = Group;
        if (s_groups.Count > 1) s_groups.RemoveAt(s_groups.Count - 1);
        return g;
    }

    public static int NextId() => s_nextId++;

    public static float ScrollContent(int id) => s_scrollContent.TryGetValue(id, out float h) ? h : 0f;

    public static void SetScrollContent(int id, float height) => s_scrollContent[id] = height;

    /// <summary>
    /// A pressable control at <paramref name="r"/> (screen): true when the pointer that pressed it is released on
    /// it this frame. <paramref name="hover"/>: the pointer is over it; <paramref name="held"/>: it is being pressed.
    /// </summary>
    public static bool Press(Rect r, out bool hover, out bool held)
    {
        int id = NextId();
        hover = r.Contains(Pointer) && Clip.Contains(Pointer);
        if (!GUI.enabled || !s_running)
        {
            held = false;
            return false;
        }
        if (s_down && hover) s_hot = id;
        held = s_hot == id && s_held;
        return s_up && s_hot == id && hover;
    }

    private static void ReadPointer()
    {
        float h = Screen.height;
        if (Input.touchCount > 0)
        {
            Touch t = Input.GetTouch(0);
            Pointer = new Vector2(t.position.x, h - t.position.y);
            s_down = t.phase == TouchPhase.Began;
            s_up = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            s_held = !s_up;
            return;
        }
        Vector3 m = Input.mousePosition;
        Pointer = new Vector2(m.x, h - m.y);
        s_down = Input.GetMouseButtonDown(0);
        s_up = Input.GetMouseButtonUp(0);
        s_held = Input.GetMouseButton(0);
    }

    private static void Frame()
    {
        Draw.Clear();
        ReadPointer();
        s_nextId = 0;
        s_groupsUsed = 0;
        s_running = true;
        IReadOnlyList<ScriptBehaviour> behaviours = Runtime.Behaviours;
        int count = behaviours.Count;
        for (int i = 0; i < count && i < behaviours.Count; i++)
        {
            ScriptBehaviour b = behaviours[i];
            if (b.IsDestroyed || !b._engineStarted || !b._engineEnabled || b._engineOnGUI == null) continue;
            s_views.Clear();
            s_groups.Clear();
            GUI.color = Color.white;
            GUI.enabled = true;
            try
            {
                b._engineOnGUI();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        s_running = false;
        s_views.Clear();
        s_groups.Clear();
        GUI.color = Color.white;
        GUI.enabled = true;
        if (s_up || !s_held) s_hot = -1;
        Draw.Draw();
    }
}
