using System.Runtime.InteropServices;
using System.Text;

namespace Platform.Rmi;

/// <summary>UTF-8 texts at the native boundary.</summary>
internal static unsafe class RmiNativeText
{
    /// <summary>The bytes of a NUL-terminated text (without the NUL); empty for a null pointer.</summary>
    public static ReadOnlySpan<byte> Bytes(byte* text)
        => text == null ? ReadOnlySpan<byte>.Empty : MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text);

    /// <summary>A NUL-terminated text as a string; null for a null pointer.</summary>
    public static string? String(byte* text) => text == null ? null : Encoding.UTF8.GetString(Bytes(text));

    /// <summary>The UTF-8 bytes of <paramref name="text"/> followed by a NUL; null for null.</summary>
    public static byte[]? Terminated(string? text)
    {
        if (text == null)
            return null;
        var bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    /// <summary>A copy in memory from the C allocator (malloc), which the receiver frees with free.</summary>
    public static byte* Allocate(string? text)
    {
        text ??= "";
        int count = Encoding.UTF8.GetByteCount(text);
        var p = (byte*)NativeMemory.Alloc((nuint)count + 1);
        Encoding.UTF8.GetBytes(text, new Span<byte>(p, count));
        p[count] = 0;
        return p;
    }
}
