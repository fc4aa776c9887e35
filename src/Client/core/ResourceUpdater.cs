using System.Globalization;
using System.Net;
using System.Net.Http;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Debug = Engine.Debug;

namespace Client;

/// <summary>
/// The hot-update engine, one component on the object tagged "GameManager". The scripts drive it one step at a time
/// through <see cref="ResourceManager"/>: the server-list download (<see cref="ResListDownload"/>), the compare of
/// the list with the local files (<see cref="ResourceCheck"/>), the downloads that follow
/// (<see cref="ResourceDownload"/>) and single files fetched on demand for the bundle module
/// (<see cref="MissingResourceDownload(string, int, WebCallBack, WebCallBack)"/>). Every step runs on background
/// threads and reports through <see cref="WebCallBack"/>s that the per-frame check calls on the main thread.
/// <para>
/// Every step writes the update log ("updateLog.txt") and the verified-MD5 cache ("updateFileMD5.txt") in the
/// persistent root through buffers that are flushed above 4096 characters and at fixed points.
/// </para>
/// <para>
/// Each run of a step has a generation: a stop or the destruction of the component starts a new one, and a thread
/// of an older generation takes no more work and changes no state (it only finishes the file it is on). Paths from
/// the server list and from the scripts are confined to their root (<see cref="UpdatePathGuard"/>) before any file
/// is opened, written, moved or deleted. Every HTTP request has a time-out (<see cref="UpdateHttp"/>).
/// </para>
/// <para>
/// A server list is trusted only with a valid signature by a trusted key (<see cref="ServerListSignature"/>): it is
/// checked before the list is stored, unpacked or parsed, and a stored list is checked again before a compare uses
/// it. No list entry may name one of the updater's own files.
/// </para>
/// </summary>
public partial class ResourceUpdater : ScriptBehaviour
{
    public const string UpdateLogName = "updateLog.txt";
    public const string UpdateFileMD5Name = "updateFileMD5.txt";
    public const string LuaUpdateBundle = "luaupdate.vessarn";

    /// <summary>The update log is emptied at a compare start when it is longer than this (3 MiB).</summary>
    public const long MaxUpdateLogLength = 3_145_728;

    /// <summary>The engine version used when no game manager is registered.</summary>
    public const int DefaultEngineVersion = 48;

    /// <summary>The largest server list accepted, packed or unpacked (64 MiB).</summary>
    public const long MaxServerListSize = 64L << 20;

    /// <summary>The text of the size alert.</summary>
    public const string TotalSizeAlert = "totalSizeAlert";

    internal const int BufferSize = 1 << 20;
    // The largest listed size a download reserves room for before its body arrives.
    private const long MaxReservedSize = 256L << 20;
    private const float ProgressInterval = 0.3f;
    private static readonly UTF8Encoding s_utf8 = new(false);

    public string extendedPath = "";
    public string dllPath = "";
    private string[] m_downloadUrlList = [];
    private int m_downloadUrlListLen;
    private string[] m_domainList = [];
    public string updateLogFile = "";

    private WebCallBack? m_onCompareCallBack;
    private WebCallBack? m_onCompareSucceedCallBack;
    private WebCallBack? m_onDownloadCallBack;
    private WebCallBack? m_onDownloadFailCallBack;
    private WebCallBack? m_onDownloadSucceedCallBack;

    // The server-list download has callbacks of its own, so that it cannot drop a resource download's report.
    private WebCallBack? m_onResListFailCallBack;
    private WebCallBack? m_onResListSucceedCallBack;

    private float m_lastDlCbTimer;
    private int m_downloadSuccessType;
    private int m_totalResourceNum;
    private ulong m_totalDownloadSize;
    private long m_haveDownloadSize;
    private volatile byte m_compareState;
    private int m_haveCompareNum;
    private int m_lastHaveCompareNum;
    private volatile byte m_downloadState;
    private volatile byte m_resListDownloadState;
    private volatile int m_seniorResRetryTimes = 1;
    private volatile int m_normalResRetryTimes = 1;
    private volatile int m_toPackageId;

    private readonly object m_haveCompareNumMutex = new();
    private readonly object m_compareResListMutex = new();
    private readonly object m_normalDownloadMutex = new();
    private readonly object m_waitDownloadListMutex = new();
    private readonly object m_dirMutex = new();
    private readonly object m_downSizeMutex = new();
    private UpdateTextBuffer m_updateLogSB = new("");
    private UpdateTextBuffer m_updateFileMD5SB = new("");

    private volatile int m_subDlThreadNum;
    private Queue<ResourceInfo> m_compareResList = new();
    private List<ResourceInfo>? m_waitSeniorDownloadResList;
    private List<ResourceInfo>? m_waitNormalDownloadResList;
    private Dictionary<string, MissResourceInfo>? m_waitMissingMap;
    private readonly List<ResourceInfo> m_downloadFailList = new();
    private Dictionary<string, ResourceInfo>? m_updateResMap;
    private Dictionary<string, string> m_updateFileMD5Map = new(StringComparer.Ordinal);
    public string updateFileMD5File = "";
    private volatile int m_resList_size;
    private volatile string m_resList_exData = "";

    // The public keys a server list must be signed by, loaded on the main thread by the first list download or
    // compare (null until then).
    private IReadOnlyList<NSec.Cryptography.PublicKey>? m_trustedKeys;

    // The paths of the last list download (relative to the persistent root): the updater's own files, like the logs.
    private volatile string[] m_listDownloadPaths = [];

    // Why the last compare could not start (reported with its finished callback), or "".
    private string m_compareFailure = "";

    // Generations of the runs; a thread compares its own with the current one before it takes work or changes state.
    private int m_compareGeneration;
    private int m_downloadGeneration;
    private int m_resListGeneration;
    private int m_missingGeneration;

    // Guarded by m_normalDownloadMutex: download threads of the current run inside the normal-file loop, whether
    // that run's main thread was started, and whether an on-demand thread is taking on-demand entries.
    private int m_runningDownloadThreads;
    private bool m_mainDownloadStarted;
    private bool m_missingThreadRunning;

    // Files that download threads finished (put in place or given up), handed to the main thread.
    private readonly object m_finishedMutex = new();
    private List<(ResourceInfo Info, bool Ok)> m_finishedDownloads = new();

    // On-demand requests that cannot be served, reported on the next frame (main thread only).
    private readonly List<(string Path, WebCallBack Callback)> m_undeliverable = new();

    // One lock per destination, so that two records of one path (a new compare's and an older on-demand one) never
    // write the same temporary file at once.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, SemaphoreSlim> m_destinationLocks = new(StringComparer.Ordinal);

    private UpdateHttp m_http = new(UpdateHttp.DefaultTimeout);
    private int m_compareThreadsStarted;
    private int m_downloadThreadsStarted;

    /// <summary>Whether normal files are hashed in the MD5 lanes (where the processor has them) or by each download
    /// thread with the system MD5; both check the same bytes against the same list. On by default.</summary>
    internal bool HashInLanes { get; set; } = true;

    /// <summary>The time-out of every request (connection, headers, and each piece of a body).</summary>
    public TimeSpan RequestTimeout
    {
        get => m_http.Timeout;
        set => m_http = new UpdateHttp(value);
    }

    // ---- state for the scripts' members and for tests ----

    internal byte CompareState => m_compareState;
    internal byte DownloadState => m_downloadState;
    internal byte ResListDownloadState => m_resListDownloadState;
    internal int DownloadSuccessType => m_downloadSuccessType;
    internal int TotalResourceNum => m_totalResourceNum;
    internal ulong TotalDownloadSize => m_totalDownloadSize;
    internal ulong HaveDownloadSize => (ulong)Interlocked.Read(ref m_haveDownloadSize);
    internal int ResListSize => m_resList_size;
    internal string ResListExData => m_resList_exData;
    internal int CompareThreadsStarted => Volatile.Read(ref m_compareThreadsStarted);
    internal int DownloadThreadsStarted => Volatile.Read(ref m_downloadThreadsStarted);
    internal IReadOnlyDictionary<string, string> UpdateFileMD5Map => m_updateFileMD5Map;
    internal IReadOnlyDictionary<string, ResourceInfo>? UpdateResMap => m_updateResMap;

    internal int DownloadFailCount
    {
        get
        {
            lock (m_normalDownloadMutex)
                return m_downloadFailList.Count;
        }
    }

    internal ResourceInfo[]? WaitingSenior
    {
        get
        {
            lock (m_waitDownloadListMutex)
                return m_waitSeniorDownloadResList?.ToArray();
        }
    }

    internal ResourceInfo[]? WaitingNormal
    {
        get
        {
            lock (m_normalDownloadMutex)
                return m_waitNormalDownloadResList?.ToArray();
        }
    }

