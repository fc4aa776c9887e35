using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Client;
using Engine;
using Platform.Java;
using Servers.Resource;

namespace HotUpdate;

/// <summary>
/// The hot update's two heavy steps against the tools that do the same job, in this run, over the same files:
/// <list type="bullet">
/// <item>the compare (every file present, none in the MD5 cache, so every file is hashed) on N threads against
///   <c>md5sum</c> over all the files;</item>
/// <item>the download of every file from the loopback resource server on N threads (each verified and moved into
///   place) against one <c>curl</c> fetching the same URLs one after another, and against <c>curl --parallel</c>
///   with N transfers at once.</item>
/// </list>
/// Each side runs a few rounds after a warm-up round (so the page cache is equally warm) and its best round counts.
/// Prints times and ratios (baseline time / updater time: above 1 means the updater is faster).
/// Usage: HotUpdate [files, default 300] [size in KiB, default 2048] [threads, default the processor count]
/// </summary>
public static class Program
{
    private const int Rounds = 3;
    private const string ListFile = "server_res_list.data";
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(10);

    public static int Main(string[] args)
    {
        int files = Arg(args, 0, 300);
        int kib = Arg(args, 1, 2048);
        int threads = Arg(args, 2, Environment.ProcessorCount);
        string root = Directory.CreateTempSubdirectory("hotupdate-bench-").FullName.Replace('\\', '/');
        try
        {
            return Run(root, files, kib * 1024, threads);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;

    private static int Run(string root, int count, int size, int threads)
    {
        string served = root + "/server";
        string persistent = root + "/persistent";
        Directory.CreateDirectory(root + "/packaged");
        Application.dataPath = root + "/packaged";
        Application.persistentDataPath = persistent;
        DesktopJavaShell.Install();
        ResourceManager.AppPrivatePrefix = root + "/app-private";
        ResourceManager.GetInstance().Init();
        _ = new GameObject("GameManager") { tag = "GameManager" };

        Console.WriteLine($"{count} files of {size / 1024} KiB ({(long)count * size / (1 << 20)} MiB), {threads} threads");
        var paths = new List<string>();
        var list = new StringBuilder();
        var random = new Random(12345);
        var data = new byte[size];
        for (int i = 0; i < count; i++)
        {
            string path = $"resources/bench/f{i:D4}.vessarn";
            random.NextBytes(data);
            Directory.CreateDirectory(Path.GetDirectoryName(served + "/" + path)!);
            File.WriteAllBytes(served + "/" + path, data);
            paths.Add(path);
            list.Append($"{path} : {Convert.ToHexStringLower(MD5.HashData(data))} : {size} : 0 : 0 : - : 0\n");
        }

        // ---- compare ----
        CopyFolder(served, persistent);
        File.WriteAllText(persistent + "/" + ListFile, list.ToString());
        double compare = Best(() =>
        {
            File.Delete(persistent + "/" + ResourceUpdater.UpdateFileMD5Name);
            return TimeCompare(threads, count);
        });
        string[] md5sumArgs = paths.Select(p => persistent + "/" + p).ToArray();
        double md5sum = Best(() => TimeProcess("md5sum", md5sumArgs));

        // ---- download ----
        using ResourceServer server = ResourceServer.Start(served);
        double download = Best(() =>
        {
            ClearFolder(persistent + "/resources");
            File.Delete(persistent + "/" + ResourceUpdater.UpdateFileMD5Name);
            return TimeDownload(server.BaseUrl, threads);
        });
        string curlDir = root + "/curl";
        string config = root + "/curl.config";
        File.WriteAllText(config, string.Concat(paths.Select(p => $"url = \"{server.BaseUrl}{p}?v=x\"\noutput = \"{curlDir}/{p}\"\n")));
        double curl = Best(() =>
        {
            ClearFolder(curlDir);
            return TimeProcess("curl", ["-s", "--create-dirs", "-K", config]);
        });
        double curlParallel = Best(() =>
        {
            ClearFolder(curlDir);
            return TimeProcess("curl", ["-s", "--create-dirs", "--parallel", "--parallel-max", threads.ToString(CultureInfo.InvariantCulture), "-K", config]);
        });

        Console.WriteLine($"compare on {threads} threads:   {compare,8:F3} s   md5sum: {md5sum,8:F3} s   ratio md5sum/compare: {md5sum / compare:F2}");
        Console.WriteLine($"download on {threads} threads:  {download,8:F3} s   curl:   {curl,8:F3} s   ratio curl/download:  {curl / download:F2}");
        Console.WriteLine($"                               curl --parallel-max {threads}: {curlParallel,8:F3} s   ratio: {curlParallel / download:F2}");
        return 0;
    }

    /// <summary>The best of <see cref="Rounds"/> timed rounds after one warm-up round.</summary>
    private static double Best(Func<double> round)
    {
        round();
        double best = double.MaxValue;
        for (int i = 0; i < Rounds; i++)
            best = Math.Min(best, round());
        return best;
    }

    /// <summary>A fresh updater compares the stored list; seconds until its finished callback.</summary>
    private static double TimeCompare(int threads, int count)
    {
        ResourceManager manager = Fresh();
        bool done = false;
        var clock = Stopwatch.StartNew();
        manager.StartCheckResources(ListFile, threads, (_, _, _) => done = true, null, "");
        Pump(() => done);
        double seconds = clock.Elapsed.TotalSeconds;
        manager.DestroyResUpdateHandle();
        string cache = ResourceManager.GetInstance().extendedPath + ResourceUpdater.UpdateFileMD5Name;
        int lines = File.ReadAllLines(cache).Length;
        if (lines != count)
            throw new InvalidOperationException($"the compare matched {lines} files, not {count}");
        return seconds;
    }

    /// <summary>A fresh updater compares (every file missing) and downloads; seconds of the download alone.</summary>
    private static double TimeDownload(string baseUrl, int threads)
    {
        ResourceManager manager = Fresh();
        manager.SetDownloadUrlList([baseUrl], ["127.0.0.1"]);
        bool compared = false;
        manager.StartCheckResources(ListFile, threads, (_, _, _) => compared = true, null, "");
        Pump(() => compared);
        string result = "";
        var clock = Stopwatch.StartNew();
        manager.StartDownloadResources(threads, 1, 1, 0, (_, _, text) => result = text, (_, _, _) => result = "failed", null, false);
        Pump(() => result.Length > 0);
        double seconds = clock.Elapsed.TotalSeconds;
        manager.DestroyResUpdateHandle();
        if (result != "{\"successType\":0,\"failCount\":0}")
            throw new InvalidOperationException("the download ended with " + result);
        return seconds;
    }

    private static ResourceManager Fresh()
    {
        ResourceManager manager = ResourceManager.GetInstance();
        manager.DestroyResUpdateHandle();
        manager.InitResourceUpdater();
        return manager;
    }

    /// <summary>Steps engine frames until <paramref name="done"/> holds, yielding to the workers between frames.</summary>
    private static void Pump(Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > s_limit)
                throw new TimeoutException("the update did not finish");
            Runtime.Step(0.02f);
            Thread.Sleep(1);
        }
    }

    private static double TimeProcess(string file, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        var clock = Stopwatch.StartNew();
        using Process process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + file);
        Task<string> errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        errors.Wait();
        double seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{file} exited with {process.ExitCode}");
        return seconds;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = to + file[from.Length..];
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    private static void ClearFolder(string folder)
    {
        if (Directory.Exists(folder))
            Directory.Delete(folder, recursive: true);
    }
}
