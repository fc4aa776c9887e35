namespace Engine;

/// <summary>
/// Turns the bytes of an asset into an engine object, by the asset's type name. The engine registers
/// "TextAsset", "AssetBundleManifest" and "Template" (a JSON object tree, loaded as an inactive template
/// <see cref="GameObject"/>); later subsystems register their own types (textures, fonts, meshes...) with
/// <see cref="Register"/> without touching the bundle code. A type without a loader loads as a
/// <see cref="TextAsset"/> over the raw bytes. "Scene" assets are not objects: a loaded bundle registers them with
/// the scene manager instead.
/// <para>
/// The registry also maps file extensions to type names, for built-in resource files and for the content tool:
/// ".template" is a template, every other extension a text asset unless registered otherwise.
/// </para>
/// </summary>
public static class AssetTypeRegistry
{
    public const string TextAssetType = "TextAsset";
    public const string ManifestType = "AssetBundleManifest";
    public const string TemplateType = "Template";
    public const string SceneType = "Scene";

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, AssetTypeRegistration> s_loaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, string> s_extensions = new(StringComparer.OrdinalIgnoreCase);

    static AssetTypeRegistry() => RegisterDefaults();

    /// <summary>
    /// Registers (or replaces) the loader of a type. <paramref name="objectType"/>, when given, is the class of
    /// the objects the loader makes; a load that asks for an unrelated class then skips such assets without
    /// loading them.
    /// </summary>
    public static void Register(string type, Func<AssetBundleEntryData, Object?> loader, Type? objectType = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(type);
        ArgumentNullException.ThrowIfNull(loader);
        lock (s_lock)
            s_loaders[type] = new AssetTypeRegistration(loader, objectType);
    }

    public static bool IsRegistered(string type)
    {
        lock (s_lock)
            return s_loaders.ContainsKey(type);
    }

    /// <summary>The class of the objects that assets of <paramref name="type"/> become, or null when unknown.</summary>
    public static Type? GetObjectType(string type)
    {
        if (type == SceneType)
            return null;
        lock (s_lock)
        {
            if (s_loaders.TryGetValue(type, out var r))
                return r.ObjectType;
        }
        return typeof(TextAsset);
    }

    /// <summary>The type name given to a file with this extension (dot included); text asset by default.</summary>
    public static string TypeForExtension(string extension)
    {
        lock (s_lock)
            return s_extensions.TryGetValue(extension ?? "", out var type) ? type : TextAssetType;
    }

    /// <summary>Gives files with <paramref name="extension"/> (dot included) the asset type <paramref name="type"/>.</summary>
    public static void RegisterExtension(string extension, string type)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        ArgumentException.ThrowIfNullOrEmpty(type);
        lock (s_lock)
            s_extensions[extension] = type;
    }

    /// <summary>
    /// Makes the object of an asset. A loader that fails is logged and gives null; a type without a loader gives a
    /// text asset; a scene gives null. The object is named after the asset when the loader left its name empty.
    /// </summary>
    internal static Object? Load(AssetBundleEntryData data)
    {
        if (data.Type == SceneType)
            return null;
        AssetTypeRegistration? registration;
        lock (s_lock)
            s_loaders.TryGetValue(data.Type, out registration);
        Object? result;
        try
        {
            result = registration != null ? registration.Loader(data) : new TextAsset(data.Bytes);
        }
        catch (Exception e)
        {
            Debug.LogError($"Loading the asset '{data.Name}' of type {data.Type} failed: {e.Message}");
            return null;
        }
        if (result != null && string.IsNullOrEmpty(result.name))
            result.name = data.ShortName;
        return result;
    }

    /// <summary>Puts the engine's own loaders and extensions back (for tests that registered others).</summary>
    internal static void RegisterDefaults()
    {
        lock (s_lock)
        {
            s_loaders.Clear();
            s_extensions.Clear();
            s_loaders[TextAssetType] = new AssetTypeRegistration(d => new TextAsset(d.Bytes), typeof(TextAsset));
            s_loaders[ManifestType] = new AssetTypeRegistration(LoadManifest, typeof(AssetBundleManifest));
            s_loaders[TemplateType] = new AssetTypeRegistration(d => SceneLoader.LoadTemplate(d.Text), typeof(GameObject));
            s_extensions[".template"] = TemplateType;
        }
    }

    private static Object? LoadManifest(AssetBundleEntryData data)
    {
        var manifest = AssetBundleManifest.FromJson(data.Text, out var error);
        if (manifest == null)
            Debug.LogError($"The manifest '{data.Name}' cannot be read: {error}");
        return manifest;
    }
}
