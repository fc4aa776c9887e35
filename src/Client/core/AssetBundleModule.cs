using System.Collections;
using Engine;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Client;

/// <summary>
/// Loads asset bundles by name, with the bundles they depend on, and the assets inside them. A component on the game
/// manager's object: <c>ResourceManager.InitLoader</c> adds it and <c>ResourceManager.DestroyAssetBundleModule</c>
/// destroys it on restart.
/// <para>
/// Bundles are named by their path below "resources/"; the public entry points lower-case the name they are given.
/// Which bundles exist and what each needs (transitively) comes from the three dependency manifests, read on creation
/// (the first manifest wins for a name listed twice); a name none of them lists cannot load. Every loaded bundle has
/// one shared <see cref="BundleRequestLoader"/> that counts the references handles and dependent bundles hold on it;
/// at count 0 the bundle unloads with everything loaded from it and releases its dependencies, unless an asynchronous
/// asset load of it still runs (that load then gives the final release when it ends). A bundle loads synchronously
/// when its file and all its dependencies can be had at once, otherwise by a load task advancing once per frame; at
/// most one load task starts per frame. A bundle file on neither root is asked of the hot update; when it cannot
/// deliver the file, the load finishes as failed and its callbacks receive null.
/// </para>
/// <para>
/// Assets are loaded through the record's cache (keyed by asset name alone), so an asset is loaded once per bundle
/// load and shared by every caller. The module also reads loose files by URL for the loading facade. Main thread
/// only; nothing here throws to its callers.
/// </para>
/// </summary>
public class AssetBundleModule : ScriptBehaviour
{
    internal const string ResourcesFolder = "resources/";

    /// <summary>The dependency manifests, in the order they are read.</summary>
    internal static readonly string[] ManifestPaths =
    [
        "resources/resources_ui.vessarn",
        "resources/resources_art.vessarn",
        "resources/resources_map.vessarn",
    ];

    private Dictionary<string, string[]> m_dependencyMap = new(StringComparer.Ordinal);
    private Dictionary<string, BundleRequestLoader> m_loaderMap = new(StringComparer.Ordinal);
    private int m_frame;

    /// <summary>The records of the bundles that are loaded or being loaded by the per-frame path, by name.</summary>
    internal IReadOnlyDictionary<string, BundleRequestLoader> Loaders => m_loaderMap;

    /// <summary>The bundles the manifests list, each with its transitive dependencies in manifest order.</summary>
    internal IReadOnlyDictionary<string, string[]> Dependencies => m_dependencyMap;

    // ---- bundles ----

    /// <summary>Synchronous request of the lower-cased name; <paramref name="callback"/> receives the bundle (null when
    /// the load failed), before this returns when the request completes synchronously, on a later frame otherwise.</summary>
    public AssetBundleLoader LoadAssetBundle(string? assetBundlePath, LoadAssetCallback? callback)
    {
        var handle = new AssetBundleLoader();
        handle.loader = LoadBundleRequest(Lower(assetBundlePath), BundleCallback(handle, callback));
        return handle;
    }

    /// <summary>The same through the per-frame path: <paramref name="callback"/> is called on a later frame.</summary>
    public AssetBundleLoader LoadAssetBundleAsyn(string? assetBundlePath, LoadAssetCallback? callback)
    {
        var handle = new AssetBundleLoader();
        handle.loader = LoadBundleRequestAsyn(Lower(assetBundlePath), BundleCallback(handle, callback));
        return handle;
    }

    /// <summary>True when the manifests list exactly this name (it is not lower-cased).</summary>
    public bool IsAssetBundlePacked(string? assetBundlePath) => m_dependencyMap.ContainsKey(assetBundlePath ?? "");

    /// <summary>Releases a handle: its reference on the record goes. A released handle (or null) releases nothing.</summary>
    public void DestroyBundleLoader(AssetBundleLoader? loader)
    {
        if (loader == null || loader.isRelease)
            return;
        loader.isRelease = true;
        DestroyRequestLoader(loader.loader);
    }

