using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// LZMA in the stand-alone layout, through the system's liblzma: 5 bytes of coder properties, the unpacked size
/// as an 8-byte little-endian signed integer (-1 when unknown, the stream then ends with an end marker), then the
/// compressed stream.
/// <para>
/// Decoding never trusts the header for its allocations: the output grows with what the stream really yields and
/// stops at the declared size or at a cap (<see cref="DefaultMaxUnpackedSize"/> unless given). A negative size other
/// than -1, a size above the cap, bad properties, a truncated stream, corrupt data and bytes after the end of the
/// stream are reported as errors, never thrown by the Try methods.
/// </para>
/// </summary>
public static unsafe class Lzma
{
    /// <summary>Properties (5 bytes) and unpacked size (8 bytes).</summary>
    public const int HeaderSize = 13;

    /// <summary>The size in the header that means "unknown, read up to the end marker".</summary>
    public const long UnknownSize = -1;

    /// <summary>Largest unpacked size accepted unless a caller gives its own cap: 1 GiB.</summary>
    public const long DefaultMaxUnpackedSize = 1L << 30;

    // Memory the decoder may use for its dictionary; streams made with the strongest presets need 64 MiB.
    private const ulong DecoderMemoryLimit = 256UL << 20;

    private const uint CompressionPreset = 6;
    private const uint MinDictionarySize = 4096;
    private const int ChunkSize = 64 * 1024;

    /// <summary>
    /// Packs <paramref name="data"/> in the stand-alone layout with the real unpacked size in the header.
    /// The output depends only on the input. Throws <see cref="InvalidOperationException"/> when liblzma fails
    /// (missing library, out of memory); use <see cref="TryCompress"/> where that must not escape.
    /// </summary>
    public static byte[] Compress(ReadOnlySpan<byte> data)
    {
        if (!TryCompress(data, out var result, out var error))
            throw new InvalidOperationException(error);
        return result;
    }

