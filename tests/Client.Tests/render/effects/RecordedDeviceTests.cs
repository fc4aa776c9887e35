using System.Globalization;
using Engine;

namespace Client.Tests.Render.Effects;

/// <summary>
/// The effect level decided from what a machine's own files say (its processors, their top frequency and its
/// memory), one recorded machine per row of the level table, and from the machine the tests run on.
/// </summary>
[Collection("Engine runtime")]
public sealed class RecordedDeviceTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "recorded-device-" + Guid.NewGuid().ToString("N"));
    private readonly RuntimePlatform _platform = Application.platform;

    public void Dispose()
    {
        SystemInfo.UseMachine(MachineFacts.Local);
        Application.platform = _platform;
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Writes a machine's /proc/cpuinfo (one entry per processor, an ARM board's "Hardware" line or an x86
    /// "cpu MHz" line), the per-processor top frequency of sysfs when <paramref name="sysfsKhz"/> is above 0, and
    /// /proc/meminfo.
    /// </summary>
    private MachineFacts Record(string name, int processors, int cpuMhz, int sysfsKhz, long memKb)
    {
        string root = Path.Combine(_root, name);
        Directory.CreateDirectory(Path.Combine(root, "proc"));
        var cpuinfo = new System.Text.StringBuilder();
        for (int i = 0; i < processors; i++)
        {
            cpuinfo.Append("processor\t: ").Append(i).Append('\n');
            if (cpuMhz > 0)
                cpuinfo.Append("model name\t: Recorded x86 processor\ncpu MHz\t\t: ").Append(cpuMhz.ToString(CultureInfo.InvariantCulture)).Append(".000\n");
            else
                cpuinfo.Append("BogoMIPS\t: 38.40\nCPU implementer\t: 0x41\n");
            cpuinfo.Append('\n');
            if (sysfsKhz > 0)
            {
                string freq = Path.Combine(root, "sys/devices/system/cpu/cpu" + i, "cpufreq");
                Directory.CreateDirectory(freq);
                // The first processors of a phone's small cluster run slower; the top one counts.
                int khz = i < processors / 2 ? sysfsKhz / 2 : sysfsKhz;
                File.WriteAllText(Path.Combine(freq, "cpuinfo_max_freq"), khz.ToString(CultureInfo.InvariantCulture) + "\n");
            }
        }
        if (cpuMhz <= 0) cpuinfo.Append("Hardware\t: Recorded phone board\n");
        File.WriteAllText(Path.Combine(root, "proc/cpuinfo"), cpuinfo.ToString());
        File.WriteAllText(Path.Combine(root, "proc/meminfo"),
            $"MemTotal:       {memKb} kB\nMemFree:          123456 kB\nMemAvailable:    2345678 kB\n");
        return new MachineFacts(root);
    }

    public static TheoryData<string, RuntimePlatform, int, int, int, long, ImgEffLevel> Rows => new()
    {
        // Android: memory, processors and frequency; the first row met wins.
        { "android-L4", RuntimePlatform.Android, 8, 0, 2_841_600, 7_773_556, ImgEffLevel.L4 },
        { "android-L3", RuntimePlatform.Android, 8, 0, 2_000_000, 4_096 * 1024, ImgEffLevel.L3 },
        { "android-L3-too-little-for-L4", RuntimePlatform.Android, 8, 0, 2_400_000, 3_800 * 1024, ImgEffLevel.L3 },
        { "android-L2", RuntimePlatform.Android, 4, 1601, 0, 2_001 * 1024, ImgEffLevel.L2 },
        { "android-L1-three-cores", RuntimePlatform.Android, 3, 0, 3_000_000, 6 * 1024 * 1024, ImgEffLevel.L1 },
        { "android-L1-slow", RuntimePlatform.Android, 4, 1600, 0, 2_001 * 1024, ImgEffLevel.L1 },
        // iOS: memory alone.
        { "ios-L4", RuntimePlatform.IPhonePlayer, 2, 0, 1_800_000, 1_601 * 1024, ImgEffLevel.L4 },
        { "ios-L1", RuntimePlatform.IPhonePlayer, 2, 0, 1_800_000, 1_600 * 1024, ImgEffLevel.L1 },
        // Windows editor and player: always the top level.
        { "windows-editor", RuntimePlatform.WindowsEditor, 1, 800, 0, 512 * 1024, ImgEffLevel.L4 },
        { "windows-player", RuntimePlatform.WindowsPlayer, 1, 800, 0, 512 * 1024, ImgEffLevel.L4 },
        // Any other platform: the lowest.
        { "linux-player", RuntimePlatform.LinuxPlayer, 32, 5000, 0, 64L * 1024 * 1024, ImgEffLevel.L1 },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_recorded_machine_gets_the_level_of_its_row(string name, RuntimePlatform platform, int processors, int cpuMhz, int sysfsKhz, long memKb, ImgEffLevel expected)
    {
        SystemInfo.UseMachine(Record(name, processors, cpuMhz, sysfsKhz, memKb));
        Application.platform = platform;
        DeviceProfile profile = DeviceProfile.Current();
        Assert.Equal((int)(memKb / 1024), profile.MemoryMB);
        Assert.Equal(processors, profile.Processors);
        Assert.Equal(sysfsKhz > 0 ? sysfsKhz / 1000 : cpuMhz, profile.FrequencyMHz);
        Assert.Equal(expected, DeviceEffectLevel.For(profile));
    }

    [Fact]
    public void The_running_machine_is_profiled_from_its_own_files()
    {
        DeviceProfile profile = DeviceProfile.Current();
        string[] cpuinfo = File.ReadAllLines("/proc/cpuinfo");
        Assert.Equal(cpuinfo.Count(l => l.StartsWith("processor", StringComparison.Ordinal)), profile.Processors);
        long kb = long.Parse(File.ReadAllLines("/proc/meminfo")[0].Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        Assert.Equal((int)(kb / 1024), profile.MemoryMB);
        Assert.True(profile.FrequencyMHz > 0, "the machine's files give no processor frequency");
        Application.platform = RuntimePlatform.Android;
        var expected = DeviceEffectLevel.For(new DeviceProfile((int)(kb / 1024), profile.Processors, profile.FrequencyMHz, RuntimePlatform.Android));
        Assert.Equal(expected, DeviceEffectLevel.For(DeviceProfile.Current()));
    }
}