    /// <summary>
    /// Releases one reference on a record. At count 0, unless an asynchronous asset load of the bundle still runs, the
    /// record gets its final release: its dependencies are released, the bundle unloads with its objects (and its
    /// GPU-skinning package) and the record leaves the map. Records of an earlier module (handles kept across a
    /// restart) are released the same way without touching this module's records.
    /// </summary>
    public void DestroyRequestLoader(BundleRequestLoader? loader)
    {
        if (loader == null)
            return;
        loader.referencedCount--;
        if (loader.referencedCount > 0 || loader.loadingAssetCount > 0)
            return;
        FinalRelease(loader);
    }

    /// <summary>Writes "path:{name}, count:{count}" for every record in the map to the log file.</summary>
    public void LoaderSnapshot()
    {
        foreach (var (name, loader) in m_loaderMap.ToArray())
            XLog.LogToFile(string.Format("path:{0}, count:{1}\n", name, loader.referencedCount));
    }

    /// <summary>
    /// The synchronous request of an already lower-cased name: a record in the map gains a reference (and calls back
    /// now when done, else joins it); a file on neither root, or a dependency that cannot be had at once, falls back
    /// to the per-frame request; a name no manifest lists gives a failed record at once. A bundle that loads holds
    /// exactly one reference on each of its dependencies.
    /// </summary>
    public BundleRequestLoader LoadBundleRequest(string assetBundlePath, LoadBundleCallback? callback)
    {
        string name = assetBundlePath ?? "";
        if (m_loaderMap.TryGetValue(name, out BundleRequestLoader? existing))
        {
            existing.referencedCount++;
            if (existing.isDone)
                LoadCallbacks.Call(callback, existing);
            else if (callback != null)
                RunCallback(existing, callback);
            return existing;
        }

        string fullPath = GetFullAssetBundlePath(ResourcesFolder + name);
        if (fullPath.Length == 0)
            return LoadBundleRequestAsyn(name, callback);

        if (!m_dependencyMap.TryGetValue(name, out string[]? dependencies))
        {
            var unknown = new BundleRequestLoader(name) { isError = true, depLoaders = [] };
            LoadCallbacks.Call(callback, unknown);
            return unknown;
        }

        var depLoaders = new BundleRequestLoader?[dependencies.Length];
        for (int i = 0; i < dependencies.Length; i++)
        {
            BundleRequestLoader dependency = LoadBundleRequest(dependencies[i], null);
            depLoaders[i] = dependency;
            if (dependency.isDone)
                continue;
            for (int j = 0; j <= i; j++)
                DestroyRequestLoader(depLoaders[j]);
            return LoadBundleRequestAsyn(name, callback);
        }

        var loader = new BundleRequestLoader(name) { depLoaders = depLoaders };
        loader.assetBundle = LoadAssetBundleFromFile(fullPath, ResourcesFolder + name);
        if (loader.assetBundle != null)
        {
            loader.isDone = true;
            m_loaderMap[name] = loader;
        }
        else
        {
            loader.assetBundle = null;
            loader.isError = true;
        }
        LoadCallbacks.Call(callback, loader);
        return loader;
    }

    /// <summary>The per-frame request of an already lower-cased name: a record in the map gains a reference and the
    /// callback joins it (called one frame later at the earliest); otherwise a new record goes into the map at once
    /// and a load task starts for it.</summary>
    public BundleRequestLoader LoadBundleRequestAsyn(string assetBundlePath, LoadBundleCallback? callback)
    {
        string name = assetBundlePath ?? "";
        if (m_loaderMap.TryGetValue(name, out BundleRequestLoader? existing))
        {
            existing.referencedCount++;
            if (callback != null)
                RunCallback(existing, callback);
            return existing;
        }

        var loader = new BundleRequestLoader(name);
        m_loaderMap[name] = loader;
        if (callback != null)
            loader.afterFinishedCallbacks.Add(callback);
        if (StartCoroutine(LoadTask(loader)) == null)
        {
            // The module's object is inactive or going away: no task can run, so the load ends here as failed
            // rather than never.
            OnFinish(loader);
        }
        return loader;
    }

