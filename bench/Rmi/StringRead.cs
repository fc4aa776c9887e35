using System.Diagnostics;
using System.Runtime.InteropServices;
using Platform.Rmi;
using RMI;

namespace Rmi;

/// <summary>
/// One string value read back from the shared serialize stream, two ways, round by round in one process: through
/// the library's C-shaped entry (a pointer to a UTF-8 copy the library keeps, copied again into a string: the way
/// the client read it before) and through the client's entry as it is now (the library's managed form, one decode).
/// Prints each round's times and the median of the per-round ratios.
/// </summary>
public static class StringRead
{
    private const int Rounds = 9;
    private const int PerRound = 200_000;
    private const string Text = "hello, game server: a chat line of ordinary length";

    public static int Run()
    {
        var ratios = new List<double>();
        Measure(Old, 1000);
        Measure(New, 1000);
        for (int r = 0; r < Rounds; r++)
        {
            double old = Measure(Old, PerRound);
            double now = Measure(New, PerRound);
            ratios.Add(old / now);
            Console.WriteLine($"round {r + 1}: pointer and copy {old * 1e9 / PerRound:F1} ns, managed {now * 1e9 / PerRound:F1} ns");
        }
        ratios.Sort();
        Console.WriteLine($"median ratio before / after (one string read): {ratios[ratios.Count / 2]:F2}");
        return 0;
    }

    private static string Old() => Marshal.PtrToStringUTF8(Mistrabel.serialize_stream_readstring()) ?? "";

    private static string New() => RmiDLL.serialize_stream_readstring();

    /// <summary>Seconds for <paramref name="n"/> reads, the stream refilled with one value before each read.</summary>
    private static double Measure(Func<string> read, int n)
    {
        var watch = new Stopwatch();
        for (int i = 0; i < n; i++)
        {
            Mistrabel.serialize_stream_reset();
            Mistrabel.serialize_stream_writestring(Text);
            watch.Start();
            string s = read();
            watch.Stop();
            if (s.Length != Text.Length)
                throw new InvalidOperationException("read back " + s);
        }
        return watch.Elapsed.TotalSeconds;
    }
}
