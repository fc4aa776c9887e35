using System.IO.Compression;
using Engine;

namespace Client;

/// <summary>
/// A script bundle opened through the resource manager's bundle load. The engine matches asset names loosely
/// (ignoring case, by file name too), so the exact module names are read from the bundle's index once, at open.
/// </summary>
public sealed class EngineScriptBundle : IScriptBundle
{
    private readonly AssetBundle _bundle;
    private readonly HashSet<string> _names;

    private EngineScriptBundle(AssetBundle bundle, HashSet<string> names)
    {
        _bundle = bundle;
        _names = names;
    }

    /// <summary>Opens the bundle file at <paramref name="path"/>; null (the engine logs why) when it cannot be loaded.</summary>
    public static IScriptBundle? Open(string path)
    {
        AssetBundle? bundle = ResourceManager.GetInstance().LoadAssetBundleFromFile(path, null);
        if (bundle == null)
            return null;
        return new EngineScriptBundle(bundle, ReadNames(path));
    }

    public bool HasModule(string name) => !string.IsNullOrEmpty(name) && _names.Contains(name);

    public byte[]? LoadModule(string name) => HasModule(name) ? LoadAsset(name) : null;

    public byte[]? LoadAsset(string assetName)
    {
        if (string.IsNullOrEmpty(assetName) || _bundle == null)
            return null;
        TextAsset? asset = _bundle.LoadAsset<TextAsset>(assetName);
        if (asset == null)
            return null;
        byte[] bytes = asset.bytes;
        Resources.UnloadAsset(asset);
        return bytes;
    }

    public void Unload()
    {
        if (_bundle != null)
            _bundle.Unload(true);
    }

    /// <summary>The asset names exactly as the bundle's index holds them; none when the index cannot be read.</summary>
    private static HashSet<string> ReadNames(string path)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            using var zip = ZipFile.OpenRead(path);
            ZipArchiveEntry? entry = zip.GetEntry(AssetBundleFormat.IndexEntryName);
            if (entry == null)
                return names;
            using var reader = new StreamReader(entry.Open());
            if (AssetBundleIndex.TryParse(reader.ReadToEnd(), out var index, out _))
            {
                foreach (var asset in index.Assets)
                    names.Add(asset.Name);
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Engine.Debug.LogError("Script bundle " + path + ": its index cannot be read: " + e.Message);
        }
        return names;
    }
}
