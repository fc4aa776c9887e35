using Engine;

namespace Player;

/// <summary>
/// Plays the scripted presses of a run into the input layer, each as a finger of its own, as a touch screen
/// reports them: a press takes the lowest finger id that no other press holds, so a lone press is finger 0 and
/// presses that overlap in time are told apart. An id comes free only on the frame after its lift, so a press that
/// starts on the frame another one ends begins as a new finger instead of moving the old one.
/// </summary>
public sealed class ScriptedFingers
{
    private readonly IReadOnlyList<ScriptedTouch> _touches;
    private readonly int[] _ids;

    public ScriptedFingers(IReadOnlyList<ScriptedTouch> touches)
    {
        _touches = touches;
        _ids = new int[touches.Count];
        // Earlier presses choose first; an id is held from its press up to and with its lift frame.
        int[] order = Enumerable.Range(0, touches.Count).OrderBy(i => touches[i].PressFrame).ToArray();
        for (int n = 0; n < order.Length; n++)
        {
            ScriptedTouch t = touches[order[n]];
            var held = new HashSet<int>();
            for (int m = 0; m < n; m++)
            {
                ScriptedTouch other = touches[order[m]];
                if (other.LiftFrame >= t.PressFrame && other.PressFrame <= t.LiftFrame) held.Add(_ids[order[m]]);
            }
            int id = 0;
            while (held.Contains(id)) id++;
            _ids[order[n]] = id;
        }
    }

    /// <summary>The finger id of press <paramref name="index"/> (in the order given).</summary>
    public int FingerOf(int index) => _ids[index];

    /// <summary>
    /// Injects the fingers of <paramref name="frame"/> (counted from 1) for the frame about to run: lifts the presses
    /// that end on it and puts down or moves those that are down, turning window pixels (origin top left) over to
    /// the input layer's bottom-left origin with the window's <paramref name="height"/>.
    /// </summary>
    public void Play(int frame, int height)
    {
        for (int i = 0; i < _touches.Count; i++)
            if (frame == _touches[i].LiftFrame) Input.InjectTouchEnd(_ids[i]);
        for (int i = 0; i < _touches.Count; i++)
        {
            ScriptedTouch touch = _touches[i];
            if (!touch.IsDownOn(frame)) continue;
            var (x, y) = touch.PositionOn(frame);
            Input.InjectTouch(_ids[i], new Vector2(x, height - y));
        }
    }
}
