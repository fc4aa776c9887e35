namespace RMI;

/// <summary>MD5 for the scripts.</summary>
public class CMd5Encrypt
{
    /// <summary>The MD5 of the first <paramref name="len"/> bytes of the text (never more than it has), as 32 lower-case hex digits.</summary>
    public static string hash(byte[] buf, int len) => RmiDLL.md5_encrypt_hash(buf, len);
}