    /// <summary>Packs <paramref name="data"/>; false with a message when liblzma cannot.</summary>
    public static bool TryCompress(ReadOnlySpan<byte> data, out byte[] result, out string error)
    {
        result = [];
        try
        {
            return Encode(data, out result, out error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = "LZMA: liblzma is not available: " + e.Message;
            return false;
        }
    }

    /// <summary>Unpacks a stand-alone stream with the default size cap.</summary>
    public static bool TryDecompress(ReadOnlySpan<byte> packed, out byte[] result, out string error) =>
        TryDecompress(packed, DefaultMaxUnpackedSize, out result, out error);

    /// <summary>Unpacks a stand-alone stream whose unpacked size may not exceed <paramref name="maxUnpackedSize"/>.</summary>
    public static bool TryDecompress(ReadOnlySpan<byte> packed, long maxUnpackedSize, out byte[] result, out string error)
    {
        result = [];
        try
        {
            return Decode(packed, Math.Clamp(maxUnpackedSize, 0, Array.MaxLength - 1), out result, out error);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = "LZMA: liblzma is not available: " + e.Message;
            return false;
        }
        catch (OutOfMemoryException)
        {
            error = "LZMA: out of memory while unpacking";
            return false;
        }
    }

    /// <summary>Unpacks or throws <see cref="InvalidDataException"/>; for engine code that reports the failure itself.</summary>
    internal static byte[] Decompress(ReadOnlySpan<byte> packed)
    {
        if (!TryDecompress(packed, out var result, out var error))
            throw new InvalidDataException(error);
        return result;
    }

    /// <summary>Reads the unpacked size from the header; false when the data is shorter than a header.</summary>
    public static bool TryReadUnpackedSize(ReadOnlySpan<byte> packed, out long size)
    {
        size = 0;
        if (packed.Length < HeaderSize)
            return false;
        size = BinaryPrimitives.ReadInt64LittleEndian(packed.Slice(5, 8));
        return true;
    }

    private static bool Encode(ReadOnlySpan<byte> data, out byte[] result, out string error)
    {
        result = [];
        LzmaOptions options = default;
        if (LzmaNative.lzma_lzma_preset(&options, CompressionPreset) != 0)
        {
            error = "LZMA: preset not supported by liblzma";
            return false;
        }
        // A dictionary no larger than the input keeps small packs cheap to decode; it is still a function of
        // the input alone, so the output stays deterministic.
        uint wanted = MinDictionarySize;
        while (wanted < data.Length && wanted < options.dict_size)
            wanted <<= 1;
        options.dict_size = Math.Min(options.dict_size, wanted);

        using var handle = new LzmaStreamHandle();
        var stream = handle.Stream;
        int ret = LzmaNative.lzma_alone_encoder(stream, &options);
        if (ret != LzmaNative.LZMA_OK)
        {
            error = "LZMA: encoder could not start: " + Describe(ret);
            return false;
        }

        using var output = new MemoryStream(Math.Max(HeaderSize + 64, data.Length / 2));
        var chunk = new byte[ChunkSize];
        fixed (byte* input = data)
        fixed (byte* chunkPtr = chunk)
        {
            stream->next_in = input;
            stream->avail_in = (nuint)data.Length;
            while (true)
            {
                stream->next_out = chunkPtr;
                stream->avail_out = (nuint)chunk.Length;
                ret = LzmaNative.lzma_code(stream, LzmaNative.LZMA_FINISH);
                output.Write(chunk, 0, chunk.Length - (int)stream->avail_out);
                if (ret == LzmaNative.LZMA_STREAM_END)
                    break;
                if (ret != LzmaNative.LZMA_OK)
                {
                    error = "LZMA: encoding failed: " + Describe(ret);
                    return false;
                }
            }
        }

        result = output.ToArray();
        if (result.Length < HeaderSize)
        {
            error = "LZMA: encoder wrote no header";
            result = [];
            return false;
        }
        // The stand-alone encoder always writes "unknown size" and an end marker; readers of our packs expect
        // the real size, and the marker after the last byte is still accepted by them.
        BinaryPrimitives.WriteInt64LittleEndian(result.AsSpan(5, 8), data.Length);
        error = "";
        return true;
    }

    private static bool Decode(ReadOnlySpan<byte> packed, long maxSize, out byte[] result, out string error)
    {
        result = [];
        if (packed.Length < HeaderSize)
        {
            error = $"LZMA: data too short for a header ({packed.Length} bytes, need {HeaderSize})";
            return false;
        }
        long declared = BinaryPrimitives.ReadInt64LittleEndian(packed.Slice(5, 8));
        if (declared < 0 && declared != UnknownSize)
        {
            error = $"LZMA: negative unpacked size {declared}";
            return false;
        }
        if (declared > maxSize)
        {
            error = $"LZMA: unpacked size {declared} exceeds the limit of {maxSize} bytes";
            return false;
        }
        long limit = declared == UnknownSize ? maxSize : declared;
        // One byte of room beyond the limit: the decoder only runs (and reads a final end marker) while it has
        // room to write, and a stream that fills that byte is longer than allowed.
        long capacity = limit + 1;

        using var handle = new LzmaStreamHandle();
        var stream = handle.Stream;
        int ret = LzmaNative.lzma_alone_decoder(stream, DecoderMemoryLimit);
        if (ret != LzmaNative.LZMA_OK)
        {
            error = "LZMA: decoder could not start: " + Describe(ret);
            return false;
        }

        var buffer = new byte[(int)Math.Min(capacity, Math.Max(ChunkSize, (long)packed.Length * 4))];
        long produced = 0;
        fixed (byte* input = packed)
        {
            stream->next_in = input;
            stream->avail_in = (nuint)packed.Length;
            while (true)
            {
                if (produced == buffer.Length)
                    Array.Resize(ref buffer, (int)Math.Min(capacity, (long)buffer.Length * 2));

                ulong inBefore = stream->total_in, outBefore = stream->total_out;
                fixed (byte* output = buffer)
                {
                    stream->next_out = output + produced;
                    stream->avail_out = (nuint)(buffer.Length - produced);
                    ret = LzmaNative.lzma_code(stream, LzmaNative.LZMA_FINISH);
                }
                produced = (long)stream->total_out;
                if (produced > limit)
                {
                    error = declared == UnknownSize
                        ? $"LZMA: unpacked data exceeds the limit of {maxSize} bytes"
                        : "LZMA: the stream goes on past its declared size";
                    return false;
                }
                if (ret == LzmaNative.LZMA_STREAM_END)
                    break;

                bool stalled = ret == LzmaNative.LZMA_BUF_ERROR
                    || (ret == LzmaNative.LZMA_OK && stream->total_in == inBefore && stream->total_out == outBefore);
                if (ret != LzmaNative.LZMA_OK || stalled)
                {
                    error = stalled && stream->avail_in == 0 ? "LZMA: truncated stream" : "LZMA: " + Describe(ret);
                    return false;
                }
            }
        }

        long consumed = (long)stream->total_in;
        if (consumed < packed.Length)
        {
            error = $"LZMA: {packed.Length - consumed} bytes of trailing data after the end of the stream";
            return false;
        }
        if (declared != UnknownSize && produced != declared)
        {
            error = $"LZMA: stream ended after {produced} of {declared} bytes";
            return false;
        }
        if (produced != buffer.Length)
            Array.Resize(ref buffer, (int)produced);
        result = buffer;
        error = "";
        return true;
    }

    private static string Describe(int ret) => ret switch
    {
        LzmaNative.LZMA_OK => "the decoder made no progress",
        LzmaNative.LZMA_MEM_ERROR => "out of memory",
        LzmaNative.LZMA_MEMLIMIT_ERROR => "the dictionary needs more memory than allowed",
        LzmaNative.LZMA_FORMAT_ERROR => "bad coder properties",
        LzmaNative.LZMA_OPTIONS_ERROR => "unsupported coder properties",
        LzmaNative.LZMA_DATA_ERROR => "corrupt data",
        LzmaNative.LZMA_BUF_ERROR => "truncated stream",
        LzmaNative.LZMA_PROG_ERROR => "invalid use of liblzma",
        _ => "liblzma error " + ret,
    };
}
