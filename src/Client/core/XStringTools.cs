using System.Security.Cryptography;

namespace Client;

/// <summary>
/// MD5 texts: the 16 digest bytes as 32 lower-case hexadecimal digits, high nibble first, no separators. Every MD5
/// the client computes or compares has this form.
/// </summary>
public static class XStringTools
{
    private static readonly char[] s_digits = "0123456789abcdef".ToCharArray();

    // One hasher and one text buffer kept for reuse by BytesToMD5; the lock makes them safe for callers on
    // several threads (the list-download worker and the main thread).
    private static readonly object s_sharedLock = new();
    private static readonly MD5 s_sharedHasher = MD5.Create();
    private static readonly char[] s_sharedBuffer = new char[32];

    /// <summary>The MD5 text of <paramref name="data"/>, with a new hasher for each call. Null counts as no bytes.</summary>
    public static string ToMD5(byte[]? data)
    {
        using var hasher = MD5.Create();
        byte[] digest = hasher.ComputeHash(data ?? []);
        var text = new char[32];
        WriteDigits(digest, text);
        return new string(text);
    }

    /// <summary>The same text as <see cref="ToMD5"/>, computed with the shared hasher and buffer; any thread.</summary>
    public static string BytesToMD5(byte[]? data)
    {
        lock (s_sharedLock)
        {
            byte[] digest = s_sharedHasher.ComputeHash(data ?? []);
            WriteDigits(digest, s_sharedBuffer);
            return new string(s_sharedBuffer);
        }
    }

    private static void WriteDigits(byte[] digest, char[] text)
    {
        for (int i = 0; i < digest.Length; i++)
        {
            text[2 * i] = s_digits[digest[i] / 16];
            text[2 * i + 1] = s_digits[digest[i] % 16];
        }
    }
}
