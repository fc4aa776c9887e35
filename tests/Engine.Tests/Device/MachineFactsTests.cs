/*
 * Checks how SystemInfo and Microphone turn Linux system files into values. Write lays out a small
 * imitation of the file system under a temporary folder, and SystemInfo.UseMachine then points the
 * static SystemInfo at it through a MachineFacts; Microphone's device list follows the same
 * machine. The files are written before that call, so the expectations don't depend on when they
 * are read. One test installs no recorded machine and compares the answers with the files of the
 * Linux system it runs on.
 */
using System.Globalization;
using Engine.Tests.Core;

namespace Engine.Tests.Device;

/// <summary>What the machine's files say, read from a recorded machine and from the one the tests run on.</summary>
public sealed class MachineFactsTests : EngineTestBase
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name. The folder
    /// itself first appears with the first Write.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "machine-facts-" + Guid.NewGuid().ToString("N"));

    public new void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
        base.Dispose();
    }

    /// <summary>
    /// The relative path must not start with a slash: Path.Combine would then drop the temporary
    /// root and aim at the real system path.
    /// </summary>
    private void Write(string relative, string text)
    {
        string path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void A_recorded_phone_gives_its_processors_top_frequency_memory_system_battery_and_recording_devices()
    {
        // There is no "model name" line here, so the processor type comes from "Hardware".
        Write("proc/cpuinfo", "processor\t: 0\nBogoMIPS\t: 38.40\n\nprocessor\t: 1\nBogoMIPS\t: 38.40\n\nHardware\t: Recorded board\n");
        // The two cores differ and the higher one counts: 2419200 kHz becomes 2419 MHz, with the
        // fraction dropped.
        Write("sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq", "1804800\n");
        Write("sys/devices/system/cpu/cpu1/cpufreq/cpuinfo_max_freq", "2419200\n");
        // 5805960 kB divided by 1024 is 5669.9, reported as 5669 because the division rounds down.
        Write("proc/meminfo", "MemTotal:        5805960 kB\nMemFree:          112233 kB\n");
        Write("etc/os-release", "NAME=\"Recorded\"\nPRETTY_NAME=\"Recorded OS 7\"\n");
        Write("proc/sys/kernel/osrelease", "4.19.157\n");
        Write("etc/hostname", "phone\n");
        Write("etc/machine-id", "0123456789abcdef\n");
        // A mains supply stands beside the battery and has neither capacity nor status, so the
        // readings have to come from the entry whose type is Battery.
        Write("sys/class/power_supply/AC/type", "Mains\n");
        Write("sys/class/power_supply/battery/type", "Battery\n");
        Write("sys/class/power_supply/battery/capacity", "73\n");
        Write("sys/class/power_supply/battery/status", "Discharging\n");
        // The second row can only play and must not be listed. A device's name joins the third
        // field with the card and device numbers, without their leading zeros: "01-00" gives
        // "hw:1,0".
        Write("proc/asound/pcm", "00-00: Primary : Primary PCM : playback 1 : capture 1\n00-01: HDMI : HDMI out : playback 1\n01-00: USB Audio : USB Mic : capture 1\n");
        SystemInfo.UseMachine(new MachineFacts(_root));

        Assert.Equal((2, 2419, 5669), (SystemInfo.processorCount, SystemInfo.processorFrequency, SystemInfo.systemMemorySize));
        Assert.Equal("Recorded board", SystemInfo.processorType);
        Assert.Equal("Recorded OS 7 (4.19.157)", SystemInfo.operatingSystem);
        Assert.Equal("phone", SystemInfo.deviceName);
        // The recorded id has 16 characters, so a length of 40 shows that it is not handed out as
        // it stands.
        Assert.Equal(40, SystemInfo.deviceUniqueIdentifier.Length);
        Assert.Equal((0.73f, BatteryStatus.Discharging), (SystemInfo.batteryLevel, SystemInfo.batteryStatus));
        Assert.Equal(["Primary PCM (hw:0,0)", "USB Mic (hw:1,0)"], Microphone.devices);
    }

    [Fact]
    public void Missing_files_give_the_fallbacks_and_no_battery_or_recording_device()
    {
        // With no cpufreq files the frequency comes from the "cpu MHz" lines: the highest,
        // 3400.499, gives 3400. The memory size is 0 because there is no meminfo.
        Write("proc/cpuinfo", "processor\t: 0\nmodel name\t: Some x86\ncpu MHz\t\t: 1200.000\n\nprocessor\t: 1\ncpu MHz\t\t: 3400.499\n");
        SystemInfo.UseMachine(new MachineFacts(_root));
        Assert.Equal((2, 3400, 0), (SystemInfo.processorCount, SystemInfo.processorFrequency, SystemInfo.systemMemorySize));
        Assert.Equal("Some x86", SystemInfo.processorType);
        Assert.Equal((-1f, BatteryStatus.Unknown), (SystemInfo.batteryLevel, SystemInfo.batteryStatus));
        Assert.Equal(SystemInfo.unsupportedIdentifier, SystemInfo.deviceUniqueIdentifier);
        Assert.Empty(Microphone.devices);

        // A root that doesn't exist leaves no cpuinfo to count, so the processor count falls back
        // to the runtime's own.
        SystemInfo.UseMachine(new MachineFacts(Path.Combine(_root, "nothing")));
        Assert.Equal(Environment.ProcessorCount, SystemInfo.processorCount);
        Assert.Equal(0, SystemInfo.processorFrequency);
    }

    [Fact]
    public void The_running_machine_reports_what_its_own_files_say_and_no_graphics_device_headless()
    {
        string[] cpuinfo = File.ReadAllLines("/proc/cpuinfo");
        Assert.Equal(cpuinfo.Count(l => l.StartsWith("processor", StringComparison.Ordinal)), SystemInfo.processorCount);
        string memTotal = File.ReadAllLines("/proc/meminfo").First(l => l.StartsWith("MemTotal:", StringComparison.Ordinal));
        // After splitting on spaces with the empty pieces removed, field 0 is the label and field
        // 1 the number in kB.
        long kb = long.Parse(memTotal.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
        Assert.Equal((int)(kb / 1024), SystemInfo.systemMemorySize);
        // Some processors list no "cpu MHz" lines, and Max would throw on an empty sequence; the
        // default of 0 prevents that.
        int mhz = cpuinfo.Where(l => l.StartsWith("cpu MHz", StringComparison.Ordinal))
            .Select(l => (int)System.Math.Round(double.Parse(l[(l.IndexOf(':') + 1)..], CultureInfo.InvariantCulture))).DefaultIfEmpty(0).Max();
        // Where cpufreq exists, the frequency comes from its maximum files, which need not match
        // the current speeds in cpuinfo, so only the check for a positive value applies.
        if (!Directory.Exists("/sys/devices/system/cpu/cpu0/cpufreq"))
            Assert.Equal(mhz, SystemInfo.processorFrequency);
        Assert.True(SystemInfo.processorFrequency > 0);
        Assert.Equal(OperatingSystemFamily.Linux, SystemInfo.operatingSystemFamily);
        Assert.Equal(DeviceType.Desktop, SystemInfo.deviceType);
        Assert.Equal(File.ReadAllText("/etc/hostname").Trim(), SystemInfo.deviceName);

        // Without a window there is no graphics device and one display of the screen's size (the window tests of this
        // assembly may have left theirs open; they check the device themselves).
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Assert.Equal(GraphicsDeviceType.Null, SystemInfo.graphicsDeviceType);
            Assert.Equal((0, false, "Null Device"), (SystemInfo.maxTextureSize, SystemInfo.supportsInstancing, SystemInfo.graphicsDeviceName));
            Display only = Assert.Single(Display.displays);
            Assert.Equal((Screen.width, Screen.height, true), (only.systemWidth, only.systemHeight, only.active));
        }
        Assert.True(Display.main.active);
        Assert.Equal((Screen.width, Screen.height), (Display.main.renderingWidth, Display.main.renderingHeight));
    }

    /// <summary>
    /// The cases run from no capture device, through an unknown name, to a known device that can't
    /// be opened for recording. A null name stands for the default device, which is why the third
    /// and fourth cases expect the same message.
    /// </summary>
    [Theory]
    [InlineData(false, null, "has no recording device")]
    [InlineData(true, "Nope", "no recording device named \"Nope\" (devices: USB Mic (hw:1,0))")]
    [InlineData(true, null, "cannot record from \"USB Mic (hw:1,0)\"")]
    [InlineData(true, "USB Mic (hw:1,0)", "cannot record from \"USB Mic (hw:1,0)\"")]
    public void A_recording_request_is_answered_with_null_and_the_reason(bool device, string? name, string reason)
    {
        Write("proc/asound/pcm", device ? "01-00: USB Audio : USB Mic : capture 1\n" : "00-00: HDMI : HDMI out : playback 1\n");
        SystemInfo.UseMachine(new MachineFacts(_root));
        Assert.Null(Microphone.Start(name, false, 5, 16000));
        // The second argument is shown only on failure and lists the logged entries, so a changed
        // wording can be seen at once.
        Assert.True(Logged(LogType.Error, reason), string.Join("\n", Debug.Entries.Select(e => e.Text)));
        // After a refused start these queries must still answer quietly, even for a null or
        // unknown name.
        Assert.False(Microphone.IsRecording(name));
        Assert.Equal(0, Microphone.GetPosition(name));
    }
}
