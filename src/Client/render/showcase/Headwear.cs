/*
 * Keeps a UI object over a world point by projecting the point through the main camera and
 * converting the result into the parent rectangle's local space. Start resolves the cameras and
 * parent, gets the anchor from GetHeadWearObject, which may already have been called, and places
 * it once; LateUpdate then repeats Refresh. Enabling and disabling reuse that anchor, which lives
 * until OnDestroy.
 */
using Engine;

namespace Client;

/// <summary>
/// An overhead UI anchor under the UI root's "Headwears" that follows the screen position of a target (its own
/// object without one). Disabled, it hides far off screen and stops following.
/// </summary>
public class Headwear : ScriptBehaviour
{
    public const int UILayer = 5;
    public static readonly Vector3 HiddenPosition = new(999999f, 0f, 0f);

    public Camera? m_uiCamerac;
    public Camera? m_mainCamera;
    public GameObject? m_headWear;
    public RectTransform? m_rectTransform;
    public RectTransform? m_hwrtTransform;
    public CanvasGroup? m_hwrtCanvasGroup;
    public bool m_isShow = true;
    /// <summary>
    /// Added along world axes, so it does not turn with the target: a target at (1, 0, 2) with
    /// offset (0, 2, 0) projects from (1, 2, 2).
    /// </summary>
    public Vector3 m_localPosition;
    public Transform? m_target;

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set => m_localPosition = value;
    }

    public void SetTarget(Transform? target) => m_target = target;

    /// <summary>The anchor object, made on the first call.</summary>
    public GameObject GetHeadWearObject()
    {
        if (m_headWear != null) return m_headWear;
        m_hwrtTransform ??= GlobalObject.Instance.Headwears?.transform as RectTransform;
        m_headWear = new GameObject(name + "_headwear", typeof(RectTransform)) { layer = UILayer };
        if (m_hwrtTransform != null) m_headWear.transform.SetParent(m_hwrtTransform, false);
        m_rectTransform = (RectTransform)m_headWear.transform;
        m_hwrtCanvasGroup = m_headWear.AddComponent<CanvasGroup>();
        return m_headWear;
    }

    private void Start()
    {
        m_uiCamerac ??= GlobalObject.Instance.UICamera;
        m_mainCamera ??= GlobalObject.Instance.MainCamera ?? Camera.main;
        m_hwrtTransform ??= GlobalObject.Instance.Headwears?.transform as RectTransform;
        GetHeadWearObject();
        m_rectTransform!.anchorMin = new Vector2(0.5f, 0.5f);
        m_rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        m_rectTransform.anchoredPosition3D = Vector3.zero;
        Refresh();
    }

    /// <summary>
    /// Runs late so that movement made in this frame's Update is already included.
    /// </summary>
    private void LateUpdate()
    {
        if (m_isShow) Refresh();
    }

    private void Refresh()
    {
        if (m_rectTransform == null) return;
        Vector3 p = (m_target != null ? m_target.position : transform.position) + m_localPosition;
        // Zero is the fallback when the point cannot be converted; with the centred anchors set in
        // Start, it means the middle of the parent.
        Vector2 local = Vector2.zero;
        if (m_mainCamera != null && m_hwrtTransform != null)
        {
            Vector3 screen = m_mainCamera.WorldToScreenPoint(p);
            if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(m_hwrtTransform, screen, m_uiCamerac, out local))
                local = Vector2.zero;
        }
        m_rectTransform.anchoredPosition3D = new Vector3(local.x, local.y, 0f);
    }

    private void OnEnable()
    {
        // The first enable comes before Start, so usually no anchor exists yet. On later ones the
        // anchor stays at HiddenPosition until the next LateUpdate.
        if (m_headWear == null) return;
        if (m_hwrtCanvasGroup != null) m_hwrtCanvasGroup.alpha = 1f;
        m_isShow = true;
    }

    private void OnDisable()
    {
        if (m_headWear == null) return;
        if (m_hwrtCanvasGroup != null) m_hwrtCanvasGroup.alpha = 0f;
        m_headWear.transform.position = HiddenPosition;
        m_isShow = false;
    }

    private void OnDestroy()
    {
        // The anchor is not a child of this object, so it must be destroyed explicitly.
        if (m_headWear != null) Engine.Object.Destroy(m_headWear);
        m_headWear = null;
    }
}
