namespace Content;

/// <summary>
/// The content/ folder and the packaged folder made from it.
/// <para>
/// Sources:
/// <list type="bullet">
/// <item>content/bundles/…: every folder whose name ends in ".vessarn" is one bundle, written to the same path in the
///   packaged folder (content/bundles/resources/assets/ui/login.vessarn/ → resources/assets/ui/login.vessarn). Every
///   file inside it (subfolders included; not bundle.json at its top, not files starting with ".") is an asset whose
///   full name is "Assets/" + its path inside the folder and whose type comes from its extension
///   (".template" → Template, anything else → TextAsset); an optional bundle.json (<see cref="BundleConfig"/>) gives
///   dependencies, the manifest, another output path, per-file names or types, and files imported from outside
///   content/ at build time (the font of the font bundle). Bundle folders do not nest.
///   Bundles under "resources/" are named by their path below it and must be lower case; each is listed in one of
///   the three dependency manifests. Only README.md and dot files may lie outside bundle folders.</item>
/// <item>content/scenes/*.json: the scenes, packed into "Scene.vessarn" as assets "Assets/Scenes/&lt;file&gt;" of type
///   "Scene" (the client knows each by its file name without extension).</item>
/// <item>content/builtin/…: the player's built-in resources (templates, texts, its first scene under "scenes/"),
///   copied as they are.</item>
/// </list>
/// </para>
/// <para>
/// The output folder given to the tool receives two folders: <see cref="PackagedFolder"/> (the packaged folder) and
/// <see cref="BuiltinFolder"/> (the built-in resources), each cleared and rebuilt on every run.
/// </para>
/// <para>
/// Generated: the three manifests, "agent/server_res_list.txt" (the first server list, LZMA-packed, as the text asset
/// "Assets/agent/server_res_list.txt"; one line per packaged file outside "agent/":
/// "path : md5 : size : level : package : tag : encoded") and last "agent/pack1_res_list.txt" (the text asset
/// "Assets/agent/pack1_res_list.txt": "path : md5 : size\n" for every other packaged file), all sorted by path.
/// The file <see cref="MarkerFile"/> marks a folder this tool may clear and rebuild.
/// </para>
/// </summary>
public static class ContentLayout
{
    public const string BundlesFolder = "bundles";
    public const string ScenesFolder = "scenes";
    public const string BuiltinSource = "builtin";
    public const string PackagedFolder = "packaged";
    public const string BuiltinFolder = "builtin";
    public const string ResourcesFolder = "resources/";

    public const string SceneBundle = "Scene.vessarn";

    /// <summary>The scene bundle of the mini client: the same scenes under the resources folder.</summary>
    public const string MiniSceneBundle = "resources/scene.vessarn";
    public const string PackagedList = "agent/pack1_res_list.txt";
    public const string PackagedListAsset = "Assets/agent/pack1_res_list.txt";
    public const string ServerList = "agent/server_res_list.txt";
    public const string ServerListAsset = "Assets/agent/server_res_list.txt";

    /// <summary>The seed bundle's signature of its packed list (see <see cref="ServerListSigner"/>).</summary>
    public const string ServerListSignatureAsset = "Assets/agent/server_res_list.sig";
    public const string AgentFolder = "agent/";
    public const string MarkerFile = ".content-build";
    public const string MarkerText = "Packaged folder written by tools/Content; it is cleared and rebuilt on every run.\n";

    /// <summary>The manifests in the order the client reads them, by kind.</summary>
    public static readonly IReadOnlyList<(string Kind, string Path)> Manifests =
    [
        ("ui", "resources/resources_ui.vessarn"),
        ("art", "resources/resources_art.vessarn"),
        ("map", "resources/resources_map.vessarn"),
    ];

    private static readonly string[] s_uiPrefixes =
        ["assets/ui", "assets/sprites/", "assets/emotion/", "assets/dynamicfont/"];

    /// <summary>The manifest a resource bundle goes to unless its bundle.json says otherwise: maps to "map", the UI
    /// and its sprites, emoticons, fonts and UI shaders to "ui", everything else to "art".</summary>
    public static string DefaultManifest(string bundleName)
    {
        if (bundleName.StartsWith("assets/map/", StringComparison.Ordinal))
            return "map";
        foreach (var prefix in s_uiPrefixes)
        {
            if (bundleName.StartsWith(prefix, StringComparison.Ordinal))
                return "ui";
        }
        return "art";
    }

    /// <summary>Paths the tool writes itself, which no content bundle may take.</summary>
    public static IEnumerable<string> ReservedOutputs() =>
        Manifests.Select(m => m.Path).Concat([SceneBundle, MiniSceneBundle, PackagedList, ServerList]);
}
