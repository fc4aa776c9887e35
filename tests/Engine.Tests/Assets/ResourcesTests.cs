/*
 * Checks loading of loose files under a resource root: path lookup, caching and unloading, folder
 * listing, async requests and extension mapping. The constructor writes five small files into a
 * fresh temporary folder and points the static resource root at it. Disposal puts the earlier root
 * back, registers the default types again and deletes the folder, because the root and the type
 * registry outlive a single test.
 */
using Engine;

namespace Engine.Tests.Assets;

public sealed class ResourcesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("resources-").FullName;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the root as it was before
    /// the constructor replaces it.
    /// </summary>
    private readonly string _previousRoot = Resources.Root;

    public ResourcesTests()
    {
        Runtime.Reset();
        AssetTypeRegistry.RegisterDefaults();
        Write("Agent.txt", "agent module");
        Write("Loading/LD.json", "{\"objects\":[]}");
        Write("Loading/Tips/first.txt", "tip one");
        Write("Loading/Tips/second.bytes", "tip two");
        Write("Data/blob.bytes", "\0\u0001binary");
        Resources.Root = _root;
        Debug.Clear();
    }

    public void Dispose()
    {
        Resources.Root = _previousRoot;
        AssetTypeRegistry.RegisterDefaults();
        Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData("Agent", "agent module")]
    [InlineData("agent", "agent module")]
    [InlineData("Loading/LD", "{\"objects\":[]}")]
    [InlineData("loading/tips/FIRST", "tip one")]
    [InlineData("/Loading/Tips/second/", "tip two")]
    public void LoadFindsFilesByPathWithoutExtension(string path, string text)
    {
        Assert.Equal(text, Resources.Load<TextAsset>(path)!.text);
        Assert.Equal(text, ((TextAsset)Resources.Load(path, typeof(TextAsset))!).text);
    }

    /// <summary>
    /// A name with its extension, a bare folder, a path with ".." and the empty string give null,
    /// even where "Loading/../Agent" would resolve to an existing file on disk.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("Agent.txt")]
    [InlineData("Loading")]
    [InlineData("Loading/Nope/LD")]
    [InlineData("../Agent")]
    [InlineData("Loading/../Agent")]
    [InlineData("")]
    public void PathsThatNameNoResourceGiveNull(string path)
    {
        Assert.Null(Resources.Load(path));
    }

    [Fact]
    public void ALoadedResourceIsHandedOutAgainUntilUnloaded()
    {
        var first = Resources.Load<TextAsset>("Agent")!;
        // The second lookup differs in case and in overload yet yields the same instance, so the
        // cache cannot depend on the exact spelling.
        Assert.Same(first, Resources.Load("agent"));

        Resources.UnloadAsset(first);

        Assert.True(first.IsDestroyed);
        var second = Resources.Load<TextAsset>("Agent")!;
        Assert.NotSame(first, second);
        Assert.Equal("agent module", second.text);
    }

    [Fact]
    public void UnloadUnusedAssetsKeepsObjectsStillReferencedAndFinishesOnTheNextFrame()
    {
        var held = Resources.Load<TextAsset>("Agent")!;

        var operation = Resources.UnloadUnusedAssets();

        // The operation stays pending until a frame has run, while the held asset is still served
        // as the same object.
        Assert.False(operation.isDone);
        Assert.Same(held, Resources.Load("Agent"));
        Frames.Next();
        Assert.True(operation.isDone);
    }

    [Fact]
    public void LoadAllTakesAFolderWithItsSubfoldersInPathOrder()
    {
        Assert.Equal(["tip one", "tip two"], Resources.LoadAll<TextAsset>("Loading/Tips").Select(t => t.text));
        // Untyped loading of "loading" counts LD.json and the two tips, 3 in total; the empty path
        // below adds Agent.txt and blob.bytes for 5.
        Assert.Equal(3, Resources.LoadAll("loading").Length);
        Assert.Equal(5, Resources.LoadAll("").Length);
        Assert.Single(Resources.LoadAll("Agent"));
        Assert.Empty(Resources.LoadAll("Nothing"));
    }

    [Fact]
    public void BinaryResourcesKeepTheirBytesAndAsyncLoadsFinishOnTheNextFrame()
    {
        var request = Resources.LoadAsync<TextAsset>("Data/blob");

        // Reading the asset works before the request reports that it is done; completion itself
        // waits for the next frame.
        Assert.Equal("\0\u0001binary"u8.ToArray(), ((TextAsset)request.asset!).bytes);
        Assert.False(request.isDone);
        Frames.Next();
        Assert.True(request.isDone);
    }

    [Fact]
    public void AnotherExtensionCanBeGivenItsOwnType()
    {
        // The extension maps to a type name, and the type name maps to a factory; both are needed
        // before the JSON file loads through the custom parser.
        AssetTypeRegistry.RegisterExtension(".json", "JsonThing");
        AssetTypeRegistry.Register("JsonThing", d => new TextAsset("parsed:" + d.Text), typeof(TextAsset));
        // The root now ends in a slash, which must not upset how relative paths are cut from it.
        Resources.Root = _root + "/";

        Assert.Equal("parsed:{\"objects\":[]}", Resources.Load<TextAsset>("Loading/LD")!.text);
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
