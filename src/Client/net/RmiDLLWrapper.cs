using Platform.Rmi;

namespace RMI;

/// <summary>
/// The two library entries that return raw text pointers. The text stays the library's (valid until the same entry
/// returns its next text); callers copy it, and go through <see cref="RmiDLL"/>, which does.
/// </summary>
public static unsafe class RmiDLLWrapper
{
    public static IntPtr serialize_stream_readstring() => Mistrabel.serialize_stream_readstring();

    public static IntPtr md5_encrypt_hash(byte* buf, int len) => Mistrabel.md5_encrypt_hash(buf, len);
}
