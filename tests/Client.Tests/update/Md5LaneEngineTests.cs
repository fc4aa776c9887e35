using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Client.Tests.Update;

/// <summary>The many-lane MD5 of concurrent downloads: every digest equals the system MD5 of the bytes handed over,
/// whatever the pieces, the lengths (block and padding edges, empty), the number of jobs at once (more than the lanes,
/// so jobs wait for a lane and buffers for their turn) and the jobs dropped half way through.</summary>
public sealed class Md5LaneEngineTests
{
    /// <summary>Lengths on and around the block and padding edges, and a few pieces long.</summary>
    private static readonly int[] s_lengths =
        [0, 1, 55, 56, 63, 64, 65, 119, 120, 127, 128, 129, 4096, Md5LaneEngine.PieceSize - 1, Md5LaneEngine.PieceSize,
            3 * Md5LaneEngine.PieceSize + 77];

    [Fact]
    public void Every_digest_is_the_system_md5_of_its_bytes_with_many_jobs_at_once()
    {
        Assert.True(Md5LaneEngine.IsSupported, "this machine has no AVX2, so the lanes cannot be tested here");
        const int downloads = 19;
        Md5LaneEngine engine = Md5LaneEngine.For(downloads)!;
        var failures = new ConcurrentQueue<string>();
        var threads = Enumerable.Range(0, downloads).Select(seed => new Thread(() =>
        {
            try
            {
                Downloader(engine, seed, failures);
            }
            catch (Exception e)
            {
                failures.Enqueue($"download {seed}: {e}");
            }
            finally
            {
                engine.Leave();
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        foreach (Thread thread in threads)
            Assert.True(thread.Join(TimeSpan.FromSeconds(60)), "a download did not finish");
        Assert.Empty(failures);
    }

    /// <summary>One download: every length of the table (in a random order, so jobs end at different times) in random
    /// pieces, some after a job dropped with pieces waiting, then random lengths. Up to three jobs of a download are
    /// open at once, their digests read later, as the updater does.</summary>
    private static void Downloader(Md5LaneEngine engine, int seed, ConcurrentQueue<string> failures)
    {
        var random = new Random(seed);
        int[] lengths = s_lengths.OrderBy(_ => random.Next())
            .Concat(Enumerable.Range(0, 6).Select(_ => random.Next(0, 5 * Md5LaneEngine.PieceSize))).ToArray();
        var open = new Queue<(Md5LaneJob Job, byte[] Data)>();
        for (int file = 0; file < lengths.Length; file++)
        {
            byte[] data = new byte[lengths[file]];
            random.NextBytes(data);
            if (file % 3 == 1)
            {
                Md5LaneJob dropped = engine.Begin();
                Feed(dropped, random, new byte[1000 + 70 * seed]);
                dropped.Drop();
            }
            Md5LaneJob job = engine.Begin();
            Feed(job, random, data);
            job.End();
            open.Enqueue((job, data));
            if (open.Count == 3 || file == lengths.Length - 1)
            {
                while (open.Count > 0)
                    Check(open.Dequeue(), seed, failures);
            }
        }
    }

    private static void Check((Md5LaneJob Job, byte[] Data) done, int seed, ConcurrentQueue<string> failures)
    {
        Span<byte> digest = stackalloc byte[16];
        if (!done.Job.Wait(digest))
            failures.Enqueue($"download {seed}, {done.Data.Length} bytes: not hashed");
        else if (!digest.SequenceEqual(MD5.HashData(done.Data)))
            failures.Enqueue($"download {seed}, {done.Data.Length} bytes: wrong digest");
    }

    /// <summary>Hands <paramref name="data"/> over in pieces of random sizes (empty and whole buffers included), and
    /// fills each buffer with noise before writing the piece, so a buffer given out before it was hashed shows.</summary>
    private static void Feed(Md5LaneJob job, Random random, byte[] data)
    {
        for (int offset = 0; offset < data.Length;)
        {
            byte[] piece = job.Rent();
            random.NextBytes(piece.AsSpan(0, 256));
            int count = Math.Min(data.Length - offset, random.Next(5) switch
            {
                0 => piece.Length,
                1 => 0,
                2 => random.Next(1, 130),
                _ => random.Next(1, piece.Length + 1),
            });
            data.AsSpan(offset, count).CopyTo(piece);
            job.Add(piece, count);
            offset += count;
        }
    }
}
