using System.Security.Cryptography;

namespace Content;

/// <summary>MD5 as the client writes and compares it: 32 lower-case hexadecimal digits.</summary>
public static class Md5Hex
{
    public static string Of(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(MD5.HashData(data));
}
