namespace Engine;

/// <summary>
/// The devices as the game sees them in the current frame: mouse, keys, typed text and touches. Positions are in
/// pixels with the origin at the bottom left of the screen (the window's own mouse origin is its top left; the
/// feed turns it over).
/// <para>
/// The player calls <see cref="FeedFromWindow"/> once per frame before <see cref="Runtime.Step"/>; tests call
/// the Inject members instead. Both write a pending state that the next frame takes over at its very start, so
/// that "down" and "up" hold for exactly one frame. On the desktop the mouse is touch 0 while its left button is
/// held (and in the frame it is let go, as an ended touch); injected fingers replace it while any are down.
/// </para>
/// <para>
/// The axes "Mouse X" and "Mouse Y" are the pointer's movement of this frame in pixels times 0.1; "Mouse
/// ScrollWheel" the wheel's vertical movement times 0.1; "Horizontal" and "Vertical" -1, 0 or 1 from the arrow
/// keys and A/D, W/S.
/// </para>
/// </summary>
public static class Input
{
    /// <summary>Pixels of pointer movement per unit of the "Mouse X" and "Mouse Y" axes.</summary>
    public const float MouseAxisScale = 0.1f;

    private static readonly InputSnapshot s_pending = new();
    private static readonly InputSnapshot s_current = new();
    private static readonly InputSnapshot s_previous = new();
    private static readonly List<Touch> s_touches = new();
    private static readonly Dictionary<int, Vector2> s_touchStart = new();
    private static string s_inputString = "";
    private static Vector2 s_mouseDelta;
    private static bool s_hooked;
    private static bool s_injectedFingers;
    private static bool s_realFingers;

    static Input() => Hook();

    /// <summary>Whether the mouse stands in for touch 0 (on by default).</summary>
    public static bool mouseAsTouch { get; set; } = true;

    public static bool simulateMouseWithTouches { get; set; } = true;

    public static bool multiTouchEnabled { get; set; } = true;

    public static bool touchSupported => true;

    public static bool mousePresent => true;

    public static bool imeIsSelected => false;

    public static string compositionString => "";

    /// <summary>The pointer position in pixels, origin bottom left (z is 0).</summary>
    public static Vector3 mousePosition => new(s_current.MousePosition.x, s_current.MousePosition.y, 0f);

    /// <summary>The wheel's movement in this frame.</summary>
    public static Vector2 mouseScrollDelta => s_current.Scroll;

    /// <summary>The characters typed in this frame; '\b' for a backspace, '\n' for return.</summary>
    public static string inputString => s_inputString;

    /// <summary>The acceleration of the device (nothing on the desktop).</summary>
    public static Vector3 acceleration => Vector3.zero;

    /// <summary>How the device is held: a desktop has no orientation sensor.</summary>
    public static DeviceOrientation deviceOrientation => DeviceOrientation.Unknown;

    public static int touchCount => s_touches.Count;

    public static Touch[] touches => s_touches.ToArray();

    /// <summary>True when the touches of this frame come from fingers (injected or from the window), not from the mouse.</summary>
    internal static bool HasFingerTouches => s_injectedFingers || s_realFingers;

    /// <summary>The pointer's movement in this frame, in pixels.</summary>
    internal static Vector2 MouseDelta => s_mouseDelta;

    public static Touch GetTouch(int index)
    {
        if (index < 0 || index >= s_touches.Count)
        {
            Debug.LogError($"Input.GetTouch: index {index} is out of bounds ({s_touches.Count} touches).");
            return default;
        }
        return s_touches[index];
    }

    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && s_current.Buttons[button];

    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && s_current.Buttons[button] && !s_previous.Buttons[button];

    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !s_current.Buttons[button] && s_previous.Buttons[button];

    public static bool GetKey(KeyCode key) => Held(s_current, key);

    public static bool GetKeyDown(KeyCode key) => Held(s_current, key) && !Held(s_previous, key);

    public static bool GetKeyUp(KeyCode key) => !Held(s_current, key) && Held(s_previous, key);

    /// <summary>A key by its name ("a", "space", "return", "left shift"...); an unknown name is logged and reads false.</summary>
    public static bool GetKey(string name) => KeyNamed(name, out KeyCode k) && GetKey(k);

    public static bool GetKeyDown(string name) => KeyNamed(name, out KeyCode k) && GetKeyDown(k);

    public static bool GetKeyUp(string name) => KeyNamed(name, out KeyCode k) && GetKeyUp(k);

    public static bool anyKey => s_current.Keys.Count > 0 || s_current.Buttons.Any(b => b);

    public static bool anyKeyDown =>
        s_current.Keys.Any(k => !s_previous.Keys.Contains(k)) || Enumerable.Range(0, 3).Any(GetMouseButtonDown);

    public static float GetAxis(string axisName) => GetAxisRaw(axisName);

