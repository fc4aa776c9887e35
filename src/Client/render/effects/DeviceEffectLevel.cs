/*
 * Maps a device profile to one of the four effect levels through fixed thresholds per platform.
 */
using Engine;

namespace Client;

/// <summary>The effect level a device gets by its memory, processors and platform; the first matching row wins.</summary>
public static class DeviceEffectLevel
{
    public static ImgEffLevel For(DeviceProfile d)
    {
        switch (d.Platform)
        {
            case RuntimePlatform.Android:
                // Rows run from strictest to loosest, and a device must meet all three conditions
                // of a row. With 4000 MB, 8 processors and 2000 MHz the first row fails on
                // frequency and the second gives L3.
                if (d.MemoryMB >= 3801 && d.Processors >= 4 && d.FrequencyMHz > 2200) return ImgEffLevel.L4;
                if (d.MemoryMB >= 3001 && d.Processors >= 4 && d.FrequencyMHz > 1800) return ImgEffLevel.L3;
                if (d.MemoryMB >= 2001 && d.Processors >= 4 && d.FrequencyMHz > 1600) return ImgEffLevel.L2;
                return ImgEffLevel.L1;
            case RuntimePlatform.IPhonePlayer:
                return d.MemoryMB >= 1601 ? ImgEffLevel.L4 : ImgEffLevel.L1;
            case RuntimePlatform.WindowsEditor:
            case RuntimePlatform.WindowsPlayer:
                return ImgEffLevel.L4;
            default:
                return ImgEffLevel.L1;
        }
    }
}
