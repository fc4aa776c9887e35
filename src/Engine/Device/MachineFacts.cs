using System.Globalization;

namespace Engine;

/// <summary>
/// What the operating system tells about the machine, read from its files under one root folder ("/" for the
/// running machine; a recorded copy of those files stands in for another machine): processors and their top
/// frequency, memory, host and system names, the battery and the sound capture devices. Every read is done once and
/// kept; a file that is missing or unreadable gives the fallback value named on each property.
/// </summary>
public sealed class MachineFacts
{
    private readonly string _root;
    private int? _processorCount;
    private int? _frequency;
    private string? _processorType;
    private int? _memory;
    private string? _osName;

    public MachineFacts(string root) => _root = string.IsNullOrEmpty(root) ? "/" : root;

    /// <summary>The running machine.</summary>
    public static MachineFacts Local { get; } = new("/");

    /// <summary>The root folder the files are read under.</summary>
    public string Root => _root;

    /// <summary>Logical processors ("processor" entries of /proc/cpuinfo); the runtime's count when the file says nothing.</summary>
    public int ProcessorCount => _processorCount ??= ReadProcessorCount();

    /// <summary>
    /// The processors' top frequency in MHz: the highest "cpuinfo_max_freq" of sysfs (kHz), else the highest
    /// "cpu MHz" of /proc/cpuinfo; 0 when neither is there.
    /// </summary>
    public int ProcessorFrequencyMHz => _frequency ??= ReadFrequency();

    /// <summary>The processor's model name ("model name", "Hardware" or "Processor" of /proc/cpuinfo); the architecture's name when none.</summary>
    public string ProcessorType => _processorType ??= ReadProcessorType();

    /// <summary>Installed memory in MB ("MemTotal" of /proc/meminfo); 0 when unknown.</summary>
    public int SystemMemoryMB => _memory ??= ReadMemory();

    /// <summary>The system's name and version (PRETTY_NAME of /etc/os-release and the kernel release).</summary>
    public string OperatingSystem => _osName ??= ReadOperatingSystem();

    /// <summary>The host name (/etc/hostname, else the runtime's machine name).</summary>
    public string HostName
    {
        get
        {
            string? name = ReadLines("etc/hostname")?.FirstOrDefault()?.Trim();
            return string.IsNullOrEmpty(name) ? Environment.MachineName : name;
        }
    }

    /// <summary>The system's machine identifier (/etc/machine-id); empty when there is none.</summary>
    public string MachineId => ReadLines("etc/machine-id")?.FirstOrDefault()?.Trim() ?? "";

    /// <summary>The product name of the board (DMI), empty when the system does not tell it.</summary>
    public string BoardName =>
        ReadLines("sys/class/dmi/id/product_name")?.FirstOrDefault()?.Trim() ?? "";

    /// <summary>
    /// The first battery of /sys/class/power_supply: its charge (0..1) and its status text ("Charging",
    /// "Discharging", "Not charging", "Full"); null when the machine has no battery.
    /// </summary>
    public (float Level, string Status)? Battery()
    {
        string dir = Path.Combine(_root, "sys/class/power_supply");
        if (!Directory.Exists(dir)) return null;
        try
        {
            foreach (string supply in Directory.GetDirectories(dir).OrderBy(d => d, StringComparer.Ordinal))
            {
                string rel = Path.GetRelativePath(_root, supply);
                if (ReadLines(Path.Combine(rel, "type"))?.FirstOrDefault()?.Trim() != "Battery") continue;
                string? cap = ReadLines(Path.Combine(rel, "capacity"))?.FirstOrDefault();
                float level = int.TryParse(cap, NumberStyles.Integer, CultureInfo.InvariantCulture, out int c) ? Math.Clamp(c, 0, 100) / 100f : -1f;
                string status = ReadLines(Path.Combine(rel, "status"))?.FirstOrDefault()?.Trim() ?? "Unknown";
                return (level, status);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return null;
    }

    /// <summary>
    /// The sound devices that can record, from /proc/asound/pcm ("CC-DD: id : name : playback 1 : capture 1"): one
    /// name per capture device ("name (hw:C,D)"). Empty on a machine without any.
    /// </summary>
    public string[] CaptureDevices()
    {
        var names = new List<string>();
        foreach (string line in ReadLines("proc/asound/pcm") ?? [])
        {
            string[] parts = line.Split(':');
            if (parts.Length < 3 || !line.Contains("capture", StringComparison.Ordinal)) continue;
            string[] ids = parts[0].Trim().Split('-');
            if (ids.Length != 2 || !int.TryParse(ids[0], out int card) || !int.TryParse(ids[1], out int device)) continue;
            names.Add($"{parts[2].Trim()} (hw:{card},{device})");
        }
        return names.ToArray();
    }

    private int ReadProcessorCount()
    {
        int n = (ReadLines("proc/cpuinfo") ?? []).Count(l => Key(l) == "processor");
        return n > 0 ? n : Environment.ProcessorCount;
    }

    private int ReadFrequency()
    {
        int best = 0;
        string cpus = Path.Combine(_root, "sys/devices/system/cpu");
        if (Directory.Exists(cpus))
        {
            try
            {
                foreach (string cpu in Directory.GetDirectories(cpus, "cpu*"))
                {
                    string rel = Path.Combine(Path.GetRelativePath(_root, cpu), "cpufreq/cpuinfo_max_freq");
                    if (long.TryParse(ReadLines(rel)?.FirstOrDefault()?.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out long khz))
                        best = Math.Max(best, (int)(khz / 1000));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        if (best > 0) return best;
        foreach (string line in ReadLines("proc/cpuinfo") ?? [])
        {
            if (Key(line) == "cpu MHz" && double.TryParse(Value(line), NumberStyles.Float, CultureInfo.InvariantCulture, out double mhz))
                best = Math.Max(best, (int)Math.Round(mhz));
        }
        return best;
    }

    private string ReadProcessorType()
    {
        foreach (string key in new[] { "model name", "Hardware", "Processor", "cpu model" })
        {
            string? line = (ReadLines("proc/cpuinfo") ?? []).FirstOrDefault(l => Key(l) == key);
            if (line != null && Value(line).Length > 0) return Value(line);
        }
        return System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture.ToString();
    }

    private int ReadMemory()
    {
        string? line = (ReadLines("proc/meminfo") ?? []).FirstOrDefault(l => Key(l) == "MemTotal");
        if (line == null) return 0;
        string number = Value(line).Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        return long.TryParse(number, NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? (int)(kb / 1024) : 0;
    }

    private string ReadOperatingSystem()
    {
        string? pretty = (ReadLines("etc/os-release") ?? []).FirstOrDefault(l => l.StartsWith("PRETTY_NAME=", StringComparison.Ordinal));
        string name = pretty?["PRETTY_NAME=".Length..].Trim().Trim('"') ?? "Linux";
        string? kernel = ReadLines("proc/sys/kernel/osrelease")?.FirstOrDefault()?.Trim();
        return string.IsNullOrEmpty(kernel) ? name : name + " (" + kernel + ")";
    }

    private static string Key(string line)
    {
        int colon = line.IndexOf(':');
        return colon < 0 ? "" : line[..colon].Trim();
    }

    private static string Value(string line)
    {
        int colon = line.IndexOf(':');
        return colon < 0 ? "" : line[(colon + 1)..].Trim();
    }

    private string[]? ReadLines(string relative)
    {
        try
        {
            string path = Path.Combine(_root, relative);
            return File.Exists(path) ? File.ReadAllLines(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
