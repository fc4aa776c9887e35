using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Client;

/// <summary>
/// The MD5 compression of eight independent streams at once, one stream in each 32-bit lane of a 256-bit vector: the
/// step chain of MD5 is serial within a stream, so hashing eight streams side by side costs little more than hashing
/// one. Needs AVX2 (<see cref="IsSupported"/>). Stateless; any thread.
/// </summary>
public static unsafe class Md5Lanes
{
    public const int Lanes = 8;
    public const int BlockSize = 64;

    // What an idle lane reads: it never advances.
    private static readonly byte[] s_idle = GC.AllocateArray<byte>(BlockSize, pinned: true);

    public static bool IsSupported => Avx2.IsSupported;

    /// <summary>
    /// Runs <paramref name="blocks"/> 64-byte blocks of each lane through the compression function.
    /// <paramref name="state"/> holds the four words of each lane's state, lane after lane (a, b, c, d of lane 0
    /// first); <paramref name="data"/> points at the blocks of each lane. A lane with nothing to hash has a zero
    /// pointer (it reads no memory, and its state words are left as they are).
    /// </summary>
    public static void Compress(Span<uint> state, ReadOnlySpan<nint> data, int blocks)
    {
        if (!IsSupported)
            throw new PlatformNotSupportedException("the many-lane MD5 needs AVX2");
        ArgumentOutOfRangeException.ThrowIfLessThan(state.Length, 4 * Lanes);
        ArgumentOutOfRangeException.ThrowIfLessThan(data.Length, Lanes);
        fixed (uint* s = state)
        fixed (byte* idle = s_idle)
        {
            byte** p = stackalloc byte*[Lanes];
            nint* step = stackalloc nint[Lanes];
            for (int lane = 0; lane < Lanes; lane++)
                p[lane] = Lane(data[lane], idle, out step[lane]);
            Eight(s, p, step, blocks, data);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Eight(uint* s, byte** p, nint* step, int blocks, ReadOnlySpan<nint> data)
    {
        Vector256<uint> a = Load(s, 0), b = Load(s, 1), c = Load(s, 2), d = Load(s, 3);
        Vector256<uint>* m = stackalloc Vector256<uint>[16];
        for (int block = 0; block < blocks; block++)
        {
            Transpose(p, 0, m);
            Transpose(p, 32, m + 8);
            Vector256<uint> aa = a, bb = b, cc = c, dd = d;
            a = F(a, b, c, d, m[0], 0xd76aa478u, 7);
            d = F(d, a, b, c, m[1], 0xe8c7b756u, 12);
            c = F(c, d, a, b, m[2], 0x242070dbu, 17);
            b = F(b, c, d, a, m[3], 0xc1bdceeeu, 22);
            a = F(a, b, c, d, m[4], 0xf57c0fafu, 7);
            d = F(d, a, b, c, m[5], 0x4787c62au, 12);
            c = F(c, d, a, b, m[6], 0xa8304613u, 17);
            b = F(b, c, d, a, m[7], 0xfd469501u, 22);
            a = F(a, b, c, d, m[8], 0x698098d8u, 7);
            d = F(d, a, b, c, m[9], 0x8b44f7afu, 12);
            c = F(c, d, a, b, m[10], 0xffff5bb1u, 17);
            b = F(b, c, d, a, m[11], 0x895cd7beu, 22);
            a = F(a, b, c, d, m[12], 0x6b901122u, 7);
            d = F(d, a, b, c, m[13], 0xfd987193u, 12);
            c = F(c, d, a, b, m[14], 0xa679438eu, 17);
            b = F(b, c, d, a, m[15], 0x49b40821u, 22);
            a = G(a, b, c, d, m[1], 0xf61e2562u, 5);
            d = G(d, a, b, c, m[6], 0xc040b340u, 9);
            c = G(c, d, a, b, m[11], 0x265e5a51u, 14);
            b = G(b, c, d, a, m[0], 0xe9b6c7aau, 20);
            a = G(a, b, c, d, m[5], 0xd62f105du, 5);
            d = G(d, a, b, c, m[10], 0x02441453u, 9);
            c = G(c, d, a, b, m[15], 0xd8a1e681u, 14);
            b = G(b, c, d, a, m[4], 0xe7d3fbc8u, 20);
            a = G(a, b, c, d, m[9], 0x21e1cde6u, 5);
            d = G(d, a, b, c, m[14], 0xc33707d6u, 9);
            c = G(c, d, a, b, m[3], 0xf4d50d87u, 14);
            b = G(b, c, d, a, m[8], 0x455a14edu, 20);
            a = G(a, b, c, d, m[13], 0xa9e3e905u, 5);
            d = G(d, a, b, c, m[2], 0xfcefa3f8u, 9);
            c = G(c, d, a, b, m[7], 0x676f02d9u, 14);
            b = G(b, c, d, a, m[12], 0x8d2a4c8au, 20);
            a = H(a, b, c, d, m[5], 0xfffa3942u, 4);
            d = H(d, a, b, c, m[8], 0x8771f681u, 11);
            c = H(c, d, a, b, m[11], 0x6d9d6122u, 16);
            b = H(b, c, d, a, m[14], 0xfde5380cu, 23);
            a = H(a, b, c, d, m[1], 0xa4beea44u, 4);
            d = H(d, a, b, c, m[4], 0x4bdecfa9u, 11);
            c = H(c, d, a, b, m[7], 0xf6bb4b60u, 16);
            b = H(b, c, d, a, m[10], 0xbebfbc70u, 23);
            a = H(a, b, c, d, m[13], 0x289b7ec6u, 4);
            d = H(d, a, b, c, m[0], 0xeaa127fau, 11);
            c = H(c, d, a, b, m[3], 0xd4ef3085u, 16);
            b = H(b, c, d, a, m[6], 0x04881d05u, 23);
            a = H(a, b, c, d, m[9], 0xd9d4d039u, 4);
            d = H(d, a, b, c, m[12], 0xe6db99e5u, 11);
            c = H(c, d, a, b, m[15], 0x1fa27cf8u, 16);
            b = H(b, c, d, a, m[2], 0xc4ac5665u, 23);
            a = I(a, b, c, d, m[0], 0xf4292244u, 6);
            d = I(d, a, b, c, m[7], 0x432aff97u, 10);
            c = I(c, d, a, b, m[14], 0xab9423a7u, 15);
            b = I(b, c, d, a, m[5], 0xfc93a039u, 21);
            a = I(a, b, c, d, m[12], 0x655b59c3u, 6);
            d = I(d, a, b, c, m[3], 0x8f0ccc92u, 10);
            c = I(c, d, a, b, m[10], 0xffeff47du, 15);
            b = I(b, c, d, a, m[1], 0x85845dd1u, 21);
            a = I(a, b, c, d, m[8], 0x6fa87e4fu, 6);
            d = I(d, a, b, c, m[15], 0xfe2ce6e0u, 10);
            c = I(c, d, a, b, m[6], 0xa3014314u, 15);
            b = I(b, c, d, a, m[13], 0x4e0811a1u, 21);
            a = I(a, b, c, d, m[4], 0xf7537e82u, 6);
            d = I(d, a, b, c, m[11], 0xbd3af235u, 10);
            c = I(c, d, a, b, m[2], 0x2ad7d2bbu, 15);
            b = I(b, c, d, a, m[9], 0xeb86d391u, 21);
            a += aa;
            b += bb;
            c += cc;
            d += dd;
            for (int lane = 0; lane < 8; lane++)
                p[lane] += step[lane];
        }
        Store(s, 0, a, data);
        Store(s, 1, b, data);
        Store(s, 2, c, data);
        Store(s, 3, d, data);
    }

    /// <summary>State word <paramref name="word"/> of the eight lanes whose states start at <paramref name="s"/>.</summary>
    private static Vector256<uint> Load(uint* s, int word) =>
        Vector256.Create(s[word], s[4 + word], s[8 + word], s[12 + word], s[16 + word], s[20 + word], s[24 + word], s[28 + word]);

    /// <summary>Writes state word <paramref name="word"/> back for the eight lanes that had something to hash.</summary>
    private static void Store(uint* s, int word, Vector256<uint> value, ReadOnlySpan<nint> data)
    {
        for (int lane = 0; lane < 8; lane++)
        {
            if (data[lane] != 0)
                s[4 * lane + word] = value.GetElement(lane);
        }
    }

    /// <summary>Where a lane reads and by how much it advances per block.</summary>
    private static byte* Lane(nint data, byte* idle, out nint step)
    {
        step = data == 0 ? 0 : BlockSize;
        return data == 0 ? idle : (byte*)data;
    }

    /// <summary>Word j of the 32 bytes at rows[i] + <paramref name="offset"/>, i = 0..7, into w[j], lane i holding
    /// row i's word.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Transpose(byte** rows, int offset, Vector256<uint>* w)
    {
        byte* p0 = rows[0] + offset, p1 = rows[1] + offset, p2 = rows[2] + offset, p3 = rows[3] + offset;
        byte* p4 = rows[4] + offset, p5 = rows[5] + offset, p6 = rows[6] + offset, p7 = rows[7] + offset;
        Vector256<uint> r0 = Avx.LoadVector256((uint*)p0), r1 = Avx.LoadVector256((uint*)p1);
        Vector256<uint> r2 = Avx.LoadVector256((uint*)p2), r3 = Avx.LoadVector256((uint*)p3);
        Vector256<uint> r4 = Avx.LoadVector256((uint*)p4), r5 = Avx.LoadVector256((uint*)p5);
        Vector256<uint> r6 = Avx.LoadVector256((uint*)p6), r7 = Avx.LoadVector256((uint*)p7);
        Vector256<ulong> t0 = Avx2.UnpackLow(r0, r1).AsUInt64(), t1 = Avx2.UnpackHigh(r0, r1).AsUInt64();
        Vector256<ulong> t2 = Avx2.UnpackLow(r2, r3).AsUInt64(), t3 = Avx2.UnpackHigh(r2, r3).AsUInt64();
        Vector256<ulong> t4 = Avx2.UnpackLow(r4, r5).AsUInt64(), t5 = Avx2.UnpackHigh(r4, r5).AsUInt64();
        Vector256<ulong> t6 = Avx2.UnpackLow(r6, r7).AsUInt64(), t7 = Avx2.UnpackHigh(r6, r7).AsUInt64();
        Vector256<uint> u0 = Avx2.UnpackLow(t0, t2).AsUInt32(), u1 = Avx2.UnpackHigh(t0, t2).AsUInt32();
        Vector256<uint> u2 = Avx2.UnpackLow(t1, t3).AsUInt32(), u3 = Avx2.UnpackHigh(t1, t3).AsUInt32();
        Vector256<uint> u4 = Avx2.UnpackLow(t4, t6).AsUInt32(), u5 = Avx2.UnpackHigh(t4, t6).AsUInt32();
        Vector256<uint> u6 = Avx2.UnpackLow(t5, t7).AsUInt32(), u7 = Avx2.UnpackHigh(t5, t7).AsUInt32();
        w[0] = Avx2.Permute2x128(u0, u4, 0x20);
        w[4] = Avx2.Permute2x128(u0, u4, 0x31);
        w[1] = Avx2.Permute2x128(u1, u5, 0x20);
        w[5] = Avx2.Permute2x128(u1, u5, 0x31);
        w[2] = Avx2.Permute2x128(u2, u6, 0x20);
        w[6] = Avx2.Permute2x128(u2, u6, 0x31);
        w[3] = Avx2.Permute2x128(u3, u7, 0x20);
        w[7] = Avx2.Permute2x128(u3, u7, 0x31);
    }

    // Always inlined with a constant s, so the JIT folds both shift counts into immediates.
#pragma warning disable CA1857
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Rotate(Vector256<uint> x, [ConstantExpected] byte s) =>
        Avx2.Or(Avx2.ShiftLeftLogical(x, s), Avx2.ShiftRightLogical(x, (byte)(32 - s)));
#pragma warning restore CA1857

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> F(Vector256<uint> a, Vector256<uint> b, Vector256<uint> c, Vector256<uint> d, Vector256<uint> m, uint k, [ConstantExpected] byte s) =>
        b + Rotate(a + m + Vector256.Create(k) + (d ^ (b & (c ^ d))), s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> G(Vector256<uint> a, Vector256<uint> b, Vector256<uint> c, Vector256<uint> d, Vector256<uint> m, uint k, [ConstantExpected] byte s) =>
        b + Rotate(a + m + Vector256.Create(k) + (c ^ (d & (b ^ c))), s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> H(Vector256<uint> a, Vector256<uint> b, Vector256<uint> c, Vector256<uint> d, Vector256<uint> m, uint k, [ConstantExpected] byte s) =>
        b + Rotate(a + m + Vector256.Create(k) + (b ^ c ^ d), s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> I(Vector256<uint> a, Vector256<uint> b, Vector256<uint> c, Vector256<uint> d, Vector256<uint> m, uint k, [ConstantExpected] byte s) =>
        b + Rotate(a + m + Vector256.Create(k) + (c ^ (b | ~d)), s);
}
