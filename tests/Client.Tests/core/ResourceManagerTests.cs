/*
 * Exercises ResourceManager over the folders of a ClientTestEnvironment: its root paths, the
 * parsing of the packaged list, the lookups of path, MD5 and size, the server list seed and the
 * choice of script bundles. A test first writes the list and the persistent files it needs, then
 * calls Init, then queries the manager. That order matters, because Init is what reads the
 * packaged list into localResMap. The manager is reached through GetInstance, so the environment
 * is disposed after every test.
 */
using System.Text;
using Engine;

namespace Client.Tests.Core;

public sealed class ResourceManagerTests : IDisposable
{
    /// <summary>
    /// The digests of the one-letter texts "a" and "b". A file holding "b" can thus be told from a
    /// list entry that carries Md5A.
    /// </summary>
    private const string Md5A = "0cc175b9c0f1b6a831c399e269772661";
    private const string Md5B = "92eb5ffee6ae2fec3ad71c777531578f";
    private readonly ClientTestEnvironment _env = new();

    public void Dispose() => _env.Dispose();

    private static ResourceManager Manager => ResourceManager.GetInstance();

    private static ResourceManager.ResourceInfo Info(string path) => Manager.localResMap[path];

    [Fact]
    public void Init_sets_the_three_roots()
    {
        _env.Shell.Settings.PackageName = "com.example.app";
        Manager.Init();
        Assert.Equal(_env.Packaged + "/", Manager.localPath);
        Assert.Equal(_env.Persistent + "/", Manager.extendedPath);
        Assert.Equal(_env.Root + "/app-private/com.example.app/files/", Manager.dllPath);
        Assert.Equal(Manager.dllPath, Manager.GetDllPath());
    }

    [Fact]
    public void On_the_phone_the_app_private_root_is_under_data_data()
    {
        // Must be set before Init, which builds dllPath from it. With an empty prefix the path is
        // the bare /data/data one, while the environment's own prefix leads to a folder under its
        // root.
        ResourceManager.AppPrivatePrefix = "";
        _env.Shell.Settings.PackageName = "com.example.app";
        Manager.Init();
        Assert.Equal("/data/data/com.example.app/files/", Manager.dllPath);
    }

    /// <summary>
    /// Each row pairs a list text with the paths that must survive. A record needs a path, an MD5
    /// and a size, and its line must end in a line feed: the first row loses b.txt because its last
    /// line is not ended, and a lone carriage return at the end does not count either. Further
    /// fields are ignored, while a line without fields or with the size -3 is dropped and the rest
    /// is still read.
    /// </summary>
    public static TheoryData<string, string[]> ListTexts => new()
    {
        { "a.txt : " + Md5A + " : 1\nb.txt : " + Md5B + " : 42", ["a.txt"] },
        { "a.txt : " + Md5A + " : 1\nb.txt : " + Md5B + " : 42\n", ["a.txt", "b.txt"] },
        { "a.txt : " + Md5A + " : 1 : extra : fields\n", ["a.txt"] },
        { "", [] },
        { "\n", [] },
        { "bad line\na.txt : " + Md5A + " : 1\nc.txt : " + Md5A + " : -3\n", ["a.txt"] },
        { "a.txt : " + Md5A + " : 1\r\nb.txt : " + Md5B + " : 42\r\n", ["a.txt", "b.txt"] },
        { "a.txt : " + Md5A + " : 1\r\nb.txt : " + Md5B + " : 42\r", ["a.txt"] },
    };

