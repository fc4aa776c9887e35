/*
 * Packs the repository's content into a temporary folder, points the loader at the result and
 * masks a chat line with FilterUtil. FilterUtil is static, so it is reset before and after the
 * test.
 */
using Client.Tests.Core;
using Content;
using Engine;

namespace Client.Tests.Net;

/// <summary>The sample word list as the content tool packs it, read by the filter through the loading facade.</summary>
public sealed class ShippedWordListTests : IDisposable
{
    private readonly ClientTestEnvironment _env = new();

    public ShippedWordListTests() => FilterUtil.ResetForTests();

    public void Dispose()
    {
        FilterUtil.ResetForTests();
        _env.Dispose();
    }

    [Fact]
    public void The_packed_word_list_keeps_its_line_ends_and_masks_the_sample_chat_line()
    {
        string source = Path.Combine(RepositoryContent.Folder, "bundles/resources", FilterUtil.WordBundle, "filterwords.txt");
        string text = File.ReadAllText(source);
        Assert.Contains("\r\n", text);
        // With the CR LF pairs removed, any line feed left over would be a bare one.
        Assert.DoesNotContain("\n", text.Replace("\r\n", ""));

        string output = _env.Root + "/out";
        BuildResult built = ContentBuilder.Build(new ContentOptions { ContentDir = RepositoryContent.Folder, OutDir = output });
        Assert.True(built.Success, string.Join("\n", built.Errors));
        // The path must be set before Init, so that the loader looks in the fresh build.
        Application.dataPath = output + "/packaged";
        ResourceManager.GetInstance().Init();
        var manager = new GameObject("GameManager") { tag = "GameManager" };
        ResourceManager.GetInstance().InitLoader(manager);

        // One star stands for each character: five for "dummy" and three for the two Chinese
        // characters and the space between them.
        Assert.Equal("you are a *****, ***!", FilterUtil.FilterString("you are a dummy, 坏 蛋!"));
    }
}
