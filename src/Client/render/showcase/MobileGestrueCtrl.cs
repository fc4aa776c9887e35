using Engine;

namespace Client;

/// <summary>One finger spins the model about its up axis; two fingers pinch-zoom the display camera.</summary>
public class MobileGestrueCtrl : ScriptBehaviour
{
    /// <summary>Finger-distance changes up to this many pixels do not zoom.</summary>
    public const float PinchDeadZone = 0.2f;

    public float rotSpeed;
    public Touch _lastTouchA;
    public Touch _lastTouchB;
    private Action<bool>? _zoom;
    private Func<Engine.Object?>? _zoomOwner;

    /// <summary>
    /// The zoom of the active display camera and the object it belongs to, looked up when enabled (the effect
    /// manager's current display camera controller by default).
    /// </summary>
    public Func<(Action<bool>? zoom, Engine.Object? owner)> ZoomSource { get; set; } = CurrentDisplayZoom;

    private static (Action<bool>? zoom, Engine.Object? owner) CurrentDisplayZoom()
    {
        PostProcessingCtrl? ctrl = PostProccessingMgr.Instance?.GetCurPostEffCtl();
        return Engine.Object.IsAlive(ctrl) ? (ctrl!.Zoom, ctrl) : (null, null);
    }

    /// <summary>The current touches; the engine's by default.</summary>
    public Func<Touch[]> Touches { get; set; } = () => Input.touches;

    private void OnEnable()
    {
        (Action<bool>? zoom, Engine.Object? owner) = ZoomSource();
        _zoom = zoom;
        _zoomOwner = owner == null ? null : () => owner;
    }

    private void Update()
    {
        Touch[] touches = Touches();
        Step(touches);
        // A desktop has no second finger: the mouse wheel stands in for a pinch.
        float wheel = Input.mouseScrollDelta.y;
        if (wheel != 0f && touches.Length < 2 && ZoomReady()) _zoom!(wheel > 0f);
    }

    // The display camera may have been destroyed or replaced since the enable: then it is looked up again.
    private bool ZoomReady()
    {
        if (_zoomOwner != null && !Engine.Object.IsAlive(_zoomOwner())) OnEnable();
        return _zoom != null;
    }

    /// <summary>One frame of gestures.</summary>
    public void Step(Touch[] touches)
    {
        if (touches.Length == 1)
        {
            Touch t = touches[0];
            if (t.phase == TouchPhase.Moved)
                transform.Rotate(Vector3.up, -t.deltaPosition.x * rotSpeed, Space.Self);
            return;
        }
        if (touches.Length != 2 || _zoom == null || !ZoomReady()) return;
        Touch a = touches[0];
        Touch b = touches[1];
        if (b.phase != TouchPhase.Began)
        {
            float change = Vector2.Distance(a.position, b.position) - Vector2.Distance(_lastTouchA.position, _lastTouchB.position);
            if (Mathf.Abs(change) > PinchDeadZone) _zoom(change > 0f);
        }
        _lastTouchA = a;
        _lastTouchB = b;
    }
}
