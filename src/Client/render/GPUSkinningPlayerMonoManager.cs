using Engine;

namespace Client;

/// <summary>
/// The GPU-skinning manager. Start-up adds it to the game manager's object, second of the four rendering managers;
/// on creation it makes its empty package list and package map, takes the main camera and registers itself as the single instance. The
/// asset-bundle module reads <see cref="Instance"/> before it unloads bundles and calls
/// <see cref="UnloadInstancePackage"/> for the instancing package of a bundle that goes. The skinning and drawing
/// are built by the rendering work.
/// </summary>
public class GPUSkinningPlayerMonoManager : ScriptBehaviour
{
    private static GPUSkinningPlayerMonoManager? s_instance;
    private static bool s_isQuitting;

    private List<GPUSkinningPlayerResources> m_items = new();
    private Dictionary<string, GPUSkinningPlayerResources> m_packages = new(StringComparer.Ordinal);

    /// <summary>The camera the characters are drawn for, taken on creation.</summary>
    public Camera? mainCamera { get; private set; }

    /// <summary>Whether the GPU-skinning shader has been loaded.</summary>
    public bool shaderLoaded { get; private set; }

    /// <summary>
    /// Null once a manager has been destroyed (that sets a quitting flag that is never cleared); otherwise the
    /// registered manager, or, when none is registered, a new scene object "GPUSkinningMgr" carrying a new manager.
    /// </summary>
    public static GPUSkinningPlayerMonoManager? Instance
    {
        get
        {
            if (s_isQuitting)
                return null;
            if (s_instance == null)
            {
                var go = new GameObject("GPUSkinningMgr");
                s_instance = go.AddComponent<GPUSkinningPlayerMonoManager>();
            }
            return s_instance;
        }
    }

    /// <summary>The packages by name.</summary>
    public IReadOnlyDictionary<string, GPUSkinningPlayerResources> Packages => m_packages;

    /// <summary>Adds a package under its name (replacing one of the same name).</summary>
    public void AddInstancePackage(string packageName, GPUSkinningPlayerResources resources)
    {
        if (string.IsNullOrEmpty(packageName) || resources == null)
            return;
        m_packages[packageName] = resources;
        if (!m_items.Contains(resources))
            m_items.Add(resources);
    }

    /// <summary>When the map holds the name: marks the package's resources for recycling, destroys them and removes
    /// the name. Otherwise nothing.</summary>
    public void UnloadInstancePackage(string? packageName)
    {
        if (packageName == null || !m_packages.TryGetValue(packageName, out GPUSkinningPlayerResources? resources))
            return;
        resources.isRecycle = true;
        resources.Destroy();
        m_items.Remove(resources);
        m_packages.Remove(packageName);
    }

    private void Awake()
    {
        m_items = new List<GPUSkinningPlayerResources>();
        m_packages = new Dictionary<string, GPUSkinningPlayerResources>(StringComparer.Ordinal);
        mainCamera = Camera.main;
        s_instance = this;
        shaderLoaded = false;
    }

    private void OnDestroy()
    {
        s_isQuitting = true;
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }

    internal static void ResetForTests()
    {
        s_instance = null;
        s_isQuitting = false;
    }
}
