using System.IO.Compression;

namespace Engine;

/// <summary>
/// A loaded ".vessarn" bundle (see <see cref="AssetBundleFormat"/>).
/// <para>
/// Loading: <see cref="LoadFromFile"/> / <see cref="LoadFromMemory"/> read the whole file and its index at once;
/// the asynchronous forms do the same and report done on the next frame. A missing file, a file that is not a zip
/// archive, one without a readable index and a bundle whose name is already loaded give null and an error in the
/// engine log; nothing is thrown.
/// </para>
/// <para>
/// Assets are named as <see cref="AssetNames"/> describes (full name, file name or file name without extension,
/// ignoring case) and made by <see cref="AssetTypeRegistry"/>. Each asset is made once per loaded bundle: asking
/// again gives the same object until it is destroyed. "Scene" assets are registered with the scene manager,
/// under their file name without extension, for as long as the bundle is loaded.
/// </para>
/// <para>
/// <see cref="Unload"/>(true) destroys the objects made from the bundle; Unload(false) leaves them alive. Either
/// way the bundle itself is then destroyed and loads nothing more. All members are for the main thread.
/// </para>
/// </summary>
public class AssetBundle : Object
{
    private static readonly List<AssetBundle> s_loaded = new();

    private readonly ZipArchive _archive;
    private readonly List<AssetBundleIndexEntry> _assets;
    private readonly string[] _dependencies;
    private readonly Dictionary<string, List<int>> _byFullName = new(AssetNames.Comparer);
    private readonly Dictionary<string, List<int>> _byFileName = new(AssetNames.Comparer);
    private readonly Dictionary<string, List<int>> _byShortName = new(AssetNames.Comparer);
    private readonly Object?[] _cache;
    private readonly List<string> _scenes = new();
    private bool _unloaded;

    static AssetBundle() => Runtime.Resetting += () => UnloadAllAssetBundles(true);

    private AssetBundle(ZipArchive archive, AssetBundleIndex index, string source)
    {
        _archive = archive;
        _assets = index.Assets;
        _dependencies = index.Dependencies.ToArray();
        _cache = new Object?[_assets.Count];
        name = index.Name.Length > 0 ? index.Name : System.IO.Path.GetFileName(source);
        Source = source;
        for (int i = 0; i < _assets.Count; i++)
        {
            string full = _assets[i].Name;
            AddKey(_byFullName, full, i);
            AddKey(_byFileName, AssetNames.FileName(full), i);
            AddKey(_byShortName, AssetNames.ShortName(full), i);
        }
    }

    /// <summary>The file the bundle was read from, or "memory".</summary>
    public string Source { get; }

    /// <summary>True when the bundle holds scenes and nothing else.</summary>
    public bool isStreamedSceneAssetBundle =>
        _assets.Count > 0 && _assets.TrueForAll(a => a.Type == AssetTypeRegistry.SceneType);

    /// <summary>Every bundle loaded and not unloaded, in loading order.</summary>
    public static IEnumerable<AssetBundle> GetAllLoadedAssetBundles() => s_loaded.ToArray();

