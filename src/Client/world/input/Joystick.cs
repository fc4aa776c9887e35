using Engine;

namespace Client;

/// <summary>
/// The on-screen stick. Its children "Background" (the base, centre of the travel), "Stick" (the knob) and
/// "Direction" (an arrow shown while held) are found on the first frame, with the camera of the object tagged
/// "UICamera". A press calls the begin callback and shows the arrow; a drag moves the knob with the finger, at most
/// <see cref="joyStickCanMoveDis"/> from the base, and reports a new unit direction when the finger has left the
/// dead zone and turned by more than about 5.7° since the last report; a release puts the knob back, hides the
/// arrow and calls the end callback. Lengths are in world units of the stick's UI plane.
/// </summary>
public class Joystick : ScriptBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public delegate void BeginCallback();

    public delegate void DirectionCallBack(Vector3 pos);

    public delegate void EndCallback();

    private const float DeadZone = 0.2f;
    private const float TurnThreshold = 0.995f;

    /// <summary>The radius of the knob's travel.</summary>
    public float joyStickCanMoveDis = 70f;

    private Camera? m_uiCamera;
    private RectTransform? m_bgRectTransform;
    private RectTransform? m_skRectTransform;
    private RectTransform? m_dirRectTransform;
    private Vector3 m_lastDirection;
    private DirectionCallBack? _directionCallBack;
    private BeginCallback? _beginCallback;
    private EndCallback? _endCallBack;
    private bool _found;

    public void SetDirectionCallback(DirectionCallBack? callback) => _directionCallBack = callback;

    public void SetBeginCallback(BeginCallback? callback) => _beginCallback = callback;

    public void SetEndCallback(EndCallback? callback) => _endCallBack = callback;

    private void Start() => FindParts();

    public void OnPointerDown(PointerEventData eventData)
    {
        FindParts();
        _beginCallback?.Invoke();
        if (m_dirRectTransform != null) m_dirRectTransform.gameObject.SetActive(true);
    }

    public void OnDrag(PointerEventData eventData)
    {
        FindParts();
        if (m_bgRectTransform == null || m_skRectTransform == null) return;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(m_skRectTransform, eventData.position, m_uiCamera, out Vector3 point))
            return;
        Vector3 centre = m_bgRectTransform.position;
        Vector3 d = point - centre;
        float m = d.magnitude;
        if (m < DeadZone)
        {
            m_skRectTransform.position = point;
            return;
        }
        d /= m;
        m_skRectTransform.position = m > joyStickCanMoveDis ? centre + d * joyStickCanMoveDis : point;
        if (Vector3.Dot(d, m_lastDirection) > TurnThreshold) return;
        if (m_dirRectTransform != null) m_dirRectTransform.localRotation = Quaternion.FromToRotation(Vector3.right, d);
        m_lastDirection = d;
        _directionCallBack?.Invoke(d);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        FindParts();
        if (m_skRectTransform != null) m_skRectTransform.anchoredPosition = Vector2.zero;
        if (m_dirRectTransform != null) m_dirRectTransform.gameObject.SetActive(false);
        m_lastDirection = Vector3.zero;
        _endCallBack?.Invoke();
    }

    /// <summary>Looks the parts up once (on the first frame, or at the first event that comes before it).</summary>
    private void FindParts()
    {
        if (_found) return;
        _found = true;
        GameObject? cameraObject = GameObject.FindWithTag("UICamera");
        m_uiCamera = cameraObject != null ? cameraObject.GetComponent<Camera>() : null;
        m_bgRectTransform = transform.Find("Background") as RectTransform;
        m_skRectTransform = transform.Find("Stick") as RectTransform;
        m_dirRectTransform = transform.Find("Direction") as RectTransform;
        if (m_bgRectTransform == null || m_skRectTransform == null || m_dirRectTransform == null)
            Debug.LogError($"Joystick {name}: the children \"Background\", \"Stick\" and \"Direction\" are needed.");
    }
}
