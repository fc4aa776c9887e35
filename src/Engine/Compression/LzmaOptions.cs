using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// liblzma's <c>lzma_options_lzma</c> as laid out on 64-bit Linux (112 bytes).
/// Filled by <c>lzma_lzma_preset</c>; the encoder only reads it.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct LzmaOptions
{
    public uint dict_size;
    public byte* preset_dict;
    public uint preset_dict_size;
    public uint lc;
    public uint lp;
    public uint pb;
    public int mode;
    public uint nice_len;
    public int mf;
    public uint depth;
    public uint ext_flags;
    public uint ext_size_low;
    public uint ext_size_high;
    public uint reserved_int4;
    public uint reserved_int5;
    public uint reserved_int6;
    public uint reserved_int7;
    public uint reserved_int8;
    public int reserved_enum1;
    public int reserved_enum2;
    public int reserved_enum3;
    public int reserved_enum4;
    public IntPtr reserved_ptr1;
    public IntPtr reserved_ptr2;
}