    /// <summary>Whether an on-demand thread is running.</summary>
    internal bool MissingThreadRunning
    {
        get
        {
            lock (m_normalDownloadMutex)
                return m_missingThreadRunning;
        }
    }

    private static int EngineVersion
    {
        get
        {
            GameManager? manager = GameManager.GetInstance();
            return manager != null ? manager.GetEngineVersion() : DefaultEngineVersion;
        }
    }

    private static string TimeText => Services.Now().ToString(CultureInfo.InvariantCulture);

    /// <summary>A byte count as the callbacks' 32-bit value: counts beyond the largest 32-bit number pass as that
    /// number rather than wrapping into a negative or small one.</summary>
    private static int Clamp32(ulong value) => value > int.MaxValue ? int.MaxValue : (int)value;

    /// <summary><paramref name="a"/> + <paramref name="b"/>, or the largest value when the sum would wrap.</summary>
    internal static ulong SaturatingAdd(ulong a, ulong b) => a > ulong.MaxValue - b ? ulong.MaxValue : a + b;

    // ---- lifecycle ----

    private void Awake()
    {
        ResourceManager manager = ResourceManager.GetInstance();
        extendedPath = manager.extendedPath;
        dllPath = manager.dllPath;
        if (extendedPath.Length == 0)
            Debug.LogError("ResourceUpdater: the persistent root is not set; nothing is written until it is");
        updateLogFile = extendedPath.Length == 0 ? "" : extendedPath + UpdateLogName;
        updateFileMD5File = extendedPath.Length == 0 ? "" : extendedPath + UpdateFileMD5Name;
        m_updateLogSB = new UpdateTextBuffer(updateLogFile);
        m_updateFileMD5SB = new UpdateTextBuffer(updateFileMD5File);
    }

    /// <summary>The keys server lists must be signed by; loaded on first use (main thread).</summary>
    private IReadOnlyList<NSec.Cryptography.PublicKey> TrustedKeys => m_trustedKeys ??= ServerListSignature.LoadAndReport();

    private void Update()
    {
        CompareCheck();
        if (!ResListCheck())
            return;
        DownloadCheck();
    }

    private void OnDestroy()
    {
        lock (m_haveCompareNumMutex)
        {
            m_compareGeneration++;
            m_compareState = 0;
        }
        lock (m_normalDownloadMutex)
        {
            m_downloadGeneration++;
            m_missingGeneration++;
            m_downloadState = 0;
            m_missingThreadRunning = false;
        }
        Interlocked.Increment(ref m_resListGeneration);
        m_http.Close();
        saveUpdateLog();
        saveUpdateFileMD5();
    }

    // ---- the server addresses ----

    /// <summary>Stores the base URLs of the resource servers and their host names (one per URL, same order).</summary>
    public void SetDownloadUrlList(string[]? downloadUrlList, string[]? domainList)
    {
        m_downloadUrlList = downloadUrlList?.Select(u => u ?? "").ToArray() ?? [];
        m_domainList = domainList?.Select(d => d ?? "").ToArray() ?? [];
        m_downloadUrlListLen = m_downloadUrlList.Length;
        if (m_downloadUrlListLen == 0)
            Debug.LogWarning("SetDownloadUrlList: no base URL given; every download fails until one is set");
    }

    /// <summary>The address of host name number <paramref name="index"/> for log lines ("0.0.0.0" when unknown).</summary>
    private string HostAddress(string[] domains, int index) =>
        UpdateHostLookup.GetIp(index >= 0 && index < domains.Length ? domains[index] : null);

    // ---- the update log and the MD5 cache ----

    /// <summary>Appends <paramref name="content"/> to the update log, after the local time and " - " when asked.</summary>
    public void recordUpdateLog(string content, bool withTime) =>
        m_updateLogSB.Append(withTime ? TimeText + " - " + content : content);

    /// <summary>Records the head of a list download or compare: the time, the list's MD5 and one line per base URL
    /// with the address of its host (a blocking lookup, bounded by <see cref="UpdateHostLookup.Timeout"/>).</summary>
    public void recordUpdateLogHead(string? resListMD5)
    {
        string[] urls = m_downloadUrlList;
        string[] domains = m_domainList;
        var lines = new StringBuilder();
        for (int i = 0; i < urls.Length; i++)
            lines.Append("url:").Append(urls[i]).Append(", ip:").Append(HostAddress(domains, i)).Append('\n');
        recordUpdateLog(string.Format(CultureInfo.InvariantCulture, "\n\n##### {0} #####\nserverListMD5:{1}\n{2}", TimeText, resListMD5 ?? "", lines), false);
    }

    /// <summary>Appends a "path : md5\n" line to the verified-MD5 cache.</summary>
    public void recordUpdateFileMD5(string content) => m_updateFileMD5SB.Append(content);

    public void saveUpdateLog() => m_updateLogSB.Save();

    public void saveUpdateFileMD5() => m_updateFileMD5SB.Save();

    /// <summary>The listed size of <paramref name="path"/>; 0 without a parsed list or entry.</summary>
    public ulong GetFileSizeInResList(string? path) =>
        path != null && m_updateResMap != null && m_updateResMap.TryGetValue(path, out ResourceInfo? info) ? info.resSize : 0;

    // ---- compare ----

    /// <summary>
    /// Compares the stored server list <paramref name="resListPath"/> (relative to the persistent root) with the local
    /// files: entries that need nothing are settled at once, missing or changed files go to the senior or normal wait
    /// list, present files not in the MD5 cache are hashed on <paramref name="threadNum"/> threads (at least one).
    /// Nothing happens while a compare runs or awaits its report. A list that cannot be read or parsed is logged and
    /// leaves the compare idle, so that a later call can try again.
    /// </summary>
    public void ResourceCheck(string? resListPath, int threadNum, WebCallBack? onCompareSucceedCallBack, WebCallBack? onCompareCallBack, string? resListMD5)
    {
        if (m_compareState != 0)
            return;
        if (!string.IsNullOrEmpty(resListMD5))
            recordUpdateLogHead(resListMD5);
        TrimUpdateLog();
        ReadMd5Cache();

        if (!ReadServerList(resListPath, out List<ResourceInfo> entries, out string failure))
        {
            // Reported on the next frame through the finished callback, (0, 0, reason); everything the last good
            // compare found stays as it was, and the next call may try again.
            recordUpdateLog("compare refused: " + failure + "\n", true);
            m_onCompareSucceedCallBack = onCompareSucceedCallBack;
            m_onCompareCallBack = onCompareCallBack;
            m_compareFailure = UpdateJson.Failure(3, failure);
            m_compareState = 2;
            return;
        }
        m_compareFailure = "";

        int generation;
        lock (m_haveCompareNumMutex)
        {
            generation = ++m_compareGeneration;
            m_haveCompareNum = 0;
        }
        m_lastHaveCompareNum = 0;
        m_onCompareSucceedCallBack = onCompareSucceedCallBack;
        m_onCompareCallBack = onCompareCallBack;

        var map = new Dictionary<string, ResourceInfo>(entries.Count, StringComparer.Ordinal);
        foreach (ResourceInfo entry in entries)
            map[entry.resPath] = entry;
        var queue = new Queue<ResourceInfo>();
        var senior = new List<ResourceInfo>();
        var normal = new List<ResourceInfo>();
        lock (m_compareResListMutex)
            m_compareResList = queue;
        lock (m_waitDownloadListMutex)
            m_waitSeniorDownloadResList = senior;
        var undeliverable = new List<ResourceInfo>();
        lock (m_normalDownloadMutex)
        {
            // On-demand entries still waiting for a thread keep their place at the head of the new list, as the new
            // list's record of their path; one that the new list does not name can no longer be delivered.
            foreach (ResourceInfo waiting in m_waitNormalDownloadResList ?? [])
            {
                if (!waiting.onDemand || waiting.isdone || waiting.downloading)
                    continue;
                if (map.TryGetValue(waiting.resPath, out ResourceInfo? fresh))
                {
                    fresh.resPackage = -1;
                    fresh.onDemand = true;
                    fresh.missAttempts = waiting.missAttempts;
                    normal.Add(fresh);
                }
                else
                {
                    undeliverable.Add(waiting);
                }
            }
            m_waitNormalDownloadResList = normal;
            if (normal.Count > 0 && !m_missingThreadRunning)
                StartMissingThread();
        }
        if (undeliverable.Count > 0)
        {
            lock (m_finishedMutex)
                m_finishedDownloads.AddRange(undeliverable.Select(e => (e, false)));
        }
        m_updateResMap = map;
        m_totalResourceNum = entries.Count;
        m_compareState = 1;

        int engineVersion = EngineVersion;
        Dictionary<string, ResourceManager.ResourceInfo> packaged = ResourceManager.GetInstance().localResMap;
        int settled = 0;
        foreach (ResourceInfo entry in entries)
        {
            if (entry.resLevel == 1)
            {
                if (entry.resPackage > engineVersion)
                {
                    senior.Add(entry);
                    m_downloadSuccessType = 2;
                }
                settled++;
                continue;
            }
            if (!UpdatePathGuard.TryResolve(extendedPath, entry.realResPath, out string full))
            {
                Refuse(entry.resPath);
                settled++;
                continue;
            }
            if (!File.Exists(full))
            {
                bool packagedSame = packaged.TryGetValue(entry.resPath, out ResourceManager.ResourceInfo? local) && local.resMD5 == entry.resMD5;
                if (!packagedSame)
                {
                    if (entry.resLevel != 0)
                        senior.Add(entry);
                    else
                        lock (m_normalDownloadMutex)
                            normal.Add(entry);
                }
                settled++;
            }
            else if (m_updateFileMD5Map.TryGetValue(entry.resPath, out string? known) && known == entry.resMD5)
            {
                settled++;
            }
            else
            {
                queue.Enqueue(entry);
            }
        }

        lock (m_haveCompareNumMutex)
            m_haveCompareNum += settled;
        if (queue.Count == 0)
        {
            m_compareState = 2;
            return;
        }
        int threads = Math.Clamp(threadNum, 1, queue.Count);
        for (int i = 0; i < threads; i++)
        {
            Interlocked.Increment(ref m_compareThreadsStarted);
            StartThread("resource-compare-" + i, () => CompareThread(generation, queue, senior, normal));
        }
    }

