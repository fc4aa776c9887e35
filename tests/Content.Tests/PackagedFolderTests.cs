/*
 * Builds the sample content folder and reads the packaged result back from disk: the two file
 * lists, the manifests, the bundles and the built-in resources. Most tests call BuildOk first,
 * then open bundles through ReadText or AssetBundle directly and compare them with the files on
 * disk, which OutputFiles enumerates. Paths are compared in ordinal order with forward slashes, so
 * the order of the lists is checked as well as their content. Each test has its own temporary
 * folder, which Dispose removes.
 */
using System.Globalization;
using Content;
using Engine;

namespace Content.Tests;

public sealed class PackagedFolderTests : IDisposable
{
    private readonly ContentFolder _content = new ContentFolder().Sample();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Joins the build errors into the assertion message, so a failed build shows its reasons
    /// instead of a later missing-file error.
    /// </summary>
    private BuildResult BuildOk()
    {
        var result = _content.Build();
        Assert.True(result.Success, string.Join("\n", result.Errors));
        return result;
    }

    /// <summary>
    /// Unloads in the finally block, so a failed assertion or load does not leave the bundle open
    /// for later reads or rebuilds of the same path.
    /// </summary>
    private string ReadText(string bundlePath, string asset)
    {
        var bundle = AssetBundle.LoadFromFile(_content.Out(bundlePath));
        Assert.NotNull(bundle);
        try
        {
            return bundle.LoadAsset<TextAsset>(asset)!.text;
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// Gives the packaged files as the lists should name them: relative to the packaged folder,
    /// with forward slashes, in ordinal order. The marker file is left out because the lists do not
    /// name it.
    /// </summary>
    private List<string> OutputFiles() =>
        Directory.EnumerateFiles(_content.PackagedDir, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_content.PackagedDir, f).Replace('\\', '/'))
            .Where(f => f != ContentLayout.MarkerFile)
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();

    /// <summary>
    /// The packaged list leaves itself out, since a file cannot contain its own MD5. The build
    /// result has no such limit and must name the list too.
    /// </summary>
    [Fact]
    public void PackagedListNamesEveryOtherFileWithItsMd5AndSize()
    {
        var result = BuildOk();

        string text = ReadText(ContentLayout.PackagedList, ContentLayout.PackagedListAsset);

        Assert.EndsWith("\n", text);
        // Cutting the final newline first keeps Split from returning an empty last line, which
        // would fail the field count.
        var lines = text[..^1].Split('\n');
        var paths = new List<string>();
        foreach (var line in lines)
        {
            var fields = line.Split(" : ");
            Assert.Equal(3, fields.Length);
            byte[] bytes = File.ReadAllBytes(_content.Out(fields[0]));
            Assert.Equal(Md5Hex.Of(bytes), fields[1]);
            Assert.Matches("^[0-9a-f]{32}$", fields[1]);
            // NumberStyles.None accepts digits only, so a sign, a space or a thousands separator
            // in the size fails the test.
            Assert.Equal((ulong)bytes.Length, ulong.Parse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture));
            paths.Add(fields[0]);
        }
        Assert.Equal(OutputFiles().Where(f => f != ContentLayout.PackagedList), paths);
        Assert.Contains("resources/assets/map/7/7_cfg.vessarn", paths);
        Assert.Contains("luatotal.vessarn", paths);
        Assert.Contains(ContentLayout.ServerList, paths);
        Assert.Equal(OutputFiles(), result.Files.Select(f => f.Path));
    }

