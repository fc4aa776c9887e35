using Engine;

namespace Client;

/// <summary>
/// The bootstrap of the mini client, in its first scene: a splash ("Loading/LD") for 2 s, then its own log-in form
/// ("Login/LG"). The form's button "LG" enters once both input fields "NA/i" and "PA/i" hold text (else it shows the
/// hint "NA/tp" or "PA/tp"): it sets the mini flag, prepares the resource manager, loads the packaged scene bundle
/// "resources/scene.vessarn" and switches to the scene "Start". The name and the password are only checked for
/// being empty; they are neither logged nor kept.
/// </summary>
public class LG : ScriptBehaviour
{
    internal const string SplashTemplate = "Loading/LD";
    internal const string FormTemplate = "Login/LG";
    internal const string SceneBundle = "resources/scene.vessarn";

    /// <summary>The aspect ratio of the 1280 × 720 design.</summary>
    internal const float DesignAspect = 1.7777778f;

    private AssetBundle? m_ab;
    private GameObject? m_loading;
    private GameObject? m_login;
    private bool m_entering;
    private Vector3 m_rate = Vector3.one;

    /// <summary>The splash while it exists.</summary>
    internal GameObject? Splash => m_loading;

    /// <summary>The form while it exists.</summary>
    internal GameObject? Form => m_login;

    /// <summary>The background scale of both the splash and the form.</summary>
    internal Vector3 Rate => m_rate;

    /// <summary>
    /// The scale that makes a 1280 × 720 background cover a screen of the given size: with a the screen's aspect
    /// and r = 16:9, a wider screen keeps the height (w = a × 720), a narrower one the width (h = 1280 ÷ a); the
    /// larger of the two factors wins. A screen without area gives 1.
    /// </summary>
    internal static float BackgroundScale(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
            return 1f;
        float a = (float)screenWidth / screenHeight;
        float w, h;
        if (a > DesignAspect)
        {
            w = a * 720f;
            h = 720f;
        }
        else if (a < DesignAspect)
        {
            w = 1280f;
            h = 1280f / a;
        }
        else
        {
            w = 1280f;
            h = 720f;
        }
        return Math.Max(w / 1280f, h / 720f);
    }

    private void Start()
    {
        StartupTrace.Note("LG.Start");
        float s = BackgroundScale(Screen.width, Screen.height);
        m_rate = new Vector3(s, s, s);
        m_loading = Show(SplashTemplate);
        Invoke(nameof(next), 2f);
    }

    private void next()
    {
        if (m_loading != null)
            Destroy(m_loading);
        m_loading = null;
        m_login = Show(FormTemplate);
        Button? button = Find<Button>(m_login, "LG");
        if (button != null)
            button.onClick.AddListener(OnLoginClick);
    }

    /// <summary>The handler of the form's button.</summary>
    internal void OnLoginClick()
    {
        if (m_login == null)
            return;
        if (IsEmpty("NA/i"))
        {
            ShowHint("NA/tp");
            return;
        }
        if (IsEmpty("PA/i"))
        {
            ShowHint("PA/tp");
            return;
        }
        Enter();
    }

    private void Enter()
    {
        if (m_entering)
            return;
        m_entering = true;
        StartupTrace.Note("LG.Enter");
        ResourceManager.mini = true;
        ResourceManager rm = ResourceManager.GetInstance();
        rm.Init();
        if (!rm.localResMap.TryGetValue(SceneBundle, out ResourceManager.ResourceInfo? info))
            return;
        m_ab = rm.LoadAssetBundleFromFile(rm.localPath + info.realResPath, SceneBundle);
        SceneManager.LoadScene(Starter.StartScene);
    }

    private bool IsEmpty(string inputPath)
    {
        InputField? field = Find<InputField>(m_login, inputPath);
        return field == null || string.IsNullOrEmpty(field.text);
    }

    private void ShowHint(string hintPath)
    {
        Transform? hint = m_login == null ? null : m_login.transform.Find(hintPath);
        if (hint != null)
            hint.gameObject.SetActive(true);
    }

    private GameObject? Show(string templatePath)
    {
        var template = Resources.Load<GameObject>(templatePath);
        if (template == null)
            return null;
        GameObject shown = Instantiate(template, transform);
        Transform? background = shown.transform.Find("BG");
        if (background != null)
            background.localScale = m_rate;
        return shown;
    }

    private static T? Find<T>(GameObject? root, string path) where T : Component
    {
        Transform? child = root == null ? null : root.transform.Find(path);
        return child == null ? null : child.GetComponent<T>();
    }

    private void OnDestroy()
    {
        if (m_login != null)
            Destroy(m_login);
        m_login = null;
        if (m_ab != null)
            m_ab.Unload(false);
        m_ab = null;
    }
}
