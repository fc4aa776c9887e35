/*
 * Checks how a loaded bundle finds its assets by name and by class, and which objects it hands
 * out. Each test writes a bundle through the BundleFolder, loads it with AssetBundle.LoadFromFile
 * and asks for assets under different names. xUnit makes a new instance of the class for each test
 * case, so the folder's constructor resets the engine every time and Dispose unloads what the test
 * left loaded. The Load helper covers plain text assets; tests that need raw bytes or other type
 * names call the folder directly.
 */
using System.Text;
using Engine;

namespace Engine.Tests.Assets;

public sealed class AssetBundleAssetTests : IDisposable
{
    private readonly BundleFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("Assets/agent/pack1_res_list.txt")]
    [InlineData("assets/AGENT/pack1_res_list.TXT")]
    [InlineData("pack1_res_list.txt")]
    [InlineData("pack1_res_list")]
    [InlineData("PACK1_RES_LIST")]
    public void AssetsAnswerToTheirFullNameFileNameOrNameWithoutExtensionIgnoringCase(string asked)
    {
        var bundle = Load(("Assets/agent/pack1_res_list.txt", "list"));

        Assert.True(bundle.Contains(asked));
        Assert.Equal("list", bundle.LoadAsset<TextAsset>(asked)!.text);
    }

    [Theory]
    [InlineData("")]
    [InlineData("agent")]
    [InlineData("pack1")]
    [InlineData("Assets/agent")]
    [InlineData("res_list.txt")]
    public void OtherNamesFindNothing(string asked)
    {
        // Names are compared whole: the folder "Assets/agent", the start "pack1" and the tail
        // "res_list.txt" of an existing name all miss.
        var bundle = Load(("Assets/agent/pack1_res_list.txt", "list"));

        Assert.False(bundle.Contains(asked));
        Assert.Null(bundle.LoadAsset(asked));
    }

    [Fact]
    public void AFullNameMatchWinsOverAShortNameMatchOfAnotherAsset()
    {
        // "x" is the short name of Assets/a/x.txt and Assets/b/x.bytes and also the full name of
        // the asset added between them, so all three could answer. "x.txt" is left to the first
        // one by its file name.
        var bundle = Load(("Assets/a/x.txt", "short match"), ("x", "full match"), ("Assets/b/x.bytes", "second short"));

        Assert.Equal("full match", bundle.LoadAsset<TextAsset>("x")!.text);
        Assert.Equal("short match", bundle.LoadAsset<TextAsset>("x.txt")!.text);
    }

    [Fact]
    public void TextAssetGivesTextWithoutByteOrderMarkAndTheExactBytes()
    {
        byte[] withBom = [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("汉字 text")];
        // 0xFF, 0xFE and 0x80 are not valid UTF-8 here, so a detour through text would change
        // these bytes.
        byte[] binary = [0, 1, 2, 0xFF, 0xFE, 0x80, 10];
        string file = _folder.Write("assets/t.vessarn", [],
            ("Assets/t/bom.txt", "TextAsset", withBom),
            ("Assets/t/raw.bytes", "TextAsset", binary),
            ("Assets/t/unknown.dat", "SomeFutureType", binary));
        var bundle = AssetBundle.LoadFromFile(file)!;

        var text = bundle.LoadAsset<TextAsset>("bom")!;
        var raw = bundle.LoadAsset<TextAsset>("raw")!;
        // A type name without a registered loader still gives a TextAsset holding the bytes.
        var unknown = bundle.LoadAsset<TextAsset>("unknown")!;

        Assert.Equal("汉字 text", text.text);
        Assert.Equal(withBom, text.bytes);
        Assert.Equal(binary, raw.bytes);
        Assert.Equal(binary.Length, raw.dataSize);
        Assert.Equal(binary, unknown.bytes);
        Assert.Equal("raw", raw.name);
        // Writing into the returned array must not reach the asset: after the 99 goes in, the next
        // read of bytes still starts with 0.
        raw.bytes[0] = 99;
        Assert.Equal(binary, raw.bytes);
    }

    [Fact]
    public void AnAssetIsMadeOncePerBundleLoad()
    {
        var bundle = Load(("Assets/a.txt", "a"));

        var first = bundle.LoadAsset("a");
        // Three spellings and three load methods lead to one object, so callers may compare assets
        // by reference.
        Assert.Same(first, bundle.LoadAsset("Assets/a.txt"));
        Assert.Same(first, bundle.LoadAsset<TextAsset>("a.txt"));
        Assert.Same(first, bundle.LoadAllAssets()[0]);
    }

    [Fact]
    public void LoadAllAndLoadByTypeSelectByTheObjectsClass()
    {
        var manifest = new AssetBundleManifest([new AssetBundleManifestEntry { Name = "x.vessarn" }]);
        string file = _folder.Write("assets/mixed.vessarn", [],
            ("Assets/a.txt", "TextAsset", "a"u8.ToArray()),
            ("AssetBundleManifest", "AssetBundleManifest", Encoding.UTF8.GetBytes(manifest.ToJson())),
            ("Assets/Scenes/Start.json", "Scene", "{}"u8.ToArray()),
            ("Assets/b.bytes", "TextAsset", [1, 2]));
        var bundle = AssetBundle.LoadFromFile(file)!;

        // The bundle has four entries, but the scene is not counted as a loadable asset, which
        // leaves 3.
        Assert.Equal(3, bundle.LoadAllAssets().Length);
        Assert.Equal(["a", "b"], bundle.LoadAllAssets<TextAsset>().Select(t => t.name));
        Assert.Equal(["a", "b"], bundle.LoadAllAssets(typeof(TextAsset)).Select(t => t.name));
        Assert.IsType<AssetBundleManifest>(Assert.Single(bundle.LoadAllAssets<AssetBundleManifest>()));
        // The name "a" exists, yet its object is a TextAsset, so asking for another class gives
        // null.
        Assert.Null(bundle.LoadAsset<AssetBundleManifest>("a"));
        Assert.Null(bundle.LoadAsset("Start"));
        Assert.Equal(["x.vessarn"], bundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!.GetAllAssetBundles());
        Assert.Equal(["Assets/Scenes/Start.json"], bundle.GetAllScenePaths());
        // One scene among ordinary assets does not make it a scene bundle.
        Assert.False(bundle.isStreamedSceneAssetBundle);
    }

    [Fact]
    public void AnEmptyAssetNameIsAnErrorNotAnException()
    {
        var bundle = Load(("Assets/a.txt", "a"));

        Assert.Null(bundle.LoadAsset(""));
        Assert.Null(bundle.LoadAsset(null!));
        Assert.True(Debug.Contains(LogType.Error, "empty name"));
    }

    private AssetBundle Load(params (string Asset, string Text)[] assets) =>
        AssetBundle.LoadFromFile(_folder.Write("assets/test.vessarn", assets))!;
}
