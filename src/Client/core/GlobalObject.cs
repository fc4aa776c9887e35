using Engine;

namespace Client;

/// <summary>
/// The process-wide cache of the scene "Start": the UI camera, the main camera, the map camera controller on it,
/// the main canvas and its children "Headwears" and "MainUI". <see cref="Init"/> fills it (the game manager calls
/// it on creation; scripts may call it again); it is not refreshed otherwise. A tagged object or named child that
/// is missing leaves its field empty. Main thread only.
/// </summary>
public class GlobalObject
{
    private static GlobalObject? s_instance;

    private Camera? m_mainCamera;
    private Camera? m_uiCamera;
    private CameraController? m_cameraController;
    private GameObject? m_mainCanvas;
    private GameObject? m_headwears;
    private GameObject? m_mainUI;

    /// <summary>The instance, created on first use.</summary>
    public static GlobalObject Instance => s_instance ??= new GlobalObject();

    public static GlobalObject GetInstance() => Instance;

    public Camera? MainCamera => m_mainCamera;
    public Camera? UICamera => m_uiCamera;
    public CameraController? CameraCtrl => m_cameraController;
    public GameObject? MainCanvas => m_mainCanvas;
    public GameObject? Headwears => m_headwears;
    public GameObject? MainUI => m_mainUI;

    public Camera? GetMainCamera() => m_mainCamera;
    public Camera? GetUICamera() => m_uiCamera;
    public CameraController? GetCameraCtrl() => m_cameraController;
    public GameObject? GetHeadwears() => m_headwears;
    public GameObject? GetMainUI() => m_mainUI;

    /// <summary>Fills the six fields in order: UI camera, main camera, its controller, main canvas, "Headwears",
    /// "MainUI".</summary>
    public void Init()
    {
        StartupTrace.Note("GlobalObject.Init");
        GameObject? uiCameraObject = GameObject.FindWithTag("UICamera");
        m_uiCamera = uiCameraObject == null ? null : uiCameraObject.GetComponent<Camera>();
        m_mainCamera = Camera.main;
        m_cameraController = m_mainCamera == null ? null : m_mainCamera.GetComponent<CameraController>();
        m_mainCanvas = GameObject.FindWithTag("MainCanvas");
        m_headwears = Child(m_mainCanvas, "Headwears");
        m_mainUI = Child(m_mainCanvas, "MainUI");
    }

    internal static GameObject? Child(GameObject? parent, string path)
    {
        if (parent == null)
            return null;
        Transform? child = parent.transform.Find(path);
        return child == null ? null : child.gameObject;
    }

    static GlobalObject() => Runtime.AfterReset += ResetForTests;

    /// <summary>Forgets the instance (tests).</summary>
    internal static void ResetForTests() => s_instance = null;
}
