/*
 * Checks the file and folder helpers against real temporary folders: existence, creation,
 * deletion, walking a tree, and appending text under the persistent root. A fresh
 * ClientTestEnvironment surrounds a test and removes its folders afterwards. The append tests
 * first call Init on the resource manager, once the environment has set the persistent folder.
 * Refused input is expected to leave the disk unchanged rather than throw.
 */
using System.Text;
using Engine;

namespace Client.Tests.Core;

public sealed class FileHelperTests : IDisposable
{
    private readonly ClientTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    [Fact]
    public void Null_and_empty_paths_are_answered_without_touching_the_file_system()
    {
        Assert.False(XFileTools.Exists(""));
        Assert.False(XFileTools.Exists(null));
        Assert.False(XFolderTools.Exists(null));
        Assert.False(XFolderTools.Exists(""));
        // These calls have no result to check; they pass by not throwing on null, empty or missing
        // paths.
        XFileTools.Delete(null);
        XFileTools.Delete(_env.Root + "/missing.txt");
        XFolderTools.DeleteDirectory(_env.Root + "/missing", true);
        XFolderTools.CreateDirectory("");
    }

    [Fact]
    public void Folders_are_created_with_their_parents_and_deleted_with_their_content()
    {
        string deep = _env.Root + "/a/b/c";
        XFolderTools.CreateDirectory(deep);
        File.WriteAllText(deep + "/f.txt", "x");
        Assert.True(XFolderTools.Exists(deep));
        Assert.True(XFileTools.Exists(deep + "/f.txt"));
        XFileTools.Delete(deep + "/f.txt");
        Assert.False(XFileTools.Exists(deep + "/f.txt"));
        XFolderTools.DeleteDirectory(_env.Root + "/a", true);
        Assert.False(XFolderTools.Exists(_env.Root + "/a"));
    }

    /// <summary>
    /// The folder holds A.txt and Sub/b.bin: the recursive walk reports both, the flat one only the
    /// first.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "/a.txt", "/sub/b.bin" })]
    [InlineData(false, new[] { "/a.txt" })]
    public void TraverseFiles_reports_lower_cased_slash_paths(bool recursive, string[] endings)
    {
        string dir = _env.Root + "/Walk";
        Directory.CreateDirectory(dir + "/Sub");
        File.WriteAllText(dir + "/A.txt", "a");
        File.WriteAllText(dir + "/Sub/b.bin", "b");
        var seen = new List<string>();
        // Passes the platform's own separator, so on Windows the walk starts from backslashes and
        // must still report slashes.
        XFolderTools.TraverseFiles(dir.Replace('/', Path.DirectorySeparatorChar), seen.Add, recursive);

        // The equal count together with the Contains checks rules out extra paths without fixing
        // the order of the walk.
        Assert.Equal(endings.Length, seen.Count);
        foreach (string ending in endings)
            Assert.Contains(seen, p => p.EndsWith(ending, StringComparison.Ordinal));
        Assert.All(seen, p =>
        {
            Assert.Equal(p.ToLowerInvariant(), p);
            Assert.DoesNotContain('\\', p);
            Assert.StartsWith(dir.ToLowerInvariant(), p);
        });
    }

    [Fact]
    public void TraverseFiles_hands_the_real_path_beside_the_comparison_text()
    {
        string dir = _env.Root + "/Walk";
        Directory.CreateDirectory(dir + "/Sub");
        File.WriteAllText(dir + "/Sub/Data.BIN", "payload");
        var pairs = new List<(string Lowered, string Real)>();
        // The lowered text serves comparison only; on a case-sensitive file system just the real
        // path opens the file, as the read below proves.
        XFolderTools.TraverseFiles(dir, (lowered, real) => pairs.Add((lowered, real)), true);

        var (lowered, real) = Assert.Single(pairs);
        Assert.EndsWith("/walk/sub/data.bin", lowered);
        Assert.EndsWith("/Walk/Sub/Data.BIN", real);
        Assert.Equal("payload", File.ReadAllText(real));
    }

