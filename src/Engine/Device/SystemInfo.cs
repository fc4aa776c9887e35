using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// The machine the game runs on, as its operating system and its graphics device tell it: processors, memory,
/// system, battery (from <see cref="MachineFacts"/>), and the graphics device and its limits (from the OpenGL
/// context once the window is open; headless, or before the window opens, there is no device:
/// <see cref="graphicsDeviceType"/> is <see cref="GraphicsDeviceType.Null"/> and the limits are 0).
/// </summary>
public static class SystemInfo
{
    /// <summary>What <see cref="deviceUniqueIdentifier"/> answers where the machine has no identifier.</summary>
    public const string unsupportedIdentifier = "n/a";

    private static MachineFacts s_machine = MachineFacts.Local;

    static SystemInfo() => Runtime.Resetting += () => s_machine = MachineFacts.Local;

    /// <summary>Reads the machine's facts from <paramref name="machine"/> in place of the running machine (recorded profiles).</summary>
    internal static void UseMachine(MachineFacts machine) => s_machine = machine ?? MachineFacts.Local;

    internal static MachineFacts Machine => s_machine;

    public static int processorCount => s_machine.ProcessorCount;

    /// <summary>The processors' top frequency in MHz (0 when the system does not tell it).</summary>
    public static int processorFrequency => s_machine.ProcessorFrequencyMHz;

    public static string processorType => s_machine.ProcessorType;

    /// <summary>Installed memory in MB.</summary>
    public static int systemMemorySize => s_machine.SystemMemoryMB;

    public static string operatingSystem => s_machine.OperatingSystem;

    public static OperatingSystemFamily operatingSystemFamily =>
        OperatingSystem.IsLinux() ? OperatingSystemFamily.Linux
        : OperatingSystem.IsWindows() ? OperatingSystemFamily.Windows
        : OperatingSystem.IsMacOS() ? OperatingSystemFamily.MacOSX
        : OperatingSystemFamily.Other;

    public static DeviceType deviceType => DeviceType.Desktop;

    /// <summary>The machine's board name; the system's name when the board does not tell one.</summary>
    public static string deviceModel
    {
        get
        {
            string board = s_machine.BoardName;
            return board.Length > 0 ? board : operatingSystemFamily + " desktop";
        }
    }

    /// <summary>The machine's host name.</summary>
    public static string deviceName => s_machine.HostName;

    /// <summary>A stable identifier of the machine (a hash of the system's machine identifier), or <see cref="unsupportedIdentifier"/>.</summary>
    public static string deviceUniqueIdentifier
    {
        get
        {
            string id = s_machine.MachineId;
            if (id.Length == 0) return unsupportedIdentifier;
            return Convert.ToHexStringLower(SHA1.HashData(Encoding.UTF8.GetBytes(id)));
        }
    }

    /// <summary>The battery's charge from 0 to 1; -1 on a machine without a battery.</summary>
    public static float batteryLevel => s_machine.Battery()?.Level ?? -1f;

    public static BatteryStatus batteryStatus => s_machine.Battery()?.Status switch
    {
        "Charging" => BatteryStatus.Charging,
        "Discharging" => BatteryStatus.Discharging,
        "Not charging" => BatteryStatus.NotCharging,
        "Full" => BatteryStatus.Full,
        _ => BatteryStatus.Unknown,
    };

    public static bool supportsAccelerometer => false;

    public static bool supportsGyroscope => false;

    public static bool supportsLocationService => false;

    public static bool supportsVibration => false;

    private static GraphicsDeviceInfo? Gpu => GraphicsDeviceInfo.Current;

    public static GraphicsDeviceType graphicsDeviceType => Gpu != null ? GraphicsDeviceType.OpenGLCore : GraphicsDeviceType.Null;

    /// <summary>The graphics device's name ("Null Device" without one).</summary>
    public static string graphicsDeviceName => Gpu?.Name ?? "Null Device";

    public static string graphicsDeviceVendor => Gpu?.Vendor ?? "";

    /// <summary>The interface and its version, e.g. "OpenGL 3.3 (Core Profile) Mesa 22.3.6".</summary>
    public static string graphicsDeviceVersion => Gpu != null ? "OpenGL " + Gpu.Version : "NULL 1.0 [1.0]";

    /// <summary>The shader model times ten: 33 for OpenGL 3.3, 45 for 4.5; 0 without a device.</summary>
    public static int graphicsShaderLevel
    {
        get
        {
            if (Gpu == null) return 0;
            var (major, minor) = Gpu.ParsedVersion();
            return major * 10 + minor;
        }
    }

    public static bool graphicsMultiThreaded => false;

    public static int maxTextureSize => Gpu?.MaxTextureSize ?? 0;

    public static int maxCubemapSize => Gpu?.MaxCubemapSize ?? 0;

    /// <summary>Colour targets one draw can write at once.</summary>
    public static int supportedRenderTargetCount => Gpu?.MaxRenderTargets ?? 0;

    /// <summary>Instanced draws need OpenGL 3.3, which the engine's device requires.</summary>
    public static bool supportsInstancing => Gpu != null;

    public static bool supportsRenderTextures => Gpu != null;

    public static NPOTSupport npotSupport => Gpu != null ? NPOTSupport.Full : NPOTSupport.None;

    /// <summary>The engine copies textures by drawing; the device is asked for no copies of its own.</summary>
    public static CopyTextureSupport copyTextureSupport => CopyTextureSupport.None;

    /// <summary>Whether a render texture of the format can be made (every format the engine knows, once a device is there).</summary>
    public static bool SupportsRenderTextureFormat(RenderTextureFormat format) => Gpu != null && Enum.IsDefined(format);

    /// <summary>Whether a texture of the format can be uploaded (every format the engine knows, once a device is there).</summary>
    public static bool SupportsTextureFormat(TextureFormat format) => Gpu != null && Enum.IsDefined(format);
}