    /// <summary>
    /// Follows the server list from bundle to asset to LZMA data to text. The closing comparison
    /// can hold only if both list bundles lie under agent/: the server list cannot carry its own
    /// MD5, nor that of the packaged list, which in turn carries the MD5 of the server list.
    /// </summary>
    [Fact]
    public void ServerListUnpacksToSevenFieldLinesForEveryFileOutsideAgent()
    {
        BuildOk();
        var bundle = AssetBundle.LoadFromFile(_content.Out(ContentLayout.ServerList))!;
        byte[] packed = bundle.LoadAsset<TextAsset>(ContentLayout.ServerListAsset)!.bytes;
        // The packed bytes are fetched before this call, because unloading with true destroys the
        // loaded assets.
        bundle.Unload(true);

        Assert.True(Lzma.TryDecompress(packed, out var unpacked, out var error), error);
        Assert.True(Lzma.TryReadUnpackedSize(packed, out long declared));
        // The size declared in the packed data must equal the real unpacked length, so a reader
        // can rely on it before decompressing.
        Assert.Equal(unpacked.Length, declared);
        string text = System.Text.Encoding.UTF8.GetString(unpacked);
        Assert.EndsWith("\n", text);
        var paths = new List<string>();
        foreach (var line in text[..^1].Split('\n'))
        {
            // The fields are path, MD5 and size, then two zeros, a text and a last zero. A path
            // containing the separator would shift them and break the count.
            var fields = line.Split(" : ");
            Assert.Equal(7, fields.Length);
            byte[] bytes = File.ReadAllBytes(_content.Out(fields[0]));
            Assert.Equal(Md5Hex.Of(bytes), fields[1]);
            Assert.Equal((ulong)bytes.Length, ulong.Parse(fields[2], CultureInfo.InvariantCulture));
            Assert.Equal(0, int.Parse(fields[3], CultureInfo.InvariantCulture));
            Assert.Equal(0, int.Parse(fields[4], CultureInfo.InvariantCulture));
            Assert.DoesNotContain(" : ", fields[5]);
            Assert.Equal(0, int.Parse(fields[6], CultureInfo.InvariantCulture));
            paths.Add(fields[0]);
        }
        Assert.Equal(OutputFiles().Where(f => !f.StartsWith("agent/", StringComparison.Ordinal)), paths);
    }

    /// <summary>
    /// Bundle names here are relative to resources/, in sorted order. The special/ bundle is
    /// expected in the ui manifest and the artshader/ bundle in the art manifest, so the grouping
    /// is not simply by folder name.
    /// </summary>
    public static TheoryData<string, string[]> ManifestContents() => new()
    {
        { "resources/resources_ui.vessarn", ["assets/special/odd.vessarn", "assets/ui/common.vessarn", "assets/ui/login.vessarn"] },
        { "resources/resources_art.vessarn", ["assets/art/fx.vessarn", "assets/artshader/shader.vessarn"] },
        { "resources/resources_map.vessarn", ["assets/map/7/7_cfg.vessarn"] },
    };

    [Theory]
    [MemberData(nameof(ManifestContents))]
    public void EachManifestListsItsBundlesWithHashes(string manifestPath, string[] bundles)
    {
        BuildOk();
        var bundle = AssetBundle.LoadFromFile(_content.Out(manifestPath))!;
        var manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleFormat.ManifestAssetName)!;

