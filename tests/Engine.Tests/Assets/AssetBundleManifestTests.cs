/*
 * Tests the bundle manifest: how the transitive dependencies of a bundle are worked out, and
 * whether a manifest still gives the same answers after being stored in a bundle as JSON and
 * loaded again. Closure is tested directly on small graphs, while the round trip goes through
 * Build, ToJson and the asset loader.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Assets;

public sealed class AssetBundleManifestTests : IDisposable
{
    private readonly BundleFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static Dictionary<string, List<string>> Graph(params (string Bundle, string[] Deps)[] edges) =>
        edges.ToDictionary(e => e.Bundle, e => e.Deps.ToList());

    /// <summary>
    /// Each row gives a description, the bundle asked for and the expected order. In the diamond, d
    /// needs b and x, which both need c: c comes first and only once, then b, then x.
    /// </summary>
    public static TheoryData<string, string, string[]> Closures() => new()
    {
        { "chain", "a", ["c", "b"] },
        { "diamond", "d", ["c", "b", "x"] },
        { "no dependencies", "c", [] },
        { "unknown bundle", "nope", [] },
        { "cycle cut where it closes", "p", ["q"] },
        { "dependency outside the graph", "o", ["outside"] },
    };

    [Theory]
    [MemberData(nameof(Closures))]
    public void AllDependenciesAreTransitiveEachOnceDependenciesFirst(string what, string bundle, string[] expected)
    {
        // p and q need each other, so the walk from p lists q and stops without listing p itself.
        // "outside" has no key of its own but is still listed as a dependency of o.
        var graph = Graph(
            ("a", ["b"]), ("b", ["c"]), ("c", []),
            ("d", ["b", "x"]), ("x", ["c"]),
            ("p", ["q"]), ("q", ["p"]),
            ("o", ["outside"]));

        Assert.True(expected.SequenceEqual(AssetBundleManifest.Closure(bundle, graph)), what);
    }

    [Fact]
    public void ManifestAnswersFromItsEntriesAndSurvivesABundleRoundTrip()
    {
        var graph = Graph(("assets/map/1_cfg.vessarn", ["assets/art/fx.vessarn"]),
            ("assets/art/fx.vessarn", ["assets/art/shader.vessarn"]), ("assets/art/shader.vessarn", []));
        // The entries carry only direct dependencies; the transitive ones come from the graph. The
        // shader bundle has no entry, so it is missing from the bundle list yet appears among the
        // dependencies.
        var built = AssetBundleManifest.Build(
        [
            new AssetBundleManifestEntry { Name = "assets/map/1_cfg.vessarn", Hash = "0123456789abcdef0123456789abcdef", Dependencies = ["assets/art/fx.vessarn"] },
            new AssetBundleManifestEntry { Name = "assets/art/extra.vessarn" },
        ], graph);
        string file = _folder.Write("resources_map.vessarn", [],
            (AssetBundleFormat.ManifestAssetName, AssetTypeRegistry.ManifestType, Encoding.UTF8.GetBytes(built.ToJson())));

        var manifest = AssetBundle.LoadFromFile(file)!.LoadAsset<AssetBundleManifest>(AssetBundleFormat.ManifestAssetName)!;

        Assert.Equal(new[] { "assets/map/1_cfg.vessarn", "assets/art/extra.vessarn" }, manifest.GetAllAssetBundles());
        Assert.Equal(new[] { "assets/art/fx.vessarn" }, manifest.GetDirectDependencies("assets/map/1_cfg.vessarn"));
        Assert.Equal(new[] { "assets/art/shader.vessarn", "assets/art/fx.vessarn" }, manifest.GetAllDependencies("assets/map/1_cfg.vessarn"));
        Assert.Equal("0123456789abcdef0123456789abcdef", manifest.GetAssetBundleHash("assets/map/1_cfg.vessarn"));
        Assert.Empty(manifest.GetAllDependencies("assets/art/extra.vessarn"));
        // Bundle names are matched with case, unlike asset names, so this counts as unknown and
        // gives an empty list.
        Assert.Empty(manifest.GetAllDependencies("ASSETS/MAP/1_CFG.VESSARN"));
        Assert.Equal("", manifest.GetAssetBundleHash("unknown"));
    }

    [Fact]
    public void AManifestThatCannotBeReadLoadsAsNullWithAnError()
    {
        // The JSON breaks off after "[1,2". The bundle itself still loads, and only the manifest
        // asset gives null.
        string file = _folder.Write("broken.vessarn", [],
            (AssetBundleFormat.ManifestAssetName, AssetTypeRegistry.ManifestType, "[1,2"u8.ToArray()));

        Assert.Null(AssetBundle.LoadFromFile(file)!.LoadAsset(AssetBundleFormat.ManifestAssetName));
        Assert.True(Debug.Contains(LogType.Error, "cannot be read"));
    }
}