    [Fact]
    public void A_packaged_list_with_CRLF_line_ends_reads_the_same_as_with_LF()
    {
        _env.WritePackagedList("dir/b.txt : " + Md5B + " : 42\r\n");
        Manager.Init();
        Assert.Equal((Md5B, 42UL), (Info("dir/b.txt").resMD5, Info("dir/b.txt").resSize));
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Warning);
    }

    [Fact]
    public void A_persistent_file_that_cannot_be_read_has_no_MD5_rather_than_the_packaged_one()
    {
        _env.WritePackagedList(("both.txt", Md5A, 1));
        _env.WritePersistent("both.txt", "b");
        Manager.Init();
        // FileShare.None makes the manager's own read fail while the stream is open. Falling back
        // to the packaged Md5A would describe a different file from the one the path lookup picks,
        // so the answer is empty. Once the stream is closed the same call gives Md5B, which shows
        // that the failure is not remembered.
        using (new FileStream(_env.Persistent + "/both.txt", FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.Equal("", Manager.GetFileMD5("both.txt"));
        Assert.True(Debug.Contains(LogType.Error, "cannot be read"));
        Assert.Equal(Md5B, Manager.GetFileMD5("both.txt"));
    }

    [Theory]
    [MemberData(nameof(ListTexts))]
    public void The_packaged_list_keeps_only_lines_ended_by_a_line_feed(string text, string[] paths)
    {
        _env.WritePackagedList(text);
        Manager.Init();
        // Both sides are sorted, because the set of paths matters here and not the order of the
        // map.
        Assert.Equal(paths.OrderBy(p => p), Manager.localResMap.Keys.OrderBy(p => p));
    }

    [Fact]
    public void A_record_takes_the_first_three_fields()
    {
        _env.WritePackagedList("dir/b.txt : " + Md5B + " : 42 : 7\n");
        Manager.Init();
        var info = Info("dir/b.txt");
        Assert.Equal("dir/b.txt", info.resPath);
        Assert.Equal("dir/b.txt", info.realResPath);
        Assert.Equal(Md5B, info.resMD5);
        Assert.Equal(42UL, info.resSize);
        // The fourth field of the line, 7, ends up in neither realSize nor offset.
        Assert.Equal(0UL, info.realSize);
        Assert.Equal(0UL, info.offset);
    }

    [Fact]
    public void Init_twice_gives_the_same_map()
    {
        _env.WritePackagedList(("a.txt", Md5A, 1), ("b.txt", Md5B, 42));
        Manager.Init();
        // Copies the values into a dictionary of its own, so the second Init cannot change what it
        // is compared with.
        var first = Manager.localResMap.ToDictionary(p => p.Key, p => (p.Value.resMD5, p.Value.resSize));
        Manager.Init();
        var second = Manager.localResMap.ToDictionary(p => p.Key, p => (p.Value.resMD5, p.Value.resSize));
        Assert.Equal(first, second);
        Assert.Equal(2, second.Count);
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Error);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void A_missing_packaged_list_is_reported_and_leaves_the_map_empty()
    {
        // No list has been written, so Init has to log the error and carry on without throwing.
        Manager.Init();
        Assert.Empty(Manager.localResMap);
        Assert.True(Debug.Contains(LogType.Error, "packaged list"));
    }

    [Fact]
    public void The_server_list_seed_is_unpacked_once_into_the_persistent_root()
    {
        byte[] list = Encoding.UTF8.GetBytes("resources/a.vessarn : " + Md5A + " : 1 : 0 : 0 : - : 0\n");
        _env.WritePackagedList("");
        _env.WriteServerListSeed(list);
        Manager.Init();

        string seeded = _env.Persistent + "/server_res_list.data";
        Assert.Equal(list, File.ReadAllBytes(seeded));
        Assert.True(Debug.Contains(LogType.Log, "server_res_list.data md5:" + XStringTools.ToMD5(list)));

        // Plays the part of a newer list that arrived after the first start. The second Init must
        // leave an existing file alone, or each start would put the old seed back.
        File.WriteAllText(seeded, "downloaded later");
        Manager.Init();
        Assert.Equal("downloaded later", File.ReadAllText(seeded));
    }

    [Fact]
    public void Without_a_seed_bundle_no_server_list_is_written()
    {
        _env.WritePackagedList("");
        Manager.Init();
        Assert.False(File.Exists(_env.Persistent + "/server_res_list.data"));
    }

    [Fact]
    public void Paths_resolve_to_the_persistent_copy_then_the_listed_packaged_copy_then_nothing()
    {
        _env.WritePackagedList(("both.txt", Md5A, 1), ("listed.txt", Md5B, 42));
        _env.WritePersistent("both.txt", "b");
        _env.WritePersistent("persistent.txt", "a");
        Manager.Init();

        // both.txt exists in both places, and the persistent copy wins over the listed one.
        Assert.Equal(_env.Persistent + "/both.txt", Manager.GetFullFilePath("both.txt"));
        Assert.Equal(_env.Persistent + "/persistent.txt", Manager.GetFullFilePath("persistent.txt"));
        Assert.Equal(_env.Packaged + "/listed.txt", Manager.GetFullFilePath("listed.txt"));
        Assert.Equal("", Manager.GetFullFilePath("neither.txt"));
        // The lookup in the list is case-sensitive, so this does not match listed.txt.
        Assert.Equal("", Manager.GetFullFilePath("LISTED.txt"));

        Assert.True(Manager.IsExistFile("both.txt"));
        Assert.True(Manager.IsExistFile("persistent.txt"));
        Assert.True(Manager.IsExistFile("listed.txt"));
        Assert.False(Manager.IsExistFile("neither.txt"));
        Assert.False(Manager.IsExistFile(""));

        // The MD5 follows the same order as the path. both.txt is hashed from its persistent
        // content "b", although the list says Md5A, while listed.txt has only its list entry to
        // answer from.
        Assert.Equal(Md5B, Manager.GetFileMD5("both.txt"));
        Assert.Equal(Md5A, Manager.GetFileMD5("persistent.txt"));
        Assert.Equal(Md5B, Manager.GetFileMD5("listed.txt"));
        Assert.Equal("", Manager.GetFileMD5("neither.txt"));
    }

    [Fact]
    public void File_size_comes_from_the_server_list_then_the_packaged_list_then_the_file()
    {
        _env.WritePackagedList(("all.txt", Md5A, 42), ("listed.txt", Md5B, 43));
        _env.WritePersistent("all.txt", "12345");
        _env.WritePersistent("file.txt", "123");
        var server = new Dictionary<string, ulong> { ["all.txt"] = 1000, ["zero.txt"] = 0 };
        // Answers 0 for a path it does not know, and a size of 0 sends the lookup on to the next
        // source.
        ResourceManager.ServerListFileSize = p => server.GetValueOrDefault(p);
        Manager.Init();

        // The sources hold different sizes for all.txt, so the result tells which one answered:
        // 1000 from the server list, 42 from the packaged list, 5 from the file.
        Assert.Equal(1000UL, Manager.GetFileSize("all.txt"));
        Assert.Equal(43UL, Manager.GetFileSize("listed.txt"));
        Assert.Equal(3UL, Manager.GetFileSize("file.txt"));
        Assert.Equal(0UL, Manager.GetFileSize("zero.txt"));
        // With the server's answer gone, the packaged 42 comes before the 5 bytes on disk.
        server["all.txt"] = 0;
        Assert.Equal(42UL, Manager.GetFileSize("all.txt"));
    }

    /// <summary>One row of the script-bundle table: the feature level, the mini flag, the persistent files, the
    /// packaged-list entries, and the four expected paths ("P:" persistent root, "L:" packaged root, "" empty).</summary>
    public static TheoryData<int, bool, string[], string[], string[]> LuaPathRows => new()
    {
        // Older set (level 7 and below): the second update path is always empty.
        { 7, false, ["luatotal", "luaupdate", "luaupdate2", "luaupdateex"], [], ["P:luatotal", "P:luaupdate", "", "P:luaupdateex"] },
        { 7, false, ["luatotal"], ["luaupdate"], ["P:luatotal", "", "", ""] },
        { 7, false, [], ["luaupdate"], ["L:luatotal", "L:luaupdate", "", ""] },
        { 7, false, ["luaupdate"], ["luaupdate"], ["L:luatotal", "P:luaupdate", "", ""] },
        { 7, false, ["luaupdateex"], [], ["L:luatotal", "", "", "P:luaupdateex"] },
        // Newer set (above 7).
        { 8, false, ["luatotal", "luaupdate", "luaupdate2"], [], ["P:luatotal", "P:luaupdate", "P:luaupdate2", ""] },
        { 8, false, ["luatotal", "luaupdate"], ["luaupdate2"], ["P:luatotal", "P:luaupdate", "", ""] },
        { 8, false, ["luatotal", "luaupdate2"], ["luaupdate", "luaupdate2"], ["P:luatotal", "", "", ""] },
        { 8, false, ["luaupdate", "luaupdate2", "luaupdateex"], [], ["L:luatotal", "P:luaupdate", "P:luaupdate2", "P:luaupdateex"] },
        { 8, false, ["luaupdate"], ["luaupdate2"], ["L:luatotal", "P:luaupdate", "", ""] },
        { 8, false, ["luaupdate2"], ["luaupdate"], ["L:luatotal", "L:luaupdate", "P:luaupdate2", ""] },
        { 8, false, [], ["luaupdate", "luaupdate2"], ["L:luatotal", "L:luaupdate", "L:luaupdate2", ""] },
        { 8, false, [], ["luaupdate"], ["L:luatotal", "L:luaupdate", "", ""] },
        { 8, false, ["luaupdate2", "luaupdateex"], ["luaupdate2"], ["L:luatotal", "", "", "P:luaupdateex"] },
        // The mini client takes only the packaged mini bundle.
        { 8, true, ["luatotal", "luaupdate", "luaupdate2", "luaupdateex"], ["luaupdate"], ["L:luamini", "", "", ""] },
        { 7, true, ["luatotal", "luaupdate"], [], ["L:luamini", "", "", ""] },
    };

    /// <summary>
    /// The rows fix these rules. With a persistent total bundle, packaged updates are ignored;
    /// without one, luaupdate falls back from the persistent copy to the list. Above level 7,
    /// luaupdate2 is given only when luaupdate is, and its packaged copy is not used beside a
    /// persistent luaupdate. luaupdateex is found in the persistent root independently of the other
    /// updates.
    /// </summary>
    [Theory]
    [MemberData(nameof(LuaPathRows))]
    public void GetLuaPath_follows_the_script_bundle_table(int level, bool mini, string[] persistent, string[] listed, string[] expected)
    {
        _env.Shell.Settings.FeatureLevel = level;
        foreach (string f in persistent)
            _env.WritePersistent(f + ".vessarn", f);
        // MD5 and size are fillers, since the table turns only on which names are listed.
        _env.WritePackagedList(listed.Select(f => (f + ".vessarn", Md5A, 1UL)).ToArray());
        Manager.Init();
        ResourceManager.mini = mini;

        Assert.True(Manager.GetLuaPath(out string total, out string update1, out string update2, out string updateEx));

        // Expands the short form: "P:luaupdate" becomes the persistent root plus
        // "/luaupdate.vessarn", and an empty entry stays empty.
        string[] want = expected.Select(e => e.Length == 0 ? ""
            : (e.StartsWith("P:") ? _env.Persistent : _env.Packaged) + "/" + e[2..] + ".vessarn").ToArray();
        Assert.Equal(want, new[] { total, update1, update2, updateEx });
    }

    [Fact]
    public void The_packaged_total_bundle_is_returned_even_when_it_is_not_listed_or_present()
    {
        _env.WritePackagedList("");
        Manager.Init();
        Manager.GetLuaPath(out string total, out _, out _, out _);
        // The path comes back although nothing lists or provides the bundle, so a caller cannot
        // take it as proof that the file exists.
        Assert.Equal(_env.Packaged + "/luatotal.vessarn", total);
    }
}