    /// <summary>Loads the bundle file at <paramref name="path"/>; null when it is not a loadable bundle.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        if (string.IsNullOrEmpty(path))
        {
            Debug.LogError("Unable to open a bundle: no path given");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogError($"Unable to open the bundle file {path}: {e.Message}");
            return null;
        }
        return Open(bytes, path);
    }

    /// <summary>Loads the bundle now and reports done on the next frame.</summary>
    public static AssetBundleCreateRequest LoadFromFileAsync(string path) => new(LoadFromFile(path));

    /// <summary>Loads a bundle from its bytes; null when they are not a loadable bundle.</summary>
    public static AssetBundle? LoadFromMemory(byte[] binary)
    {
        if (binary == null || binary.Length == 0)
        {
            Debug.LogError("Unable to open a bundle from memory: no data");
            return null;
        }
        return Open(binary, "memory");
    }

    public static AssetBundleCreateRequest LoadFromMemoryAsync(byte[] binary) => new(LoadFromMemory(binary));

    /// <summary>Unloads every loaded bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var bundle in s_loaded.ToArray())
            bundle.Unload(unloadAllObjects);
    }

    /// <summary>The bundles this one needs directly, as its index lists them.</summary>
    public string[] GetDirectDependencies() => (string[])_dependencies.Clone();

    /// <summary>The full names of the assets, lower case, in index order (scenes included).</summary>
    public string[] GetAllAssetNames() => _assets.Select(a => a.Name.ToLowerInvariant()).ToArray();

    /// <summary>The full names of the scene assets as stored.</summary>
    public string[] GetAllScenePaths() =>
        _assets.Where(a => a.Type == AssetTypeRegistry.SceneType).Select(a => a.Name).ToArray();

    /// <summary>True when an asset answers to <paramref name="name"/>.</summary>
    public bool Contains(string name) => !string.IsNullOrEmpty(name) && Candidates(name).Any();

    public Object? LoadAsset(string name) => LoadAsset(name, typeof(Object));

    public T? LoadAsset<T>(string name) where T : Object => LoadAsset(name, typeof(T)) as T;

    /// <summary>The first asset answering to <paramref name="name"/> whose object is a <paramref name="type"/>; null when none.</summary>
    public Object? LoadAsset(string name, Type type)
    {
        if (!Usable(nameof(LoadAsset)))
            return null;
        if (string.IsNullOrEmpty(name))
        {
            Debug.LogError($"Bundle {this.name}: an asset was asked for with an empty name");
            return null;
        }
        type ??= typeof(Object);
        foreach (int i in Candidates(name))
        {
            var obj = LoadAt(i, type);
            if (obj != null)
                return obj;
        }
        return null;
    }

    public AssetBundleRequest LoadAssetAsync(string name) => LoadAssetAsync(name, typeof(Object));

    public AssetBundleRequest LoadAssetAsync<T>(string name) where T : Object => LoadAssetAsync(name, typeof(T));

    public AssetBundleRequest LoadAssetAsync(string name, Type type)
    {
        var asset = LoadAsset(name, type);
        return new AssetBundleRequest(asset == null ? [] : [asset]);
    }

    public Object[] LoadAllAssets() => LoadAllAssets(typeof(Object));

    public T[] LoadAllAssets<T>() where T : Object => LoadAllAssets(typeof(T)).Cast<T>().ToArray();

    /// <summary>Every asset whose object is a <paramref name="type"/>, in index order.</summary>
    public Object[] LoadAllAssets(Type type)
    {
        if (!Usable(nameof(LoadAllAssets)))
            return [];
        type ??= typeof(Object);
        var result = new List<Object>();
        for (int i = 0; i < _assets.Count; i++)
        {
            var obj = LoadAt(i, type);
            if (obj != null)
                result.Add(obj);
        }
        return result.ToArray();
    }

    public AssetBundleRequest LoadAllAssetsAsync() => LoadAllAssetsAsync(typeof(Object));

    public AssetBundleRequest LoadAllAssetsAsync<T>() where T : Object => LoadAllAssetsAsync(typeof(T));

    public AssetBundleRequest LoadAllAssetsAsync(Type type) => new(LoadAllAssets(type));

    /// <summary>
    /// Unloads the bundle: its scenes leave the scene manager, it leaves the loaded list and it is destroyed.
    /// With <paramref name="unloadAllLoadedObjects"/> the objects made from it are destroyed too; without, they stay
    /// usable and a later load of the bundle makes new ones.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (_unloaded)
            return;
        Release(unloadAllLoadedObjects);
        AssetLifetime.Destroy(this);
    }

    /// <summary>A bundle destroyed as an object unloads, leaving the objects made from it alive.</summary>
    protected internal override void ReleaseResources()
    {
        if (!_unloaded)
            Release(unloadAllLoadedObjects: false);
        base.ReleaseResources();
    }

    private void Release(bool unloadAllLoadedObjects)
    {
        _unloaded = true;
        s_loaded.Remove(this);
        foreach (var scene in _scenes)
            SceneRegistration.Unregister(scene);
        _scenes.Clear();
        if (unloadAllLoadedObjects)
        {
            foreach (var obj in _cache)
            {
                if (obj != null)
                    AssetLifetime.Destroy(obj);
            }
        }
        Array.Clear(_cache);
        _archive.Dispose();
    }

    private static AssetBundle? Open(byte[] bytes, string source)
    {
        ZipArchive archive;
        try
        {
            archive = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Unable to open the bundle {source}: it is not a bundle (not a zip archive)");
            return null;
        }

        string? problem = ReadIndex(archive, out var index);
        if (problem != null)
        {
            archive.Dispose();
            Debug.LogError($"Unable to open the bundle {source}: {problem}");
            return null;
        }

        foreach (var other in s_loaded)
        {
            if (string.Equals(other.name, index.Name, StringComparison.Ordinal))
            {
                archive.Dispose();
                Debug.LogError($"The bundle '{index.Name}' ({source}) can't be loaded because another bundle with the same name is already loaded ({other.Source})");
                return null;
            }
        }

        var bundle = new AssetBundle(archive, index, source);
        s_loaded.Add(bundle);
        bundle.RegisterScenes();
        return bundle;
    }

    private static string? ReadIndex(ZipArchive archive, out AssetBundleIndex index)
    {
        index = new AssetBundleIndex();
        try
        {
            var entry = archive.GetEntry(AssetBundleFormat.IndexEntryName);
            if (entry == null)
                return $"it is not a bundle (no {AssetBundleFormat.IndexEntryName})";
            string json;
            using (var reader = new StreamReader(entry.Open()))
                json = reader.ReadToEnd();
            if (!AssetBundleIndex.TryParse(json, out index, out var error))
                return "its index is broken: " + error;
            foreach (var asset in index.Assets)
            {
                if (archive.GetEntry(asset.Entry) == null)
                    return $"its index names the entry '{asset.Entry}' of the asset '{asset.Name}', which the archive lacks";
            }
            return null;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            return "its index cannot be read: " + e.Message;
        }
    }

    private static void AddKey(Dictionary<string, List<int>> map, string key, int index)
    {
        if (!map.TryGetValue(key, out var list))
            map[key] = list = new List<int>(1);
        list.Add(index);
    }

    private IEnumerable<int> Candidates(string name)
    {
        var seen = new HashSet<int>();
        foreach (var map in new[] { _byFullName, _byFileName, _byShortName })
        {
            if (!map.TryGetValue(name, out var list))
                continue;
            foreach (int i in list)
            {
                if (seen.Add(i))
                    yield return i;
            }
        }
    }

    private bool Usable(string operation)
    {
        if (!_unloaded)
            return true;
        Debug.LogError($"{operation}: the bundle '{name}' has been unloaded");
        return false;
    }

    private Object? LoadAt(int i, Type type)
    {
        var entry = _assets[i];
        if (entry.Type == AssetTypeRegistry.SceneType)
            return null;
        var known = AssetTypeRegistry.GetObjectType(entry.Type);
        if (known != null && !type.IsAssignableFrom(known) && !known.IsAssignableFrom(type))
            return null;

        var obj = _cache[i];
        if (obj == null || obj.IsDestroyed)
        {
            var bytes = ReadEntry(entry);
            if (bytes == null)
                return null;
            obj = AssetTypeRegistry.Load(new AssetBundleEntryData(entry.Name, entry.Type, bytes, this));
            _cache[i] = obj;
        }
        return obj != null && type.IsInstanceOfType(obj) ? obj : null;
    }

    private byte[]? ReadEntry(AssetBundleIndexEntry asset)
    {
        try
        {
            var entry = _archive.GetEntry(asset.Entry);
            if (entry == null)
                return null;
            using var stream = entry.Open();
            using var buffer = new MemoryStream((int)Math.Min(entry.Length, 1 << 20));
            stream.CopyTo(buffer);
            return buffer.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Debug.LogError($"Bundle {name}: the asset '{asset.Name}' cannot be read: {e.Message}");
            return null;
        }
    }

    private void RegisterScenes()
    {
        for (int i = 0; i < _assets.Count; i++)
        {
            var entry = _assets[i];
            if (entry.Type != AssetTypeRegistry.SceneType)
                continue;
            string sceneName = AssetNames.ShortName(entry.Name);
            _scenes.Add(sceneName);
            SceneRegistration.Register(sceneName, () => ReadSceneText(entry));
        }
    }

    private string ReadSceneText(AssetBundleIndexEntry entry)
    {
        if (_unloaded)
            return "";
        var bytes = ReadEntry(entry);
        return bytes == null ? "" : AssetBundleEntryData.DecodeText(bytes);
    }
}
