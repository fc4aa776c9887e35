using Engine;

namespace Client;

/// <summary>
/// The component of the scene "Start" that takes over from the bootstrap: on creation it fixes the frame rate at
/// 30, fills <see cref="GlobalObject"/>, registers itself, starts the game (the mini client first shows its loading
/// overlay and starts on its first frame), keeps the screen awake and adds the four rendering managers. It lives
/// for the rest of the process, forwards quit, pause and focus to the Lua host, and is where scripts ask for a
/// restart. Its scene object carries the tag "GameManager".
/// </summary>
public class GameManager : ScriptBehaviour
{
    internal const string LoadingOverlay = "Loading/Laading";
    internal const string LoadingTip = "正在进入游戏中";

    private static GameManager? m_instance;

    private readonly int m_engineVersion = 48;
    private GameObject? m_loading;

    /// <summary>The registered component, or null before "Start" has created it.</summary>
    public static GameManager? GetInstance() => m_instance;

    public int GetEngineVersion() => m_engineVersion;

    /// <summary>The mini client's loading overlay while it exists.</summary>
    internal GameObject? Loading => m_loading;

    /// <summary>The start sequence: resource roots and lists again, the asset-bundle module, the default font, the
    /// shaders, then the Lua host. A second call runs the same steps again.</summary>
    public void StartGame()
    {
        StartupTrace.Note("GameManager.StartGame");
        ResourceManager rm = ResourceManager.GetInstance();
        rm.Init();
        rm.InitLoader(gameObject);
        rm.InitFont();
        rm.InitShader();
        LuaStack.Instance.Init(gameObject);
    }

    /// <summary>Drops every bundle, makes the loader, font and shaders again, unloads the script bundles and starts
    /// the Lua host once more. The roots and the packaged list are not read again.</summary>
    public void RestartGame()
    {
        StartupTrace.Note("GameManager.RestartGame");
        ResourceManager rm = ResourceManager.GetInstance();
        rm.DestroyAssetBundleModule();
        rm.InitLoader(gameObject);
        rm.InitFont();
        rm.InitShader();
        LuaStack.Instance.unloadAssetBundle();
        LuaStack.Instance.Init(gameObject);
    }

    /// <summary>Destroys the mini loading overlay if it still exists and forgets it.</summary>
    public void RemoveLoading()
    {
        if (m_loading != null)
            Destroy(m_loading);
        m_loading = null;
    }

    public void EndGame()
    {
    }

    public void SetPathEx(string path)
    {
    }

    private void Awake()
    {
        Application.targetFrameRate = 30;
        GlobalObject.Instance.Init();
        m_instance = this;
        if (ResourceManager.mini)
            ShowLoading();
        else
            StartGame();
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        if (SDK.GetAppleStatus() >= 1)
        {
            gameObject.AddComponent<ShadowMgr>();
            gameObject.AddComponent<GPUSkinningPlayerMonoManager>();
            gameObject.AddComponent<PostProccessingMgr>();
            gameObject.AddComponent<GPUInstancingMgr>();
            StartupTrace.Note("GameManager: rendering managers added");
        }
    }

    private void Start()
    {
        if (ResourceManager.mini)
            StartGame();
    }

    private void ShowLoading()
    {
        GameObject? alertCanvas = GlobalObject.Child(GameObject.FindWithTag("MainCanvas"), "AlertCanvas");
        var template = Resources.Load<GameObject>(LoadingOverlay);
        if (template != null)
        {
            m_loading = alertCanvas == null ? Instantiate(template) : Instantiate(template, alertCanvas.transform);
            Transform? tip = m_loading.transform.Find("tip");
            Text? text = tip == null ? null : tip.GetComponent<Text>();
            if (text != null)
                text.text = LoadingTip;
        }
        Invoke(nameof(RemoveLoading), 3f);
    }

    private void OnApplicationQuit() => LuaStack.Instance.OnApplicationQuit();

    private void OnApplicationPause(bool isPause) => LuaStack.Instance.OnApplicationPause(isPause);

    private void OnApplicationFocus(bool isFocus) => LuaStack.Instance.OnApplicationFocus(isFocus);

    static GameManager() => Runtime.AfterReset += ResetForTests;

    /// <summary>Forgets the registered component (tests).</summary>
    internal static void ResetForTests() => m_instance = null;
}