    public static float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Mouse X": return s_mouseDelta.x * MouseAxisScale;
            case "Mouse Y": return s_mouseDelta.y * MouseAxisScale;
            case "Mouse ScrollWheel": return s_current.Scroll.y * MouseAxisScale;
            case "Horizontal":
                return (GetKey(KeyCode.RightArrow) || GetKey(KeyCode.D) ? 1f : 0f) - (GetKey(KeyCode.LeftArrow) || GetKey(KeyCode.A) ? 1f : 0f);
            case "Vertical":
                return (GetKey(KeyCode.UpArrow) || GetKey(KeyCode.W) ? 1f : 0f) - (GetKey(KeyCode.DownArrow) || GetKey(KeyCode.S) ? 1f : 0f);
            default:
                Debug.LogError($"Input Axis {axisName} is not setup.");
                return 0f;
        }
    }

    public static bool GetButton(string buttonName) => ButtonHeld(buttonName, s_current);

    public static bool GetButtonDown(string buttonName) => ButtonHeld(buttonName, s_current) && !ButtonHeld(buttonName, s_previous);

    public static bool GetButtonUp(string buttonName) => !ButtonHeld(buttonName, s_current) && ButtonHeld(buttonName, s_previous);

    public static void ResetInputAxes()
    {
        s_mouseDelta = Vector2.zero;
    }

    // ---- feeding ----

    /// <summary>
    /// Reads the window's mouse, keys, typed characters and touches into the pending state; the player calls it
    /// once per frame, before <see cref="Runtime.Step"/>. Without a window it does nothing.
    /// </summary>
    public static void FeedFromWindow()
    {
        Hook();
        s_realFingers = WindowInput.Read(s_pending);
    }

    /// <summary>Moves the mouse for the next frame (pixels, origin bottom left).</summary>
    public static void InjectMousePosition(Vector2 position)
    {
        Hook();
        s_pending.MousePosition = position;
    }

    /// <summary>Holds (true) or lets go of (false) a mouse button from the next frame on.</summary>
    public static void InjectMouseButton(int button, bool held)
    {
        Hook();
        if (button is >= 0 and < 3) s_pending.Buttons[button] = held;
    }

    /// <summary>Holds or lets go of a key from the next frame on.</summary>
    public static void InjectKey(KeyCode key, bool held)
    {
        Hook();
        if (held) s_pending.Keys.Add(key);
        else s_pending.Keys.Remove(key);
    }

    /// <summary>Characters typed in the next frame ('\b' backspace, '\n' return).</summary>
    public static void InjectText(string text)
    {
        Hook();
        s_pending.Text.Append(text ?? "");
    }

    /// <summary>Wheel movement in the next frame.</summary>
    public static void InjectScroll(Vector2 delta)
    {
        Hook();
        s_pending.Scroll += delta;
    }

    /// <summary>Puts finger <paramref name="fingerId"/> down at (or moves it to) a position from the next frame on.</summary>
    public static void InjectTouch(int fingerId, Vector2 position)
    {
        Hook();
        s_pending.Fingers[fingerId] = position;
        s_injectedFingers = true;
    }

    /// <summary>Lifts finger <paramref name="fingerId"/>: the next frame reports it once as ended.</summary>
    public static void InjectTouchEnd(int fingerId)
    {
        Hook();
        s_pending.Fingers.Remove(fingerId);
    }

    /// <summary>Lets go of every injected key, button and finger and forgets typed text (from the next frame on).</summary>
    public static void ClearInjected()
    {
        Vector2 mouse = s_pending.MousePosition;
        s_pending.Clear();
        s_pending.MousePosition = mouse;
    }

    /// <summary>Takes the pending state over as the state of the frame that starts now.</summary>
    internal static void BeginFrame()
    {
        // Fingers stand in for the mouse until the frame after the last one was reported as ended.
        if (s_pending.Fingers.Count == 0 && s_touches.TrueForAll(t => t.phase is TouchPhase.Ended or TouchPhase.Canceled))
            s_injectedFingers = false;
        s_previous.CopyHeldFrom(s_current);
        s_previous.Scroll = s_current.Scroll;
        s_current.CopyHeldFrom(s_pending);
        s_current.Scroll = s_pending.Scroll;
        s_pending.Scroll = Vector2.zero;
        s_inputString = s_pending.Text.ToString();
        s_pending.Text.Clear();
        s_mouseDelta = s_current.MousePosition - s_previous.MousePosition;
        BuildTouches();
    }

    private static void BuildTouches()
    {
        Dictionary<int, Touch> previous = s_previousTouches;
        previous.Clear();
        foreach (Touch t in s_touches)
            if (t.phase is not (TouchPhase.Ended or TouchPhase.Canceled)) previous[t.fingerId] = t;
        s_touches.Clear();

        // The points down now, by finger id (the snapshot's fingers come sorted).
        List<(int Id, Vector2 Position)> down = s_down;
        down.Clear();
        bool fromFingers = s_current.Fingers.Count > 0 || s_injectedFingers || s_realFingers;
        if (fromFingers)
        {
            if (s_current.Fingers.Count > 0)
                foreach (var (id, p) in s_current.Fingers) down.Add((id, p));
        }
        else if (mouseAsTouch && s_current.Buttons[0])
        {
            down.Add((0, s_current.MousePosition));
        }

        float dt = Time.unscaledDeltaTime;
        foreach (var (id, p) in down)
        {
            TouchPhase phase;
            Vector2 delta = Vector2.zero;
            if (previous.TryGetValue(id, out Touch before))
            {
                delta = p - before.position;
                phase = delta.sqrMagnitude > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            }
            else
            {
                phase = TouchPhase.Began;
                s_touchStart[id] = p;
            }
            s_touches.Add(MakeTouch(id, p, delta, phase, dt, fromFingers));
        }
        foreach (var (id, before) in previous)
        {
            if (IsDown(down, id)) continue;
            // A finger ends where it was last seen; the mouse where its button was let go.
            Vector2 p = !fromFingers && id == 0 ? s_current.MousePosition : before.position;
            s_touches.Add(MakeTouch(id, p, p - before.position, TouchPhase.Ended, dt, fromFingers));
            s_touchStart.Remove(id);
        }
        s_touches.Sort((a, b) => a.fingerId.CompareTo(b.fingerId));
    }

    private static readonly Dictionary<int, Touch> s_previousTouches = new();
    private static readonly List<(int Id, Vector2 Position)> s_down = new();

    private static bool IsDown(List<(int Id, Vector2 Position)> down, int id)
    {
        foreach (var d in down)
            if (d.Id == id) return true;
        return false;
    }

    private static Touch MakeTouch(int id, Vector2 position, Vector2 delta, TouchPhase phase, float dt, bool finger) => new()
    {
        fingerId = id, position = position, rawPosition = position, deltaPosition = delta, deltaTime = dt, phase = phase,
        tapCount = 1, type = finger ? TouchType.Direct : TouchType.Indirect, pressure = 1f, maximumPossiblePressure = 1f,
    };

    private static bool Held(InputSnapshot s, KeyCode key) => key switch
    {
        KeyCode.Mouse0 => s.Buttons[0],
        KeyCode.Mouse1 => s.Buttons[1],
        KeyCode.Mouse2 => s.Buttons[2],
        _ => s.Keys.Contains(key),
    };

    private static bool ButtonHeld(string name, InputSnapshot s) => name switch
    {
        "Fire1" => s.Buttons[0] || s.Keys.Contains(KeyCode.LeftControl),
        "Fire2" => s.Buttons[1] || s.Keys.Contains(KeyCode.LeftAlt),
        "Fire3" => s.Buttons[2] || s.Keys.Contains(KeyCode.LeftShift),
        "Jump" => s.Keys.Contains(KeyCode.Space),
        "Submit" => s.Keys.Contains(KeyCode.Return) || s.Keys.Contains(KeyCode.KeypadEnter),
        "Cancel" => s.Keys.Contains(KeyCode.Escape),
        _ => LogUnknownButton(name),
    };

    private static bool LogUnknownButton(string name)
    {
        Debug.LogError($"Input Button {name} is not setup.");
        return false;
    }

    private static bool KeyNamed(string name, out KeyCode key)
    {
        key = KeyCode.None;
        string n = (name ?? "").Trim().ToLowerInvariant();
        if (n.Length == 1 && n[0] is >= 'a' and <= 'z') { key = (KeyCode)n[0]; return true; }
        if (n.Length == 1 && n[0] is >= '0' and <= '9') { key = (KeyCode)n[0]; return true; }
        key = n switch
        {
            "space" => KeyCode.Space, "return" => KeyCode.Return, "enter" => KeyCode.KeypadEnter, "escape" => KeyCode.Escape,
            "backspace" => KeyCode.Backspace, "tab" => KeyCode.Tab, "delete" => KeyCode.Delete,
            "up" => KeyCode.UpArrow, "down" => KeyCode.DownArrow, "left" => KeyCode.LeftArrow, "right" => KeyCode.RightArrow,
            "left shift" => KeyCode.LeftShift, "right shift" => KeyCode.RightShift,
            "left ctrl" => KeyCode.LeftControl, "right ctrl" => KeyCode.RightControl,
            "left alt" => KeyCode.LeftAlt, "right alt" => KeyCode.RightAlt,
            _ => KeyCode.None,
        };
        if (key != KeyCode.None) return true;
        if (Enum.TryParse(name, true, out key)) return true;
        Debug.LogError($"Input Key named: {name} is unknown");
        return false;
    }

    private static void Hook()
    {
        if (s_hooked) return;
        s_hooked = true;
        Runtime.AddFrameHook(FramePhase.EarlyUpdate, BeginFrame, order: -10_000, keepOnReset: true);
        Runtime.Resetting += OnReset;
    }

    private static void OnReset()
    {
        s_pending.Clear();
        s_current.Clear();
        s_previous.Clear();
        s_touches.Clear();
        s_touchStart.Clear();
        s_inputString = "";
        s_mouseDelta = Vector2.zero;
        s_injectedFingers = false;
        s_realFingers = false;
        mouseAsTouch = true;
    }
}
