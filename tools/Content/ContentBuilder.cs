/*
 * Builds the content folder into three output folders: packaged, built-in and resource server.
 * Build lets the signer, the scanner and the bakers record problems in one shared BuildResult,
 * then fills two in-memory maps, _outputs and _builtin, and leaves at the checks between stages
 * once an error is recorded. The bakers return finished bytes by output path, and ordinary bundles
 * are packed from their assets. The lists come late and in a fixed order, because each describes
 * what _outputs holds at that moment. The maps and the result are fields that Build does not
 * reset, so use one instance per build.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Content;

/// <summary>
/// Builds the packaged folder and the built-in folder from content/ (see <see cref="ContentLayout"/>) under the
/// output folder. Everything is checked and made in memory first; the output folders are touched only when there
/// is no error. The same input gives the same bytes.
/// </summary>
public sealed class ContentBuilder
{
    private readonly string _contentDir;
    private readonly string _outDir;
    /// <summary>
    /// Handed to the helpers, which add errors and warnings to it; Build tests its Success between
    /// stages.
    /// </summary>
    private readonly BuildResult _result = new();
    /// <summary>
    /// File bytes by path below the packaged folder. Ordinal sorting makes the order independent of
    /// culture and of the order in which files were found, and the two lists are made by walking
    /// this map.
    /// </summary>
    private readonly SortedDictionary<string, byte[]> _outputs = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, byte[]> _builtin = new(StringComparer.Ordinal);

    private readonly string? _signingKey;
    private readonly string _serverOverlay;
    /// <summary>
    /// Null until Build sets it. PackServerList relies on it, so that method may run only after the
    /// null check in Build.
    /// </summary>
    private ServerListSigner? _signer;

    /// <summary>
    /// Makes the paths absolute, which the string comparison in IsWithin needs. A given overlay is
    /// resolved against the current directory; without one, the overlay folder lies below the
    /// content folder.
    /// </summary>
    public ContentBuilder(string contentDir, string outDir, string? signingKey = null, string? serverOverlay = null)
    {
        _contentDir = Path.GetFullPath(contentDir);
        _outDir = Path.GetFullPath(outDir);
        _signingKey = signingKey;
        _serverOverlay = Path.GetFullPath(serverOverlay ?? Path.Combine(_contentDir, ResourceServerFolder.OverlaySource));
    }

    public static BuildResult Build(ContentOptions options) =>
        new ContentBuilder(options.ContentDir, options.OutDir, options.SigningKey, options.ServerOverlay).Build();

    /// <summary>The packaged folder a build writes.</summary>
    public string PackagedDir => Path.Combine(_outDir, ContentLayout.PackagedFolder);

    /// <summary>The built-in folder a build writes.</summary>
    public string BuiltinDir => Path.Combine(_outDir, ContentLayout.BuiltinFolder);

    /// <summary>The resource-server folder of the hot update a build writes.</summary>
    public string ServerDir => Path.Combine(_outDir, ResourceServerFolder.FolderName);

    /// <summary>
    /// Returns the same result object on each path, so the caller must look at its errors to know
    /// whether anything was written.
    /// </summary>
    public BuildResult Build()
    {
        if (!Directory.Exists(_contentDir))
        {
            _result.Errors.Add($"the content folder {_contentDir} does not exist");
            return _result;
        }
        // Output inside content would mix generated files with the sources, and content inside
        // output could put the sources in a folder that gets replaced. Equal paths are refused
        // too, since IsWithin counts a folder as within itself.
        if (IsWithin(_outDir, _contentDir) || IsWithin(_contentDir, _outDir))
        {
            _result.Errors.Add("the output folder and the content folder must not contain one another");
            return _result;
        }

        _signer = ServerListSigner.ForBuild(_contentDir, _signingKey, _result);
        if (_signer == null)
            return _result;
        var scanner = new ContentScanner(_contentDir, _result);
        var bundles = scanner.ScanBundles();
        // Holds the bytes of all the bakers, not only the maps; for a path made twice, the later
        // baker wins. The bakers also receive the bundle list and may add to it, as
        // QualityAssetBaker does, so they must run before the dependency check and the packing
        // loop.
        var maps = MapPacker.Build(_contentDir, bundles, _result);
        foreach (var (path, bytes) in CharacterBaker.Build(_contentDir, bundles, _result)) maps[path] = bytes;
        foreach (var (path, bytes) in MapTileBaker.Build(_contentDir, bundles, _result)) maps[path] = bytes;
        foreach (var (path, bytes) in EmotionBaker.Build(_contentDir, bundles, _result)) maps[path] = bytes;
        foreach (var (path, bytes) in ClipBaker.Build(_contentDir, bundles, _result)) maps[path] = bytes;
        foreach (var (path, bytes) in ControllerBaker.Build(_contentDir, bundles, _result)) maps[path] = bytes;
        foreach (var (path, bytes) in QualityAssetBaker.Build(_contentDir, bundles, _result)) maps[path] = bytes;
        var scenes = scanner.ScanScenes();
        var graph = DependencyChecker.Check(bundles, _result);
        // Scan, baker and dependency errors are gathered up to here, so one run can report
        // problems from all these steps.
        if (!_result.Success)
            return _result;

        try
        {
            foreach (var bundle in bundles)
            {
                // Baked bytes are taken as they are. The camera bundle of QualityAssetBaker, for
                // example, has a source entry without assets, so packing that entry would lose its
                // content.
                if (maps.TryGetValue(bundle.OutputPath, out var map))
                    _outputs[bundle.OutputPath] = map;
                else
                    _outputs[bundle.OutputPath] = BundlePacker.Pack(bundle, bundle.OutputPath, _result);
            }
            PackScenes(scenes);
            CopyBuiltin();
            ScriptPacker.Pack(_contentDir, _outputs, _builtin, _result);
            LoginVideos.Make(_outputs, _result);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only I/O and access failures become build errors here; any other exception goes on
            // to the caller.
            _result.Errors.Add("reading the content failed: " + e.Message);
        }
        if (!_result.Success)
            return _result;

        // The manifests must be in _outputs before the server list describes it, and the packaged
        // list comes after the server list so that it covers that file too.
        BundlePacker.PackManifests(bundles, _outputs, graph);
        PackServerList();
        if (!_result.Success)
            return _result;
        PackPackagedList();
        // Goes to the built-in map, so neither list mentions it: both are made from _outputs.
        _builtin[ServerListSigner.BuiltinKeysFile] = Encoding.ASCII.GetBytes(_signer.TrustedKeysText);
        var server = ResourceServerFolder.Build(_serverOverlay, _outputs, bundles, _signer, _result);
        if (!_result.Success)
            return _result;

        // All three folders are asked before the first is replaced, so a refusal leaves each
        // untouched. The answers are kept in variables because a chain of && would stop at the
        // first refusal and hide the others.
        bool packagedOk = OutputFolder.CanReplace(PackagedDir, _result);
        bool builtinOk = OutputFolder.CanReplace(BuiltinDir, _result);
        bool serverOk = OutputFolder.CanReplace(ServerDir, _result);
        if (!packagedOk || !builtinOk || !serverOk)
            return _result;
        OutputFolder.Replace(PackagedDir, _outputs, _result);
        OutputFolder.Replace(BuiltinDir, _builtin, _result);
        OutputFolder.Replace(ServerDir, server, _result);
        if (_result.Success)
        {
            _result.Files.AddRange(_outputs.Select(p => Describe(p.Key, p.Value)));
            _result.BuiltinFiles.AddRange(_builtin.Keys);
        }
        return _result;
    }

    /// <summary>Packs the scenes twice: the full client's scene bundle and the mini client's.</summary>
    private void PackScenes(List<string> scenes)
    {
        var full = new AssetBundleWriter(ContentLayout.SceneBundle);
        // The name is the mini bundle's output path without "resources/", as for other bundles
        // under that folder.
        var mini = new AssetBundleWriter("scene.vessarn");
        foreach (var file in scenes)
        {
            byte[] bytes = File.ReadAllBytes(file);
            string where = $"{ContentLayout.ScenesFolder}/{Path.GetFileName(file)}";
            try
            {
                // Parsed only to prove that the file is valid JSON; the bundle stores the bytes as
                // read. A bad scene is reported and skipped, so the remaining ones are still
                // checked.
                using var _ = JsonDocument.Parse(bytes);
            }
            catch (JsonException e)
            {
                _result.Errors.Add($"{where}: not valid JSON: {e.Message}");
                continue;
            }
            string name = "Assets/Scenes/" + Path.GetFileName(file);
            // The mini bundle takes a scene only after the full one accepted it, which keeps the
            // two equal in content.
            if (!full.TryAdd(name, AssetTypeRegistry.SceneType, bytes, out var error))
                _result.Errors.Add($"{where}: {error}");
            else
                mini.Add(name, AssetTypeRegistry.SceneType, bytes);
        }
        _outputs[ContentLayout.SceneBundle] = full.ToArray();
        _outputs[ContentLayout.MiniSceneBundle] = mini.ToArray();
    }

    private void CopyBuiltin()
    {
        string root = Path.Combine(_contentDir, ContentLayout.BuiltinSource);
        if (!Directory.Exists(root))
            return;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            string relative = ContentScanner.Relative(root, file);
            // A dot at the start of any part skips the file, so ".x/a.txt" is left out. README.md
            // is skipped only at the top: "docs/README.md" is copied.
            if (relative.Split('/').Any(part => part.StartsWith('.')) || relative == "README.md")
                continue;
            _builtin[relative] = File.ReadAllBytes(file);
        }
    }

    private void PackServerList()
    {
        // Leaves out "agent/", the folder of the lists themselves.
        var files = _outputs
            .Where(p => !p.Key.StartsWith(ContentLayout.AgentFolder, StringComparison.Ordinal))
            .Select(p => Describe(p.Key, p.Value));
        byte[] text = Encoding.UTF8.GetBytes(ResourceLists.ServerList(files));
        if (!Lzma.TryCompress(text, out var packed, out var error))
        {
            _result.Errors.Add($"{ContentLayout.ServerList}: {error}");
            return;
        }
        var writer = new AssetBundleWriter(ContentLayout.ServerList);
        writer.Add(ContentLayout.ServerListAsset, AssetTypeRegistry.TextAssetType, packed);
        // Signs the compressed bytes, exactly as stored in the asset above, not the text; a check
        // must run on those bytes before unpacking.
        writer.Add(ContentLayout.ServerListSignatureAsset, AssetTypeRegistry.TextAssetType, _signer!.Sign(packed));
        _outputs[ContentLayout.ServerList] = writer.ToArray();
    }

    private void PackPackagedList()
    {
        var writer = new AssetBundleWriter(ContentLayout.PackagedList);
        // The text is made before this list enters _outputs, so the list has no line for itself. A
        // file added to _outputs later would be missing from it.
        writer.AddText(ContentLayout.PackagedListAsset, AssetTypeRegistry.TextAssetType,
            ResourceLists.PackagedList(_outputs.Select(p => Describe(p.Key, p.Value))));
        _outputs[ContentLayout.PackagedList] = writer.ToArray();
    }

    private static PackagedFile Describe(string path, byte[] bytes) => new(path, Md5Hex.Of(bytes), bytes.LongLength);

    private static bool IsWithin(string path, string folder)
    {
        // The added separator stops a mere name prefix from matching: "/a/content2" does not start
        // with "/a/content/".
        string f = Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        return path == Path.TrimEndingDirectorySeparator(folder) || path.StartsWith(f, StringComparison.Ordinal);
    }
}
