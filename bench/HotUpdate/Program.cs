using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Client;
using Engine;
using Platform.Java;

namespace HotUpdate;

/// <summary>
/// The hot update's two heavy steps against the tools that do the same job, in this run, over the same files and at
/// the same concurrency N:
/// <list type="bullet">
/// <item>the compare (every file present, none in the MD5 cache, so every file is hashed) on N threads against N
///   <c>md5sum</c> processes at once, each hashing its share of the files;</item>
/// <item>the download of every file from the loopback resource server on N threads (each verified and moved into
///   place) against N <c>curl</c> processes at once, each fetching its share of the same URLs one after another.
///   The server runs as a process of its own, so that it shares its runtime with neither side.</item>
/// </list>
/// The two sides of each step alternate round by round (which one goes first alternates too), after one warm-up
/// round of each, so both meet the same page cache and the same machine load. Prints each round's times with the
/// processor time each side spent (the updater's process; the tool processes; for the download, the server process
/// during each side), and the median of the per-round
/// ratios (tool time / updater time: above 1 means the updater is faster).
/// Usage: HotUpdate [files, default 300] [size in KiB, default 2048] [N, default the processor count] [rounds, default 5]
/// </summary>
public static class Program
{
    private const string ListFile = "server_res_list.data";
    private static readonly TimeSpan s_limit = TimeSpan.FromMinutes(10);

    public static int Main(string[] args)
    {
        int files = Arg(args, 0, 300);
        int kib = Arg(args, 1, 2048);
        int threads = Arg(args, 2, Environment.ProcessorCount);
        int rounds = Arg(args, 3, 5);
        string root = Directory.CreateTempSubdirectory("hotupdate-bench-").FullName.Replace('\\', '/');
        try
        {
            return Run(root, files, kib * 1024, threads, rounds);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0 ? value : fallback;

    private static int Run(string root, int count, int size, int threads, int rounds)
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

        Console.WriteLine($"{count} files of {size / 1024} KiB ({(long)count * size / (1 << 20)} MiB), N = {threads}, {rounds} rounds");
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
        List<string>[] shares = Shares(paths, threads);

        // ---- compare ----
        CopyFolder(served, persistent);
        BenchList.Store(persistent, ListFile, Encoding.UTF8.GetBytes(list.ToString()));
        var md5sums = shares.Select(share => ("md5sum", (IReadOnlyList<string>)share.Select(p => persistent + "/" + p).ToList())).ToList();
        Alternate("compare", "md5sum", rounds,
            () =>
            {
                File.Delete(persistent + "/" + ResourceUpdater.UpdateFileMD5Name);
                return TimeCompare(threads, count);
            },
            () => TimeProcesses(md5sums));

        // ---- download ----
        using ServerProcess server = ServerProcess.Start(served);
        string curlDir = root + "/curl";
        var curls = new List<(string, IReadOnlyList<string>)>();
        for (int i = 0; i < shares.Length; i++)
        {
            string config = $"{root}/curl{i}.config";
            File.WriteAllText(config, string.Concat(shares[i].Select(p => $"url = \"{server.BaseUrl}{p}?v=x\"\noutput = \"{curlDir}/{p}\"\n")));
            curls.Add(("curl", ["-s", "-f", "--create-dirs", "-K", config]));
        }
        Alternate("download", "curl", rounds,
            () =>
            {
                ClearFolder(persistent + "/resources");
                File.Delete(persistent + "/" + ResourceUpdater.UpdateFileMD5Name);
                return TimeDownload(server.BaseUrl, threads);
            },
            () =>
            {
                ClearFolder(curlDir);
                return TimeProcesses(curls);
            },
            () => server.CpuSeconds);
        return 0;
    }

    /// <summary>The paths dealt round robin into <paramref name="n"/> shares (none empty).</summary>
    private static List<string>[] Shares(List<string> paths, int n)
    {
        var shares = Enumerable.Range(0, Math.Min(n, paths.Count)).Select(_ => new List<string>()).ToArray();
        for (int i = 0; i < paths.Count; i++)
            shares[i % shares.Length].Add(paths[i]);
        return shares;
    }

    /// <summary>
    /// One warm-up round of each side, then <paramref name="rounds"/> rounds of both, the first side alternating;
    /// prints each round and the median of the per-round ratios tool / updater.
    /// </summary>
    private static void Alternate(string step, string tool, int rounds, Func<(double Wall, double Cpu)> updater,
        Func<(double Wall, double Cpu)> baseline, Func<double>? serverClock = null)
    {
        updater();
        baseline();
        var ratios = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            (double Wall, double Cpu, double Server) u, b;
            if (i % 2 == 0)
            {
                u = Timed(updater, serverClock);
                b = Timed(baseline, serverClock);
            }
            else
            {
                b = Timed(baseline, serverClock);
                u = Timed(updater, serverClock);
            }
            ratios.Add(b.Wall / u.Wall);
            string server = serverClock == null ? "" : $"   server cpu {u.Server:F2} s / {b.Server:F2} s";
            Console.WriteLine($"  {step} round {i + 1}: updater {u.Wall,7:F3} s (cpu {u.Cpu,6:F2} s)   {tool} x N {b.Wall,7:F3} s (cpu {b.Cpu,6:F2} s)   ratio {b.Wall / u.Wall:F2}{server}");
        }
        ratios.Sort();
        double median = ratios.Count % 2 == 1 ? ratios[ratios.Count / 2] : (ratios[ratios.Count / 2 - 1] + ratios[ratios.Count / 2]) / 2;
        Console.WriteLine($"{step}: median ratio {tool} x N / updater = {median:F2}x");
    }

