using Engine;

namespace Engine.Tests.Assets;

/// <summary>A temporary folder for bundle files, on a freshly reset engine (no bundles loaded, empty log); unloads
/// every bundle and restores the type registry when the test ends.</summary>
public sealed class BundleFolder : IDisposable
{
    public BundleFolder()
    {
        Runtime.Reset();
        AssetTypeRegistry.RegisterDefaults();
        Path = Directory.CreateTempSubdirectory("bundles-").FullName;
    }

    public string Path { get; }

    /// <summary>Writes a bundle named <paramref name="name"/> with text assets (full name → text) and returns its file.</summary>
    public string Write(string name, params (string Asset, string Text)[] assets) =>
        Write(name, [], assets.Select(a => (a.Asset, AssetTypeRegistry.TextAssetType, System.Text.Encoding.UTF8.GetBytes(a.Text))).ToArray());

    public string Write(string name, string[] dependencies, params (string Asset, string Type, byte[] Data)[] assets)
    {
        var writer = new AssetBundleWriter(name, dependencies);
        foreach (var (asset, type, data) in assets)
            writer.Add(asset, type, data);
        string file = File(name.Replace('/', '_'));
        writer.WriteTo(file);
        return file;
    }

    public string File(string fileName) => System.IO.Path.Combine(Path, fileName);

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        AssetTypeRegistry.RegisterDefaults();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
