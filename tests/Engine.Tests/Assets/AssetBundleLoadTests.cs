/*
 * Tests the ways to open a bundle: from a file or from memory, at once or through a request. One
 * group feeds in content that is no bundle and expects null plus a logged error instead of an
 * exception; another shows that a bundle can be loaded only once at a time. The async tests read
 * the result from the request before any frame has run, then call Frames.Next to see it marked as
 * done. Zip builds raw archives by hand for broken indexes that are not made through the folder's
 * writer.
 */
using System.IO.Compression;
using System.Text;
using Engine;

namespace Engine.Tests.Assets;

public sealed class AssetBundleLoadTests : IDisposable
{
    private readonly BundleFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void LoadFromFileReadsNameDependenciesAndAssets()
    {
        string file = _folder.Write("assets/ui/login.vessarn", ["assets/ui/common.vessarn"],
            ("Assets/Login/tips.txt", "TextAsset", "hi"u8.ToArray()),
            ("Assets/Login/LG.template", "Template", "{}"u8.ToArray()));

        var bundle = AssetBundle.LoadFromFile(file);

        Assert.NotNull(bundle);
        Assert.Equal("assets/ui/login.vessarn", bundle.name);
        Assert.Equal(["assets/ui/common.vessarn"], bundle.GetDirectDependencies());
        // Asset names come back in lower case and sorted, here the reverse of the order in which
        // they were added.
        Assert.Equal(["assets/login/lg.template", "assets/login/tips.txt"], bundle.GetAllAssetNames());
        Assert.Same(bundle, Assert.Single(AssetBundle.GetAllLoadedAssetBundles()));
    }

    /// <summary>
    /// Null content means that no file is written at all, while an empty array gives a file of zero
    /// length.
    /// </summary>
    public static TheoryData<string, byte[]?> NotBundles()
    {
        var zipWithoutIndex = new MemoryStream();
        // The archive must be disposed before ToArray, because the zip directory is written only
        // then; leaveOpen keeps the memory stream usable afterwards.
        using (var zip = new ZipArchive(zipWithoutIndex, ZipArchiveMode.Create, leaveOpen: true))
            zip.CreateEntry("data/x.txt");
        return new TheoryData<string, byte[]?>
        {
            { "missing file", null },
            { "empty file", [] },
            { "random bytes", Encoding.ASCII.GetBytes("definitely not a zip archive, just text") },
            { "zip without index", zipWithoutIndex.ToArray() },
            { "index not JSON", Zip(("index.json", "{ nope")) },
            { "index naming a missing entry", Zip(("index.json", """{"name":"b","assets":[{"name":"a","type":"TextAsset","entry":"data/a"}]}""")) },
            { "asset without entry", Zip(("index.json", """{"name":"b","assets":[{"name":"a","type":"TextAsset"}]}""")) },
        };
    }

    [Theory]
    [MemberData(nameof(NotBundles))]
    public void AFileThatIsNotABundleLoadsAsNullAndLogsAnError(string what, byte[]? content)
    {
        string file = _folder.File("x.vessarn");
        if (content != null)
            File.WriteAllBytes(file, content);

        var fromFile = AssetBundle.LoadFromFile(file);
        var request = AssetBundle.LoadFromFileAsync(file);

        Assert.Null(fromFile);
        Assert.Null(request.assetBundle);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        // The direct and the async load each have to report the failure, hence at least two
        // errors; the case's description is shown if this fails.
        Assert.True(Debug.Entries.Count(e => e.Type == LogType.Error) >= 2, what);
        // The missing and the empty file are left out here; the other cases must fail from memory
        // as they do from disk.
        if (content is { Length: > 0 })
            Assert.Null(AssetBundle.LoadFromMemory(content));
    }

    [Fact]
    public void LoadingTheSameBundleTwiceLogsAnErrorAndGivesNullUntilItIsUnloaded()
    {
        string file = _folder.Write("assets/a.vessarn", ("Assets/a.txt", "a"));
        // The copy has another path but the same bundle name stored inside, so it shows that the
        // stored name decides what counts as already loaded.
        string copy = _folder.File("copy.vessarn");
        File.Copy(file, copy);
        var first = AssetBundle.LoadFromFile(file)!;

        Assert.Null(AssetBundle.LoadFromFile(file));
        Assert.Null(AssetBundle.LoadFromFile(copy));
        Assert.Null(AssetBundle.LoadFromFileAsync(file).assetBundle);
        Assert.True(Debug.Contains(LogType.Error, "another bundle with the same name is already loaded"));

        first.Unload(false);
        // Once the first bundle is unloaded its name is free again, and the copy loads under it.
        var again = AssetBundle.LoadFromFile(copy);
        Assert.NotNull(again);
        Assert.Equal("a", again.LoadAsset<TextAsset>("a")!.text);
    }

    [Fact]
    public void AsyncBundleLoadGivesTheBundleAtOnceAndIsDoneNoEarlierThanTheNextFrame()
    {
        string file = _folder.Write("assets/a.vessarn", ("Assets/a.txt", "a"));
        int completions = 0;

        var request = AssetBundle.LoadFromFileAsync(file);
        request.completed += _ => completions++;

        // The bundle can be used straight away; only isDone and the completed callback wait for
        // the frame.
        Assert.NotNull(request.assetBundle);
        Assert.False(request.isDone);
        Assert.Equal(0, completions);
        Assert.Equal("a", request.assetBundle.LoadAsset<TextAsset>("a.txt")!.text);
        Frames.Next();
        Assert.True(request.isDone);
        Assert.Equal(1f, request.progress);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AsyncMemoryLoadAndAsyncAssetLoadsFinishOnTheNextFrame()
    {
        byte[] bytes = File.ReadAllBytes(_folder.Write("assets/a.vessarn", ("Assets/a.txt", "a"), ("Assets/b.txt", "b")));

        var create = AssetBundle.LoadFromMemoryAsync(bytes);
        var bundle = create.assetBundle!;
        // These requests start from a bundle whose own request is not done yet, and all four
        // finish on the same frame.
        var one = bundle.LoadAssetAsync<TextAsset>("b");
        var all = bundle.LoadAllAssetsAsync(typeof(TextAsset));
        var none = bundle.LoadAssetAsync("missing");

        Assert.False(create.isDone || one.isDone || all.isDone || none.isDone);
        Assert.Equal("b", ((TextAsset)one.asset!).text);
        Assert.Equal(["a", "b"], all.allAssets.Select(a => ((TextAsset)a).text));
        // A missing asset is no failure of the request: it still completes, with a null asset and
        // an empty list.
        Assert.Null(none.asset);
        Assert.Empty(none.allAssets);
        Frames.Next();
        Assert.True(create.isDone && one.isDone && all.isDone && none.isDone);
        // The async load hands out the same object as the direct one.
        Assert.Same(bundle.LoadAsset("b"), one.asset);
    }

    /// <summary>
    /// Packs the given texts into a zip without checking them, so an index can name entries that do
    /// not exist.
    /// </summary>
    private static byte[] Zip(params (string Name, string Text)[] entries)
    {
        var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                // Each entry's stream is closed at the end of its turn, since an archive being
                // created allows only one open entry at a time.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return output.ToArray();
    }
}
