using System.Text;

namespace Engine;

/// <summary>
/// What the devices report for one frame: the mouse (position in pixels from the bottom left, three buttons,
/// the wheel), the keys held, the characters typed and the fingers down (by id). The window feed and the test
/// injections both write the pending snapshot; the frame start takes it over.
/// </summary>
internal sealed class InputSnapshot
{
    public Vector2 MousePosition;
    public readonly bool[] Buttons = new bool[3];
    public Vector2 Scroll;
    public readonly HashSet<KeyCode> Keys = new();
    public readonly StringBuilder Text = new();
    public readonly SortedDictionary<int, Vector2> Fingers = new();

    public void CopyHeldFrom(InputSnapshot other)
    {
        MousePosition = other.MousePosition;
        Array.Copy(other.Buttons, Buttons, Buttons.Length);
        Keys.Clear();
        Keys.UnionWith(other.Keys);
        Fingers.Clear();
        // Walking a sorted dictionary makes garbage even when it is empty.
        if (other.Fingers.Count > 0)
            foreach (var (id, p) in other.Fingers) Fingers[id] = p;
    }

    public void Clear()
    {
        MousePosition = Vector2.zero;
        Array.Clear(Buttons);
        Scroll = Vector2.zero;
        Keys.Clear();
        Text.Clear();
        Fingers.Clear();
    }
}
