using System.Security.Cryptography;
using Engine;
using NSec.Cryptography;
using Debug = Engine.Debug;

namespace Client;

/// <summary>
/// The signature that makes a server list trusted: an Ed25519 signature over the exact bytes of the packed list
/// (the file "server_res_list.data" the content tool writes for the resource server), published beside it as the
/// raw 64 signature bytes in "server_res_list.sig". The client trusts the public keys of the built-in resource
/// <see cref="BuiltinKeys"/> (PEM "PUBLIC KEY" blocks, one per key), or, when <see cref="KeyFile"/> is set (the
/// player's option), those of that file instead. The list's MD5 is only a cheap "has it changed" check; this
/// signature is the proof.
/// <para>
/// Beside a stored list at a path P the updater keeps the packed bytes the signature covers
/// (<see cref="PackedCopyPath"/>) and the signature (<see cref="SignaturePath"/>), so that a stored list is verified
/// again before a compare uses it. Stateless but for the key file; any thread for the checks.
/// </para>
/// </summary>
public static class ServerListSignature
{
    /// <summary>The built-in resource that holds the trusted public keys (out/builtin/UpdateKeys.pem).</summary>
    public const string BuiltinKeys = "UpdateKeys";

    public const int SignatureSize = 64;

    /// <summary>A file of trusted public keys to use in place of the built-in ones; null for the built-in ones.</summary>
    public static string? KeyFile { get; set; }

    private static readonly SignatureAlgorithm s_algorithm = SignatureAlgorithm.Ed25519;

    /// <summary>The signature's path for the list path <paramref name="listPath"/>: its extension replaced by ".sig".</summary>
    public static string SignaturePath(string listPath) => Stem(listPath) + ".sig";

    /// <summary>Where the packed bytes of a stored list are kept: its extension replaced by ".lzma".</summary>
    public static string PackedCopyPath(string listPath) => Stem(listPath) + ".lzma";

    private static string Stem(string path)
    {
        int slash = path.LastIndexOf('/');
        int dot = path.LastIndexOf('.');
        return dot > slash + 1 ? path[..dot] : path;
    }

    /// <summary>
    /// The trusted public keys (main thread: the built-in resource is loaded through the engine). An empty list, with
    /// the reason in <paramref name="error"/>, when there is no key to trust.
    /// </summary>
    public static IReadOnlyList<PublicKey> LoadTrustedKeys(out string source, out string error)
    {
        string text;
        if (!string.IsNullOrEmpty(KeyFile))
        {
            source = KeyFile;
            try
            {
                text = File.ReadAllText(KeyFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = "the key file " + KeyFile + " cannot be read: " + e.Message;
                return [];
            }
        }
        else
        {
            source = "the built-in " + BuiltinKeys;
            TextAsset? asset = Resources.Load<TextAsset>(BuiltinKeys);
            if (asset == null)
            {
                error = "the built-in resources hold no " + BuiltinKeys;
                return [];
            }
            text = asset.text;
        }
        IReadOnlyList<PublicKey> keys = ParsePublicKeys(text, out error);
        if (keys.Count == 0 && error.Length == 0)
            error = source + " holds no public key";
        return keys;
    }

    /// <summary>Every PEM "PUBLIC KEY" block of <paramref name="text"/> as an Ed25519 key; text around the blocks is
    /// ignored. A block that is not an Ed25519 key empties the result, with the reason.</summary>
    public static IReadOnlyList<PublicKey> ParsePublicKeys(string text, out string error)
    {
        var keys = new List<PublicKey>();
        error = "";
        ReadOnlySpan<char> rest = text;
        while (PemEncoding.TryFind(rest, out PemFields fields))
        {
            ReadOnlySpan<char> label = rest[fields.Label];
            byte[] der = Convert.FromBase64String(rest[fields.Base64Data].ToString());
            rest = rest[fields.Location.End..];
            if (!label.SequenceEqual("PUBLIC KEY"))
                continue;
            if (!PublicKey.TryImport(s_algorithm, der, KeyBlobFormat.PkixPublicKey, out PublicKey? key) || key == null)
            {
                error = "a PUBLIC KEY block is not an Ed25519 key";
                return [];
            }
            keys.Add(key);
        }
        return keys;
    }

    /// <summary>Whether <paramref name="signature"/> is a valid signature of <paramref name="data"/> by any of the keys.</summary>
    public static bool Verify(IReadOnlyList<PublicKey> keys, ReadOnlySpan<byte> data, ReadOnlySpan<byte> signature)
    {
        if (signature.Length != SignatureSize)
            return false;
        foreach (PublicKey key in keys)
        {
            if (s_algorithm.Verify(key, data, signature))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Checks a stored list: the packed copy beside it must carry a valid signature by a trusted key and unpack to
    /// exactly the stored list's bytes. False with the reason otherwise.
    /// </summary>
    public static bool VerifyStored(IReadOnlyList<PublicKey> keys, byte[] list, byte[]? packed, byte[]? signature, long maxSize, out string error)
    {
        if (keys.Count == 0)
        {
            error = "no trusted key is loaded";
            return false;
        }
        if (packed == null || signature == null)
        {
            error = "the stored list has no signature beside it";
            return false;
        }
        if (!Verify(keys, packed, signature))
        {
            error = "the stored list's signature is not valid for any trusted key";
            return false;
        }
        if (!Lzma.TryDecompress(packed, maxSize, out byte[] unpacked, out string why))
        {
            error = "the stored list's signed copy does not unpack: " + why;
            return false;
        }
        if (!unpacked.AsSpan().SequenceEqual(list))
        {
            error = "the stored list is not the list its signature covers";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Logs the outcome of loading the keys once (main thread).</summary>
    internal static IReadOnlyList<PublicKey> LoadAndReport()
    {
        IReadOnlyList<PublicKey> keys = LoadTrustedKeys(out string source, out string error);
        if (keys.Count == 0)
            Debug.LogError("Hot update: no trusted key for server lists (" + error + "); every server list is refused");
        else if (!string.IsNullOrEmpty(KeyFile))
            Debug.Log($"Hot update: server lists are checked against {keys.Count} key(s) of {source}");
        return keys;
    }
}