    private void TrimUpdateLog()
    {
        if (updateLogFile.Length == 0)
            return;
        lock (m_updateLogSB.Lock)
        {
            try
            {
                var file = new FileInfo(updateLogFile);
                if (file.Exists && file.Length > MaxUpdateLogLength)
                    File.WriteAllBytes(updateLogFile, []);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("The update log cannot be emptied: " + e.Message);
            }
        }
    }

    private void ReadMd5Cache()
    {
        lock (m_updateFileMD5SB.Lock)
        {
            // Lines still buffered belong in the file before it is read (and perhaps rewritten).
            m_updateFileMD5SB.Save();
            m_updateFileMD5Map = updateFileMD5File.Length == 0
                ? new Dictionary<string, string>(StringComparer.Ordinal)
                : UpdateFileMd5Cache.Read(updateFileMD5File);
        }
    }

    /// <summary>
    /// Reads the stored list after checking it against its signed packed copy, parses it and drops the entries that
    /// name the updater's own files. False with the reason (logged) when the list cannot be trusted or parsed.
    /// </summary>
    private bool ReadServerList(string? resListPath, out List<ResourceInfo> entries, out string failure)
    {
        entries = [];
        string relative = resListPath ?? "";
        if (!UpdatePathGuard.TryResolve(extendedPath, relative, out string listFile)
            || ServerListSignature.SignaturePath(relative) == relative || ServerListSignature.PackedCopyPath(relative) == relative)
        {
            failure = "the server list path " + resListPath + " is not a list file under the persistent root";
            Debug.LogError("ResourceCheck: " + failure);
            return false;
        }
        byte[] bytes;
        byte[]? packed = null;
        byte[]? signature = null;
        try
        {
            bytes = File.ReadAllBytes(listFile);
            if (UpdatePathGuard.TryResolve(extendedPath, ServerListSignature.PackedCopyPath(relative), out string packedFile) && File.Exists(packedFile))
                packed = File.ReadAllBytes(packedFile);
            if (UpdatePathGuard.TryResolve(extendedPath, ServerListSignature.SignaturePath(relative), out string signatureFile) && File.Exists(signatureFile))
                signature = File.ReadAllBytes(signatureFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = "the server list " + relative + " cannot be read: " + e.Message;
            Debug.LogError("ResourceCheck: " + failure);
            return false;
        }
        if (!ServerListSignature.VerifyStored(TrustedKeys, bytes, packed, signature, MaxServerListSize, out string why))
        {
            failure = "the server list " + relative + " is not trusted: " + why;
            Debug.LogError("ResourceCheck: " + failure);
            return false;
        }
        string text;
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            failure = "the server list " + relative + " is not UTF-8 text: " + e.Message;
            Debug.LogError("ResourceCheck: " + failure);
            return false;
        }
        if (text.Length > 0 && text[0] == '\uFEFF')
            text = text[1..];
        if (!ServerResListParser.TryParse(text, out entries, out string error, RefuseLine))
        {
            failure = "the server list " + relative + " is not valid: " + error;
            Debug.LogError("ResourceCheck: " + failure);
            return false;
        }
        HashSet<string> own = OwnFiles(relative);
        entries.RemoveAll(entry =>
        {
            if (!own.Contains(entry.resPath))
                return false;
            Debug.LogWarning("The server list names the updater's own file " + entry.resPath + "; the entry is skipped");
            recordUpdateLog("refused, the updater's own file: " + entry.resPath + "\n", true);
            return true;
        });
        failure = "";
        return true;
    }

    /// <summary>
    /// The files the updater keeps in the persistent root, which no list entry may name: the update log, the MD5
    /// cache, the stored list with its signature and signed copy, the paths of the last list download, and the
    /// temporary files of all of them. Compared ignoring case, for file systems that do.
    /// </summary>
    private HashSet<string> OwnFiles(string resListPath)
    {
        var own = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (string path in m_listDownloadPaths.Append(resListPath))
        {
            own.Add(path);
            own.Add(ServerListSignature.SignaturePath(path));
            own.Add(ServerListSignature.PackedCopyPath(path));
        }
        own.Add(UpdateLogName);
        own.Add(UpdateFileMD5Name);
        foreach (string path in own.ToArray())
            own.Add(path + "_tmp");
        return own;
    }

    private void RefuseLine(string line)
    {
        Debug.LogWarning("The server list names a path outside its root; the entry is skipped: " + line);
        recordUpdateLog("refused, path outside the root: " + line + "\n", true);
    }

    private void Refuse(string path)
    {
        Debug.LogWarning("The path " + path + " leaves its root; the entry is skipped");
        recordUpdateLog("refused, path outside the root: " + path + "\n", true);
    }

    private void CompareThread(int generation, Queue<ResourceInfo> queue, List<ResourceInfo> senior, List<ResourceInfo> normal)
    {
        using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = new byte[BufferSize];
        while (true)
        {
            ResourceInfo info;
            lock (m_compareResListMutex)
            {
                if (generation != Volatile.Read(ref m_compareGeneration) || queue.Count == 0)
                    return;
                info = queue.Dequeue();
            }
            string? md5 = null;
            if (UpdatePathGuard.TryResolve(extendedPath, info.realResPath, out string full))
            {
                try
                {
                    md5 = HashFile(full, hasher, buffer);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A file that cannot be read any more counts as changed, so the compare still ends.
                    recordUpdateLog(info.resPath + " cannot be read, counted as changed: " + e.Message + "\n", true);
                }
            }
            if (md5 != info.resMD5)
            {
                if (info.resLevel != 0)
                {
                    lock (m_waitDownloadListMutex)
                    {
                        if (generation == Volatile.Read(ref m_compareGeneration))
                            senior.Add(info);
                    }
                }
                else
                {
                    lock (m_normalDownloadMutex)
                    {
                        if (generation == Volatile.Read(ref m_compareGeneration))
                            normal.Add(info);
                    }
                }
            }
            else
            {
                recordUpdateFileMD5(info.resPath + ServerResListParser.Separator + info.resMD5 + "\n");
            }
            lock (m_haveCompareNumMutex)
            {
                if (generation != m_compareGeneration)
                    return;
                m_haveCompareNum++;
                if (m_haveCompareNum == m_totalResourceNum)
                {
                    m_compareState = 2;
                    return;
                }
            }
        }
    }