    /// <summary>One side's wall and processor seconds, and the processor seconds the server spent meanwhile.</summary>
    private static (double, double, double) Timed(Func<(double Wall, double Cpu)> side, Func<double>? serverClock)
    {
        double before = serverClock?.Invoke() ?? 0;
        var (wall, cpu) = side();
        return (wall, cpu, (serverClock?.Invoke() ?? 0) - before);
    }

    /// <summary>A fresh updater compares the stored list; seconds until its finished callback, and the processor
    /// seconds this process spent meanwhile.</summary>
    private static (double, double) TimeCompare(int threads, int count)
    {
        ResourceManager manager = Fresh();
        bool done = false;
        string failure = "";
        double cpu = CpuClock.OwnSeconds();
        var clock = Stopwatch.StartNew();
        manager.StartCheckResources(ListFile, threads, (_, _, text) => (done, failure) = (true, text), null, "");
        Pump(() => done);
        double seconds = clock.Elapsed.TotalSeconds;
        cpu = CpuClock.OwnSeconds() - cpu;
        manager.DestroyResUpdateHandle();
        if (failure.Length > 0)
            throw new InvalidOperationException("the compare failed: " + failure);
        string cache = ResourceManager.GetInstance().extendedPath + ResourceUpdater.UpdateFileMD5Name;
        int lines = File.ReadAllLines(cache).Length;
        if (lines != count)
            throw new InvalidOperationException($"the compare matched {lines} files, not {count}");
        return (seconds, cpu);
    }

    /// <summary>A fresh updater compares (every file missing) and downloads; seconds of the download alone, and the
    /// processor seconds this process spent on it.</summary>
    private static (double, double) TimeDownload(string baseUrl, int threads)
    {
        ResourceManager manager = Fresh();
        manager.SetDownloadUrlList([baseUrl], ["127.0.0.1"]);
        bool compared = false;
        manager.StartCheckResources(ListFile, threads, (_, _, _) => compared = true, null, "");
        Pump(() => compared);
        string result = "";
        double cpu = CpuClock.OwnSeconds();
        var clock = Stopwatch.StartNew();
        manager.StartDownloadResources(threads, 1, 1, 0, (_, _, text) => result = text, (_, _, _) => result = "failed", null, false);
        Pump(() => result.Length > 0);
        double seconds = clock.Elapsed.TotalSeconds;
        cpu = CpuClock.OwnSeconds() - cpu;
        manager.DestroyResUpdateHandle();
        if (result != "{\"successType\":0,\"failCount\":0}")
            throw new InvalidOperationException("the download ended with " + result);
        return (seconds, cpu);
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

    /// <summary>Starts every process at once; seconds until the last one ended (each must exit with 0), and the
    /// processor seconds the processes spent.</summary>
    private static (double, double) TimeProcesses(IReadOnlyList<(string File, IReadOnlyList<string> Arguments)> commands)
    {
        double cpu = CpuClock.ChildrenSeconds();
        var clock = Stopwatch.StartNew();
        var running = new List<(Process Process, Task Output, Task Errors)>();
        foreach (var (file, arguments) in commands)
        {
            var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string argument in arguments)
                start.ArgumentList.Add(argument);
            Process process = Process.Start(start) ?? throw new InvalidOperationException("cannot start " + file);
            running.Add((process, process.StandardOutput.ReadToEndAsync(), process.StandardError.ReadToEndAsync()));
        }
        foreach (var (process, output, errors) in running)
        {
            process.WaitForExit();
            Task.WaitAll(output, errors);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        cpu = CpuClock.ChildrenSeconds() - cpu;
        foreach (var (process, _, _) in running)
        {
            int code = process.ExitCode;
            string name = process.StartInfo.FileName;
            process.Dispose();
            if (code != 0)
                throw new InvalidOperationException($"{name} exited with {code}");
        }
        return (seconds, cpu);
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
