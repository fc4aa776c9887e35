/*
 * Builds content with the real content tool and drives a client update from its output, so the
 * written and the read formats are tested against each other. The constructor copies the
 * repository content, adds an overlay with one changed and one new bundle, builds it, points the
 * client at the packaged output and serves the server folder. RunUpdate then goes through list,
 * compare and download in that order, stepping frames until the callbacks recorded in the world's
 * CallLog arrive. The update tests compare the fetched files with the server's byte for byte, then
 * replace the updater and run again to show that nothing is left.
 */
using System.Text;
using Client.Tests.Core;
using Content;
using Engine;
using Servers.Resource;

namespace Client.Tests.Update;

/// <summary>
/// The whole hot update over what the content tool writes: the sample content built with a newer server folder
/// (a changed bundle and a new one), served by the loopback resource server, updated through the resource manager's
/// members the way the scripts drive them, and compared again by a new updater, which finds nothing left to fetch.
/// </summary>
public sealed class ServerFolderUpdateTests : IDisposable
{
    /// <summary>
    /// These three paths are the whole expected difference between seed and server, declared in
    /// ordinal order because a sorted list is compared with them. The manifest changes although the
    /// overlay does not contain it.
    /// </summary>
    private const string Login = "resources/assets/ui/login.vessarn";
    private const string News = "resources/assets/ui/news.vessarn";
    private const string UiManifest = "resources/resources_ui.vessarn";

    /// <summary>
    /// The world's own server would serve its empty folder; this class starts one on the tool's
    /// output instead.
    /// </summary>
    private readonly UpdateWorld _world = new(serve: false);
    private readonly string _out;
    private readonly ResourceServer _server;

    public ServerFolderUpdateTests()
    {
        string content = _world.Env.Root + "/content";
        CopyFolder(RepositoryContent.Folder, content);
        string overlay = content + "/" + ResourceServerFolder.OverlaySource + "/bundles/resources/assets/ui/";
        Directory.CreateDirectory(overlay + "login.vessarn");
        // The changed bundle keeps the repository's bundle.json, so the newer tip text is what
        // differs; the new bundle below gets only its text file.
        File.Copy(RepositoryContent.Folder + "/bundles/" + Login + "/bundle.json", overlay + "login.vessarn/bundle.json");
        File.WriteAllText(overlay + "login.vessarn/login_tips.txt", "新的登录提示 (a newer tip)");
        Directory.CreateDirectory(overlay + "news.vessarn");
        File.WriteAllText(overlay + "news.vessarn/news.txt", "news of the day");

        _out = _world.Env.Root + "/out";
        BuildResult built = ContentBuilder.Build(new ContentOptions { ContentDir = content, OutDir = _out });
        Assert.True(built.Success, string.Join("\n", built.Errors));

        // The player's packaged folder is the one the tool wrote; its seed becomes the first server list.
        Application.dataPath = _out + "/packaged";
        // The world's constructor has already run Init over an empty packaged list, so it must run
        // again after dataPath changes to load the tool's seed into localResMap.
        Resources.Init();
        // The player's built-in resources are the tool's too: they hold the public key the lists are signed by.
        Engine.Resources.Root = _out + "/builtin";
        // The updater made by the world belongs to the earlier paths and is replaced before the
        // first update.
        Resources.DestroyResUpdateHandle();
        Resources.InitResourceUpdater();
        _server = ResourceServer.Start(_out + "/" + ResourceServerFolder.FolderName);
    }

    public void Dispose()
    {
        // The served folder lies below the world's root, so the server stops before the world is
        // disposed.
        _server.Stop();
        _world.Dispose();
    }

    /// <summary>
    /// Within this class the name hides the engine's own Resources, which is why that one is
    /// written with its namespace in the constructor.
    /// </summary>
    private static ResourceManager Resources => UpdateWorld.Resources;

