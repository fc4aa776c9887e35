using System.Buffers.Binary;
using System.Globalization;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Client;

/// <summary>
/// The process-wide resource facade: the three file roots, the packaged list of the files that ship inside the app,
/// the first-run seed of the server list, the resolution of relative paths (a persistent copy first, then a packaged
/// copy the packaged list names), MD5 and size queries, the script-bundle paths, the loading facade over the
/// asset-bundle module (bundles, assets, instances, the default font, the shaders, loose files by file URL with their
/// caches) and the hot update's members. Paths are compared exactly, case included. Main thread only.
/// </summary>
public partial class ResourceManager
{
    internal const string PackagedListBundle = "agent/pack1_res_list.txt";
    internal const string PackagedListAsset = "Assets/agent/pack1_res_list.txt";
    internal const string ServerListBundle = "agent/server_res_list.txt";
    internal const string ServerListAsset = "Assets/agent/server_res_list.txt";

    /// <summary>The seed bundle's second asset: the signature of the packed seed, kept beside the seeded list so
    /// that the compare can check it like a downloaded one.</summary>
    internal const string ServerListSignatureAsset = "Assets/agent/server_res_list.sig";
    internal const string ServerListFile = "server_res_list.data";

    /// <summary>Set by the mini client's bootstrap before its first <see cref="Init"/>; selects the mini script
    /// bundle, the loading overlay and the mini loader.</summary>
    public static bool mini;

    private static ResourceManager? m_instance;

    private string m_localPath = "";
    private string m_extendedPath = "";
    private string m_dllPath = "";
    private int m_roleLevel = 1;
    private readonly Dictionary<string, ResourceInfo> m_localResMap = new(StringComparer.Ordinal);

    /// <summary>
    /// The folder that stands where the phone has "/data/data/": the app-private root is this prefix + the package
    /// name + "/files/". On the desktop the player points it at a folder under its data folder, so the files that go
    /// there land somewhere writable. Always ends with "/".
    /// </summary>
    public static string AppPrivatePrefix
    {
        get => s_appPrivatePrefix;
        set => s_appPrivatePrefix = string.IsNullOrEmpty(value) ? "/data/data/" : value.Replace('\\', '/').TrimEnd('/') + "/";
    }

    private static string s_appPrivatePrefix = "/data/data/";

    /// <summary>Where <see cref="GetFileSize"/> asks the updater's server list for a size (0: no list or no entry).
    /// The hot update plugs its list in here; until then no size comes from a server list.</summary>
    internal static Func<string, ulong>? ServerListFileSize { get; set; }

    public static ResourceManager GetInstance() => m_instance ??= new ResourceManager();

    /// <summary>The packaged root, ending with "/".</summary>
    public string localPath => m_localPath;

    /// <summary>The persistent root, ending with "/".</summary>
    public string extendedPath => m_extendedPath;

    /// <summary>The app-private root: prefix + package name + "/files/".</summary>
    public string dllPath => m_dllPath;

    /// <summary>The packaged list, by relative path.</summary>
    public Dictionary<string, ResourceInfo> localResMap => m_localResMap;

    public int roleLevel
    {
        get => m_roleLevel;
        set => m_roleLevel = value;
    }

    public string GetLocalPath() => m_localPath;
    public string GetExtendedPath() => m_extendedPath;
    public string GetDllPath() => m_dllPath;
    public Dictionary<string, ResourceInfo> GetLocalResMap() => m_localResMap;
    public int GetRoleLevel() => m_roleLevel;
    public void SetRoleLevel(int level) => m_roleLevel = level;

    /// <summary>
    /// Sets the roots, reads the packaged list (records replace those of an earlier run, so a second call gives the
    /// same map) and, when the persistent root has no server list yet, writes the packaged seed there.
    /// </summary>
    public void Init()
    {
        StartupTrace.Note("ResourceManager.Init");
        m_localPath = WithSlash(Application.dataPath);
        m_extendedPath = WithSlash(Application.persistentDataPath);
        m_dllPath = AppPrivatePrefix + SDK.GetPackageName() + "/files/";
        ReadPackagedList();
        SeedServerList();
    }

    /// <summary>Persistent root + path when that file exists; else packaged root + path when the packaged list has
    /// path; else the empty text.</summary>
    public string GetFullFilePath(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return "";
        string persistent = m_extendedPath + path;
        if (XFileTools.Exists(persistent))
            return persistent;
        return m_localResMap.ContainsKey(path) ? m_localPath + path : "";
    }

    /// <summary>True when the persistent file exists or the packaged list has path.</summary>
    public bool IsExistFile(string? path) =>
        !string.IsNullOrEmpty(path) && (XFileTools.Exists(m_extendedPath + path) || m_localResMap.ContainsKey(path));

