using Engine;

namespace Client;

/// <summary>What the effect level of a device is decided from: memory in MB, processor count and frequency in MHz, platform.</summary>
public readonly record struct DeviceProfile(int MemoryMB, int Processors, int FrequencyMHz, RuntimePlatform Platform)
{
    /// <summary>The machine the game runs on, as far as the runtime reports it.</summary>
    public static DeviceProfile Current()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        int mb = (int)Math.Clamp(bytes / (1024 * 1024), 0, int.MaxValue);
        return new DeviceProfile(mb, Environment.ProcessorCount, 0, Application.platform);
    }
}