    private string ServerFile(string path) => _out + "/" + ResourceServerFolder.FolderName + "/" + path;

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them. Cutting off the length of the
        // source path keeps the leading separator, so the source must be given without a trailing
        // slash.
        foreach (string dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(to + dir[from.Length..]);
        // Needed when the source has no subfolders; an existing folder is left as it is.
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, to + file[from.Length..]);
    }

    /// <summary>Runs list download, compare and download as the 'Update' script does; the download's result text.</summary>
    private string RunUpdate(out int comparedHashThreads) => RunUpdate(_server.BaseUrl, out comparedHashThreads);

    private string RunUpdate(string baseUrl, out int comparedHashThreads)
    {
        CallLog calls = _world.Calls;
        // The waits below compare counts with zero, so callbacks of an earlier run must be gone or
        // they would end at once.
        calls.Clear();
        Resources.SetDownloadUrlList([baseUrl], ["127.0.0.1"]);
        // The expected MD5 is read from the folder on disk, whichever server baseUrl names; it is
        // the hash of the unpacked list.
        string md5 = File.ReadAllText(ServerFile(ResourceServerFolder.ListMd5File)).Trim();
        Resources.StartDownloadResList(UpdateWorld.ListFile, md5, ResourceServerFolder.ListFile, 3, calls.Recorder("list"), calls.Recorder("list failed"));
        // Waiting for either callback lets a failure show in the assertion that follows rather
        // than as a timeout.
        _world.StepUntil(() => calls.Count("list") + calls.Count("list failed") > 0, "the list");
        Assert.Empty(calls.Of("list failed"));

        Resources.StartCheckResources(UpdateWorld.ListFile, 4, calls.Recorder("compared"), calls.Recorder("comparing"), md5);
        _world.StepUntil(() => calls.Count("compared") > 0, "the compare");
        // Zero here means that the compare settled every file without starting a hash thread.
        comparedHashThreads = Resources.ResUpdater!.CompareThreadsStarted;

        Resources.StartDownloadResources(4, 2, 2, 0, calls.Recorder("downloaded"), calls.Recorder("download failed"), calls.Recorder("progress"), false);
        _world.StepUntil(() => calls.Count("downloaded") + calls.Count("download failed") > 0, "the download");
        Assert.Empty(calls.Of("download failed"));
        return calls.Last("downloaded").Text;
    }

    [Fact]
    public void The_tool_lists_every_server_file_with_its_MD5_and_only_the_newer_ones_differ_from_the_packaged_seed()
    {
        byte[] packed = File.ReadAllBytes(ServerFile(ResourceServerFolder.ListFile));
        // The list is stored LZMA-packed while the MD5 file describes the unpacked text, so it has
        // to be unpacked before hashing.
        Assert.True(Lzma.TryDecompress(packed, out byte[] unpacked, out string error), error);
        Assert.Equal(UpdateWorld.Md5(unpacked), File.ReadAllText(ServerFile(ResourceServerFolder.ListMd5File)).Trim());
        Assert.True(ServerResListParser.TryParse(Encoding.UTF8.GetString(unpacked), out var entries, out error), error);

        var changed = new List<string>();
        foreach (ResourceUpdater.ResourceInfo entry in entries)
        {
            Assert.Equal(entry.resMD5, UpdateWorld.Md5(File.ReadAllBytes(ServerFile(entry.resPath))));
            Assert.Equal(entry.resSize, (ulong)new FileInfo(ServerFile(entry.resPath)).Length);
            // A path missing from the seed counts as changed (the news bundle), and so does one
            // with another MD5 (the login bundle).
            if (!Resources.localResMap.TryGetValue(entry.resPath, out var local) || local.resMD5 != entry.resMD5)
                changed.Add(entry.resPath);
        }
        Assert.Equal([Login, News, UiManifest], changed.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_newer_files_are_downloaded_verified_and_the_next_start_compares_clean()
    {
        string result = RunUpdate(out _);

        Assert.Equal("{\"successType\":0,\"failCount\":0}", result);
        foreach (string path in new[] { Login, News, UiManifest })
        {
            Assert.Equal(File.ReadAllBytes(ServerFile(path)), File.ReadAllBytes(_world.Persistent + path));
            Assert.Equal(_world.Persistent + path, Resources.GetFullFilePath(path));
        }
        // Leaving out the list and its signature, exactly one request per changed file remains; a
        // retry or a needless fetch would raise the count.
        Assert.Equal(3, _server.Requests.Count(r => r.Path is not (ResourceServerFolder.ListFile or ResourceServerFolder.ListSignatureFile)));
        CallLog.Call done = _world.Calls.Last("downloaded");
        Assert.Equal(done.Total, done.Current);
        // Opening the bundle through the resolved path shows that the client can use the
        // downloaded copy, beyond its bytes being equal.
        AssetBundle? news = AssetBundle.LoadFromFile(Resources.GetFullFilePath(News));
        Assert.NotNull(news);
        Assert.Equal("news of the day", news.LoadAsset<TextAsset>("Assets/news.txt")!.text);
        news.Unload(true);

        // The next start: a new updater compares with the MD5 cache and finds nothing to fetch or hash.
        Resources.DestroyResUpdateHandle();
        // Clears the first run's requests so that the exact sequence checked below belongs to the
        // second run alone.
        _server.ClearRequests();
        result = RunUpdate(out int hashThreads);

        Assert.Equal("{\"successType\":0,\"failCount\":0}", result);
        Assert.Equal(0, hashThreads);
        Assert.Equal([ResourceServerFolder.ListFile, ResourceServerFolder.ListSignatureFile], _server.Requests.Select(r => r.Path));
        // With nothing to fetch, the finished callback still comes, with both progress numbers at
        // zero.
        Assert.Equal(new CallLog.Call("downloaded", 0, 0, result), _world.Calls.Last("downloaded"));
        Assert.Empty(_world.Calls.Of("progress"));
    }

    [StockWebServerFact]
    public void A_stock_web_server_serving_the_server_folder_brings_the_newer_files_and_the_next_start_finds_nothing()
    {
        using StockWebServer web = StockWebServer.Start(_out + "/" + ResourceServerFolder.FolderName);

        string result = RunUpdate(web.BaseUrl, out _);

        Assert.Equal("{\"successType\":0,\"failCount\":0}", result);
        foreach (string path in new[] { Login, News, UiManifest })
            Assert.Equal(File.ReadAllBytes(ServerFile(path)), File.ReadAllBytes(_world.Persistent + path));
        CallLog.Call done = _world.Calls.Last("downloaded");
        // The total must be above zero, since 0 equals 0 would also hold if nothing had been
        // fetched; the server's log explains a failure.
        Assert.True(done.Total > 0 && done.Total == done.Current, web.Log());

        Resources.DestroyResUpdateHandle();
        result = RunUpdate(web.BaseUrl, out int hashThreads);

        Assert.Equal(0, hashThreads);
        Assert.Equal(new CallLog.Call("downloaded", 0, 0, result), _world.Calls.Last("downloaded"));
        // The loopback server saw neither run, so everything fetched came from the stock server.
        Assert.Empty(_server.Requests);
    }
}
