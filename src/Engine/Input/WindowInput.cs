/*
 * Copies the window's mouse, wheel, keys, typed characters and fingers into the snapshot that
 * Input passes to Read. Held state (pointer, buttons, mapped keys, fingers) is overwritten on each
 * read, while wheel movement and text are added to what is already there, until Input.BeginFrame
 * takes them over and empties them. The key table is built once by BuildKeyMap and walked on each
 * read. The result of Read tells Input whether touches come from fingers or the mouse may stand in
 * for one.
 */
using Raylib_cs;

namespace Engine;

/// <summary>Reads raylib's window input into a pending snapshot (the mouse turned over to a bottom-left origin).</summary>
internal static class WindowInput
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_keys = BuildKeyMap();

    /// <summary>Fills <paramref name="into"/>; true when the window reports real touch points (not the mouse).</summary>
    public static bool Read(InputSnapshot into)
    {
        // Without a window the snapshot stays untouched, so injected input survives.
        if (!Raylib.IsWindowReady()) return false;
        int height = Raylib.GetScreenHeight();
        System.Numerics.Vector2 m = Raylib.GetMousePosition();
        // In a window 600 pixels high, a y of 0 at the top becomes 600 and a y of 590 becomes 10.
        into.MousePosition = new Vector2(m.X, height - m.Y);
        into.Buttons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.Buttons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        into.Buttons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        System.Numerics.Vector2 wheel = Raylib.GetMouseWheelMoveV();
        into.Scroll += new Vector2(wheel.X, wheel.Y);
        // A mapped key that is up is removed, even if it was injected; keys outside the table keep
        // their state.
        foreach (var (key, rl) in s_keys)
        {
            if (Raylib.IsKeyDown(rl)) into.Keys.Add(key);
            else into.Keys.Remove(key);
        }
        // Drains the queue of typed characters, which returns 0 once empty; a code point above
        // U+FFFF is appended as two chars.
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            into.Text.Append(char.ConvertFromUtf32(c));
        // Editing keys come as characters too, once per press and per key repeat.
        if (Raylib.IsKeyPressed(KeyboardKey.Backspace) || Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace)) into.Text.Append('\b');
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)) into.Text.Append('\n');

        // raylib reports the mouse as a touch point on the desktop; only more than one point means fingers.
        int points = Raylib.GetTouchPointCount();
        if (points <= 1)
        {
            into.Fingers.Clear();
            return false;
        }
        // Lifted fingers must leave the snapshot, since Input reports a touch as ended when its id
        // is missing here.
        into.Fingers.Clear();
        for (int i = 0; i < points; i++)
        {
            System.Numerics.Vector2 p = Raylib.GetTouchPosition(i);
            into.Fingers[Raylib.GetTouchPointId(i)] = new Vector2(p.X, height - p.Y);
        }
        return true;
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        // Relies on letters being consecutive in both enums: 'c' is 2 past 'a', so it maps to
        // KeyboardKey.A + 2, which is C.
        for (char c = 'a'; c <= 'z'; c++) map.Add(((KeyCode)c, (KeyboardKey)(c - 'a' + (int)KeyboardKey.A)));
        for (int d = 0; d <= 9; d++)
        {
            map.Add(((KeyCode)('0' + d), (KeyboardKey)((int)KeyboardKey.Zero + d)));
            map.Add((KeyCode.Keypad0 + d, (KeyboardKey)((int)KeyboardKey.Kp0 + d)));
        }
        // Offsets 0 to 11 cover F1 to F12.
        for (int f = 0; f < 12; f++) map.Add((KeyCode.F1 + f, (KeyboardKey)((int)KeyboardKey.F1 + f)));
        map.AddRange(new (KeyCode, KeyboardKey)[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.KeypadEnter, KeyboardKey.KpEnter),
            (KeyCode.Escape, KeyboardKey.Escape), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.Delete, KeyboardKey.Delete), (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home),
            (KeyCode.End, KeyboardKey.End), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket),
            (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.BackQuote, KeyboardKey.Grave), (KeyCode.CapsLock, KeyboardKey.CapsLock),
        });
        return map.ToArray();
    }
}
