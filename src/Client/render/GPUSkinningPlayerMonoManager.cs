using Engine;
using Object = Engine.Object;

namespace Client;

/// <summary>
/// The GPU-skinning manager, one per process. It keeps one package per animation GUID and, every frame, advances
/// each package's characters, gathers their values and draws each package with one instanced draw (packages last to
/// first). It loads the skinning shader bundle on the first registration; characters registered while that bundle
/// is loading are kept and get their players once it has loaded. A package is unloaded when its last character
/// leaves or when the asset-bundle module unloads its "_gs" bundle (<see cref="UnloadInstancePackage"/>).
/// </summary>
public class GPUSkinningPlayerMonoManager : ScriptBehaviour
{
    public const string ShaderBundle = "assets/artshader/shader_gpuskinning.vessarn";

    private static GPUSkinningPlayerMonoManager? s_instance;
    private static bool s_isQuitting;
    private static bool s_isBeginInitShader;
    private static bool s_isLoadGPUSkinningShader;

    /// <summary>Draw the flattened shadows too (off unless scene data sets it).</summary>
    public bool _enableShadow;

    private List<GPUSkinningPlayerResources> m_items = new();
    private Dictionary<string, GPUSkinningPlayerResources> m_packages = new(StringComparer.Ordinal);
    private readonly List<GPUSkinningPlayerMono> m_pending = new();
    private GPUSkinningPlayerMono? m_registering;

    /// <summary>The camera the characters are drawn for, taken on creation and again only once it is destroyed.</summary>
    public Camera? mainCamera { get; private set; }

    /// <summary>Whether the GPU-skinning shader has been loaded.</summary>
    public bool shaderLoaded => s_isLoadGPUSkinningShader;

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

    /// <summary>The packages in creation order, recycled ones included until the next frame's pass.</summary>
    public IReadOnlyList<GPUSkinningPlayerResources> InstancePackages => m_items;

    /// <summary>Characters waiting for the shader bundle.</summary>
    public IReadOnlyList<GPUSkinningPlayerMono> PendingCharacters => m_pending;

    /// <summary>Adds a package under its name (replacing one of the same name).</summary>
    public void AddInstancePackage(string packageName, GPUSkinningPlayerResources resources)
    {
        if (string.IsNullOrEmpty(packageName) || resources == null)
            return;
        m_packages[packageName] = resources;
        if (!m_items.Contains(resources))
            m_items.Add(resources);
    }

    /// <summary>
    /// Puts a character into the package of its animation and returns the package. While the shader bundle has not
    /// loaded, the character is kept and null returned; the first call starts that load, and when it completes each
    /// kept character that is still alive builds its player.
    /// </summary>
    public GPUSkinningPlayerResources? Register(GPUSkinningAnimation? anim, Mesh? mesh, Material? mtrl,
        TextAsset? textureRawData, GPUSkinningPlayerMono? player)
    {
        if (s_isLoadGPUSkinningShader)
            return RegisterPackage(anim, mesh, mtrl, textureRawData, player);
        if (player != null && !m_pending.Contains(player))
            m_pending.Add(player);
        if (s_isBeginInitShader)
            return null;
        s_isBeginInitShader = true;
        m_registering = player;
        try
        {
            Services.LoadShaderBundle(ShaderBundle, _ => OnShaderBundleLoaded());
        }
        finally
        {
            m_registering = null;
        }
        if (!s_isLoadGPUSkinningShader)
            return null;
        if (player != null)
            m_pending.Remove(player);
        return RegisterPackage(anim, mesh, mtrl, textureRawData, player);
    }

    /// <summary>Registers a character with the package of its animation's GUID, making the package when there is
    /// none. Null when an input is missing or the bone texture does not match the animation (logged).</summary>
    public GPUSkinningPlayerResources? RegisterPackage(GPUSkinningAnimation? anim, Mesh? mesh, Material? mtrl,
        TextAsset? textureRawData, GPUSkinningPlayerMono? player)
    {
        if (anim == null || mtrl == null || textureRawData == null || player == null)
            return null;
        GPUSkinningPlayerResources? res = null;
        foreach (GPUSkinningPlayerResources p in m_items)
        {
            if (!p.recycle && p._sharedAnim != null && p._sharedAnim.guid == anim.guid)
            {
                res = p;
                break;
            }
        }
        if (res == null || res._sharedTexture == null)
        {
            if (!GPUSkinningUtil.IsConsistent(textureRawData, anim, out string reason))
            {
                Debug.LogError($"GPUSkinningPlayerMonoManager: character \"{player.name}\" of animation \"{anim.name}\" gets no package: {reason}.");
                return null;
            }
        }
        if (res == null)
        {
            res = new GPUSkinningPlayerResources();
            m_items.Add(res);
        }
        res._sharedAnim ??= anim;
        res._sharedMesh ??= mesh;
        res.InitMaterial(mtrl, HideFlags.None);
        bool newTexture = res._sharedTexture == null;
        res._sharedTexture ??= GPUSkinningUtil.CreateTexture2D(textureRawData, anim);
        if (res._sharedTexture != null && res._sharedAnim != null && (res._sharedAnim.clips == null || res._sharedAnim.clips.Length == 0))
            res._sharedAnim.clips = GPUSkinningUtil.GetClipDataFromAnimRaw(textureRawData, anim);
        // The characters' box comes from the same bytes as the texture the shader reads.
        if (newTexture && res._sharedTexture != null)
            res._skinnedBounds = GPUSkinningUtil.SkinnedBounds(textureRawData, res._sharedAnim, res._sharedMesh);
        res.Add(player);
        if (anim.name != null)
            res.packageName = anim.name;
        res.recycle = false;
        res.enableShadow = _enableShadow;
        res.AssignVariables();
        m_packages.TryAdd(res.packageName, res);
        return res;
    }

