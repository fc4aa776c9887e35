using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// liblzma's <c>lzma_stream</c> as laid out by liblzma 5.x on 64-bit Linux (136 bytes).
/// All-zero is the documented initial state.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
internal unsafe struct LzmaStream
{
    public byte* next_in;
    public nuint avail_in;
    public ulong total_in;

    public byte* next_out;
    public nuint avail_out;
    public ulong total_out;

    public IntPtr allocator;
    public IntPtr internal_state;

    public IntPtr reserved_ptr1;
    public IntPtr reserved_ptr2;
    public IntPtr reserved_ptr3;
    public IntPtr reserved_ptr4;

    public ulong seek_pos;
    public ulong reserved_int2;
    public nuint reserved_int3;
    public nuint reserved_int4;
    public int reserved_enum1;
    public int reserved_enum2;
}