    /// <summary>The MD5 text of the persistent file; else the packaged list's MD5; else the empty text. A persistent
    /// file that exists but cannot be read gives the empty text (logged): its content is unknown, and the packaged
    /// record describes another file.</summary>
    public string GetFileMD5(string? path)
    {
        if (string.IsNullOrEmpty(path))
            return "";
        string persistent = m_extendedPath + path;
        if (XFileTools.Exists(persistent))
        {
            try
            {
                return XStringTools.ToMD5(File.ReadAllBytes(persistent));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("GetFileMD5: " + persistent + " cannot be read: " + e.Message);
                return "";
            }
        }
        return m_localResMap.TryGetValue(path, out ResourceInfo? info) ? info.resMD5 : "";
    }

    /// <summary>The size the server list gives (when not 0); else the packaged list's size; else the persistent
    /// file's length; else 0.</summary>
    public ulong GetFileSize(string? path)
    {
        InitResourceUpdater();
        if (string.IsNullOrEmpty(path))
            return 0;
        ulong listed = ServerListFileSize?.Invoke(path) ?? 0;
        if (listed != 0)
            return listed;
        if (m_localResMap.TryGetValue(path, out ResourceInfo? info))
            return info.resSize;
        string persistent = m_extendedPath + path;
        try
        {
            return XFileTools.Exists(persistent) ? (ulong)new FileInfo(persistent).Length : 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    // ---- hot update: the scripts' members, each of which first makes sure the updater component exists ----

    private ResourceUpdater? m_resUpdater;
    private bool m_noUpdaterReported;

    /// <summary>The hot-update component once <see cref="InitResourceUpdater"/> found or added it; null otherwise.</summary>
    internal ResourceUpdater? ResUpdater => Object.IsAlive(m_resUpdater) ? m_resUpdater : null;

    /// <summary>
    /// When the updater component is not set (or was destroyed), takes the <see cref="ResourceUpdater"/> of the object
    /// tagged "GameManager" or adds one. From then on the server list answers <see cref="GetFileSize"/> and the
    /// updater fetches the bundles that the asset-bundle module finds on neither root (unless another source was
    /// plugged in first).
    /// </summary>
    public void InitResourceUpdater()
    {
        if (!Object.IsAlive(m_resUpdater))
        {
            m_resUpdater = null;
            GameObject? manager = GameObject.FindWithTag("GameManager");
            if (manager == null)
            {
                if (!m_noUpdaterReported)
                    Debug.LogWarning("InitResourceUpdater: no object is tagged GameManager; the hot update cannot run");
                m_noUpdaterReported = true;
            }
            else
            {
                m_noUpdaterReported = false;
                m_resUpdater = manager.GetComponent<ResourceUpdater>() ?? manager.AddComponent<ResourceUpdater>();
            }
        }
        ServerListFileSize ??= path => GetInstance().ResUpdater?.GetFileSizeInResList(path) ?? 0;
        MissingFileDownload ??= (path, finished) => GetInstance().DeliverMissingFile(path, finished);
    }

    /// <summary>The base URLs of the resource servers and their host names (one per URL, in the same order).</summary>
    public void SetDownloadUrlList(string[]? downloadUrlList, string[]? domainList)
    {
        InitResourceUpdater();
        ResUpdater?.SetDownloadUrlList(downloadUrlList, domainList);
    }

    /// <summary>Fetches, unpacks, verifies and stores the server list (reported through the two callbacks).</summary>
    public void StartDownloadResList(string? resPath, string? md5, string? zipResPath, int downloadRetryTimes,
        ResourceUpdater.WebCallBack? onDownloadSuccessCallBack, ResourceUpdater.WebCallBack? onDownloadFailCallBack)
    {
        InitResourceUpdater();
        ResUpdater?.ResListDownload(resPath, md5, zipResPath, downloadRetryTimes, onDownloadSuccessCallBack, onDownloadFailCallBack);
    }

    /// <summary>Compares the stored server list with the local files on <paramref name="threadNum"/> threads.</summary>
    public void StartCheckResources(string? resListPath, int threadNum, ResourceUpdater.WebCallBack? onCompareSucceedCallBack,
        ResourceUpdater.WebCallBack? onCompareCallBack, string? resListMD5)
    {
        InitResourceUpdater();
        ResUpdater?.ResourceCheck(resListPath, threadNum, onCompareSucceedCallBack, onCompareCallBack, resListMD5);
    }

    /// <summary>Downloads what the last compare found (senior files, then normal files up to a package tier).</summary>
    public void StartDownloadResources(int threadNum, int normalResRetryTimes, int seniorResRetryTimes, int toPackageId,
        ResourceUpdater.WebCallBack? onDownloadSucceedCallBack, ResourceUpdater.WebCallBack? onDownloadFailCallBack,
        ResourceUpdater.WebCallBack? onDownloadCallBack, bool totalSizeAlert)
    {
        InitResourceUpdater();
        ResUpdater?.ResourceDownload(threadNum, normalResRetryTimes, seniorResRetryTimes, toPackageId,
            onDownloadSucceedCallBack, onDownloadFailCallBack, onDownloadCallBack, totalSizeAlert);
    }

    /// <summary>Goes on with a download that reported "totalSizeAlert".</summary>
    public void StartMainDownload()
    {
        InitResourceUpdater();
        ResUpdater?.StartMainDownload();
    }

    /// <summary>Asks the updater for one listed file now; the callback receives (size, size, path) once it is in place.</summary>
    public void MissingResourceDownload(string? resPath, int downloadRetryTimes, ResourceUpdater.WebCallBack? onDownloadSuccessCallBack) =>
        MissingResourceDownload(resPath, downloadRetryTimes, onDownloadSuccessCallBack, null);

    /// <summary>The same, with a callback that receives (size, 0, path) when the file cannot be delivered (not in the
    /// server list, or its download failed); without an updater it is called at once.</summary>
    public void MissingResourceDownload(string? resPath, int downloadRetryTimes, ResourceUpdater.WebCallBack? onDownloadSuccessCallBack,
        ResourceUpdater.WebCallBack? onDownloadFailCallBack)
    {
        InitResourceUpdater();
        ResourceUpdater? updater = ResUpdater;
        if (updater != null)
            updater.MissingResourceDownload(resPath, downloadRetryTimes, onDownloadSuccessCallBack, onDownloadFailCallBack);
        else
            onDownloadFailCallBack?.Invoke(0, 0, resPath ?? "");
    }

    /// <summary>Accepts a callback and does nothing (a failed on-demand file is reported through the failure callback
    /// of <see cref="MissingResourceDownload(string, int, ResourceUpdater.WebCallBack, ResourceUpdater.WebCallBack)"/>).</summary>
    public void FailResourceDownload(ResourceUpdater.WebCallBack? onDownloadSuccessCallBack)
    {
    }

    /// <summary>Stops the compare and the download (their threads take no more work).</summary>
    public void StopCompareAndDownload()
    {
        InitResourceUpdater();
        ResUpdater?.StopCompareAndDownload();
    }

    /// <summary>Deletes the files under the persistent "resources/" that the server list no longer names.</summary>
    public void DeleteUselessUpdateRes()
    {
        InitResourceUpdater();
        ResUpdater?.DeleteUselessUpdateRes();
    }

    /// <summary>Destroys the updater component (its buffers are written and its threads take no more work).</summary>
    public void DestroyResUpdateHandle()
    {
        GameObject? manager = GameObject.FindWithTag("GameManager");
        ResourceUpdater? updater = manager == null ? null : manager.GetComponent<ResourceUpdater>();
        if (updater != null)
            Object.DestroyImmediate(updater);
        m_resUpdater = null;
    }

    /// <summary>Deletes the file app-private root + <paramref name="path"/> when it exists.</summary>
    public void DeleteDllFile(string? path)
    {
        InitResourceUpdater();
        UpdateFileOperation("DeleteDllFile", m_dllPath, path, folder: false, XFileTools.Delete);
    }

    /// <summary>With <paramref name="isExtend"/>, deletes the file persistent root + <paramref name="path"/> when it exists.</summary>
    public void DeleteFile(string? path, bool isExtend)
    {
        InitResourceUpdater();
        if (isExtend)
            UpdateFileOperation("DeleteFile", m_extendedPath, path, folder: false, XFileTools.Delete);
    }

    /// <summary>With <paramref name="isExtend"/>, creates the folder persistent root + <paramref name="path"/> with its parents.</summary>
    public void CreateDirectory(string? path, bool isExtend)
    {
        InitResourceUpdater();
        if (isExtend)
            UpdateFileOperation("CreateDirectory", m_extendedPath, path, folder: true, XFolderTools.CreateDirectory);
    }

    /// <summary>With <paramref name="isExtend"/>, deletes the folder persistent root + <paramref name="path"/> with everything in it.</summary>
    public void DeleteDirectory(string? path, bool isExtend)
    {
        InitResourceUpdater();
        if (isExtend)
            UpdateFileOperation("DeleteDirectory", m_extendedPath, path, folder: true, full => XFolderTools.DeleteDirectory(full, true));
    }

    /// <summary>Runs a script's file or folder operation on root + path when the path stays strictly below the root;
    /// a path that leaves it is refused, and failures are logged.</summary>
    private static void UpdateFileOperation(string member, string root, string? path, bool folder, Action<string> operation)
    {
        bool inside = folder ? UpdatePathGuard.TryResolveFolder(root, path, out string full) : UpdatePathGuard.TryResolve(root, path, out full);
        if (!inside)
        {
            XLog.LogError(member + ": the path " + path + " is not below its root; refused");
            return;
        }
        try
        {
            operation(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            XLog.LogError(member + " " + path + ": " + e.Message);
        }
    }

    /// <summary>The asset-bundle module's request for a bundle on neither root, served by the updater.</summary>
    private void DeliverMissingFile(string path, Action<bool> finished)
    {
        InitResourceUpdater();
        ResourceUpdater? updater = ResUpdater;
        if (updater == null)
        {
            finished(false);
            return;
        }
        updater.MissingResourceDownload(path, 1, (_, _, _) => finished(true), (_, _, _) => finished(false));
    }

    /// <summary>
    /// The four script-bundle paths (each a full path or the empty text); always true. Feature level above 7 takes
    /// the newer set, else the older one without a second update bundle; the mini client takes only the packaged
    /// "luamini.vessarn".
    /// </summary>
    public bool GetLuaPath(out string luaTotalPath, out string luaUpdatePath1, out string luaUpdatePath2, out string luaUpdateExPath)
    {
        if (SDK.GetAppVersion() > 7)
        {
            GetNewLuaPath(out luaTotalPath, out luaUpdatePath1, out luaUpdatePath2, out luaUpdateExPath);
        }
        else
        {
            GetOldLuaPath(out luaTotalPath, out luaUpdatePath1, out luaUpdateExPath);
            luaUpdatePath2 = "";
        }
        if (mini)
        {
            luaTotalPath = GetRealLuaPath(m_localPath, "luamini.vessarn");
            luaUpdatePath1 = "";
            luaUpdatePath2 = "";
            luaUpdateExPath = "";
        }
        return true;
    }

    // ---- loading facade ----

    internal const string FontBundle = "assets/dynamicfont/msyhbd.vessarn";
    internal const string FontAsset = "msyhbd";
    internal const string UiShaderBundle = "assets/uishader/uishader.vessarn";
    internal const string SequenceFrameShader = "SequenceFrame";
    internal const string ArtShaderBundle = "assets/artshader/shader.vessarn";

    private static Material? m_sequenceMaterial;

    private AssetBundleModule? m_assetBundleModule;
    private Font? m_defaultFont;
    private readonly Dictionary<string, string?> m_textMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> m_imageTextureMap = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite?> m_imageSpriteMap = new(StringComparer.Ordinal);

    /// <summary>
    /// Where a bundle file that is on neither root is asked for: the hot update plugs its on-demand download in here.
    /// It is given the relative path ("resources/" + bundle name) and a callback to call on the main thread once,
    /// with true when the file has been put in place and false when it cannot be delivered (the server list does not
    /// name it, or its download failed). Until it is set, no file can be delivered.
    /// </summary>
    internal static Action<string, Action<bool>>? MissingFileDownload { get; set; }

    /// <summary>The default font loaded by <see cref="InitFont"/>, or null.</summary>
    public Font? defaultFont => m_defaultFont;

    public Font? GetDefaultFont() => m_defaultFont;

    /// <summary>The asset-bundle module that <see cref="InitLoader"/> found or added; null before and after
    /// <see cref="DestroyAssetBundleModule"/>.</summary>
    internal AssetBundleModule? AssetBundleModule => Object.IsAlive(m_assetBundleModule) ? m_assetBundleModule : null;

    /// <summary>Takes the asset-bundle module of the game manager's object, adding one (which reads the dependency
    /// manifests) when it has none.</summary>
    public void InitLoader(GameObject? gameManager)
    {
        StartupTrace.Note("ResourceManager.InitLoader");
        if (!Object.IsAlive(gameManager))
        {
            XLog.LogError("InitLoader: no game manager object to put the asset-bundle module on");
            return;
        }
        AssetBundleModule? module = gameManager!.GetComponent<AssetBundleModule>();
        m_assetBundleModule = Object.IsAlive(module) ? module : gameManager.AddComponent<AssetBundleModule>();
    }

    /// <summary>Destroys at once the asset-bundle module of the object tagged "GameManager", which unloads every
    /// bundle it holds; the default font and the sequence-frame material, which came from those bundles, go too.
    /// Handles obtained before stay harmless: releasing them touches none of a later module's records.</summary>
    public void DestroyAssetBundleModule()
    {
        StartupTrace.Note("ResourceManager.DestroyAssetBundleModule");
        GameObject? manager = GameObject.FindWithTag("GameManager");
        AssetBundleModule? module = manager != null ? manager.GetComponent<AssetBundleModule>() : null;
        if (Object.IsAlive(module))
            Object.DestroyImmediate(module);
        m_assetBundleModule = null;
        m_defaultFont = null;
        m_sequenceMaterial = null;
    }

    public AssetBundleLoader? LoadAssetBundle(string? assetBundlePath, LoadAssetCallback? callback) =>
        Module(nameof(LoadAssetBundle), callback)?.LoadAssetBundle(assetBundlePath, callback);

    public AssetBundleLoader? LoadAssetBundleAsyn(string? assetBundlePath, LoadAssetCallback? callback) =>
        Module(nameof(LoadAssetBundleAsyn), callback)?.LoadAssetBundleAsyn(assetBundlePath, callback);

    public AssetBundleLoader? LoadAsset(string? assetBundlePath, string? assetName, Type? type, LoadAssetCallback? callback) =>
        Module(nameof(LoadAsset), callback)?.LoadAsset(assetBundlePath, assetName, type, callback);

    public AssetBundleLoader? LoadAssetAsyn(string? assetBundlePath, string? assetName, Type? type, LoadAssetCallback? callback) =>
        Module(nameof(LoadAssetAsyn), callback)?.LoadAssetAsyn(assetBundlePath, assetName, type, callback);

    public void LoadMuiltAsset(string? assetBundlePath, IList<string>? assetNames, Type? type, LoadMuiltAssetCallback? callback)
    {
        AssetBundleModule? module = AssetBundleModule;
        if (module == null)
        {
            XLog.LogError("LoadMuiltAsset: the asset-bundle module does not exist");
            LoadCallbacks.Call(callback, null, "", null);
            return;
        }
        module.LoadMuiltAsset(assetBundlePath, assetNames, type, callback);
    }

    /// <summary>Releases a handle. Without a module the handle is only marked released: the module that made it is
    /// gone, and its bundles with it.</summary>
    public void DestroyBundleLoader(AssetBundleLoader? loader)
    {
        AssetBundleModule? module = AssetBundleModule;
        if (module != null)
            module.DestroyBundleLoader(loader);
        else if (loader != null)
            loader.isRelease = true;
    }

    public bool IsAssetBundlePacked(string? assetBundlePath) => AssetBundleModule?.IsAssetBundlePacked(assetBundlePath) ?? false;

    public void LoaderSnapshot() => AssetBundleModule?.LoaderSnapshot();

    /// <summary>The module's <see cref="AssetBundleModule.LoadAsset"/>, giving <paramref name="callback"/> a new copy
    /// of the loaded object (the template stays in the bundle's cache), or null when nothing was loaded.</summary>
    public AssetBundleLoader? LoadInstanceAsset(string? assetBundlePath, string? assetName, Type? type, LoadAssetCallback? callback) =>
        Module(nameof(LoadInstanceAsset), callback)?.LoadAsset(assetBundlePath, assetName, type, Instancing(callback));

    /// <summary>The same over <see cref="AssetBundleModule.LoadAssetAsyn"/>.</summary>
    public AssetBundleLoader? LoadInstanceAssetAsyn(string? assetBundlePath, string? assetName, Type? type, LoadAssetCallback? callback) =>
        Module(nameof(LoadInstanceAssetAsyn), callback)?.LoadAssetAsyn(assetBundlePath, assetName, type, Instancing(callback));

    /// <summary>Loads the font "msyhbd" of "assets/dynamicfont/msyhbd.vessarn" as the default font (null when it is
    /// not a font), which also becomes the engine's font for texts that name none. A font that cannot be loaded is
    /// logged.</summary>
    public void InitFont()
    {
        StartupTrace.Note("ResourceManager.InitFont");
        Module(nameof(InitFont), null)?.LoadAsset(FontBundle, FontAsset, typeof(Font), loaded =>
        {
            m_defaultFont = loaded as Font;
            if (m_defaultFont != null)
                Font.Default = m_defaultFont;
            else
                XLog.LogError("The default font " + FontAsset + " of " + FontBundle + " cannot be loaded");
        });
    }

    /// <summary>
    /// Loads the UI shader bundle, every shader in it, and makes the sequence-frame material from its shader
    /// "SequenceFrame"; then loads the art shader bundle with every asset in it. Both stay loaded as long as the
    /// module lives. A bundle or shader that cannot be loaded is logged, and leaves no sequence-frame material.
    /// </summary>
    public void InitShader()
    {
        StartupTrace.Note("ResourceManager.InitShader");
        AssetBundleModule? module = Module(nameof(InitShader), null);
        if (module == null)
            return;
        module.LoadAssetBundle(UiShaderBundle, loaded =>
        {
            m_sequenceMaterial = null;
            if (loaded is not AssetBundle bundle || !Object.IsAlive(bundle))
            {
                XLog.LogError("The UI shader bundle " + UiShaderBundle + " cannot be loaded");
                return;
            }
            Shader[] shaders = bundle.LoadAllAssets<Shader>();
            Shader? shader = shaders.FirstOrDefault(s => s.name == SequenceFrameShader) ?? bundle.LoadAsset<Shader>(SequenceFrameShader);
            if (shader == null)
            {
                XLog.LogError("The UI shader bundle " + UiShaderBundle + " has no shader " + SequenceFrameShader);
                return;
            }
            m_sequenceMaterial = new Material(shader) { name = SequenceFrameShader };
        });
        module.LoadAssetBundle(ArtShaderBundle, loaded =>
        {
            if (loaded is AssetBundle bundle && Object.IsAlive(bundle))
                bundle.LoadAllAssets();
            else
                XLog.LogError("The art shader bundle " + ArtShaderBundle + " cannot be loaded");
        });
    }

    /// <summary>Loads a shader bundle and every asset in it (the GPU-skinning shaders), then calls
    /// <paramref name="callback"/> once with null, whether the bundle loaded or not.</summary>
    public void InitExtraShaders(string? assetBundlePath, LoadAssetCallback? callback)
    {
        AssetBundleModule? module = Module(nameof(InitExtraShaders), callback);
        module?.LoadAssetBundle(assetBundlePath, loaded =>
        {
            if (loaded is AssetBundle bundle && Object.IsAlive(bundle))
                bundle.LoadAllAssets();
            LoadCallbacks.Call(callback, null);
        });
    }

    /// <summary>A new copy of the sequence-frame material for each call; null (logged) before the UI shader bundle
    /// has loaded.</summary>
    public static Material? GetSequenceFrameMaterial()
    {
        Material? source = m_sequenceMaterial;
        if (!Object.IsAlive(source) || !Object.IsAlive(source!.shader))
        {
            XLog.LogError("GetSequenceFrameMaterial: the UI shader bundle " + UiShaderBundle + " has not been loaded");
            return null;
        }
        return new Material(source);
    }

    /// <summary>The text of packaged root + <paramref name="path"/>, read once and then served from memory (a failed
    /// read stays cached as null). A cached value is given before this returns.</summary>
    public void LoadText(string? path, LoadTextCallback? callback)
    {
        string url = FileUrl(m_localPath, path);
        if (m_textMap.TryGetValue(url, out string? cached))
        {
            LoadCallbacks.Call(callback, cached);
            return;
        }
        AssetBundleModule? module = AssetBundleModule;
        if (module == null)
        {
            XLog.LogError("LoadText: the asset-bundle module does not exist");
            LoadCallbacks.Call(callback, null);
            return;
        }
        module.LoadText(url, text =>
        {
            m_textMap.TryAdd(url, text);
            LoadCallbacks.Call(callback, text);
        });
    }

    /// <summary>A texture from persistent (<paramref name="isExPath"/>) or packaged root + <paramref name="path"/>.
    /// Persistent files are read on every call; packaged ones once, then served from memory (a failed read stays
    /// cached as null).</summary>
    public void LoadImageTexture(bool isExPath, string? path, LoadAssetCallback? callback)
    {
        string url = FileUrl(isExPath ? m_extendedPath : m_localPath, path);
        if (!isExPath && m_imageTextureMap.TryGetValue(url, out Texture2D? cached))
        {
            LoadCallbacks.Call(callback, cached);
            return;
        }
        AssetBundleModule? module = AssetBundleModule;
        if (module == null)
        {
            XLog.LogError("LoadImageTexture: the asset-bundle module does not exist");
            LoadCallbacks.Call(callback, null);
            return;
        }
        if (isExPath)
        {
            module.LoadImageTexture(url, callback);
            return;
        }
        module.LoadImageTexture(url, loaded =>
        {
            m_imageTextureMap.TryAdd(url, loaded as Texture2D);
            LoadCallbacks.Call(callback, loaded);
        });
    }

    /// <summary>A sprite over the whole picture of packaged root + <paramref name="path"/>, read once and then served
    /// from memory. Two loads that both miss the cache each get their own sprite; the first to arrive is kept.</summary>
    public void LoadImageSprite(string? path, LoadAssetCallback? callback)
    {
        string url = FileUrl(m_localPath, path);
        if (m_imageSpriteMap.TryGetValue(url, out Sprite? cached))
        {
            LoadCallbacks.Call(callback, cached);
            return;
        }
        AssetBundleModule? module = AssetBundleModule;
        if (module == null)
        {
            XLog.LogError("LoadImageSprite: the asset-bundle module does not exist");
            LoadCallbacks.Call(callback, null);
            return;
        }
        module.LoadImageSprite(url, loaded =>
        {
            m_imageSpriteMap.TryAdd(url, loaded as Sprite);
            LoadCallbacks.Call(callback, loaded);
        });
    }

    /// <summary>Does nothing; the callback is never called.</summary>
    public void LoadAgentVideo(string? path, LoadAssetCallback? callback)
    {
    }

    /// <summary>
    /// Asks for a file that is on neither root (the asset-bundle module's missing bundles) through
    /// <see cref="MissingFileDownload"/>, once the updater component has been made sure of; <paramref name="finished"/>
    /// is called once, on the main thread, with true when the file has been put in place and false when it cannot be
    /// delivered, at once when nothing can deliver files.
    /// </summary>
    internal void RequestMissingFile(string resPath, Action<bool> finished)
    {
        InitResourceUpdater();
        Action<string, Action<bool>>? download = MissingFileDownload;
        if (download == null)
        {
            finished(false);
            return;
        }
        bool called = false;
        void Once(bool delivered)
        {
            if (called)
                return;
            called = true;
            finished(delivered);
        }
        try
        {
            download(resPath, Once);
        }
        catch (Exception e)
        {
            XLog.LogError("The download of the missing file " + resPath + " failed: " + e.Message);
            Once(false);
        }
    }

    /// <summary>The file URL of root + path: "file://" is put in front unless the text already holds "file://".</summary>
    internal static string FileUrl(string root, string? path)
    {
        string text = root + (path ?? "");
        return text.Contains(WebLoader.FileScheme, StringComparison.Ordinal) ? text : WebLoader.FileScheme + text;
    }

    private AssetBundleModule? Module(string member, LoadAssetCallback? callback)
    {
        AssetBundleModule? module = AssetBundleModule;
        if (module != null)
            return module;
        XLog.LogError(member + ": the asset-bundle module does not exist");
        LoadCallbacks.Call(callback, null);
        return null;
    }

    private static LoadAssetCallback Instancing(LoadAssetCallback? callback) => loaded =>
        LoadCallbacks.Call(callback, Object.IsAlive(loaded) ? Object.Instantiate(loaded!) : null);

    /// <summary>The engine's synchronous load of the bundle file at <paramref name="fileFullPath"/>; the relative
    /// path is not used. Null when the file is not a loadable bundle (the engine logs why).</summary>
    public AssetBundle? LoadAssetBundleFromFile(string? fileFullPath, string? filePath) =>
        AssetBundle.LoadFromFile(fileFullPath ?? "");

    /// <summary>The engine's asynchronous load request of the bundle file at <paramref name="fileFullPath"/>.</summary>
    public AssetBundleCreateRequest LoadAssetBundleFromFileAsync(string? fileFullPath, string? filePath) =>
        AssetBundle.LoadFromFileAsync(fileFullPath ?? "");

    static ResourceManager() => Runtime.AfterReset += ResetForTests;

    /// <summary>Forgets the instance and the mini flag (tests).</summary>
    internal static void ResetForTests()
    {
        m_instance = null;
        mini = false;
        s_appPrivatePrefix = "/data/data/";
        ServerListFileSize = null;
        MissingFileDownload = null;
        ServerListSignature.KeyFile = null;
        m_sequenceMaterial = null;
    }

    /// <summary>
    /// Splits a packaged-list text into records: each line ended by a line feed (text after the last one is not
    /// read; a carriage return before the line feed belongs to the line end), fields separated by " : ", the first
    /// three used (path, MD5, size). Lines with fewer than three fields
    /// or a size that is not an unsigned decimal number are skipped with a warning.
    /// </summary>
    internal static List<ResourceInfo> ParsePackagedList(string text)
    {
        var records = new List<ResourceInfo>();
        int start = 0;
        while (start < text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
                break;
            string line = text[start..(end > start && text[end - 1] == '\r' ? end - 1 : end)];
            start = end + 1;
            string[] fields = line.Split(" : ");
            if (fields.Length < 3 || !ulong.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out ulong size))
            {
                Debug.LogWarning("The packaged list has a line that is not \"path : md5 : size\": " + line);
                continue;
            }
            records.Add(new ResourceInfo { resPath = fields[0], realResPath = fields[0], resMD5 = fields[1], resSize = size });
        }
        return records;
    }

    private void ReadPackagedList()
    {
        string? text = ReadBundleAsset(m_localPath + PackagedListBundle, PackagedListAsset, a => a.text);
        if (text == null)
        {
            Debug.LogError("The packaged list " + m_localPath + PackagedListBundle + " cannot be read; the packaged files stay unknown");
            return;
        }
        foreach (ResourceInfo info in ParsePackagedList(text))
            m_localResMap[info.resPath] = info;
    }

    private void SeedServerList()
    {
        string target = m_extendedPath + ServerListFile;
        if (XFileTools.Exists(target))
            return;
        byte[]? packed = ReadBundleAsset(m_localPath + ServerListBundle, ServerListAsset, a => a.bytes);
        if (packed == null)
            return;
        byte[]? signature = ReadBundleAsset(m_localPath + ServerListBundle, ServerListSignatureAsset, a => a.bytes);
        if (signature == null)
            Debug.LogWarning("The packaged server list has no signature; the hot update refuses it until a signed list is downloaded");
        if (packed.Length < Lzma.HeaderSize)
        {
            Debug.LogError("The packaged server list is too short to be an LZMA stream");
            return;
        }
        long size = BinaryPrimitives.ReadInt64LittleEndian(packed.AsSpan(5, 8));
        if (!Lzma.TryDecompress(packed, out byte[] unpacked, out string error))
        {
            Debug.LogError("The packaged server list cannot be unpacked: " + error);
            return;
        }
        if (size >= 0 && unpacked.LongLength != size)
        {
            Debug.LogError($"The packaged server list unpacked to {unpacked.LongLength} bytes, not the {size} its header gives");
            return;
        }
        try
        {
            XFolderTools.CreateDirectory(Path.GetDirectoryName(target));
            // The signed packed bytes and their signature first, the list last (see ServerListSignature).
            File.WriteAllBytes(m_extendedPath + ServerListSignature.PackedCopyPath(ServerListFile), packed);
            if (signature != null)
                File.WriteAllBytes(m_extendedPath + ServerListSignature.SignaturePath(ServerListFile), signature);
            File.WriteAllBytes(target, unpacked);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The server list seed cannot be written to " + target + ": " + e.Message);
            return;
        }
        Debug.Log(ServerListFile + " md5:" + XStringTools.ToMD5(unpacked));
    }

    /// <summary>Opens a bundle file, reads one text asset from it and unloads the bundle with everything loaded
    /// from it. Null when the bundle or the asset is missing.</summary>
    private static T? ReadBundleAsset<T>(string bundlePath, string assetName, Func<TextAsset, T> read) where T : class
    {
        if (!XFileTools.Exists(bundlePath))
            return null;
        AssetBundle? bundle = AssetBundle.LoadFromFile(bundlePath);
        if (bundle == null)
            return null;
        try
        {
            TextAsset? asset = bundle.LoadAsset<TextAsset>(assetName);
            return asset == null ? null : read(asset);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    private static string GetRealLuaPath(string relPath, string path) => relPath + path;

    private bool Persistent(string file, out string path)
    {
        path = m_extendedPath + file;
        return XFileTools.Exists(path);
    }

    private void GetOldLuaPath(out string luaTotalPath, out string luaUpdatePath1, out string luaUpdateExPath)
    {
        bool total = Persistent("luatotal.vessarn", out string pTotal);
        luaTotalPath = total ? pTotal : GetRealLuaPath(m_localPath, "luatotal.vessarn");
        if (Persistent("luaupdate.vessarn", out string pUpdate))
            luaUpdatePath1 = pUpdate;
        else if (!total && m_localResMap.ContainsKey("luaupdate.vessarn"))
            luaUpdatePath1 = GetRealLuaPath(m_localPath, "luaupdate.vessarn");
        else
            luaUpdatePath1 = "";
        luaUpdateExPath = Persistent("luaupdateex.vessarn", out string pEx) ? pEx : "";
    }

    private void GetNewLuaPath(out string luaTotalPath, out string luaUpdatePath1, out string luaUpdatePath2, out string luaUpdateExPath)
    {
        bool total = Persistent("luatotal.vessarn", out string pTotal);
        bool update = Persistent("luaupdate.vessarn", out string pUpdate);
        bool update2 = Persistent("luaupdate2.vessarn", out string pUpdate2);
        luaTotalPath = total ? pTotal : GetRealLuaPath(m_localPath, "luatotal.vessarn");
        if (update)
        {
            luaUpdatePath1 = pUpdate;
            luaUpdatePath2 = update2 ? pUpdate2 : "";
        }
        else if (total)
        {
            luaUpdatePath1 = "";
            luaUpdatePath2 = "";
        }
        else if (m_localResMap.ContainsKey("luaupdate.vessarn"))
        {
            luaUpdatePath1 = GetRealLuaPath(m_localPath, "luaupdate.vessarn");
            if (update2)
                luaUpdatePath2 = pUpdate2;
            else if (m_localResMap.ContainsKey("luaupdate2.vessarn"))
                luaUpdatePath2 = GetRealLuaPath(m_localPath, "luaupdate2.vessarn");
            else
                luaUpdatePath2 = "";
        }
        else
        {
            luaUpdatePath1 = "";
            luaUpdatePath2 = "";
        }
        luaUpdateExPath = Persistent("luaupdateex.vessarn", out string pEx) ? pEx : "";
    }

    private static string WithSlash(string folder) => folder.Replace('\\', '/').TrimEnd('/') + "/";
}
