/*
 * Runs a Lua probe inside the real player and judges it by the lines it logs. The sample content
 * is copied, its Test script replaced by the probe, and the copy built; the player then runs twice
 * with the same arguments. The shared data folder carries the preferences from the first run to
 * the second. The machine's facts are compared with /proc, so the test needs Linux.
 */
using System.Globalization;

namespace Player.Tests;

/// <summary>
/// Engine classes as a script in the player meets them: an audio source added and found by its class name, the
/// machine's own facts, and preferences written in one run and read in the next.
/// </summary>
public sealed class PlayerEngineClassesTests : IDisposable
{
    /// <summary>
    /// The volume is set on the object AddComponent returns and read from the one GetComponent
    /// finds, which shows that both reach the same source. The preferences are read before they are
    /// written, so a run reports what the one before it left. The test looks for these log texts,
    /// so change both together.
    /// </summary>
    private const string Probe = """
        LogLua("Test: start")
        local host = LuaLooper:GetInstance():GetgameObject()
        host:AddComponent("AudioSource"):Setvolume(0.5)
        local source = host:GetComponent("AudioSource")
        LogLua("probe: audio source " .. tostring(source ~= nil) .. " volume " .. tostring(source:Getvolume()))
        LogLua(string.format("probe: machine %d processors %d MHz %d MB", SystemInfo:GetprocessorCount(),
          SystemInfo:GetprocessorFrequency(), SystemInfo:GetsystemMemorySize()))
        local runs = PlayerPrefs:GetInt("probe.runs", 0)
        LogLua("probe: runs before " .. runs .. " last '" .. PlayerPrefs:GetString("probe.last", "none") .. "'")
        PlayerPrefs:SetInt("probe.runs", runs + 1)
        PlayerPrefs:SetString("probe.last", "run " .. (runs + 1))
        """;

    /// <summary>
    /// xUnit creates the class anew for each test, so the folder starts empty and the first run
    /// finds no preferences.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("player-engine-classes-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The sample content with the probe as its 'Test' script.</summary>
    private string BuildWithProbe()
    {
        string content = Path.Combine(_dir, "content");
        // The probe overwrites Test.lua, so it works on a copy and leaves the repository's content
        // as it is.
        Copy(Path.Combine(PlayerProcess.RepoRoot(), "content"), content);
        File.WriteAllText(Path.Combine(content, "lua", "Test.lua"), Probe);
        string outDir = Path.Combine(_dir, "out");
        var built = new Content.ContentBuilder(content, outDir).Build();
        Assert.True(built.Success, string.Join("\n", built.Errors));
        return outDir;
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // The folders come first because File.Copy does not create them. It also throws when the
        // target file exists, so the destination has to be new.
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void A_script_finds_its_audio_source_reads_the_machine_and_keeps_preferences_from_one_run_to_the_next()
    {
        string outDir = BuildWithProbe();
        string[] args = ["--packaged", Path.Combine(outDir, "packaged"), "--builtin", Path.Combine(outDir, "builtin"),
            "--data", Path.Combine(_dir, "data"), "--headless", "--frames", "8"];

        var (code, first) = PlayerProcess.Run(args);
        Assert.True(code == 0, first);
        Assert.Contains("probe: audio source true volume 0.5", first);
        Assert.Contains("probe: runs before 0 last 'none'", first);

        string[] cpuinfo = File.ReadAllLines("/proc/cpuinfo");
        int processors = cpuinfo.Count(l => l.StartsWith("processor", StringComparison.Ordinal));
        // Takes the highest clock among the processors, each rounded to whole MHz, or 0 where
        // cpuinfo has no such lines.
        int mhz = cpuinfo.Where(l => l.StartsWith("cpu MHz", StringComparison.Ordinal))
            .Select(l => (int)Math.Round(double.Parse(l[(l.IndexOf(':') + 1)..], CultureInfo.InvariantCulture))).DefaultIfEmpty(0).Max();
        string memTotal = File.ReadAllLines("/proc/meminfo").First(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
        // MemTotal is given in kB and the division drops the remainder: 16303428 kB gives 15921
        // MB. Removing empty entries makes the number the second item, however many spaces stand
        // before it.
        int mb = (int)(long.Parse(memTotal.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024);
        // Where the system has cpufreq, the expected text stops after the processor count, so
        // neither the clock nor the memory behind it is compared.
        string machine = Directory.Exists("/sys/devices/system/cpu/cpu0/cpufreq")
            ? $"probe: machine {processors} processors "
            : $"probe: machine {processors} processors {mhz} MHz {mb} MB";
        Assert.Contains(machine, first);

        // The same arguments mean the same data folder, so this run has to find the count 1 and
        // the text 'run 1' saved by the first.
        var (code2, second) = PlayerProcess.Run(args);
        Assert.True(code2 == 0, second);
        Assert.Contains("probe: runs before 1 last 'run 1'", second);
        Assert.DoesNotContain("[error]", second);
    }
}
