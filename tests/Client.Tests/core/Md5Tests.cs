/*
 * Checks the two MD5 helpers of XStringTools, ToMD5 and BytesToMD5, against known digests, on
 * empty and null input, and under parallel use. The vectors feed one theory that runs both helpers
 * on the same bytes, while the threaded test compares BytesToMD5 with the platform's own MD5 on
 * random data.
 */
using System.Text;

namespace Client.Tests.Core;

public class Md5Tests
{
    // The test suite of RFC 1321, appendix A.5.
    public static TheoryData<string, string> Vectors => new()
    {
        { "", "d41d8cd98f00b204e9800998ecf8427e" },
        { "a", "0cc175b9c0f1b6a831c399e269772661" },
        { "abc", "900150983cd24fb0d6963f7d28e17f72" },
        { "message digest", "f96b697d7cb7938d525a2f31aaf161d0" },
        { "abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b" },
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d174ab98d277d9f5a5611c2c9f419d9f" },
        { "12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a" },
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Both_forms_give_the_rfc_digest_as_lower_case_hex(string input, string expected)
    {
        byte[] data = Encoding.ASCII.GetBytes(input);
        Assert.Equal(expected, XStringTools.ToMD5(data));
        Assert.Equal(expected, XStringTools.BytesToMD5(data));
    }

    [Fact]
    public void No_bytes_give_the_digest_of_the_empty_input()
    {
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", XStringTools.ToMD5([]));
        Assert.Equal("d41d8cd98f00b204e9800998ecf8427e", XStringTools.BytesToMD5(null));
    }

    [Fact]
    public void Concurrent_callers_of_the_shared_hasher_each_get_their_own_digest()
    {
        const int threads = 8;
        const int rounds = 400;
        // Mismatches are gathered here and asserted after the joins, because an exception thrown
        // on a worker thread would not reach the test as a failed assertion.
        var failures = new List<string>();
        // Holds the workers until all eight are ready, so that their hashing overlaps instead of
        // running one after another.
        var start = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // Seeding with the thread index makes a reported thread and round repeatable.
            var rng = new Random(t);
            start.SignalAndWait();
            for (int i = 0; i < rounds; i++)
            {
                // The upper bound is exclusive: lengths run from 0 to 4999.
                byte[] data = new byte[rng.Next(0, 5000)];
                rng.NextBytes(data);
                string shared = XStringTools.BytesToMD5(data);
                string fresh = Convert.ToHexString(System.Security.Cryptography.MD5.HashData(data)).ToLowerInvariant();
                if (shared != fresh)
                    lock (failures) failures.Add($"thread {t} round {i}: {shared} != {fresh}");
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Assert.Empty(failures);
    }
}