        Assert.Equal(bundles, manifest.GetAllAssetBundles());
        // A manifest hash is the MD5 of the whole bundle file. The names lack the resources/
        // prefix, so it is put back to find the file.
        foreach (var name in bundles)
            Assert.Equal(Md5Hex.Of(File.ReadAllBytes(_content.Out("resources/" + name))), manifest.GetAssetBundleHash(name));
        bundle.Unload(true);
    }

    /// <summary>
    /// The map bundle depends directly on art/fx alone; the shader and ui/common bundles are
    /// reached through it. They belong to the art and ui manifests, yet the map manifest must name
    /// them. The expected order puts art/fx after the bundles it brings in, and a bundle without
    /// dependencies gives an empty list.
    /// </summary>
    [Fact]
    public void ManifestsGiveDirectAndTransitiveDependenciesAcrossManifests()
    {
        BuildOk();
        var map = AssetBundle.LoadFromFile(_content.Out("resources/resources_map.vessarn"))!;
        var ui = AssetBundle.LoadFromFile(_content.Out("resources/resources_ui.vessarn"))!;
        var mapManifest = map.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        var uiManifest = ui.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;

        Assert.Equal(["assets/art/fx.vessarn"], mapManifest.GetDirectDependencies("assets/map/7/7_cfg.vessarn"));
        Assert.Equal(["assets/artshader/shader.vessarn", "assets/ui/common.vessarn", "assets/art/fx.vessarn"],
            mapManifest.GetAllDependencies("assets/map/7/7_cfg.vessarn"));
        Assert.Equal(["assets/ui/common.vessarn"], uiManifest.GetAllDependencies("assets/ui/login.vessarn"));
        Assert.Empty(uiManifest.GetAllDependencies("assets/ui/common.vessarn"));
    }

    [Fact]
    public void BundlesCarryTheirAssetsNamesTypesAndDependencies()
    {
        BuildOk();
        var login = AssetBundle.LoadFromFile(_content.Out("resources/assets/ui/login.vessarn"))!;
        var cfg = AssetBundle.LoadFromFile(_content.Out("resources/assets/map/7/7_cfg.vessarn"))!;
        var scenes = AssetBundle.LoadFromFile(_content.Out("Scene.vessarn"))!;
        // The asset types are read from the index entry inside the file, since the bundle object
        // is only asked for names here.
        var index = ReadIndex("resources/assets/ui/login.vessarn");

        // Bundles under resources/ are named without that prefix, while the top-level
        // Scene.vessarn keeps its full relative path as its name.
        Assert.Equal("assets/ui/login.vessarn", login.name);
        Assert.Equal(["assets/ui/common.vessarn"], login.GetDirectDependencies());
        Assert.Equal(["assets/login/lg.template", "assets/login/tips.txt"], login.GetAllAssetNames());
        Assert.Equal(["Template", "TextAsset"], index.Assets.Select(a => a.Type));
        Assert.Equal("tips", login.LoadAsset<TextAsset>("tips")!.text);
        Assert.Equal("nav", cfg.LoadAsset<TextAsset>("7_nav")!.text);
        Assert.StartsWith("{\"ncol\"", cfg.LoadAsset<TextAsset>("7_region")!.text);
        Assert.Equal("Scene.vessarn", scenes.name);
        Assert.Equal(["Assets/Scenes/Start.json"], scenes.GetAllScenePaths());
        Assert.True(scenes.isStreamedSceneAssetBundle);
        // Both scene bundles hold Assets/Scenes/Start.json, so the first is unloaded before the
        // second is opened.
        scenes.Unload(true);

        var mini = AssetBundle.LoadFromFile(_content.Out("resources/scene.vessarn"))!;
        Assert.Equal("scene.vessarn", mini.name);
        Assert.Equal(["Assets/Scenes/Start.json"], mini.GetAllScenePaths());
    }

    [Fact]
    public void BundleJsonCanRenameRetypeAndMoveABundle()
    {
        // The description also has a comment and trailing commas, which strict JSON forbids, so
        // the test fails if the reader stops accepting them. The output path replaces the one
        // taken from the folder name, and the .lua file must load as a TextAsset under its new
        // name.
        _content.File("bundles/agent/agent.vessarn/bundle.json", """
            {
              // comments are allowed
              "output": "agent/agent.txt",
              "assets": { "Agent.lua": { "name": "Assets/agent/Agent.txt", "type": "TextAsset" } },
            }
            """);
        _content.File("bundles/agent/agent.vessarn/Agent.lua", "return {}");
        BuildOk();

        Assert.Equal("return {}", ReadText("agent/agent.txt", "Assets/agent/Agent.txt"));
        string list = ReadText(ContentLayout.PackagedList, ContentLayout.PackagedListAsset);
        // The added leading newline lets the search match only at the start of a line, including
        // the first line of the list.
        Assert.Contains("\nagent/agent.txt : ", "\n" + list);
    }

    [Fact]
    public void BuiltinResourcesAreCopiedForThePlayer()
    {
        var result = BuildOk();
        string builtin = Path.Combine(_content.OutDir, ContentLayout.BuiltinFolder);
        // Resources.Root is static and outlives this test, so the old value is kept and restored
        // even when an assertion fails.
        string previousRoot = Resources.Root;
        Resources.Root = builtin;
        try
        {
            Assert.Equal(["Agent.txt", "Loading/LD.template", ServerListSigner.BuiltinKeysFile, "scenes/First.json"], result.BuiltinFiles);
            Assert.Equal("agent", Resources.Load<TextAsset>("Agent")!.text);
            Assert.Equal("LD", Resources.Load<GameObject>("Loading/LD")!.name);
            // Built-in files go beside the packaged folder, not into it, so the packaged list must
            // not name them.
            Assert.DoesNotContain("Agent.txt", ReadText(ContentLayout.PackagedList, ContentLayout.PackagedListAsset));
        }
        finally
        {
            Resources.Root = previousRoot;
        }
    }

    /// <summary>
    /// Builds into two folders and compares them byte for byte, then builds over the first again.
    /// That last check covers only the file names: a rebuild must neither add nor lose any.
    /// </summary>
    [Fact]
    public void TwoRunsGiveByteIdenticalFolders()
    {
        string second = Path.Combine(Path.GetDirectoryName(_content.OutDir)!, "second");
        BuildOk();
        var firstFiles = Snapshot(_content.OutDir);

        Assert.True(_content.Build(second).Success);
        BuildOk();

        var secondFiles = Snapshot(second);
        Assert.Equal(firstFiles.Keys, secondFiles.Keys);
        foreach (var (path, bytes) in firstFiles)
            Assert.True(bytes.SequenceEqual(secondFiles[path]), path);
        Assert.Equal(firstFiles.Keys, Snapshot(_content.OutDir).Keys);
    }

    /// <summary>
    /// The second build reuses the output folder, so odd.vessarn from the first run is still on
    /// disk and must be removed, as well as dropped from the list.
    /// </summary>
    [Fact]
    public void ARebuildRemovesFilesOfContentThatIsGone()
    {
        BuildOk();
        Directory.Delete(Path.Combine(_content.ContentDir, "bundles/resources/assets/special"), recursive: true);

        BuildOk();

        Assert.False(File.Exists(_content.Out("resources/assets/special/odd.vessarn")));
        Assert.DoesNotContain("odd", ReadText(ContentLayout.PackagedList, ContentLayout.PackagedListAsset));
    }

    [Fact]
    public void TheRepositorysSampleContentBuilds()
    {
        // Reads the repository's real content but writes to the temporary output folder, so the
        // checkout is not used for output.
        var result = new ContentBuilder(RepositoryContent.Folder, _content.OutDir).Build();

        Assert.True(result.Success, string.Join("\n", result.Errors));
        // Only the reminder that the sample signs its lists with its development key.
        Assert.All(result.Warnings, w => Assert.Contains("DEVELOPMENT key", w));
        var map = AssetBundle.LoadFromFile(_content.Out("resources/resources_map.vessarn"))!;
        Assert.NotEmpty(map.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!.GetAllAssetBundles());
    }

    /// <summary>
    /// Opens the bundle as the zip archive it is and parses its index entry, without going through
    /// AssetBundle.
    /// </summary>
    private AssetBundleIndex ReadIndex(string bundlePath)
    {
        using var zip = System.IO.Compression.ZipFile.OpenRead(_content.Out(bundlePath));
        using var reader = new StreamReader(zip.GetEntry(AssetBundleFormat.IndexEntryName)!.Open());
        Assert.True(AssetBundleIndex.TryParse(reader.ReadToEnd(), out var index, out var error), error);
        return index;
    }

    /// <summary>
    /// Reads a whole folder into memory, keyed by relative path so that two different roots can be
    /// compared, and sorted so that the key sequences line up.
    /// </summary>
    private static SortedDictionary<string, byte[]> Snapshot(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes), StringComparer.Ordinal);
}
