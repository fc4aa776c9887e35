namespace Engine;

/// <summary>
/// Built-in resources: files in the folder <see cref="Root"/> shipped with the player (by default "Resources" next
/// to the executable), loaded by their path below it without extension, "/" between folders ("Loading/LD",
/// "Agent"). Each part of a path matches its file or folder exactly, else ignoring case. The file's extension
/// gives its asset type through <see cref="AssetTypeRegistry.TypeForExtension"/>: ".template" files are templates,
/// ".txt", ".bytes", ".json" and every other file are text assets. When several files share a path (LD.txt and
/// LD.template) the first in ordinal order whose object is of the asked type wins.
/// <para>
/// A resource is made once and handed out again while it is held: <see cref="UnloadUnusedAssets"/> lets go of the
/// resources (those still referenced elsewhere are found again), <see cref="UnloadAsset"/> destroys one. A path
/// that names nothing gives null. Main thread only.
/// </para>
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, WeakReference<Object>> s_loaded = new(StringComparer.Ordinal);
    private static readonly HashSet<Object> s_held = new(ReferenceEqualityComparer.Instance);
    private static string? s_root;

    static Resources() => Runtime.Resetting += Forget;

    /// <summary>The resource folder. Setting it lets go of everything loaded from the previous one.</summary>
    public static string Root
    {
        get => s_root ??= Path.Combine(AppContext.BaseDirectory, "Resources");
        set
        {
            string full = Path.GetFullPath(value);
            if (full == s_root)
                return;
            s_root = full;
            Forget();
        }
    }

    public static Object? Load(string path) => Load(path, typeof(Object));

    public static T? Load<T>(string path) where T : Object => Load(path, typeof(T)) as T;

    /// <summary>The resource at <paramref name="path"/> whose object is a <paramref name="systemTypeInstance"/>; null when none.</summary>
    public static Object? Load(string path, Type systemTypeInstance)
    {
        systemTypeInstance ??= typeof(Object);
        var folder = ResolveFolder(ParentOf(path, out string stem));
        if (folder == null || stem.Length == 0)
            return null;
        foreach (var file in FilesNamed(folder, stem))
        {
            var obj = LoadFile(file, systemTypeInstance);
            if (obj != null)
                return obj;
        }
        return null;
    }

    public static ResourceRequest LoadAsync(string path) => new(Load(path));

    public static ResourceRequest LoadAsync<T>(string path) where T : Object => new(Load(path, typeof(T)));

    public static ResourceRequest LoadAsync(string path, Type type) => new(Load(path, type));

    public static Object[] LoadAll(string path) => LoadAll(path, typeof(Object));

    public static T[] LoadAll<T>(string path) where T : Object => LoadAll(path, typeof(T)).Cast<T>().ToArray();

    /// <summary>
    /// Every resource of the type in the folder <paramref name="path"/> and its subfolders ("" is the whole root),
    /// in ordinal path order; a path that names files rather than a folder gives those files.
    /// </summary>
    public static Object[] LoadAll(string path, Type systemTypeInstance)
    {
        systemTypeInstance ??= typeof(Object);
        var result = new List<Object>();
        var folder = ResolveFolder(path ?? "");
        IEnumerable<string> files;
        if (folder != null)
        {
            files = Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
                .OrderBy(f => f, StringComparer.Ordinal);
        }
        else
        {
            var parent = ResolveFolder(ParentOf(path ?? "", out string stem));
            if (parent == null || stem.Length == 0)
                return [];
            files = FilesNamed(parent, stem);
        }
        foreach (var file in files)
        {
            var obj = LoadFile(file, systemTypeInstance);
            if (obj != null)
                result.Add(obj);
        }
        return result.ToArray();
    }

    /// <summary>Lets go of every loaded resource; those still referenced elsewhere are handed out again by later loads.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        s_held.Clear();
        foreach (var key in s_loaded.Where(p => !p.Value.TryGetTarget(out var o) || o.IsDestroyed).Select(p => p.Key).ToArray())
            s_loaded.Remove(key);
        return new UnloadUnusedAssetsOperation();
    }

    /// <summary>Destroys one loaded resource; a later load makes it afresh. Templates are not single assets and stay.</summary>
    public static void UnloadAsset(Object assetToUnload)
    {
        if (assetToUnload == null)
            return;
        if (assetToUnload is GameObject)
        {
            Debug.LogError("UnloadAsset works on single assets; a template (GameObject) cannot be unloaded this way");
            return;
        }
        foreach (var key in s_loaded.Where(p => p.Value.TryGetTarget(out var o) && ReferenceEquals(o, assetToUnload)).Select(p => p.Key).ToArray())
            s_loaded.Remove(key);
        s_held.Remove(assetToUnload);
        AssetLifetime.Destroy(assetToUnload);
    }

    private static void Forget()
    {
        s_loaded.Clear();
        s_held.Clear();
    }

    private static Object? LoadFile(string file, Type type)
    {
        string assetType = AssetTypeRegistry.TypeForExtension(AssetNames.Extension(file));
        var known = AssetTypeRegistry.GetObjectType(assetType);
        if (known == null || (!type.IsAssignableFrom(known) && !known.IsAssignableFrom(type)))
            return null;

        if (!s_loaded.TryGetValue(file, out var weak) || !weak.TryGetTarget(out var obj) || obj.IsDestroyed)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"The resource file {file} cannot be read: {e.Message}");
                return null;
            }
            string relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            obj = AssetTypeRegistry.Load(new AssetBundleEntryData(relative, assetType, bytes));
            if (obj == null)
                return null;
            s_loaded[file] = new WeakReference<Object>(obj);
        }
        s_held.Add(obj);
        return type.IsInstanceOfType(obj) ? obj : null;
    }

    private static string ParentOf(string path, out string stem)
    {
        path = (path ?? "").Replace('\\', '/').Trim('/');
        int slash = path.LastIndexOf('/');
        stem = slash < 0 ? path : path[(slash + 1)..];
        return slash < 0 ? "" : path[..slash];
    }

    /// <summary>The folder under the root that a "/"-separated path names, or null.</summary>
    private static string? ResolveFolder(string relative)
    {
        string current = Root;
        if (!Directory.Exists(current))
            return null;
        foreach (var part in relative.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (part == "." || part == "..")
                return null;
            string exact = Path.Combine(current, part);
            if (Directory.Exists(exact))
            {
                current = exact;
                continue;
            }
            var match = Directory.EnumerateDirectories(current)
                .Where(d => string.Equals(Path.GetFileName(d), part, StringComparison.OrdinalIgnoreCase))
                .OrderBy(d => d, StringComparer.Ordinal)
                .FirstOrDefault();
            if (match == null)
                return null;
            current = match;
        }
        return current;
    }

    /// <summary>The files of <paramref name="folder"/> whose name without extension is <paramref name="stem"/>:
    /// exact-case matches first, then the others, each group in ordinal order.</summary>
    private static IEnumerable<string> FilesNamed(string folder, string stem)
    {
        if (stem == "." || stem == "..")
            return [];
        var matches = Directory.EnumerateFiles(folder)
            .Where(f => string.Equals(AssetNames.ShortName(Path.GetFileName(f)), stem, StringComparison.OrdinalIgnoreCase))
            .ToList();
        return matches
            .OrderBy(f => AssetNames.ShortName(Path.GetFileName(f)) == stem ? 0 : 1)
            .ThenBy(f => f, StringComparer.Ordinal)
            .ToArray();
    }
}