    [Fact]
    public void TraverseFiles_neither_walks_into_nor_reports_links()
    {
        string dir = _env.Root + "/Walk";
        string outside = _env.Root + "/Outside";
        Directory.CreateDirectory(dir + "/Sub");
        Directory.CreateDirectory(outside);
        File.WriteAllText(dir + "/Sub/kept.bin", "k");
        File.WriteAllText(outside + "/victim.txt", "v");
        // One folder link sits below the top level and one file link at it, so both kinds are
        // covered. Windows lets a process create links only with a special right or in developer
        // mode.
        Directory.CreateSymbolicLink(dir + "/Sub/away", outside);
        File.CreateSymbolicLink(dir + "/linked.txt", outside + "/victim.txt");
        var seen = new List<string>();
        XFolderTools.TraverseFiles(dir, (_, real) => seen.Add(real), true);

        Assert.Equal([dir + "/Sub/kept.bin"], seen);
        // Both sides are resolved, since the temporary folder may itself lie behind a link.
        Assert.Equal(LinkSafePath.Resolve(outside), LinkSafePath.Resolve(dir + "/Sub/away"));
        // By its text this path is under dir, but the link "away" leads it to Outside. The next
        // path counts as inside although "new" does not exist yet.
        Assert.False(LinkSafePath.IsInside(dir, dir + "/Sub/away/victim.txt"));
        Assert.True(LinkSafePath.IsInside(dir, dir + "/Sub/new/file.txt"));
    }

    [Fact]
    public void TraverseFiles_without_callback_or_folder_does_nothing()
    {
        // The cast picks an overload; a bare null would fit both callback types and not compile.
        XFolderTools.TraverseFiles(_env.Root, (Action<string>?)null, true);
        var seen = new List<string>();
        XFolderTools.TraverseFiles(_env.Root + "/none", seen.Add, true);
        XFolderTools.TraverseFiles(null, seen.Add, true);
        Assert.Empty(seen);
    }

    [Fact]
    public void AppendTextToFile_creates_the_folders_with_their_case_and_appends_utf8_without_bom()
    {
        ResourceManager.GetInstance().Init();
        FileUtil.AppendTextToFile("Logs/Day/x.txt", "héllo ");
        FileUtil.AppendTextToFile("Logs/Day/x.txt", "world");

        Assert.True(Directory.Exists(_env.Persistent + "/Logs/Day"));
        // Directory.Exists ignores case on some file systems, so the listing is read to see the
        // name as stored.
        Assert.Contains("Logs", Directory.GetDirectories(_env.Persistent).Select(Path.GetFileName));
        byte[] bytes = File.ReadAllBytes(_env.Persistent + "/Logs/Day/x.txt");
        // Comparing bytes shows the encoding: "é" takes two bytes, so the eleven characters make
        // twelve. A byte order mark from either append would add three more.
        Assert.Equal(Encoding.UTF8.GetBytes("héllo world"), bytes);
    }

    [Fact]
    public void AppendTextToFile_without_a_folder_writes_directly_under_the_persistent_root()
    {
        ResourceManager.GetInstance().Init();
        FileUtil.AppendTextToFile("plain.txt", "x");
        Assert.Equal("x", File.ReadAllText(_env.Persistent + "/plain.txt"));
    }

    /// <summary>
    /// From the persistent folder, the first two paths both lead to outside.txt in the root above
    /// it. The last two name a folder, the root and the persistent folder itself, and no file.
    /// </summary>
    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("Logs/../../outside.txt")]
    [InlineData("..")]
    [InlineData("")]
    public void AppendTextToFile_keeps_every_write_inside_the_persistent_root(string path)
    {
        ResourceManager.GetInstance().Init();
        FileUtil.AppendTextToFile(path, "escaped");

        Assert.False(File.Exists(_env.Root + "/outside.txt"));
        // The environment puts only folders directly in the root, so a single file there means
        // that a write got out.
        Assert.Empty(Directory.GetFiles(_env.Root));
        Assert.True(Debug.Contains(LogType.Error, "AppendTextToFile"));
    }
}
