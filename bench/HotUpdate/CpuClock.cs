using System.Runtime.InteropServices;

namespace HotUpdate;

/// <summary>Processor time (user + system) spent by this process, or by its children that ended, in seconds.</summary>
public static partial class CpuClock
{
    private const int Self = 0;
    private const int Children = -1;

    public static double OwnSeconds() => Read(Self);

    public static double ChildrenSeconds() => Read(Children);

    private static double Read(int who)
    {
        if (getrusage(who, out Usage usage) != 0)
            return double.NaN;
        return usage.UserSeconds + usage.UserMicros / 1e6 + usage.SystemSeconds + usage.SystemMicros / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private unsafe struct Usage
    {
        public long UserSeconds;
        public long UserMicros;
        public long SystemSeconds;
        public long SystemMicros;
        // The counters that follow are not read; the space is there for the kernel to fill.
        public fixed long Rest[14];
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int getrusage(int who, out Usage usage);
}
