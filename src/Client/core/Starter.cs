using Engine;

namespace Client;

/// <summary>
/// The bootstrap of the full client, in its first scene: on its first frame it prepares the resource manager,
/// loads the scene bundle "Scene.vessarn" from either root and switches to the scene "Start". On destruction it
/// unloads that bundle, keeping what was loaded from it.
/// </summary>
public class Starter : ScriptBehaviour
{
    internal const string SceneBundle = "Scene.vessarn";
    internal const string StartScene = "Start";

    private AssetBundle? m_ab;

    private void Start()
    {
        StartupTrace.Note("Starter.Start");
        ResourceManager rm = ResourceManager.GetInstance();
        rm.Init();
        string path = rm.GetFullFilePath(SceneBundle);
        m_ab = rm.LoadAssetBundleFromFile(path, SceneBundle);
        SceneManager.LoadScene(StartScene);
    }

    private void OnDestroy()
    {
        if (m_ab != null)
            m_ab.Unload(false);
        m_ab = null;
    }
}
