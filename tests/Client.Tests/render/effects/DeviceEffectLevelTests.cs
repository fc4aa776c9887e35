/*
 * Checks DeviceEffectLevel.For at the edges of its limits, with memory in MB, core count and clock
 * in MHz given per platform.
 */
using Engine;

namespace Client.Tests.Render.Effects;

public sealed class DeviceEffectLevelTests
{
    /// <summary>
    /// Neighbouring rows differ by one unit: 1600 MB on an iPhone gives L1 and 1601 gives L4, while
    /// on Android 1600 MHz gives L1 and 1601 gives L2. Three cores give L1 despite 6144 MB. The
    /// Linux and macOS rows stay at L1 however large the numbers.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 4096, 8, 2000, ImgEffLevel.L3)]
    [InlineData(RuntimePlatform.Android, 3800, 8, 2400, ImgEffLevel.L3)]
    [InlineData(RuntimePlatform.Android, 3801, 4, 2201, ImgEffLevel.L4)]
    [InlineData(RuntimePlatform.Android, 2001, 4, 1601, ImgEffLevel.L2)]
    [InlineData(RuntimePlatform.Android, 2001, 4, 1600, ImgEffLevel.L1)]
    [InlineData(RuntimePlatform.Android, 6144, 3, 3000, ImgEffLevel.L1)]
    [InlineData(RuntimePlatform.IPhonePlayer, 1600, 2, 0, ImgEffLevel.L1)]
    [InlineData(RuntimePlatform.IPhonePlayer, 1601, 2, 0, ImgEffLevel.L4)]
    [InlineData(RuntimePlatform.WindowsEditor, 512, 1, 0, ImgEffLevel.L4)]
    [InlineData(RuntimePlatform.WindowsPlayer, 512, 1, 0, ImgEffLevel.L4)]
    [InlineData(RuntimePlatform.LinuxPlayer, 65536, 32, 5000, ImgEffLevel.L1)]
    [InlineData(RuntimePlatform.OSXPlayer, 65536, 32, 5000, ImgEffLevel.L1)]
    public void A_device_gets_the_level_of_the_first_row_it_meets(RuntimePlatform platform, int mb, int cpus, int mhz, ImgEffLevel expected) =>
        Assert.Equal(expected, DeviceEffectLevel.For(new DeviceProfile(mb, cpus, mhz, platform)));
}
