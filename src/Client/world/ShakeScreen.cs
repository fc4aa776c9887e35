using Engine;

namespace Client;

/// <summary>
/// A screen shake described by four curves over time: horizontal and vertical offsets of the view (world units),
/// the camera's roll (degrees) and an addition to the orthographic size. Prepared with <see cref="SetShake"/>, it
/// is handed to the map camera on the next enable or first frame. Each curve counts until its last key; the roll
/// lasts as long as the size curve, whatever its own keys.
/// </summary>
public class ShakeScreen : ScriptBehaviour
{
    public AnimationCurve y = new();
    public AnimationCurve x = new();
    public AnimationCurve rot = new();
    public AnimationCurve size = new();

    private float m_xTime;
    private float m_yTime;
    private float m_sizeTime;
    private bool m_isShake;
    private CameraController? m_cameraController;

    public float XTime => m_xTime;
    public float YTime => m_yTime;
    public float SizeTime => m_sizeTime;

    private void Awake()
    {
        m_cameraController = GlobalObject.Instance.CameraCtrl;
        m_sizeTime = LastKeyTime(size);
        m_xTime = LastKeyTime(x);
        m_yTime = LastKeyTime(y);
    }

    private void OnEnable() => HandOver();

    private void Start() => HandOver();

    /// <summary>Hand this shake to the camera on the next enable or first frame.</summary>
    public void SetShake(bool isShake) => m_isShake = isShake;

    public float GetXEvaluate(float time) => time > m_xTime ? 0f : x.Evaluate(time);

    public float GetYEvaluate(float time) => time > m_yTime ? 0f : y.Evaluate(time);

    public float GetSizeEvaluate(float time) => time > m_sizeTime ? 0f : size.Evaluate(time);

    public float GetRotEvaluate(float time) => time > m_sizeTime ? 0f : rot.Evaluate(time);

    /// <summary>True once <paramref name="time"/> is past the last key of all three of x, y and size.</summary>
    public bool IsOverTime(float time) => time > m_yTime && time > m_xTime && time > m_sizeTime;

    private void HandOver()
    {
        if (!m_isShake)
            return;
        m_isShake = false;
        if (m_cameraController == null)
            m_cameraController = GlobalObject.Instance.CameraCtrl;
        if (m_cameraController != null)
            m_cameraController.SetShakeScreen(this);
        else
            XLog.LogWarning("ShakeScreen: there is no map camera to shake");
    }

    private static float LastKeyTime(AnimationCurve? curve) =>
        curve == null || curve.length == 0 ? 0f : curve[curve.length - 1].time;
}
