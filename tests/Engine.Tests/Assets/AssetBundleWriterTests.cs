/*
 * Tests the writer without touching the disk: equal content must give equal bytes, and bad asset
 * names must be refused with a message, not an exception.
 */
using Engine;

namespace Engine.Tests.Assets;

public sealed class AssetBundleWriterTests
{
    [Fact]
    public void TheSameContentGivesTheSameBytesWhateverTheOrderOfAdding()
    {
        var first = new AssetBundleWriter("b.vessarn", ["dep.vessarn"]);
        first.AddText("Assets/z.txt", "TextAsset", "z");
        first.AddText("Assets/a.txt", "TextAsset", "a");
        var second = new AssetBundleWriter("b.vessarn", ["dep.vessarn"]);
        second.AddText("Assets/a.txt", "TextAsset", "a");
        second.AddText("Assets/z.txt", "TextAsset", "z");

        Assert.Equal(first.ToArray(), second.ToArray());
        // ToArray can be called again on the same writer and gives the same bytes.
        Assert.Equal(first.ToArray(), first.ToArray());
    }

    [Theory]
    [InlineData("")]
    [InlineData("a\\b.txt")]
    [InlineData("/a.txt")]
    [InlineData("a//b.txt")]
    [InlineData("a/../b.txt")]
    [InlineData("./a.txt")]
    [InlineData("A.TXT")]
    public void BadOrTakenNamesAreRefused(string name)
    {
        var writer = new AssetBundleWriter("b.vessarn");
        // Takes the name that "A.TXT" collides with, as names differing only in case count as the
        // same.
        writer.AddText("a.txt", "TextAsset", "a");

        Assert.False(writer.TryAdd(name, "TextAsset", [1], out var error));
        Assert.NotEmpty(error);
        Assert.Equal(1, writer.Count);
    }
}
