using Engine;

namespace Client;

/// <summary>
/// Makes its object a scene click target of the scene input hub from its first frame until it is destroyed, and
/// hands the world point of each click to a script function. A click within 0.2 s (scaled game time) of the last
/// single click is a double click and goes to the second function; it does not move the time of the last single
/// click. The very first click is always a single one, whenever it comes. Without a hub nothing is registered.
/// </summary>
public class LuaColliderClick : ScriptBehaviour
{
    /// <summary>Seconds after a single click within which another click counts as a double click.</summary>
    public const float DoubleClickTime = 0.2f;

    private Action<Vector3>? m_mouseClickFunction;
    private Action<Vector3>? m_mouseDoubleClickFunction;
    private float m_lastDownTime;
    private bool m_clicked;

    public Action<Vector3>? MouseClickFunc { set => m_mouseClickFunction = value; }
    public Action<Vector3>? MouseDoubleClickFunc { set => m_mouseDoubleClickFunction = value; }

    public void SetMouseClickFunc(Action<Vector3>? func) => m_mouseClickFunction = func;

    public void SetMouseDoubleClickFunc(Action<Vector3>? func) => m_mouseDoubleClickFunction = func;

    private void Start()
    {
        BoxCollider? box = GetComponent<BoxCollider>();
        if (box != null)
            box.enabled = true;
        SceneInputManager.Instance?.AddTiggerObj(gameObject, onMouseClick);
    }

    private void OnDestroy() => SceneInputManager.Instance?.RemoveTiggerObj(gameObject);

    /// <summary>A scene click on the collider at world point <paramref name="point"/>.</summary>
    internal void onMouseClick(Vector3 point)
    {
        float t = Services.GameTime();
        if (m_clicked && t - m_lastDownTime < DoubleClickTime)
        {
            m_mouseDoubleClickFunction?.Invoke(point);
            return;
        }
        m_mouseClickFunction?.Invoke(point);
        m_lastDownTime = t;
        m_clicked = true;
    }
}