    // ---- assets ----

    /// <summary>
    /// Synchronous bundle request, then the asset from the bundle's cache, loaded synchronously on first use.
    /// <paramref name="callback"/> receives the asset or null, at most once; when an asynchronous load of the same
    /// asset is running it is called when that load ends.
    /// </summary>
    public AssetBundleLoader LoadAsset(string? assetBundlePath, string? assetName, Type? type, LoadAssetCallback? callback)
    {
        var handle = new AssetBundleLoader();
        string key = assetName ?? "";
        Type assetType = type ?? typeof(Object);
        handle.loader = LoadBundleRequest(Lower(assetBundlePath), loader =>
        {
            if (handle.isRelease)
                return;
            if (loader.assetBundle == null)
            {
                LoadCallbacks.Call(callback, null);
                return;
            }
            if (loader.assetLoaders.TryGetValue(key, out AssetLoader? entry))
            {
                if (entry.isDone)
                    LoadCallbacks.Call(callback, entry.asset);
                else
                    entry.afterFinishedCallbacks.Add(UnlessReleased(handle, callback));
                return;
            }
            entry = new AssetLoader { isDone = true, asset = LoadFromBundle(loader, key, assetType) };
            loader.assetLoaders[key] = entry;
            LoadCallbacks.Call(callback, entry.asset);
        });
        return handle;
    }

    /// <summary>
    /// Per-frame bundle request, then the asset from the bundle's cache, loaded by an asynchronous task on first use.
    /// While that task runs the bundle stays loaded, even when every handle has been released.
    /// </summary>
    public AssetBundleLoader LoadAssetAsyn(string? assetBundlePath, string? assetName, Type? type, LoadAssetCallback? callback)
    {
        var handle = new AssetBundleLoader();
        string key = assetName ?? "";
        Type assetType = type ?? typeof(Object);
        handle.loader = LoadBundleRequestAsyn(Lower(assetBundlePath), loader =>
        {
            if (handle.isRelease)
                return;
            if (loader.assetBundle == null)
            {
                LoadCallbacks.Call(callback, null);
                return;
            }
            if (loader.assetLoaders.TryGetValue(key, out AssetLoader? entry))
            {
                if (entry.isDone)
                    LoadCallbacks.Call(callback, entry.asset);
                else
                    entry.afterFinishedCallbacks.Add(UnlessReleased(handle, callback));
                return;
            }
            entry = new AssetLoader();
            entry.afterFinishedCallbacks.Add(UnlessReleased(handle, callback));
            loader.assetLoaders[key] = entry;
            StartAssetTask(loader, entry, key, assetType);
        });
        return handle;
    }

    /// <summary>
    /// Synchronous bundle request, then every named asset synchronously, with <paramref name="callback"/> once per
    /// name in list order, each with a new handle holding one reference on the bundle. The request's own reference
    /// goes once the handles are handed out, so the bundle's count rises by exactly the number of names. A bundle
    /// that cannot be loaded calls back once with (null, "", null, 1); an empty list calls nothing.
    /// </summary>
    public void LoadMuiltAsset(string? assetBundlePath, IList<string>? assetNames, Type? type, LoadMuiltAssetCallback? callback)
    {
        Type assetType = type ?? typeof(Object);
        string[] names = assetNames?.ToArray() ?? [];
        LoadBundleRequest(Lower(assetBundlePath), loader =>
        {
            if (loader.assetBundle == null)
            {
                LoadCallbacks.Call(callback, null, "", null);
                DestroyRequestLoader(loader);
                return;
            }
            if (callback != null)
            {
                foreach (string raw in names)
                {
                    string key = raw ?? "";
                    var handle = new AssetBundleLoader { loader = loader };
                    loader.referencedCount++;
                    Object? asset;
                    if (loader.assetLoaders.TryGetValue(key, out AssetLoader? entry))
                    {
                        if (!entry.isDone)
                        {
                            // An asynchronous task is loading it: load it now; the task later sets the same object.
                            entry.asset = LoadFromBundle(loader, key, assetType);
                            entry.isDone = true;
                        }
                        asset = entry.asset;
                    }
                    else
                    {
                        asset = LoadFromBundle(loader, key, assetType);
                        loader.assetLoaders[key] = new AssetLoader { isDone = true, asset = asset };
                    }
                    LoadCallbacks.Call(callback, handle, key, asset);
                }
            }
            DestroyRequestLoader(loader);
        });
    }

