using System.Text;
using Engine;
using Platform.Java;

namespace Client.Tests.Core;

/// <summary>
/// A clean process state for one test: the engine reset, every client singleton forgotten, a registered desktop
/// Java shell, and three temporary folders set as the packaged folder, the persistent folder and the built-in
/// resources. Writes packaged bundles and the packaged list. Puts everything back when disposed.
/// </summary>
public sealed class ClientTestEnvironment : IDisposable
{
    public ClientTestEnvironment(JavaShellSettings? shell = null)
    {
        ResetAll();
        Root = Directory.CreateTempSubdirectory("client-tests-").FullName.Replace('\\', '/');
        Packaged = Root + "/packaged";
        Persistent = Root + "/persistent";
        Builtin = Root + "/builtin";
        Directory.CreateDirectory(Packaged);
        Directory.CreateDirectory(Persistent);
        Directory.CreateDirectory(Builtin);
        Application.dataPath = Packaged;
        Application.persistentDataPath = Persistent;
        Application.platform = RuntimePlatform.Android;
        Resources.Root = Builtin;
        Shell = DesktopJavaShell.Install(shell);
        ResourceManager.AppPrivatePrefix = Root + "/app-private";
    }

    public string Root { get; }
    public string Packaged { get; }
    public string Persistent { get; }
    public string Builtin { get; }
    public DesktopJavaShell Shell { get; }

    /// <summary>Everything back to its start: the engine reset (the framework's singletons and services drop their
    /// state with it) and no Java shell registered.</summary>
    public static void ResetAll()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        Runtime.Reset();
        JavaBridge.Register(null);
    }

    /// <summary>Writes a bundle file at packaged root + <paramref name="relativePath"/> with text assets.</summary>
    public string WritePackagedBundle(string relativePath, params (string Asset, byte[] Data)[] assets) =>
        WriteBundle(Packaged + "/" + relativePath, relativePath, assets);

    /// <summary>Writes the packaged list bundle with the given lines (each written as it is; add "\n" yourself).</summary>
    public void WritePackagedList(string text) =>
        WritePackagedBundle(ResourceManager.PackagedListBundle, (ResourceManager.PackagedListAsset, Encoding.UTF8.GetBytes(text)));

    /// <summary>Writes a packaged list naming the files, each "path : md5 : size\n".</summary>
    public void WritePackagedList(params (string Path, string Md5, ulong Size)[] entries) =>
        WritePackagedList(string.Concat(entries.Select(e => $"{e.Path} : {e.Md5} : {e.Size}\n")));

    /// <summary>Writes the packed server-list seed with the given unpacked content.</summary>
    public void WriteServerListSeed(byte[] unpacked) =>
        WritePackagedBundle(ResourceManager.ServerListBundle, (ResourceManager.ServerListAsset, Lzma.Compress(unpacked)));

    public string WritePersistent(string relativePath, string content)
    {
        string path = Persistent + "/" + relativePath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, content);
        return path;
    }

    public static string WriteBundle(string path, string name, params (string Asset, byte[] Data)[] assets)
    {
        var writer = new AssetBundleWriter(name);
        foreach (var (asset, data) in assets)
            writer.Add(asset, AssetTypeRegistry.TextAssetType, data);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        writer.WriteTo(path);
        return path;
    }

    public void Dispose()
    {
        ResetAll();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
