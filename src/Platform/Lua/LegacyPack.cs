using System.Buffers.Binary;
using System.Text;
using Engine;

namespace Platform.Lua;

/// <summary>
/// The legacy script pack ("luaPack.bytes"): every module of a script bundle in one asset.
/// <code>
///   asset     = cipher(lzma)            (see <see cref="LegacyPackCipher"/>; or lzma as it is)
///   lzma      = 5 property bytes, unpacked size (int64 LE), LZMA stream   (stand-alone layout)
///   unpacked  = record*                 (no header, count or padding)
///   record    = N (int32 LE), N bytes of ASCII name, D (int32 LE), D bytes of chunk
/// </code>
/// Reading trusts nothing it reads: a negative length, a length past the end of the data, an unknown (-1) or
/// oversized unpacked size and a stream that does not give exactly the size it declares are read errors with a
/// message, never an exception or an allocation of the claimed size.
/// </summary>
public static class LegacyPack
{
    /// <summary>Bytes of a record before its name, and between name and chunk.</summary>
    public const int LengthSize = 4;

    /// <summary>The largest unpacked size a pack may declare (a setting; 256 MiB by default).</summary>
    public static long MaxUnpackedSize { get; set; } = 256L << 20;

    /// <summary>
    /// Writes a pack of <paramref name="modules"/>, in the order given. Names must be non-empty ASCII and are written
    /// as given; the chunks as they are. With <paramref name="encipher"/> the LZMA stream is enciphered with the
    /// current <see cref="LegacyPackCipher.Key"/>. False with a message for a bad name or when LZMA fails.
    /// </summary>
    public static bool TryWrite(IEnumerable<(string Name, byte[] Data)> modules, bool encipher, out byte[] pack, out string error)
    {
        pack = [];
        using var records = new MemoryStream();
        Span<byte> length = stackalloc byte[LengthSize];
        foreach (var (name, data) in modules)
        {
            if (string.IsNullOrEmpty(name) || name.Any(c => c > 0x7F))
            {
                error = "legacy pack: the module name '" + name + "' is not a non-empty ASCII text";
                return false;
            }
            byte[] nameBytes = Encoding.ASCII.GetBytes(name);
            byte[] chunk = data ?? [];
            BinaryPrimitives.WriteInt32LittleEndian(length, nameBytes.Length);
            records.Write(length);
            records.Write(nameBytes);
            BinaryPrimitives.WriteInt32LittleEndian(length, chunk.Length);
            records.Write(length);
            records.Write(chunk);
        }
        if (!Lzma.TryCompress(records.ToArray(), out byte[] packed, out error))
            return false;
        pack = encipher ? LegacyPackCipher.Encrypt(packed) : packed;
        error = "";
        return true;
    }

    /// <summary>
    /// Reads the modules of a pack asset into <paramref name="records"/> (in pack order; names may repeat, the
    /// caller decides what that means). False with a message for data that cannot be read.
    /// </summary>
    public static bool TryRead(byte[]? asset, List<LegacyPackRecord> records, out string error)
    {
        if (asset is null || asset.Length == 0)
        {
            error = "legacy pack: the asset is empty";
            return false;
        }
        int size = 0;
        if (!Quill.lua_decrypt(asset, asset.Length, null, ref size))
        {
            error = "legacy pack: the cipher header is damaged";
            return false;
        }
        byte[] packed = asset;
        if (size > 0)
        {
            packed = new byte[size];
            if (!Quill.lua_decrypt(asset, asset.Length, packed, ref size) || size != packed.Length)
            {
                error = "legacy pack: it cannot be deciphered";
                return false;
            }
        }
        if (!TryInflate(packed, out byte[] unpacked, out error))
            return false;
        return TryReadRecords(unpacked, records, out error);
    }

    /// <summary>Unpacks the stand-alone LZMA layout, refusing unknown, negative and oversized declared sizes.</summary>
    public static bool TryInflate(ReadOnlySpan<byte> packed, out byte[] unpacked, out string error)
    {
        unpacked = [];
        if (packed.Length < Lzma.HeaderSize)
        {
            error = "legacy pack: " + packed.Length + " bytes are too short for the LZMA header";
            return false;
        }
        long declared = BinaryPrimitives.ReadInt64LittleEndian(packed[5..]);
        if (declared < 0 || declared > MaxUnpackedSize)
        {
            error = "legacy pack: the declared unpacked size " + declared + " is outside 0.." + MaxUnpackedSize;
            return false;
        }
        if (!Lzma.TryDecompress(packed, declared, out unpacked, out error))
        {
            error = "legacy pack: " + error;
            return false;
        }
        if (unpacked.LongLength != declared)
        {
            error = "legacy pack: the stream gave " + unpacked.LongLength + " bytes, " + declared + " declared";
            unpacked = [];
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Walks the records of unpacked pack data; every length is checked against what is left.</summary>
    public static bool TryReadRecords(ReadOnlySpan<byte> data, List<LegacyPackRecord> records, out string error)
    {
        int offset = 0;
        while (offset < data.Length)
        {
            if (!TryLength(data, ref offset, "name", out int nameLength, out error))
                return false;
            string name = Encoding.ASCII.GetString(data.Slice(offset, nameLength));
            offset += nameLength;
            if (!TryLength(data, ref offset, "chunk of '" + name + "'", out int dataLength, out error))
                return false;
            records.Add(new LegacyPackRecord(name, data.Slice(offset, dataLength).ToArray()));
            offset += dataLength;
        }
        error = "";
        return true;
    }

    private static bool TryLength(ReadOnlySpan<byte> data, ref int offset, string what, out int length, out string error)
    {
        length = 0;
        if (data.Length - offset < LengthSize)
        {
            error = "legacy pack: the length of a " + what + " at offset " + offset + " is cut off";
            return false;
        }
        length = BinaryPrimitives.ReadInt32LittleEndian(data[offset..]);
        offset += LengthSize;
        if (length < 0 || length > data.Length - offset)
        {
            error = "legacy pack: the " + what + " at offset " + offset + " claims " + length + " bytes, "
                + (data.Length - offset) + " are left";
            return false;
        }
        error = "";
        return true;
    }
}
