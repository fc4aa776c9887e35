using Engine;

namespace Client;

/// <summary>Rotates its object while the pointer is dragged over its box collider.</summary>
public class RotateModel : ScriptBehaviour
{
    public float m_speed = 10f;
    public bool m_allowX;
    public bool m_allowY = true;
    private BoxCollider? _collider;
    private bool _dragging;

    /// <summary>Accepted only from 0 to 30.</summary>
    public void SetSpeed(float value)
    {
        if (value >= 0f && value <= 30f) m_speed = value;
    }

    public void SetRotateAxis(bool allowX, bool allowY)
    {
        m_allowX = allowX;
        m_allowY = allowY;
    }

    private void Start()
    {
        _collider = GetComponent<BoxCollider>();
        if (_collider == null)
        {
            _collider = gameObject.AddComponent<BoxCollider>();
            _collider.size = new Vector3(100f, 200f, 100f);
            _collider.center = new Vector3(0f, 100f, 0f);
        }
        _collider.enabled = true;
    }

    private void Update()
    {
        // A drag starts with a press over the collider and lasts while the button is held.
        if (Input.GetMouseButtonDown(0)) _dragging = PointerOverCollider();
        else if (!Input.GetMouseButton(0)) _dragging = false;
        if (_dragging) Drag(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"));
    }

    /// <summary>One frame of dragging by the pointer axes.</summary>
    public void Drag(float mx, float my)
    {
        if (m_allowY) transform.Rotate(0f, -mx * m_speed, 0f, Space.Self);
        if (m_allowX) transform.Rotate(-my * m_speed, 0f, 0f, Space.Self);
    }

    private bool PointerOverCollider()
    {
        Camera? cam = Camera.main;
        if (cam == null || _collider == null || !_collider.enabled) return false;
        return _collider.Raycast(cam.ScreenPointToRay(Input.mousePosition), out _, float.MaxValue);
    }
}