    /// <summary>Takes a character out of its package; a package left empty is unloaded (that package itself, not
    /// whatever its name maps to).</summary>
    public void Unregister(GPUSkinningPlayerMono? player)
    {
        if (player is null)
            return;
        m_pending.Remove(player);
        foreach (GPUSkinningPlayerResources res in m_items)
        {
            if (res == null || res.Instances.Count == 0 || !res.Contains(player))
                continue;
            res.Remove(player);
            if (res.Instances.Count == 0)
                UnloadPackage(res);
            return;
        }
    }

    /// <summary>When the map holds the name: marks the package for recycling, destroys its shared data (its
    /// characters lose their players) and removes the name; the package leaves the list on the next frame.</summary>
    public void UnloadInstancePackage(string? packageName)
    {
        if (packageName == null || !m_packages.TryGetValue(packageName, out GPUSkinningPlayerResources? resources))
            return;
        resources.recycle = true;
        resources.Destroy();
        m_packages.Remove(packageName);
    }

    private void UnloadPackage(GPUSkinningPlayerResources res)
    {
        res.recycle = true;
        res.Destroy();
        foreach (string name in m_packages.Where(p => ReferenceEquals(p.Value, res)).Select(p => p.Key).ToList())
            m_packages.Remove(name);
    }

    /// <summary>The instanced draws the last per-frame pass issued, over all packages.</summary>
    public int DrawCallsLastFrame { get; private set; }

    /// <summary>The packages the last per-frame pass drew.</summary>
    public int PackagesDrawnLastFrame { get; private set; }

    /// <summary>The per-frame pass: advance, gather and draw every package, last to first.</summary>
    public void Render()
    {
        DrawCallsLastFrame = 0;
        PackagesDrawnLastFrame = 0;
        if (!Object.IsAlive(mainCamera))
            mainCamera = Camera.main;
        if (!Object.IsAlive(mainCamera) || !mainCamera!.enabled)
            return;
        for (int i = m_items.Count - 1; i >= 0; i--)
        {
            GPUSkinningPlayerResources res = m_items[i];
            if (res.recycle)
            {
                res.Destroy();
                m_items.RemoveAt(i);
                continue;
            }
            res.enableShadow = _enableShadow;
            res.UpdateInstanceTimer(Time.deltaTime);
            res.GatherInstanceData();
            res.DrawResourcePackage(mainCamera);
            DrawCallsLastFrame += res.LastDrawCount;
            if (res.LastDrawCount > 0)
                PackagesDrawnLastFrame++;
        }
    }

    private void OnShaderBundleLoaded()
    {
        s_isLoadGPUSkinningShader = true;
        if (!Object.IsAlive(this))
            return;
        GPUSkinningPlayerMono[] waiting = m_pending.Where(p => !ReferenceEquals(p, m_registering)).ToArray();
        m_pending.RemoveAll(p => !ReferenceEquals(p, m_registering));
        foreach (GPUSkinningPlayerMono mono in waiting)
        {
            if (Object.IsAlive(mono))
                mono.Init();
        }
    }

    private void Awake()
    {
        m_items = new List<GPUSkinningPlayerResources>();
        m_packages = new Dictionary<string, GPUSkinningPlayerResources>(StringComparer.Ordinal);
        mainCamera = Camera.main;
        s_instance = this;
        s_isLoadGPUSkinningShader = false;
    }

    private void Update() => Render();

    private void OnDestroy()
    {
        m_items.Clear();
        s_isQuitting = true;
        if (ReferenceEquals(s_instance, this))
            s_instance = null;
    }

    static GPUSkinningPlayerMonoManager() => Runtime.AfterReset += ResetForTests;

    internal static void ResetForTests()
    {
        s_instance = null;
        s_isQuitting = false;
        s_isBeginInitShader = false;
        s_isLoadGPUSkinningShader = false;
    }
}