    /// <summary>The MD5 text of a file, streamed through <paramref name="buffer"/>.</summary>
    private static string HashFile(string path, IncrementalHash hasher, byte[] buffer)
    {
        using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan))
        {
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
                hasher.AppendData(buffer, 0, read);
        }
        Span<byte> digest = stackalloc byte[16];
        hasher.GetHashAndReset(digest);
        return Convert.ToHexStringLower(digest);
    }

    // ---- per-frame check ----

    private void CompareCheck()
    {
        byte state = m_compareState;
        if (state == 2 && m_compareFailure.Length > 0)
        {
            string failure = m_compareFailure;
            m_compareFailure = "";
            m_compareState = 0;
            Call(m_onCompareSucceedCallBack, 0, 0, failure);
        }
        else if (state == 2)
        {
            m_compareState = 0;
            lock (m_waitDownloadListMutex)
            {
                List<ResourceInfo>? senior = m_waitSeniorDownloadResList;
                if (senior != null && senior.Count > 0)
                {
                    SortStable(senior, e => e.resLevel);
                    if (m_downloadSuccessType == 0)
                        m_downloadSuccessType = 1;
                }
            }
            lock (m_normalDownloadMutex)
            {
                List<ResourceInfo>? normal = m_waitNormalDownloadResList;
                if (normal != null && normal.Count > 0)
                    SortStable(normal, e => e.onDemand ? int.MinValue : e.resPackage, e => e.onDemand ? 0 : 1);
            }
            Call(m_onCompareSucceedCallBack, m_totalResourceNum, m_totalResourceNum, "");
        }
        else if (state == 1)
        {
            int settled = Volatile.Read(ref m_haveCompareNum);
            if (settled != m_lastHaveCompareNum && m_onCompareCallBack != null)
            {
                m_lastHaveCompareNum = settled;
                Call(m_onCompareCallBack, m_totalResourceNum, settled, "");
            }
        }
    }

    /// <summary>Reports a finished list download; true when the download check may run this frame.</summary>
    private bool ResListCheck()
    {
        byte state = m_resListDownloadState;
        if (state == 0)
            return true;
        if (state == 1)
            return false;
        WebCallBack? success = m_onResListSucceedCallBack;
        WebCallBack? failure = m_onResListFailCallBack;
        int size = m_resList_size;
        string text = m_resList_exData;
        // Cleared before the call, so that a callback may start the next list download at once.
        m_resListDownloadState = 0;
        m_onResListSucceedCallBack = null;
        m_onResListFailCallBack = null;
        saveUpdateLog();
        if (state == 2)
            Call(success, size, size, "");
        else
            Call(failure, 0, 0, text);
        return false;
    }

    private void DownloadCheck()
    {
        ReportOnDemand();
        byte state = m_downloadState;
        int total = Clamp32(m_totalDownloadSize);
        int have = Clamp32(HaveDownloadSize);
        if (state == 3 || state == 2)
        {
            WebCallBack? callback = state == 3 ? m_onDownloadFailCallBack : m_onDownloadSucceedCallBack;
            string text = state == 3 ? "" : UpdateJson.DownloadResult(m_downloadSuccessType, DownloadFailCount);
            // The end step comes before the call, so that a callback may start the next download at once.
            EndDownload();
            Call(callback, total, have, text);
        }
        else if (state == 1 && m_onDownloadCallBack != null)
        {
            m_lastDlCbTimer += Time.deltaTime;
            if (m_lastDlCbTimer > ProgressInterval)
            {
                m_lastDlCbTimer = 0;
                Call(m_onDownloadCallBack, total, have, "");
            }
        }
    }

    private void EndDownload()
    {
        lock (m_normalDownloadMutex)
        {
            m_downloadState = 0;
            m_toPackageId = 0;
        }
        m_onDownloadSucceedCallBack = null;
        m_onDownloadFailCallBack = null;
        m_onDownloadCallBack = null;
        saveUpdateLog();
        saveUpdateFileMD5();
    }

    /// <summary>Calls the requesters of every on-demand file finished or refused since the last frame.</summary>
    private void ReportOnDemand()
    {
        if (m_undeliverable.Count > 0)
        {
            var refused = m_undeliverable.ToArray();
            m_undeliverable.Clear();
            foreach (var (path, callback) in refused)
                Call(callback, 0, 0, path);
        }
        List<(ResourceInfo Info, bool Ok)> finished;
        lock (m_finishedMutex)
        {
            if (m_finishedDownloads.Count == 0)
                return;
            finished = m_finishedDownloads;
            m_finishedDownloads = new List<(ResourceInfo Info, bool Ok)>();
        }
        if (m_waitMissingMap == null)
            return;
        foreach (var (info, ok) in finished)
        {
            if (!m_waitMissingMap.Remove(info.resPath, out MissResourceInfo? pending))
                continue;
            int size = Clamp32(info.resSize);
            if (ok)
            {
                foreach (WebCallBack? callback in pending.finishedCallbacks)
                    Call(callback, size, size, info.resPath);
            }
            else
            {
                foreach (WebCallBack? callback in pending.failedCallbacks)
                    Call(callback, size, 0, info.resPath);
            }
            pending.finishedCallbacks.Clear();
            pending.failedCallbacks.Clear();
        }
    }

    private static void Call(WebCallBack? callback, int totalSize, int curSize, string exData)
    {
        if (callback == null)
            return;
        try
        {
            callback(totalSize, curSize, exData);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private static void SortStable(List<ResourceInfo> list, Func<ResourceInfo, int> key, Func<ResourceInfo, int>? first = null)
    {
        ResourceInfo[] sorted = first == null ? list.OrderBy(key).ToArray() : list.OrderBy(first).ThenBy(key).ToArray();
        list.Clear();
        list.AddRange(sorted);
    }

    private static void StartThread(string name, Action body)
    {
        var thread = new Thread(() =>
        {
            try
            {
                body();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        })
        {
            IsBackground = true,
            Name = name,
        };
        thread.Start();
    }

    // ---- server-list download ----

    /// <summary>
    /// Fetches the packed server list from base URL + <paramref name="zipResPath"/> + "?v=" + <paramref name="md5"/>
    /// (rotating the base URLs per attempt, <paramref name="downloadRetryTimes"/> attempts), stores the packed file at
    /// <paramref name="zipResPath"/> and the unpacked list, once its MD5 matches, at <paramref name="resPath"/>, both
    /// under the persistent root. Reported on the next frames: success (size, size, ""), failure (0, 0, a JSON text).
    /// Nothing happens while a list download runs or awaits its report.
    /// </summary>
    public void ResListDownload(string? resPath, string? md5, string? zipResPath, int downloadRetryTimes, WebCallBack? onSuccess, WebCallBack? onFail)
    {
        if (m_resListDownloadState != 0)
            return;
        m_resListDownloadState = 1;
        m_onResListFailCallBack = onFail;
        m_onResListSucceedCallBack = onSuccess;
        try
        {
            XFolderTools.CreateDirectory(extendedPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("The persistent root cannot be created: " + e.Message);
        }
        recordUpdateLogHead(md5);
        IReadOnlyList<NSec.Cryptography.PublicKey> keys = TrustedKeys;
        int generation = Interlocked.Increment(ref m_resListGeneration);
        string expected = md5 ?? "";
        StartThread("resource-list", () => DownloadResList(generation, resPath ?? "", expected, zipResPath ?? "", downloadRetryTimes, keys));
    }

    /// <summary>The largest signature file accepted.</summary>
    private const int MaxSignatureSize = 4096;

    private void DownloadResList(int generation, string resPath, string md5, string zipResPath, int attempts,
        IReadOnlyList<NSec.Cryptography.PublicKey> keys)
    {
        string failure = "";
        var buffer = new byte[BufferSize];
        string signaturePath = ServerListSignature.SignaturePath(zipResPath);
        bool pathsOk = UpdatePathGuard.TryResolve(extendedPath, zipResPath, out string zipFile)
                       & UpdatePathGuard.TryResolve(extendedPath, resPath, out string listFile)
                       & UpdatePathGuard.TryResolve(extendedPath, ServerListSignature.SignaturePath(resPath), out string signatureFile)
                       & UpdatePathGuard.TryResolve(extendedPath, ServerListSignature.PackedCopyPath(resPath), out string packedCopyFile)
                       && ServerListSignature.SignaturePath(resPath) != resPath && ServerListSignature.PackedCopyPath(resPath) != resPath
                       && signaturePath != zipResPath;
        m_listDownloadPaths = [resPath, zipResPath];
        for (int i = 0; i < attempts; i++)
        {
            if (generation != Volatile.Read(ref m_resListGeneration))
                return;
            string[] urls = m_downloadUrlList;
            string[] domains = m_domainList;
            string url = urls.Length == 0 ? "" : urls[i % urls.Length] + zipResPath + "?v=" + md5;
            try
            {
                if (!pathsOk)
                    throw new InvalidOperationException("the list paths must be files under the persistent root: " + zipResPath + ", " + resPath);
                if (urls.Length == 0)
                    throw new InvalidOperationException("no resource server URL is set");
                byte[] packed;
                using (HttpResponseMessage response = m_http.Get(url))
                {
                    if (response.StatusCode != HttpStatusCode.OK)
                    {
                        string ip = HostAddress(domains, i % urls.Length);
                        string status = UpdateHttp.StatusName(response.StatusCode);
                        failure = UpdateJson.Failure(1, $"respCode:{status}, ip:{ip}, url:{url}");
                        recordUpdateLog($"server_res_list.data, times:{i}, respCode:{status}, ip:{ip}\n", true);
                        continue;
                    }
                    packed = ReadBody(response, buffer, MaxServerListSize);
                }

                // The signature is checked before anything is stored, unpacked or parsed.
                string signatureUrl = urls[i % urls.Length] + signaturePath + "?v=" + md5;
                bool trusted = FetchSignature(signatureUrl, buffer, out byte[] signature, out string why);
                if (trusted && !ServerListSignature.Verify(keys, packed, signature))
                {
                    why = keys.Count == 0 ? "no trusted key is loaded" : "the signature is not valid for any trusted key";
                    trusted = false;
                }
                if (!trusted)
                {
                    string address = HostAddress(domains, i % urls.Length);
                    failure = UpdateJson.Failure(3, $"signature refused: {why}, ip:{address}, url:{signatureUrl}");
                    recordUpdateLog($"server_res_list.data, times:{i}, signature refused: {why}, ip:{address}\n", true);
                    Debug.LogError($"The server list from {url} is refused: {why}");
                    continue;
                }

                byte[] list = UnpackList(packed);
                string computed = XStringTools.BytesToMD5(list);
                Debug.Log($"md5:{md5} - {computed}");
                if (computed == md5)
                {
                    recordUpdateLog($"server_res_list.data, times:{i}, done。\n", true);
                    lock (m_dirMutex)
                    {
                        XFolderTools.CreateDirectory(zipFile[..zipFile.LastIndexOf('/')]);
                        XFolderTools.CreateDirectory(listFile[..listFile.LastIndexOf('/')]);
                    }
                    // The list goes in place last, so a list is never stored without the proof beside it.
                    ReplaceFile(packedCopyFile, packed);
                    ReplaceFile(signatureFile, signature);
                    if (zipFile != listFile && zipFile != packedCopyFile)
                        ReplaceFile(zipFile, packed);
                    ReplaceFile(listFile, list);
                    if (generation != Volatile.Read(ref m_resListGeneration))
                        return;
                    m_resList_size = packed.Length;
                    m_resList_exData = "";
                    m_resListDownloadState = 2;
                    saveUpdateLog();
                    return;
                }
                string host = HostAddress(domains, i % urls.Length);
                failure = UpdateJson.Failure(2, $"p:{Prefix(md5)}, f:{Prefix(computed)}, ip:{host}, url:{url}");
                recordUpdateLog($"md5 failed, need:{md5}, got:{computed}, ip:{host}\n", true);
            }
            catch (Exception e)
            {
                string ip = urls.Length == 0 ? UpdateHostLookup.NoAddress : HostAddress(domains, i % urls.Length);
                failure = UpdateJson.Failure(1, $"exception:{e.Message}, ip:{ip}, url:{url}");
                recordUpdateLog($"server_res_list.data, times:{i}, exception:{e.Message}, ip:{ip}\n", true);
            }
        }
        if (generation != Volatile.Read(ref m_resListGeneration))
            return;
        m_resList_size = 0;
        m_resList_exData = failure;
        m_resListDownloadState = 3;
        saveUpdateLog();
    }

    /// <summary>Fetches the detached signature; false with the reason when there is none to be had.</summary>
    private bool FetchSignature(string url, byte[] buffer, out byte[] signature, out string why)
    {
        signature = [];
        using HttpResponseMessage response = m_http.Get(url);
        if (response.StatusCode != HttpStatusCode.OK)
        {
            why = "no signature (respCode:" + UpdateHttp.StatusName(response.StatusCode) + ")";
            return false;
        }
        signature = ReadBody(response, buffer, MaxSignatureSize);
        why = "";
        return true;
    }

    /// <summary>Writes the file through a temporary file moved over it, so a reader never meets half a file.</summary>
    private static void ReplaceFile(string file, byte[] bytes)
    {
        string temp = file + "_tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
    }

    private static string Prefix(string text) => text.Length <= 4 ? text : text[..4];

    /// <summary>Reads a whole response body into memory; a body longer than <paramref name="limit"/> is refused.</summary>
    private byte[] ReadBody(HttpResponseMessage response, byte[] buffer, long limit)
    {
        using Stream body = response.Content.ReadAsStream();
        using var output = new MemoryStream();
        int read;
        while ((read = m_http.Read(body, buffer)) > 0)
        {
            if (output.Length + read > limit)
                throw new InvalidDataException($"the body is longer than {limit} bytes");
            output.Write(buffer, 0, read);
        }
        return output.ToArray();
    }

    /// <summary>Unpacks the LZMA stand-alone layout, refusing a header size outside 0 … the list cap (or -1, unknown).</summary>
    private static byte[] UnpackList(byte[] packed)
    {
        if (!Lzma.TryReadUnpackedSize(packed, out long size))
            throw new InvalidDataException("the packed list is shorter than its header");
        if (size < Lzma.UnknownSize || size > MaxServerListSize)
            throw new InvalidDataException($"the packed list announces {size} bytes, outside 0 to {MaxServerListSize}");
        if (!Lzma.TryDecompress(packed, MaxServerListSize, out byte[] list, out string error))
            throw new InvalidDataException(error);
        return list;
    }

    // ---- downloads ----

    /// <summary>
    /// Downloads what the last compare found: every senior file (all or nothing), then the normal files up to package
    /// tier <paramref name="toPackageId"/> on <paramref name="threadNum"/> threads. With
    /// <paramref name="totalSizeAlert"/> and something to fetch, the success callback first receives
    /// (total, 0, "totalSizeAlert") before this returns, and nothing is fetched until <see cref="StartMainDownload"/>.
    /// Nothing happens while a download runs or awaits its report, or before any compare.
    /// </summary>
    public void ResourceDownload(int threadNum, int normalResRetryTimes, int seniorResRetryTimes, int toPackageId,
        WebCallBack? onDownloadSucceedCallBack, WebCallBack? onDownloadFailCallBack, WebCallBack? onDownloadCallBack, bool totalSizeAlert)
    {
        if (m_downloadState != 0 || m_waitSeniorDownloadResList == null || m_waitNormalDownloadResList == null)
            return;
        m_normalResRetryTimes = normalResRetryTimes;
        m_seniorResRetryTimes = seniorResRetryTimes;
        m_onDownloadSucceedCallBack = onDownloadSucceedCallBack;
        m_onDownloadFailCallBack = onDownloadFailCallBack;
        m_onDownloadCallBack = onDownloadCallBack;
        m_subDlThreadNum = threadNum;
        m_lastDlCbTimer = 0;
        m_totalDownloadSize = 0;
        int generation;
        lock (m_normalDownloadMutex)
        {
            generation = ++m_downloadGeneration;
            m_toPackageId = toPackageId;
            m_runningDownloadThreads = 0;
            m_mainDownloadStarted = false;
            m_downloadState = 1;
        }
        lock (m_downSizeMutex)
            m_haveDownloadSize = 0;

        ulong total = 0;
        int count = 0;
        lock (m_waitDownloadListMutex)
        {
            foreach (ResourceInfo entry in m_waitSeniorDownloadResList)
            {
                total = SaturatingAdd(total, entry.resSize);
                count++;
            }
        }
        lock (m_normalDownloadMutex)
        {
            foreach (ResourceInfo entry in m_waitNormalDownloadResList)
            {
                if (entry.resPackage > toPackageId)
                    break;
                if (entry.onDemand)
                    continue; // on-demand entries are fetched by their own thread and counted nowhere
                total = SaturatingAdd(total, entry.resSize);
                count++;
            }
        }
        m_totalDownloadSize = total;
        recordUpdateLog($"------ resource download begin, toPackageId:{toPackageId}, totalDownloadSize:{total}\n", true);
        if (count == 0)
        {
            SetDownloadState(generation, 1, 2);
            return;
        }
        if (totalSizeAlert)
        {
            Call(onDownloadSucceedCallBack, Clamp32(total), 0, TotalSizeAlert);
            return;
        }
        StartMainDownloadThread(generation);
    }

    /// <summary>Goes on with a download that reported "totalSizeAlert": starts its main download thread. Ignored when
    /// no download waits for that start.</summary>
    public void StartMainDownload()
    {
        int generation;
        lock (m_normalDownloadMutex)
        {
            if (m_downloadState != 1 || m_mainDownloadStarted)
            {
                Debug.LogWarning("StartMainDownload: no download is waiting for its start");
                return;
            }
            generation = m_downloadGeneration;
        }
        StartMainDownloadThread(generation);
    }

    private void StartMainDownloadThread(int generation)
    {
        lock (m_normalDownloadMutex)
        {
            if (generation != m_downloadGeneration || m_mainDownloadStarted)
                return;
            m_mainDownloadStarted = true;
        }
        Interlocked.Increment(ref m_downloadThreadsStarted);
        StartThread("resource-download-main", () => MainDownload(generation));
    }

    private bool IsCurrentDownload(int generation) => generation == Volatile.Read(ref m_downloadGeneration);

    /// <summary>Moves the download state from <paramref name="from"/> to <paramref name="to"/> when the run is current.</summary>
    private void SetDownloadState(int generation, byte from, byte to)
    {
        lock (m_normalDownloadMutex)
        {
            if (generation == m_downloadGeneration && m_downloadState == from)
                m_downloadState = to;
        }
    }

    private void MainDownload(int generation)
    {
        using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = new byte[BufferSize];

        List<ResourceInfo>? seniorList;
        ResourceInfo[] seniors;
        lock (m_waitDownloadListMutex)
        {
            seniorList = m_waitSeniorDownloadResList;
            seniors = seniorList?.ToArray() ?? [];
        }
        var fetched = new List<(ResourceInfo Info, string Temp, string Destination)>();
        foreach (ResourceInfo senior in seniors)
        {
            if (!IsCurrentDownload(generation))
                return;
            if (!DSResource(senior, buffer, hasher, m_seniorResRetryTimes, false, generation, out string temp, out string destination))
            {
                SetDownloadState(generation, 1, 3);
                return;
            }
            fetched.Add((senior, temp, destination));
        }
        if (!IsCurrentDownload(generation))
            return;
        foreach (var (info, temp, destination) in fetched)
        {
            if (!PutSeniorInPlace(info, temp, destination))
            {
                SetDownloadState(generation, 1, 3);
                return;
            }
        }
        if (seniorList != null)
        {
            lock (m_waitDownloadListMutex)
                seniorList.Clear();
        }

        int subs = Math.Max(0, m_subDlThreadNum - 1);
        lock (m_normalDownloadMutex)
        {
            if (generation != m_downloadGeneration || m_downloadState != 1)
                return;
            m_runningDownloadThreads += subs + 1;
        }
        // Every download thread started below leaves the engine when its loop ends.
        Md5LaneEngine? lanes = HashInLanes ? Md5LaneEngine.For(subs + 1) : null;
        var retries = new CheckRetries();
        for (int i = 0; i < subs; i++)
        {
            Interlocked.Increment(ref m_downloadThreadsStarted);
            StartThread("resource-download-" + (i + 1), () => SubDownload(generation, lanes, retries));
        }
        NormalLoop(generation, buffer, hasher, lanes, retries);
    }

    private bool PutSeniorInPlace(ResourceInfo info, string temp, string destination)
    {
        try
        {
            if (info.resLevel == 2 && UpdatePathGuard.TryResolve(extendedPath, LuaUpdateBundle, out string luaUpdate))
                XFileTools.Delete(luaUpdate);
            if (!info.isdone)
            {
                XFileTools.Delete(destination);
                File.Move(temp, destination);
            }
            recordUpdateLog($"md5 succeed, {info.resPath}, file size:{info.resSize}, resPackage:{info.resPackage}\n", true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            recordUpdateLog($"{info.resPath} cannot be put in place: {e.Message}\n", true);
            return false;
        }
    }

    private void SubDownload(int generation, Md5LaneEngine? lanes, CheckRetries retries)
    {
        using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        NormalLoop(generation, new byte[BufferSize], hasher, lanes, retries);
    }

    /// <summary>
    /// Takes normal files from the head of the wait list up to the package tier and downloads them. The last thread
    /// of the run to find nothing left ends the download (state 2); a thread of a stopped run changes no state.
    /// With <paramref name="lanes"/>, a normal file's digest is finished in the lanes while the thread goes on with
    /// the next file, and the file is settled apart from the thread (<see cref="Settle"/>). A file to fetch again goes to
    /// the run's <paramref name="retries"/>, which its threads take before new files; a thread leaves once no check of
    /// the run is open and no retry is left, so the run ends only once every file is.
    /// </summary>
    private void NormalLoop(int generation, byte[] buffer, IncrementalHash hasher, Md5LaneEngine? lanes,
        CheckRetries retries)
    {
        bool stopped = false;
        try
        {
            while (true)
            {
                if (retries.TryTake(out PendingCheck retry))
                {
                    FetchAndHandOff(retry.Info, buffer, hasher, retry.Attempts, retry.Generation, first: 1);
                    continue;
                }
                ResourceInfo info;
                lock (m_normalDownloadMutex)
                {
                    if (generation != m_downloadGeneration || m_downloadState != 1)
                    {
                        stopped = true;
                        return;
                    }
                    List<ResourceInfo>? list = m_waitNormalDownloadResList;
                    if (list == null || list.Count == 0 || list[0].resPackage > m_toPackageId)
                        return;
                    info = list[0];
                    list.RemoveAt(0);
                    if (info.downloading)
                        continue;
                    info.downloading = true;
                }
                if (info.onDemand)
                    FetchAndHandOff(info, buffer, hasher, info.missAttempts, -1);
                else if (lanes != null)
                    FetchInLanes(info, buffer, hasher, lanes, retries, generation);
                else
                    FetchAndHandOff(info, buffer, hasher, m_normalResRetryTimes, generation);
            }
        }
        finally
        {
            try
            {
                while (retries.TakeOrWait() is { } retry)
                    FetchAndHandOff(retry.Info, buffer, hasher, retry.Attempts, retry.Generation, first: 1);
            }
            finally
            {
                lanes?.Leave();
                lock (m_normalDownloadMutex)
                {
                    if (generation == m_downloadGeneration)
                    {
                        m_runningDownloadThreads--;
                        if (!stopped && m_runningDownloadThreads <= 0 && m_downloadState == 1)
                            m_downloadState = 2;
                    }
                }
            }
        }
    }

    /// <summary>Downloads and saves one normal or on-demand file taken from the list (or, from attempt
    /// <paramref name="first"/> on, one to fetch again), records a failure, and hands the result to the main
    /// thread.</summary>
    private void FetchAndHandOff(ResourceInfo info, byte[] buffer, IncrementalHash hasher, int attempts, int countGeneration,
        int first = 0)
    {
        bool ok = false;
        try
        {
            ok = DSResource(info, buffer, hasher, attempts, true, countGeneration, out _, out _, first);
        }
        finally
        {
            HandOff(info, ok, countGeneration);
        }
    }

    /// <summary>The end of a file taken from the list: a failure is recorded and the result goes to the main thread.</summary>
    private void HandOff(ResourceInfo info, bool ok, int countGeneration)
    {
        lock (m_normalDownloadMutex)
        {
            info.downloading = false;
            // A thread of a stopped run does not count its failure against a later run's result.
            if (!ok && (countGeneration < 0 || countGeneration == m_downloadGeneration))
                m_downloadFailList.Add(info);
        }
        lock (m_finishedMutex)
            m_finishedDownloads.Add((info, ok));
    }

    /// <summary>
    /// Downloads one file into destination + "_tmp" and checks its MD5, with up to <paramref name="toRetryTimes"/>
    /// attempts rotating the base URLs; with <paramref name="isSave"/> the verified file is moved into place, marked
    /// done and written to the MD5 cache. Body bytes count towards the downloaded size of run
    /// <paramref name="countGeneration"/> (none when it is negative or no longer current) and are taken back when the
    /// attempt fails.
    /// </summary>
    private bool DSResource(ResourceInfo resInfo, byte[] bArr, IncrementalHash md5, int toRetryTimes, bool isSave,
        int countGeneration, out string temp, out string destination, int first = 0)
    {
        temp = "";
        if (resInfo.isdone)
        {
            destination = "";
            return true;
        }
        if (!TryPrepare(resInfo, out destination))
            return false;
        temp = destination + "_tmp";
        SemaphoreSlim gate = DestinationLock(destination);
        gate.Wait();
        try
        {
            return resInfo.isdone || Attempts(resInfo, bArr, md5, toRetryTimes, isSave, countGeneration, temp, destination, first);
        }
        finally
        {
            gate.Release();
        }
    }

    /// <summary>
    /// The lock of a destination, held while a normal or on-demand download writes its temporary file and puts it in
    /// place. It is not tied to a thread: a pending check keeps it after its thread has gone on, and whoever settles the
    /// check lets it go. Nobody waits for it while settling, so a thread may wait for one its own check holds.
    /// </summary>
    private SemaphoreSlim DestinationLock(string destination) =>
        m_destinationLocks.GetOrAdd(destination, _ => new SemaphoreSlim(1, 1));

    /// <summary>The confined destination of a download, with its folder made; false (refused or logged) otherwise.</summary>
    private bool TryPrepare(ResourceInfo resInfo, out string destination)
    {
        string root = resInfo.resLevel == 1 ? dllPath : extendedPath;
        if (!UpdatePathGuard.TryResolve(root, resInfo.realResPath, out destination))
        {
            Refuse(resInfo.resPath);
            return false;
        }
        try
        {
            lock (m_dirMutex)
                XFolderTools.CreateDirectory(destination[..destination.LastIndexOf('/')]);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            recordUpdateLog($"{resInfo.resPath} download fail, http {e.Message}\n", true);
            return false;
        }
    }

    /// <summary>
    /// The attempts of <see cref="DSResource"/> from attempt <paramref name="first"/> on, under the destination's lock.
    /// The bytes are hashed as they go to the file, so the file is never read back.
    /// </summary>
    private bool Attempts(ResourceInfo resInfo, byte[] bArr, IncrementalHash md5, int toRetryTimes, bool isSave,
        int countGeneration, string temp, string destination, int first = 0)
    {
        Span<byte> digest = stackalloc byte[16];
        for (int i = first; i < toRetryTimes; i++)
        {
            if (!TryUrl(resInfo, i, out string url))
                return false;
            long counted = 0;
            md5.GetHashAndReset(digest); // whatever a failed attempt left in the hasher
            try
            {
                if (!Receive(resInfo, url, i, temp, countGeneration, ref counted, bArr, md5, null, out _, out long got))
                    continue;
                md5.GetHashAndReset(digest);
                if (!Verified(resInfo, Convert.ToHexStringLower(digest), url, temp, countGeneration, counted))
                    continue;
                if (isSave)
                    Commit(resInfo, temp, destination, got);
                return true;
            }
            catch (Exception e)
            {
                FailedAttempt(resInfo, e, temp, countGeneration, counted);
            }
        }
        return false;
    }

    /// <summary>The URL of attempt <paramref name="attempt"/>, rotating the base URLs; false (logged) with none set.</summary>
    private bool TryUrl(ResourceInfo resInfo, int attempt, out string url)
    {
        string[] urls = m_downloadUrlList;
        if (urls.Length == 0)
        {
            recordUpdateLog($"{resInfo.resPath} download fail, http no resource server URL is set\n", true);
            url = "";
            return false;
        }
        url = urls[attempt % urls.Length] + resInfo.realResPath + "?v=" + resInfo.resMD5;
        return true;
    }

    /// <summary>
    /// One GET of a download into <paramref name="temp"/>; false (logged) when the answer is not 200. Every body byte
    /// goes to the file and, as it arrives, to <paramref name="md5"/>, or with <paramref name="lanes"/> to a lane job
    /// (<paramref name="job"/>, ended once the body is complete, dropped when the attempt fails). Throws when the
    /// transfer fails or the body is longer than listed; <paramref name="counted"/> holds what was counted anyway.
    /// </summary>
    private bool Receive(ResourceInfo resInfo, string url, int attempt, string temp, int countGeneration, ref long counted,
        byte[] bArr, IncrementalHash md5, Md5LaneEngine? lanes, out Md5LaneJob? job, out long got)
    {
        job = null;
        got = 0;
        FileStream? file = null;
        HttpResponseMessage? response = null;
        byte[]? piece = null;
        try
        {
            response = m_http.Get(url);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                recordUpdateLog($"{resInfo.resPath}, times:{attempt}, error:{UpdateHttp.StatusName(response.StatusCode)}, ip:{url}\n", true);
                return false;
            }
            file = OpenTemp(temp, resInfo.resSize);
            using (Stream body = response.Content.ReadAsStream())
            {
                job = lanes?.Begin();
                int filled = 0;
                piece = job?.Rent() ?? bArr;
                int read;
                while ((read = m_http.Read(body, piece, filled)) > 0)
                {
                    got += read;
                    if ((ulong)got > resInfo.resSize)
                        throw new InvalidDataException($"the body is longer than the listed {resInfo.resSize} bytes");
                    file.Write(piece, filled, read);
                    counted += AddDownloaded(countGeneration, read);
                    if (job == null)
                    {
                        md5.AppendData(piece, 0, read);
                        continue;
                    }
                    // Lane pieces are handed over full, so the lanes read whole blocks.
                    filled += read;
                    if (filled == piece.Length)
                    {
                        job.Add(piece, filled);
                        piece = null; // handed over: a failure from here on must not give it back a second time
                        piece = job.Rent();
                        filled = 0;
                    }
                }
                if (job != null)
                {
                    job.Add(piece, filled);
                    piece = null;
                    job.End();
                }
            }
            if ((ulong)got < resInfo.resSize)
                file.SetLength(got); // gives back the room reserved past the end
            return true;
        }
        catch
        {
            if (job != null)
            {
                if (piece != null)
                    job.Add(piece, 0);
                job.Drop();
                job = null;
            }
            throw;
        }
        finally
        {
            file?.Dispose();
            response?.Dispose();
        }
    }

    /// <summary>Whether the digest of a finished body is the listed one; a mismatch is logged, its temporary file
    /// deleted and its bytes taken back.</summary>
    private bool Verified(ResourceInfo resInfo, string computed, string url, string temp, int countGeneration, long counted)
    {
        if (computed == resInfo.resMD5)
            return true;
        recordUpdateLog($"md5 failed, need:{resInfo.resMD5}, got:{computed}, ip:{url}\n", true);
        XFileTools.Delete(temp);
        TakeBack(countGeneration, counted);
        return false;
    }

    /// <summary>Moves a verified download into place, marks it done and writes its MD5 cache line.</summary>
    private void Commit(ResourceInfo resInfo, string temp, string destination, long size)
    {
        File.Move(temp, destination, overwrite: true);
        resInfo.isdone = true;
        recordUpdateFileMD5(resInfo.resPath + ServerResListParser.Separator + resInfo.resMD5 + "\n");
        recordUpdateLog($"done - {resInfo.resPath} - size:{size} - packId:{resInfo.resPackage}\n", true);
    }

    /// <summary>A failed attempt: its temporary file goes, the failure is logged and its bytes are taken back.</summary>
    private void FailedAttempt(ResourceInfo resInfo, Exception e, string temp, int countGeneration, long counted)
    {
        try
        {
            XFileTools.Delete(temp);
        }
        catch (Exception d) when (d is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The temporary file " + temp + " cannot be deleted: " + d.Message);
        }
        recordUpdateLog($"{resInfo.resPath} download fail, http {e.Message}\n", true);
        TakeBack(countGeneration, counted);
    }

    /// <summary>
    /// Downloads a normal file of a run with lanes. The first attempt hands its body to the lanes and, once the body is
    /// in the temporary file, leaves the file as a pending check that keeps the destination's lock, settled as soon as
    /// its digest is out (<see cref="Settle"/>). A first attempt that fails, and every later one, runs as in
    /// <see cref="Attempts"/>.
    /// </summary>
    private void FetchInLanes(ResourceInfo info, byte[] buffer, IncrementalHash hasher, Md5LaneEngine lanes,
        CheckRetries retries, int generation)
    {
        bool ok = false;
        bool pending = false;
        try
        {
            if (info.isdone)
            {
                ok = true;
                return;
            }
            if (!TryPrepare(info, out string destination))
                return;
            string temp = destination + "_tmp";
            SemaphoreSlim gate = DestinationLock(destination);
            gate.Wait();
            try
            {
                int attempts = m_normalResRetryTimes;
                if (info.isdone || attempts < 1)
                {
                    ok = info.isdone;
                    return;
                }
                if (!TryUrl(info, 0, out string url))
                    return;
                long counted = 0;
                try
                {
                    if (Receive(info, url, 0, temp, generation, ref counted, buffer, hasher, lanes, out Md5LaneJob? job, out long got))
                    {
                        var check = new PendingCheck(info, job!, gate, url, temp, destination, generation, counted, got, attempts, retries);
                        retries.Opened();
                        pending = true;
                        job!.OnHashed(() => Settle(check));
                        return;
                    }
                }
                catch (Exception e)
                {
                    FailedAttempt(info, e, temp, generation, counted);
                }
                ok = Attempts(info, buffer, hasher, attempts, true, generation, temp, destination, first: 1);
            }
            finally
            {
                if (!pending)
                    gate.Release();
            }
        }
        finally
        {
            if (!pending)
                HandOff(info, ok, generation);
        }
    }

    /// <summary>
    /// Settles a pending check once its digest is out, on the lanes' thread (local file and log work that waits for
    /// neither the network nor the lanes), so that the download thread goes on without it: a matching digest puts the
    /// file in place and its result is handed off; a mismatch or a failed move is logged and, with attempts left, the
    /// file goes to the run's retries for one of its threads; a digest the lanes could not make is taken from the file.
    /// Either way the lock goes and the check is finished.
    /// </summary>
    private void Settle(PendingCheck check)
    {
        ResourceInfo info = check.Info;
        bool ok = false;
        try
        {
            Span<byte> digest = stackalloc byte[16];
            string computed;
            if (check.Job.Wait(digest))
                computed = Convert.ToHexStringLower(digest);
            else
            {
                recordUpdateLog($"{info.resPath}: the lanes could not hash it; it is hashed from its file\n", true);
                using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
                computed = HashFile(check.Temp, hasher, new byte[BufferSize]);
            }
            if (Verified(info, computed, check.Url, check.Temp, check.Generation, check.Counted))
            {
                Commit(info, check.Temp, check.Destination, check.Size);
                ok = true;
            }
        }
        catch (Exception e)
        {
            // A move that went through counts, whatever came after it.
            if (!info.isdone)
                FailedAttempt(info, e, check.Temp, check.Generation, check.Counted);
        }
        finally
        {
            ok |= info.isdone;
            bool retry = !ok && check.Attempts > 1;
            try
            {
                check.Gate.Release();
            }
            finally
            {
                if (retry)
                    check.Retries.Add(check);
                else
                    HandOff(info, ok, check.Generation);
                check.Finish();
            }
        }
    }

    /// <summary>
    /// Creates the temporary file of a download with the room for its listed size reserved up front, so that the file
    /// system allocates its blocks at once instead of page by page as the body arrives. Sizes above
    /// <see cref="MaxReservedSize"/> reserve nothing, and nor does a file system without the room (the body alone then
    /// decides whether it fits).
    /// </summary>
    private static FileStream OpenTemp(string temp, ulong listed)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (listed > 0 && listed <= MaxReservedSize)
        {
            options.PreallocationSize = (long)listed;
            try
            {
                return new FileStream(temp, options);
            }
            catch (IOException)
            {
                options.PreallocationSize = 0;
            }
        }
        return new FileStream(temp, options);
    }

    /// <summary>Adds <paramref name="bytes"/> to the downloaded size of the current run; what was counted.</summary>
    private long AddDownloaded(int generation, int bytes)
    {
        if (generation < 0)
            return 0;
        lock (m_downSizeMutex)
        {
            if (generation != Volatile.Read(ref m_downloadGeneration))
                return 0;
            m_haveDownloadSize = m_haveDownloadSize > long.MaxValue - bytes ? long.MaxValue : m_haveDownloadSize + bytes;
            return bytes;
        }
    }

    private void TakeBack(int generation, long counted)
    {
        if (counted == 0 || generation < 0)
            return;
        lock (m_downSizeMutex)
        {
            if (generation == Volatile.Read(ref m_downloadGeneration))
                m_haveDownloadSize -= counted;
        }
    }

    // ---- on-demand downloads ----

    /// <summary>The scripts' form: asks for one listed file now, with a callback for its arrival only.</summary>
    public void MissingResourceDownload(string? resPath, int downloadRetryTimes, WebCallBack? onDownloadSuccessCallBack) =>
        MissingResourceDownload(resPath, downloadRetryTimes, onDownloadSuccessCallBack, null);

    /// <summary>
    /// Asks for one listed file now (the bundle module's request for a bundle on neither root). Requests for a path
    /// already pending only add their callbacks. The file goes to the head of the normal wait list and is fetched by
    /// an on-demand thread of its own (or by a running download thread, whichever takes it first); the reported state
    /// of a download is never touched. Once the file is in place every requester's <paramref name="onSuccess"/> is
    /// called with (size, size, path) on the next frame; when it cannot be delivered (not in the list, or its download
    /// failed) every <paramref name="onFail"/> is called with (size, 0, path) instead, and a later request tries again.
    /// </summary>
    public void MissingResourceDownload(string? resPath, int downloadRetryTimes, WebCallBack? onSuccess, WebCallBack? onFail)
    {
        m_waitMissingMap ??= new Dictionary<string, MissResourceInfo>(StringComparer.Ordinal);
        string path = resPath ?? "";
        if (m_waitMissingMap.TryGetValue(path, out MissResourceInfo? pending))
        {
            pending.finishedCallbacks.Add(onSuccess);
            pending.failedCallbacks.Add(onFail);
            return;
        }
        if (m_updateResMap == null || !m_updateResMap.TryGetValue(path, out ResourceInfo? info))
        {
            Debug.LogWarning("MissingResourceDownload: " + path + " is not in the server list; it cannot be fetched");
            if (onFail != null)
                m_undeliverable.Add((path, onFail));
            return;
        }
        var miss = new MissResourceInfo { downloadRetryTimes = Math.Max(1, downloadRetryTimes) };
        miss.finishedCallbacks.Add(onSuccess);
        miss.failedCallbacks.Add(onFail);
        m_waitMissingMap[path] = miss;
        if (info.isdone)
        {
            lock (m_finishedMutex)
                m_finishedDownloads.Add((info, true));
            return;
        }
        lock (m_normalDownloadMutex)
        {
            info.missAttempts = miss.downloadRetryTimes;
            if (info.downloading)
                return; // the thread fetching it now reports to the new entry
            List<ResourceInfo> list = m_waitNormalDownloadResList ??= new List<ResourceInfo>();
            list.Remove(info);
            info.resPackage = -1;
            info.onDemand = true;
            list.Insert(0, info);
            if (!m_missingThreadRunning)
                StartMissingThread();
        }
    }

    /// <summary>Starts the on-demand thread; the caller holds the normal wait list's lock.</summary>
    private void StartMissingThread()
    {
        m_missingThreadRunning = true;
        int generation = m_missingGeneration;
        StartThread("resource-on-demand", () => MissingLoop(generation));
    }

    /// <summary>The on-demand thread: takes on-demand entries from the head of the normal wait list until none is left.</summary>
    private void MissingLoop(int generation)
    {
        using var hasher = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
        var buffer = new byte[BufferSize];
        bool cleared = false;
        try
        {
            while (true)
            {
                ResourceInfo info;
                lock (m_normalDownloadMutex)
                {
                    if (generation != m_missingGeneration)
                        return;
                    List<ResourceInfo>? list = m_waitNormalDownloadResList;
                    if (list == null || list.Count == 0 || !list[0].onDemand)
                    {
                        m_missingThreadRunning = false;
                        cleared = true;
                        return;
                    }
                    info = list[0];
                    list.RemoveAt(0);
                    if (info.downloading)
                        continue;
                    info.downloading = true;
                }
                FetchAndHandOff(info, buffer, hasher, info.missAttempts, -1);
            }
        }
        finally
        {
            if (!cleared)
            {
                lock (m_normalDownloadMutex)
                {
                    if (generation == m_missingGeneration)
                        m_missingThreadRunning = false;
                }
            }
        }
    }

    // ---- maintenance ----

    /// <summary>Stops the compare and the download: both states and the package tier become 0, the download callbacks
    /// are cleared and both buffers are written. Their threads finish the files they have begun (a body still being
    /// checked, and its attempts left) and take no more.</summary>
    public void StopCompareAndDownload()
    {
        lock (m_haveCompareNumMutex)
        {
            m_compareGeneration++;
            m_compareState = 0;
        }
        lock (m_normalDownloadMutex)
        {
            m_downloadGeneration++;
            m_downloadState = 0;
            m_toPackageId = 0;
            m_runningDownloadThreads = 0;
        }
        m_onDownloadSucceedCallBack = null;
        m_onDownloadFailCallBack = null;
        m_onDownloadCallBack = null;
        saveUpdateLog();
        saveUpdateFileMD5();
    }

    /// <summary>
    /// Deletes every file under the persistent root's "resources/" that the parsed server list does not name
    /// (compared by the path relative to the persistent root, in lower case), "_tmp" files included. Links are never
    /// walked into or deleted through, and a file is deleted only where it really lies inside the root. Does nothing
    /// before any compare, and is refused while a compare or a download runs, whose files it would take away.
    /// </summary>
    public void DeleteUselessUpdateRes()
    {
        if (m_updateResMap == null)
            return;
        if (m_compareState == 1 || m_downloadState == 1 || MissingThreadRunning)
        {
            Debug.LogWarning("DeleteUselessUpdateRes: refused while a compare or a download runs");
            return;
        }
        string rootFull;
        try
        {
            rootFull = Path.GetFullPath(extendedPath).Replace('\\', '/').TrimEnd('/') + "/";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return;
        }
        var listed = new HashSet<string>(m_updateResMap.Keys.Select(k => k.ToLowerInvariant()), StringComparer.Ordinal);
        var useless = new List<string>();
        XFolderTools.TraverseFiles(rootFull + "resources/", (_, real) =>
        {
            if (real.StartsWith(rootFull, StringComparison.Ordinal) && !listed.Contains(real[rootFull.Length..].ToLowerInvariant()))
                useless.Add(real);
        }, true);
        foreach (string file in useless)
        {
            if (!LinkSafePath.IsInside(rootFull, file))
            {
                Debug.LogWarning("DeleteUselessUpdateRes: " + file + " leads outside the persistent root through a link; left alone");
                recordUpdateLog("refused, a link leads outside the root: " + file + "\n", true);
                continue;
            }
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("DeleteUselessUpdateRes: " + file + " cannot be deleted: " + e.Message);
            }
        }
    }
}
