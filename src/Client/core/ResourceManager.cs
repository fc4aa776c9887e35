using System.Buffers.Binary;
using System.Globalization;
using Engine;
using Debug = Engine.Debug;

namespace Client;

/// <summary>
/// The process-wide resource facade: the three file roots, the packaged list of the files that ship inside the app,
/// the first-run seed of the server list, the resolution of relative paths (a persistent copy first, then a packaged
/// copy the packaged list names), MD5 and size queries, the script-bundle paths, and the start-up members of the
/// loading facade. Paths are compared exactly, case included. Main thread only.
/// </summary>
public partial class ResourceManager
{
    internal const string PackagedListBundle = "agent/pack1_res_list.txt";
    internal const string PackagedListAsset = "Assets/agent/pack1_res_list.txt";
    internal const string ServerListBundle = "agent/server_res_list.txt";
    internal const string ServerListAsset = "Assets/agent/server_res_list.txt";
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

    /// <summary>The MD5 text of the persistent file; else the packaged list's MD5; else the empty text.</summary>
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
                // The hot update may be replacing the file right now; fall back to the packaged record.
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

    /// <summary>Makes sure the hot-update component exists; the hot update builds it.</summary>
    public void InitResourceUpdater()
    {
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

    /// <summary>Finds or adds the asset-bundle module on the game manager's object. The loading facade builds the
    /// module; until then this only marks the step.</summary>
    public void InitLoader(GameObject gameManager) => StartupTrace.Note("ResourceManager.InitLoader");

    /// <summary>Destroys the asset-bundle module on the object tagged "GameManager" (restart).</summary>
    public void DestroyAssetBundleModule() => StartupTrace.Note("ResourceManager.DestroyAssetBundleModule");

    /// <summary>Loads the default font (the loading facade builds it; until then this only marks the step).</summary>
    public void InitFont() => StartupTrace.Note("ResourceManager.InitFont");

    /// <summary>Loads the UI and art shader bundles (the loading facade builds it; until then this only marks the step).</summary>
    public void InitShader() => StartupTrace.Note("ResourceManager.InitShader");

    /// <summary>The engine's synchronous load of the bundle file at <paramref name="fileFullPath"/>; the relative
    /// path is not used. Null when the file is not a loadable bundle (the engine logs why).</summary>
    public AssetBundle? LoadAssetBundleFromFile(string? fileFullPath, string? filePath) =>
        AssetBundle.LoadFromFile(fileFullPath ?? "");

    /// <summary>The engine's asynchronous load request of the bundle file at <paramref name="fileFullPath"/>.</summary>
    public AssetBundleCreateRequest LoadAssetBundleFromFileAsync(string? fileFullPath, string? filePath) =>
        AssetBundle.LoadFromFileAsync(fileFullPath ?? "");

    /// <summary>Forgets the instance and the mini flag (tests).</summary>
    internal static void ResetForTests()
    {
        m_instance = null;
        mini = false;
        s_appPrivatePrefix = "/data/data/";
        ServerListFileSize = null;
    }

    /// <summary>
    /// Splits a packaged-list text into records: each line ended by a line feed (text after the last one is not
    /// read), fields separated by " : ", the first three used (path, MD5, size). Lines with fewer than three fields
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
            string line = text[start..end];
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
