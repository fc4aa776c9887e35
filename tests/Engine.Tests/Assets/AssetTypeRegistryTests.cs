/*
 * Tests the registry that links an asset's type name to the loader making its object, and a file
 * extension to a type name. Tests register a loader first, then write and load a bundle using that
 * type, and look at what the loader received and how often it ran. The registry is shared by the
 * whole process, so registrations have to be undone after each test.
 */
using Engine;

namespace Engine.Tests.Assets;

public sealed class AssetTypeRegistryTests : IDisposable
{
    /// <summary>
    /// Also needed by tests that write no bundle, since creating and disposing it restores the
    /// default registrations.
    /// </summary>
    private readonly BundleFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void ARegisteredLoaderMakesTheObjectsOfItsTypeAndSeesTheBundle()
    {
        AssetBundle? seenBundle = null;
        AssetTypeRegistry.Register("Picture", data =>
        {
            seenBundle = data.Bundle;
            return new Picture { Width = data.Bytes.Length };
        }, typeof(Picture));
        var bundle = AssetBundle.LoadFromFile(_folder.Write("assets/p.vessarn", [],
            ("Assets/p/icon.png", "Picture", new byte[7]), ("Assets/p/icon.txt", "TextAsset", "t"u8.ToArray())))!;

        // Both assets answer to "icon"; the class asked for picks the picture here and the text
        // below.
        var picture = bundle.LoadAsset<Picture>("icon");

        Assert.NotNull(picture);
        Assert.Equal(7, picture.Width);
        // The loader sets no name, so it is filled in from the asset's file name.
        Assert.Equal("icon", picture.name);
        Assert.Same(bundle, seenBundle);
        Assert.Equal("t", bundle.LoadAsset<TextAsset>("icon")!.text);
    }

    [Fact]
    public void ALoadForAnUnrelatedClassDoesNotRunTheLoader()
    {
        int calls = 0;
        // The class given at registration lets a load for an unrelated class skip the entry
        // without making its object, so the count stays 0 until pictures are asked for.
        AssetTypeRegistry.Register("Picture", _ => { calls++; return new Picture(); }, typeof(Picture));
        var bundle = AssetBundle.LoadFromFile(_folder.Write("assets/p.vessarn", [],
            ("Assets/a.png", "Picture", [1]), ("Assets/b.png", "Picture", [2]), ("Assets/c.txt", "TextAsset", [3])))!;

        Assert.Single(bundle.LoadAllAssets<TextAsset>());
        Assert.Null(bundle.LoadAsset<TextAsset>("a"));
        Assert.Equal(0, calls);
        Assert.Equal(2, bundle.LoadAllAssets<Picture>().Length);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AFailingLoaderIsLoggedAndGivesNull()
    {
        // No class is given here, and the exception must end up in the log instead of reaching the
        // caller.
        AssetTypeRegistry.Register("Broken", _ => throw new InvalidOperationException("bad pixels"));
        var bundle = AssetBundle.LoadFromFile(_folder.Write("assets/p.vessarn", [], ("Assets/x.bin", "Broken", [1])))!;

        Assert.Null(bundle.LoadAsset("x"));
        Assert.True(Debug.Contains(LogType.Error, "bad pixels"));
    }

    [Theory]
    [InlineData(".template", "Template")]
    [InlineData(".TEMPLATE", "Template")]
    [InlineData(".txt", "TextAsset")]
    [InlineData(".json", "TextAsset")]
    [InlineData(".bytes", "TextAsset")]
    [InlineData("", "TextAsset")]
    public void ExtensionsMapToAssetTypes(string extension, string type)
    {
        // Case is ignored, and an extension without a mapping, such as the empty one, falls back
        // to TextAsset.
        Assert.Equal(type, AssetTypeRegistry.TypeForExtension(extension));
    }

    [Fact]
    public void RegisteredExtensionsAreUsedUntilTheDefaultsAreRestored()
    {
        AssetTypeRegistry.RegisterExtension(".png", "Picture");
        Assert.Equal("Picture", AssetTypeRegistry.TypeForExtension(".png"));

        // Restoring the defaults also drops added extensions, so ".png" falls back to TextAsset.
        AssetTypeRegistry.RegisterDefaults();

        Assert.Equal("TextAsset", AssetTypeRegistry.TypeForExtension(".png"));
    }
}