    // ---- loose files ----

    /// <summary>Reads the URL with the web loader; <paramref name="callback"/> receives the text, or null after an
    /// error, on a later frame.</summary>
    public void LoadText(string? url, LoadTextCallback? callback)
    {
        if (StartCoroutine(ReadText(url ?? "", callback)) == null)
            LoadCallbacks.Call(callback, null);
    }

    /// <summary>Reads the URL and decodes the picture into a new texture; <paramref name="callback"/> receives the
    /// texture, or null when the read failed or the bytes are not a picture, on a later frame.</summary>
    public void LoadImageTexture(string? url, LoadAssetCallback? callback)
    {
        if (StartCoroutine(ReadTexture(url ?? "", callback)) == null)
            LoadCallbacks.Call(callback, null);
    }

    /// <summary>The texture load, then a sprite over the whole texture: pivot in the middle, 100 pixels per unit,
    /// no extrusion, a border of 8 pixels on every side. Null when there is no texture.</summary>
    public void LoadImageSprite(string? url, LoadAssetCallback? callback)
    {
        LoadImageTexture(url, loaded =>
        {
            if (loaded is not Texture2D texture || !IsAlive(texture))
            {
                LoadCallbacks.Call(callback, null);
                return;
            }
            Sprite? sprite = Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f),
                100f, 0, new Vector4(8f, 8f, 8f, 8f));
            LoadCallbacks.Call(callback, sprite);
        });
    }

    // ---- engine callbacks ----

    private void Awake() => ReadManifests();

    /// <summary>Unloads every bundle of the map with its objects and empties the map. Counts, dependency arrays and
    /// handles stay as they are; the load tasks end with the component.</summary>
    private void OnDestroy()
    {
        foreach (string name in m_loaderMap.Keys.ToArray())
        {
            BundleRequestLoader loader = m_loaderMap[name];
            loader.isRelease = true;
            UnloadBundleOf(loader);
        }
        m_loaderMap = new Dictionary<string, BundleRequestLoader>(StringComparer.Ordinal);
    }

    // ---- internals ----

    private void ReadManifests()
    {
        m_dependencyMap = new Dictionary<string, string[]>(StringComparer.Ordinal);
        foreach (string path in ManifestPaths)
        {
            string fullPath = GetFullAssetBundlePath(path);
            if (fullPath.Length == 0)
            {
                Debug.LogError(string.Format("No Exist File {0}", path));
                continue;
            }
            AssetBundle? bundle = LoadAssetBundleFromFile(fullPath, path);
            if (bundle == null)
            {
                Debug.Log("bundle is null!");
                continue;
            }
            try
            {
                var manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleFormat.ManifestAssetName);
                if (manifest == null)
                {
                    Debug.Log("manifest is null!");
                    continue;
                }
                foreach (string name in manifest.GetAllAssetBundles())
                    m_dependencyMap.TryAdd(name, manifest.GetAllDependencies(name));
            }
            finally
            {
                // Also when it holds no manifest: a manifest bundle left loaded would block the next module's read.
                bundle.Unload(true);
            }
        }
    }

    /// <summary>Joins a caller to an existing record: one frame later it is called when the record is done, else
    /// queued on it.</summary>
    private void RunCallback(BundleRequestLoader loader, LoadBundleCallback callback)
    {
        if (StartCoroutine(JoinNextFrame(loader, callback)) == null)
            Join(loader, callback);
    }

    private static IEnumerator JoinNextFrame(BundleRequestLoader loader, LoadBundleCallback callback)
    {
        yield return null;
        Join(loader, callback);
    }

    private static void Join(BundleRequestLoader loader, LoadBundleCallback callback)
    {
        if (loader.isDone)
            LoadCallbacks.Call(callback, loader);
        else
            loader.afterFinishedCallbacks.Add(callback);
    }

    private IEnumerator LoadTask(BundleRequestLoader loader)
    {
        yield return null;
        while (m_frame == Time.frameCount)
            yield return null;
        if (loader.isRelease)
            yield break;
        m_frame = Time.frameCount;

        string name = loader.bundlePath;
        if (!m_dependencyMap.TryGetValue(name, out string[]? dependencies))
        {
            OnFinish(loader);
            yield break;
        }

        loader.depLoaders = new BundleRequestLoader?[dependencies.Length];
        for (int i = 0; i < dependencies.Length; i++)
        {
            if (loader.isRelease)
                yield break;
            BundleRequestLoader dependency = LoadBundleRequestAsyn(dependencies[i], null);
            loader.depLoaders[i] = dependency;
            while (!dependency.isDone)
            {
                yield return null;
                if (loader.isRelease)
                    yield break;
            }
        }

        if (loader.isRelease)
            yield break;
        string relativePath = ResourcesFolder + name;
        string fullPath = GetFullAssetBundlePath(relativePath);
        if (fullPath.Length == 0)
        {
            bool waiting = true;
            ResourceManager.GetInstance().RequestMissingFile(relativePath, _ => waiting = false);
            while (waiting)
            {
                yield return null;
                if (loader.isRelease)
                    yield break;
            }
            fullPath = GetFullAssetBundlePath(relativePath);
            if (fullPath.Length == 0)
            {
                OnFinish(loader);
                yield break;
            }
        }

        if (loader.isRelease)
            yield break;
        AssetBundleCreateRequest request = LoadAssetBundleFromFileAsync(fullPath, relativePath);
        loader.assetBundle = request.assetBundle;
        do
        {
            yield return null;
        }
        while (!request.isDone);

        if (loader.isRelease)
            yield break;
        OnFinish(loader);
    }

    /// <summary>Ends a load: a record without a bundle fails and leaves the map (a later request starts afresh); the
    /// waiting callbacks are called once each, in order.</summary>
    private void OnFinish(BundleRequestLoader loader)
    {
        if (loader.assetBundle == null)
        {
            loader.assetBundle = null;
            loader.isError = true;
            RemoveFromMap(loader);
        }
        loader.isDone = true;
        LoadBundleCallback[] callbacks = loader.afterFinishedCallbacks.ToArray();
        loader.afterFinishedCallbacks.Clear();
        foreach (LoadBundleCallback callback in callbacks)
            LoadCallbacks.Call(callback, loader);
    }

    /// <summary>Dependencies released, the record marked released, its bundle unloaded, its map entry removed.</summary>
    private void FinalRelease(BundleRequestLoader loader)
    {
        BundleRequestLoader?[]? dependencies = loader.depLoaders;
        loader.depLoaders = null;
        if (dependencies != null)
        {
            foreach (BundleRequestLoader? dependency in dependencies)
                DestroyRequestLoader(dependency);
        }
        loader.isRelease = true;
        UnloadBundleOf(loader);
        RemoveFromMap(loader);
    }

    private static void UnloadBundleOf(BundleRequestLoader loader)
    {
        AssetBundle? bundle = loader.assetBundle;
        loader.assetBundle = null;
        if (bundle == null)
            return;
        GpuSkinningPackage.Unload(loader.bundlePath);
        bundle.Unload(true);
    }

    /// <summary>Removes the map entry under the record's name only when it is this record.</summary>
    private void RemoveFromMap(BundleRequestLoader loader)
    {
        if (m_loaderMap.TryGetValue(loader.bundlePath, out BundleRequestLoader? current) && ReferenceEquals(current, loader))
            m_loaderMap.Remove(loader.bundlePath);
    }

    private void StartAssetTask(BundleRequestLoader loader, AssetLoader entry, string assetName, Type type)
    {
        loader.loadingAssetCount++;
        if (StartCoroutine(LoadAssetFromBundle(loader, entry, assetName, type)) == null)
        {
            loader.loadingAssetCount--;
            FinishAsset(loader, entry, LoadFromBundle(loader, assetName, type));
        }
    }

    private IEnumerator LoadAssetFromBundle(BundleRequestLoader loader, AssetLoader entry, string assetName, Type type)
    {
        if (string.IsNullOrEmpty(assetName))
            XLog.LogError("assetName is invalid, type:" + type.Name);
        AssetBundle? bundle = loader.assetBundle;
        AssetBundleRequest? request = bundle != null ? bundle.LoadAssetAsync(assetName, type) : null;
        do
        {
            yield return null;
        }
        while (request != null && !request.isDone);

        loader.loadingAssetCount--;
        FinishAsset(loader, entry, request?.asset);
    }

    private void FinishAsset(BundleRequestLoader loader, AssetLoader entry, Object? asset)
    {
        entry.isDone = true;
        entry.asset = asset;
        LoadAssetCallback[] callbacks = entry.afterFinishedCallbacks.ToArray();
        entry.afterFinishedCallbacks.Clear();
        foreach (LoadAssetCallback callback in callbacks)
            LoadCallbacks.Call(callback, asset);
        if (loader.referencedCount <= 0 && loader.loadingAssetCount <= 0 && !loader.isRelease)
            FinalRelease(loader);
    }

    private IEnumerator ReadText(string url, LoadTextCallback? callback)
    {
        WebLoader web = Services.CreateWebLoader(url);
        while (!web.isDone)
            yield return null;
        LoadCallbacks.Call(callback, web.error == null ? web.text : null);
    }

    private IEnumerator ReadTexture(string url, LoadAssetCallback? callback)
    {
        WebLoader web = Services.CreateWebLoader(url);
        while (!web.isDone)
            yield return null;
        if (web.error != null)
        {
            LoadCallbacks.Call(callback, null);
            yield break;
        }
        var texture = new Texture2D(1, 1, TextureFormat.RGBA32, false);
        if (!web.LoadImageIntoTexture(texture))
        {
            // Not a picture: no texture rather than a placeholder.
            DestroyImmediate(texture, true);
            LoadCallbacks.Call(callback, null);
            yield break;
        }
        LoadCallbacks.Call(callback, texture);
    }

    private static Object? LoadFromBundle(BundleRequestLoader loader, string assetName, Type type)
    {
        AssetBundle? bundle = loader.assetBundle;
        return bundle != null ? bundle.LoadAsset(assetName, type) : null;
    }

    private static LoadBundleCallback BundleCallback(AssetBundleLoader handle, LoadAssetCallback? callback) => loader =>
    {
        if (!handle.isRelease)
            LoadCallbacks.Call(callback, loader.assetBundle);
    };

    private static LoadAssetCallback UnlessReleased(AssetBundleLoader handle, LoadAssetCallback? callback) => asset =>
    {
        if (!handle.isRelease)
            LoadCallbacks.Call(callback, asset);
    };

    private static string Lower(string? assetBundlePath) => (assetBundlePath ?? "").ToLowerInvariant();

    private static string GetFullAssetBundlePath(string path) => ResourceManager.GetInstance().GetFullFilePath(path);

    private static AssetBundle? LoadAssetBundleFromFile(string fullPath, string path) =>
        ResourceManager.GetInstance().LoadAssetBundleFromFile(fullPath, path);

    private static AssetBundleCreateRequest LoadAssetBundleFromFileAsync(string fullPath, string path) =>
        ResourceManager.GetInstance().LoadAssetBundleFromFileAsync(fullPath, path);
}
