using Engine;

namespace Client;

/// <summary>What the effect level of a device is decided from: memory in MB, processor count and frequency in MHz, platform.</summary>
public readonly record struct DeviceProfile(int MemoryMB, int Processors, int FrequencyMHz, RuntimePlatform Platform)
{
    /// <summary>The machine the game runs on, as the engine reports it (its system memory, processors and their top frequency).</summary>
    public static DeviceProfile Current() =>
        new(SystemInfo.systemMemorySize, SystemInfo.processorCount, SystemInfo.processorFrequency, Application.platform);
}
