/*
 * Checks that the content build refuses bad input with a telling message and leaves existing files
 * untouched. Each test starts from the valid sample set, makes one thing wrong and runs the whole
 * ContentBuilder, so the reported error can only come from that change. The later tests cover the
 * folders themselves: a missing source, an output folder holding foreign files, and output and
 * content folders that overlap.
 */
using Content;

namespace Content.Tests;

public sealed class BadInputTests : IDisposable
{
    private readonly ContentFolder _content = new ContentFolder().Sample();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Relative to the content folder; inside bundle.json the same bundles are named from "assets/"
    /// on.
    /// </summary>
    private const string Ui = "bundles/resources/assets/ui/";

    /// <summary>
    /// Each row gives a label, the file to write, its text and a part of the expected error. Some
    /// rows replace a sample file and others add one. The cycle row relies on the sample, where
    /// art/fx already depends on ui/common: making common depend on fx closes the loop. The row
    /// with two bundles and one output likewise collides with the sample's luatotal.vessarn.
    /// "Assets/x" and "Assets/X" count as one name, so names are compared without regard to case.
    /// </summary>
    public static TheoryData<string, string, string, string> BadContent() => new()
    {
        { "bundle.json not JSON", Ui + "login.vessarn/bundle.json", "{ \"dependencies\": [", "bundle.json" },
        { "unknown bundle.json key", Ui + "login.vessarn/bundle.json", """{ "depends": [] }""", "depends" },
        { "unknown dependency", Ui + "login.vessarn/bundle.json", """{ "dependencies": ["assets/ui/nope.vessarn"] }""", "'assets/ui/nope.vessarn' is not a bundle" },
        { "dependency by packaged path", Ui + "login.vessarn/bundle.json", """{ "dependencies": ["resources/assets/ui/common.vessarn"] }""", "not a bundle under resources/" },
        { "self dependency", Ui + "login.vessarn/bundle.json", """{ "dependencies": ["assets/ui/login.vessarn"] }""", "depend on itself" },
        { "dependency twice", Ui + "login.vessarn/bundle.json", """{ "dependencies": ["assets/ui/common.vessarn", "assets/ui/common.vessarn"] }""", "listed twice" },
        { "dependency cycle", Ui + "common.vessarn/bundle.json", """{ "dependencies": ["assets/art/fx.vessarn"] }""", "dependency cycle: assets/art/fx.vessarn -> assets/ui/common.vessarn -> assets/art/fx.vessarn" },
        { "unknown manifest", Ui + "common.vessarn/bundle.json", """{ "manifest": "sound" }""", "unknown manifest 'sound'" },
        { "manifest outside resources", "bundles/luatotal.vessarn/bundle.json", """{ "manifest": "ui" }""", "only bundles under resources/" },
        { "upper-case resource bundle", Ui + "Big.vessarn/a.txt", "a", "lower case" },
        { "file outside a bundle", "bundles/resources/stray.txt", "x", "not inside a bundle folder" },
        { "nested bundle", Ui + "login.vessarn/inner.vessarn/a.txt", "a", "do not nest" },
        { "reserved output", "bundles/resources/resources_ui.vessarn/a.txt", "a", "written by the tool itself" },
        { "reserved output by bundle.json", Ui + "common.vessarn/bundle.json", """{ "output": "Scene.vessarn" }""", "written by the tool itself" },
        { "output escaping the folder", Ui + "common.vessarn/bundle.json", """{ "output": "../x.vessarn" }""", "output path" },
        { "two bundles, one output", "bundles/x.vessarn/bundle.json", """{ "output": "luatotal.vessarn" }""", "two bundle folders write this file" },
        { "override of a missing file", Ui + "common.vessarn/bundle.json", """{ "assets": { "gone.txt": { "type": "TextAsset" } } }""", "'gone.txt' names no file" },
        { "two assets, one name", Ui + "common.vessarn/bundle.json", """{ "assets": { "strings.txt": { "name": "Assets/x" }, "more.txt": { "name": "Assets/X" } } }""", "used twice" },
        { "scene not JSON", "scenes/Broken.json", "{ objects", "scenes/Broken.json: not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadContent))]
    public void BadContentFailsWithAClearMessageAndWritesNothing(string what, string file, string text, string message)
    {
        _content.File(file, text);
        // This row renames two files but the sample has only strings.txt; without more.txt the
        // build would meet an override of a missing file instead.
        if (what == "two assets, one name")
            _content.File(Ui + "common.vessarn/more.txt", "more");

        var result = _content.Build();

        Assert.False(result.Success, what);
        Assert.Contains(result.Errors, e => e.Contains(message, StringComparison.Ordinal));
        // ContentFolder never creates the output folder itself, so its existence would mean that
        // the failed build had written something.
        Assert.False(Directory.Exists(_content.OutDir), what);
        Assert.Empty(result.Files);
    }

    [Fact]
    public void AMissingContentFolderIsAnError()
    {
        // Built directly because the Build helper always passes the sample's content folder.
        var result = new ContentBuilder(Path.Combine(_content.ContentDir, "missing"), _content.OutDir).Build();

        Assert.Contains(result.Errors, e => e.Contains("does not exist", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("packaged")]
    [InlineData("builtin")]
    public void AFolderNotMadeByTheToolIsNeverCleared(string folder)
    {
        string dir = Path.Combine(_content.OutDir, folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "precious.txt"), "keep me");

        var result = _content.Build();

        Assert.Contains(result.Errors, e => e.Contains("not written by this tool", StringComparison.Ordinal));
        Assert.Equal("keep me", File.ReadAllText(Path.Combine(dir, "precious.txt")));
        // One entry at each level shows that the refused build neither removed the file nor added
        // anything beside it.
        Assert.Single(Directory.EnumerateFileSystemEntries(_content.OutDir));
        Assert.Single(Directory.EnumerateFileSystemEntries(dir));
    }

    [Fact]
    public void OtherFilesInTheOutputFolderAreLeftAlone()
    {
        Directory.CreateDirectory(_content.OutDir);
        File.WriteAllText(Path.Combine(_content.OutDir, "shot.png"), "picture");

        Assert.True(_content.Build().Success);
        // The second build meets the folders written by the first and must accept them as its own,
        // while the unrelated picture survives both runs.
        Assert.True(_content.Build().Success);

        Assert.Equal("picture", File.ReadAllText(Path.Combine(_content.OutDir, "shot.png")));
    }

    /// <summary>
    /// The rows are the content folder itself, a folder inside it, and its parent: Path.Combine
    /// with an empty second part returns the root, which contains the content.
    /// </summary>
    [Theory]
    [InlineData("content")]
    [InlineData("content/out")]
    [InlineData("")]
    public void OutputAndContentFoldersMayNotContainOneAnother(string outRelative)
    {
        string root = Path.GetDirectoryName(_content.ContentDir)!;

        var result = _content.Build(Path.Combine(root, outRelative));

        Assert.Contains(result.Errors, e => e.Contains("must not contain one another", StringComparison.Ordinal));
        // A source file that is still there shows that the refused build did not clear the content
        // folder as if it were output.
        Assert.True(File.Exists(Path.Combine(_content.ContentDir, "scenes/Start.json")));
    }
}
