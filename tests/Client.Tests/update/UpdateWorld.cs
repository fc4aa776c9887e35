using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Client.Tests.Core;
using Engine;
using Servers.Resource;

namespace Client.Tests.Update;

/// <summary>
/// A hot update on disk and on the wire: temporary packaged, persistent and app-private roots, the object tagged
/// "GameManager" with the updater on it, a resource-server folder served by a real loopback
/// <see cref="ResourceServer"/>, helpers that write server files and list lines, callback recorders, and a frame
/// stepper that steps the engine until a condition holds.
/// </summary>
public sealed class UpdateWorld : IDisposable
{
    public const float Frame = 0.02f;
    public const string ListFile = "server_res_list.data";
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(20);

    public UpdateWorld(bool serve = true)
    {
        Env.WritePackagedList("");
        File.WriteAllText(Env.Builtin + "/" + ServerListSignature.BuiltinKeys + ".pem", TestSigningKey.Trusted.PublicPem);
        Resources.Init();
        Manager = new GameObject("GameManager") { tag = "GameManager" };
        Resources.InitResourceUpdater();
        ServerDir = Env.Root + "/server";
        Directory.CreateDirectory(ServerDir);
        if (serve)
        {
            Server = ResourceServer.Start(ServerDir);
            Updater.SetDownloadUrlList([Server.BaseUrl], ["127.0.0.1"]);
        }
    }

    public ClientTestEnvironment Env { get; } = new();

    public GameObject Manager { get; }

    public string ServerDir { get; }

    public ResourceServer? Server { get; }

    /// <summary>The server, for tests that serve.</summary>
    public ResourceServer Web => Server ?? throw new InvalidOperationException("this world serves nothing");

    public static ResourceManager Resources => ResourceManager.GetInstance();

    public ResourceUpdater Updater => Resources.ResUpdater ?? throw new InvalidOperationException("no updater");

    public string Persistent => Resources.extendedPath;

    public string AppPrivate => Resources.dllPath;

    public CallLog Calls { get; } = new();

    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static string Md5(string text) => Md5(Encoding.UTF8.GetBytes(text));

    /// <summary>Deterministic content of a given length.</summary>
    public static byte[] Content(string seed, int length)
    {
        var bytes = new byte[length];
        new Random(seed.GetHashCode(StringComparison.Ordinal) & 0x7fffffff).NextBytes(bytes);
        return bytes;
    }

    /// <summary>One server-list line (without its line break).</summary>
    public static string Line(string path, string md5, ulong size, int level = 0, int package = 0, int encoded = 0) =>
        string.Join(" : ", path, md5, size.ToString(CultureInfo.InvariantCulture), level.ToString(CultureInfo.InvariantCulture),
            package.ToString(CultureInfo.InvariantCulture), "-", encoded.ToString(CultureInfo.InvariantCulture));

    /// <summary>Puts a file on the server and gives its list line.</summary>
    public string Serve(string path, byte[] data, int level = 0, int package = 0)
    {
        string full = Path.Combine(ServerDir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
        return Line(path, Md5(data), (ulong)data.Length, level, package);
    }

    /// <summary>Puts a file on the server and gives its bytes.</summary>
    public byte[] ServeBytes(string path, byte[] data)
    {
        Serve(path, data);
        return data;
    }

    /// <summary>Writes the stored server list in the persistent root.</summary>
    public void WriteList(params string[] lines) => WriteListText(string.Concat(lines.Select(l => l + "\n")));

    public void WriteListText(string text) => StoreList(Encoding.UTF8.GetBytes(text), TestSigningKey.Trusted);

    /// <summary>Stores a list the way a list download does: the list, its packed copy and the signature of that copy.</summary>
    public void StoreList(byte[] list, TestSigningKey? signer)
    {
        byte[] packed = Lzma.Compress(list);
        File.WriteAllBytes(Persistent + ServerListSignature.PackedCopyPath(ListFile), packed);
        if (signer != null)
            File.WriteAllBytes(Persistent + ServerListSignature.SignaturePath(ListFile), signer.Sign(packed));
        File.WriteAllBytes(Persistent + ListFile, list);
    }

    /// <summary>Puts a packed list at <paramref name="path"/> on the server with its signature (none without a
    /// signer); the MD5 of the unpacked list.</summary>
    public string ServeList(string text, string path = ListFile, TestSigningKey? signer = null, bool signed = true)
    {
        byte[] list = Encoding.UTF8.GetBytes(text);
        byte[] packed = Lzma.Compress(list);
        string full = Path.Combine(ServerDir, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, packed);
        if (signed)
            File.WriteAllBytes(Path.Combine(ServerDir, ServerListSignature.SignaturePath(path)), (signer ?? TestSigningKey.Trusted).Sign(packed));
        return Md5(list);
    }

    public string WritePersistent(string path, byte[] data)
    {
        string full = Persistent + path;
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, data);
        return full;
    }

    public string ReadPersistentText(string path) => File.ReadAllText(Persistent + path);

    /// <summary>Adds a record of the packaged list.</summary>
    public static void Packaged(string path, string md5, ulong size) =>
        Resources.localResMap[path] = new ResourceManager.ResourceInfo { resPath = path, realResPath = path, resMD5 = md5, resSize = size };

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(Frame);
    }

    /// <summary>Steps frames (letting the worker threads run between them) until <paramref name="done"/> holds.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var end = DateTime.UtcNow + s_wait;
        while (!done())
        {
            if (DateTime.UtcNow > end)
                throw new TimeoutException("waited too long for " + what);
            Runtime.Step(Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>Starts a compare of the stored list and steps until its finished callback.</summary>
    public void Compare(int threads = 2)
    {
        int before = Calls.Count("compared");
        Updater.ResourceCheck(ListFile, threads, Calls.Recorder("compared"), Calls.Recorder("comparing"), "");
        StepUntil(() => Calls.Count("compared") > before, "the compare");
    }

    /// <summary>Starts a download and steps until its result or failure callback.</summary>
    public void Download(int threads = 2, int normalRetries = 1, int seniorRetries = 1, int toPackageId = 100)
    {
        int before = Calls.Count("downloaded") + Calls.Count("download failed");
        Updater.ResourceDownload(threads, normalRetries, seniorRetries, toPackageId,
            Calls.Recorder("downloaded"), Calls.Recorder("download failed"), Calls.Recorder("downloading"), false);
        StepUntil(() => Calls.Count("downloaded") + Calls.Count("download failed") > before, "the download");
    }

    /// <summary>The update log as written so far (buffers flushed first).</summary>
    public string UpdateLog()
    {
        Updater.saveUpdateLog();
        string file = Persistent + ResourceUpdater.UpdateLogName;
        return File.Exists(file) ? File.ReadAllText(file) : "";
    }

    /// <summary>The lines of the verified-MD5 cache as written so far (buffers flushed first).</summary>
    public string[] Md5CacheLines()
    {
        Updater.saveUpdateFileMD5();
        string file = Persistent + ResourceUpdater.UpdateFileMD5Name;
        return File.Exists(file) ? File.ReadAllLines(file) : [];
    }

    public static int CountOf(string text, string part)
    {
        int count = 0;
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
            count++;
        return count;
    }

    public void Dispose()
    {
        Server?.Stop();
        Env.Dispose();
    }
}
