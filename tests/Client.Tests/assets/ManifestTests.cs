/*
 * Checks how the module builds its dependency table from the manifest bundles while it is being
 * created. A test first writes manifest files by index through Manifest or Write, which also
 * collect the lines of the packaged list. NewModule then writes that list and creates the module,
 * so files added after it would be missed. The result is read from the Dependencies table and the
 * log.
 */
using System.Text;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.Assets;

/// <summary>The dependency manifests read when the module is created: their order, names listed twice, and manifest
/// bundles that are missing, broken or hold no manifest.</summary>
public sealed class ManifestTests : IDisposable
{
    private const string Md5 = "00000000000000000000000000000000";
    private readonly ClientTestEnvironment _env = new();
    private readonly List<(string, string, ulong)> _listed = new();

    public void Dispose() => _env.Dispose();

    private void Manifest(int index, params (string Name, string[] Dependencies)[] bundles)
    {
        // ToDictionary throws on a repeated key, so a name can be listed twice only across
        // different manifests, not within one.
        var graph = bundles.ToDictionary(b => b.Name, b => b.Dependencies.ToList(), StringComparer.Ordinal);
        var manifest = AssetBundleManifest.Build(
            bundles.Select(b => new AssetBundleManifestEntry { Name = b.Name, Dependencies = b.Dependencies.ToList() }), graph);
        var writer = new AssetBundleWriter("manifest" + index);
        writer.AddText(AssetBundleFormat.ManifestAssetName, AssetTypeRegistry.ManifestType, manifest.ToJson());
        Write(index, writer.ToArray());
    }

    /// <summary>
    /// Puts the bytes at the path the module reads for this index and adds that path to the
    /// packaged list. An index that is not written is neither on disk nor in the list, which is how
    /// a test gets a missing manifest.
    /// </summary>
    private void Write(int index, byte[] bytes)
    {
        string path = AssetBundleModule.ManifestPaths[index];
        Directory.CreateDirectory(Path.GetDirectoryName(_env.Packaged + "/" + path)!);
        File.WriteAllBytes(_env.Packaged + "/" + path, bytes);
        _listed.Add((path, Md5, 1));
    }

    private AssetBundleModule NewModule()
    {
        // The list has to be on disk before Init reads the roots, and the tagged object has to
        // exist before InitLoader puts the module on it.
        _env.WritePackagedList(_listed.ToArray());
        ResourceManager rm = ResourceManager.GetInstance();
        rm.Init();
        var manager = new GameObject("GameManager") { tag = "GameManager" };
        rm.InitLoader(manager);
        return rm.AssetBundleModule!;
    }

    [Fact]
    public void The_manifests_are_read_in_order_and_the_first_keeps_a_name_listed_twice()
    {
        Manifest(0, ("assets/ui/x.vessarn", ["assets/ui/base.vessarn"]), ("assets/ui/base.vessarn", []));
        // Lists x again, now without dependencies. The entry of manifest 0 has to win, so the
        // table must still give base for x.
        Manifest(1, ("assets/ui/x.vessarn", []), ("assets/art/y.vessarn", ["assets/art/z.vessarn"]), ("assets/art/z.vessarn", []));
        Manifest(2, ("assets/map/1/1_cfg.vessarn", ["assets/art/y.vessarn"]), ("assets/art/y.vessarn", ["assets/art/z.vessarn"]),
            ("assets/art/z.vessarn", []));

        AssetBundleModule module = NewModule();

        Assert.Equal(["assets/ui/base.vessarn"], module.Dependencies["assets/ui/x.vessarn"]);
        Assert.Equal(["assets/art/z.vessarn"], module.Dependencies["assets/art/y.vessarn"]);
        // Only y is a direct dependency here; z comes in through y. The expected order puts z
        // before y, so that each dependency precedes the bundle that needs it.
        Assert.Equal(["assets/art/z.vessarn", "assets/art/y.vessarn"], module.Dependencies["assets/map/1/1_cfg.vessarn"]);
        // The manifests hold 2 + 3 + 3 = 8 entries, but x, base, y, z and 1_cfg are just five
        // different names.
        Assert.Equal(5, module.Dependencies.Count);
        // The manifest bundles are needed only while they are read, and must not stay loaded
        // afterwards.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void Missing_broken_and_empty_manifest_bundles_are_reported_and_skipped()
    {
        // Each index fails differently: 0 is a file that is no bundle, 1 is a valid bundle without
        // a manifest asset, and 2 is not written at all. One failure must not stop the reading of
        // the next.
        Write(0, Encoding.UTF8.GetBytes("not a bundle"));
        var noManifest = new AssetBundleWriter("resources_art.vessarn");
        noManifest.AddText("Assets/readme.txt", AssetTypeRegistry.TextAssetType, "no manifest here");
        Write(1, noManifest.ToArray());

        AssetBundleModule module = NewModule();

        Assert.Empty(module.Dependencies);
        string[] lines = Debug.Entries.Select(e => e.Type + " " + e.Text).ToArray();
        // The first two failures are plain log lines; only the missing file is logged as an error.
        Assert.Contains("Log bundle is null!", lines);
        Assert.Contains("Log manifest is null!", lines);
        Assert.Contains("Error No Exist File resources/resources_map.vessarn", lines);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_second_module_reads_the_manifests_again()
    {
        Manifest(0, ("assets/ui/x.vessarn", []));
        var noManifest = new AssetBundleWriter("resources_art.vessarn");
        noManifest.AddText("Assets/readme.txt", AssetTypeRegistry.TextAssetType, "no manifest here");
        Write(1, noManifest.ToArray());
        Manifest(2, ("assets/map/1/1_cfg.vessarn", []));
        NewModule();
        ResourceManager rm = ResourceManager.GetInstance();
        rm.DestroyAssetBundleModule();
        // Drops the lines of the first module, so the one expected below can come only from the
        // second reading.
        Debug.Clear();

        rm.InitLoader(GameObject.FindWithTag("GameManager"));

        Assert.Equal(2, rm.AssetBundleModule!.Dependencies.Count);
        // The line about manifest 1 appears again, which shows that the files were read anew and
        // not taken from a kept table. The exact match also rules out other log lines.
        Assert.Equal(["Log manifest is null!"], Debug.Entries.Select(e => e.Type + " " + e.Text));
    }
}
