using Engine;

namespace Client;

/// <summary>Turns the display camera's anchor toward the device's tilt, within 10 degrees of yaw and 7 of pitch.</summary>
public class GyroScrollSpin : ScriptBehaviour
{
    public float _sensitivity = 8f;
    public float _maxTurnSpeed = 20f;
    public float _maxTilt = 10f;
    public GameObject? _target;
    public Vector3 m_MobileOrientation;
    public Vector3 m_tagerTransform;
    public Vector3 ReversePosition = Vector3.one;

    /// <summary>The accelerometer; a desktop reads zero.</summary>
    public Func<Vector3> Accelerometer { get; set; } = () => Input.acceleration;

    /// <summary>
    /// The anchor of the active display camera, looked up each late frame (the effect manager's by default); none
    /// means nothing turns.
    /// </summary>
    public Func<GameObject?> AnchorSource { get; set; } = () => PostProccessingMgr.Instance?.GetCamAnchor();

    public void AssignTarget(GameObject? o) => _target = o;

    private void Awake() => m_tagerTransform = Vector3.zero;

    private void LateUpdate()
    {
        _target = AnchorSource();
        if (_target == null) return;
        Vector3 a = Accelerometer();
        m_MobileOrientation = a;
        float yaw = Mathf.Lerp(m_tagerTransform.y, -a.x * _maxTurnSpeed * ReversePosition.y, 0.2f);
        float pitch = Mathf.Lerp(m_tagerTransform.x, a.y * _maxTilt * ReversePosition.x, 0.2f);
        m_tagerTransform = new Vector3(Mathf.Clamp(pitch, -7f, 7f), Mathf.Clamp(yaw, -10f, 10f), 0f);
        Transform t = _target.transform;
        t.localRotation = Quaternion.Lerp(t.localRotation, Quaternion.Euler(m_tagerTransform), Time.deltaTime * _sensitivity);
    }
}
