using System.Text;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.Assets;

/// <summary>
/// A small bundle store on disk for the asset-bundle module: bundles declared with their direct dependencies and
/// text assets, written as real bundle files under the packaged root's "resources/" and named by the packaged list
/// (or left on neither root), the dependency manifests (the first lists them with their transitive dependencies, the others are empty), the game
/// manager's tagged object and the module on it. Frames are stepped by hand; loose-file reads are counted.
/// </summary>
public sealed class BundleWorld : IDisposable
{
    public const float Frame = 0.02f;

    public const string A = "assets/t/a.vessarn";
    public const string B = "assets/t/b.vessarn";
    public const string C = "assets/t/c.vessarn";

    private readonly List<TestBundle> _bundles = new();
    private readonly Func<string, WebLoader> _originalWebLoader = Services.CreateWebLoader;

    public BundleWorld()
    {
        Services.CreateWebLoader = url =>
        {
            Reads.Add(url);
            return new WebLoader(url);
        };
    }

    public ClientTestEnvironment Env { get; } = new();

    /// <summary>The URLs the module's loose-file loads have read, in order.</summary>
    public List<string> Reads { get; } = new();

    public GameObject Manager { get; private set; } = null!;

    public static ResourceManager Resources => ResourceManager.GetInstance();

    public AssetBundleModule Module => Resources.AssetBundleModule!;

    /// <summary>The sample store: A needs B and C, C needs B; each holds a text asset named after it.</summary>
    public static BundleWorld WithABC()
    {
        var world = new BundleWorld();
        world.Bundle(A, [B, C], ("a.txt", "text of a"), ("shared.txt", "a's shared"));
        world.Bundle(B, [], ("b.txt", "text of b"));
        world.Bundle(C, [B], ("c.txt", "text of c"));
        return world;
    }

    /// <summary>Declares a bundle on the packaged root with text assets "Assets/{file}".</summary>
    public TestBundle Bundle(string name, string[] dependencies, params (string File, string Text)[] assets)
    {
        var bundle = new TestBundle(name, dependencies);
        foreach (var (file, text) in assets)
            bundle.Assets.Add(("Assets/" + file, AssetTypeRegistry.TextAssetType, Encoding.UTF8.GetBytes(text)));
        _bundles.Add(bundle);
        return bundle;
    }

    /// <summary>Writes the files, reads the roots, makes the tagged game manager object and the module on it (one
    /// frame is stepped first, so frame numbers start above 0).</summary>
    public AssetBundleModule Start()
    {
        Runtime.Step(Frame);
        var listed = new List<(string, string, ulong)>();
        foreach (var bundle in _bundles)
        {
            if (bundle.Where == Placement.Nowhere)
                continue;
            string relative = AssetBundleModule.ResourcesFolder + bundle.Name;
            if (bundle.Where == Placement.Broken)
                WriteFile(Env.Packaged + "/" + relative, Encoding.UTF8.GetBytes("not a bundle"));
            else
                WriteBundle(bundle, Env.Packaged + "/" + relative);
            listed.Add((relative, "00000000000000000000000000000000", 1));
        }
        var graph = _bundles.ToDictionary(b => b.Name, b => b.Dependencies.ToList(), StringComparer.Ordinal);
        var manifest = AssetBundleManifest.Build(
            _bundles.Select(b => new AssetBundleManifestEntry { Name = b.Name, Dependencies = b.Dependencies.ToList() }), graph);
        var empty = new AssetBundleManifest([]);
        for (int i = 0; i < AssetBundleModule.ManifestPaths.Length; i++)
        {
            // Every bundle goes to the first (UI) manifest; the other two are empty.
            string path = AssetBundleModule.ManifestPaths[i];
            var writer = new AssetBundleWriter(path[AssetBundleModule.ResourcesFolder.Length..]);
            writer.AddText(AssetBundleFormat.ManifestAssetName, AssetTypeRegistry.ManifestType, (i == 0 ? manifest : empty).ToJson());
            writer.WriteTo(Env.Packaged + "/" + path);
            listed.Add((path, "00000000000000000000000000000000", 1));
        }
        listed.AddRange(ExtraListed);
        Env.WritePackagedList(listed.ToArray());

        Resources.Init();
        Manager = new GameObject("GameManager") { tag = "GameManager" };
        Resources.InitLoader(Manager);
        return Module;
    }

    /// <summary>Where loose files for the facade go: packaged root + path (listed or not, the web loader reads the
    /// file itself).</summary>
    public string WritePackagedFile(string path, byte[] bytes) => WriteFile(Env.Packaged + "/" + path, bytes);

    public string WritePersistentFile(string path, byte[] bytes) => WriteFile(Env.Persistent + "/" + path, bytes);

    /// <summary>Writes a declared bundle's file into the persistent root, as a download would.</summary>
    public void Deliver(TestBundle bundle) =>
        WriteBundle(bundle, Env.Persistent + "/" + AssetBundleModule.ResourcesFolder + bundle.Name);

    /// <summary>Extra lines of the packaged list, written by <see cref="Start"/>.</summary>
    public List<(string, string, ulong)> ExtraListed { get; } = new();

    public BundleRequestLoader? Record(string name) => Module.Loaders.TryGetValue(name, out var r) ? r : null;

    public static AssetBundle? Loaded(string name) =>
        AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.name == name);

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(Frame);
    }

    public static string[] Errors() =>
        Debug.Entries.Where(e => e.Type is LogType.Error or LogType.Exception or LogType.Assert).Select(e => e.Text).ToArray();

    public void Dispose()
    {
        Services.CreateWebLoader = _originalWebLoader;
        Env.Dispose();
    }

    private static void WriteBundle(TestBundle bundle, string path)
    {
        var writer = new AssetBundleWriter(bundle.Name, bundle.Dependencies);
        foreach (var (name, type, data) in bundle.Assets)
            writer.Add(name, type, data);
        writer.WriteTo(path);
    }

    private static string WriteFile(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public enum Placement
    {
        Packaged,
        Nowhere,
        Broken,
    }

    /// <summary>One declared bundle: its name, direct dependencies, assets and where its file is.</summary>
    public sealed class TestBundle(string name, string[] dependencies)
    {
        public string Name { get; } = name;
        public string[] Dependencies { get; } = dependencies;
        public List<(string Name, string Type, byte[] Data)> Assets { get; } = new();
        public Placement Where { get; set; } = Placement.Packaged;

        public TestBundle Add(string assetName, string type, byte[] data)
        {
            Assets.Add((assetName, type, data));
            return this;
        }
    }
}
