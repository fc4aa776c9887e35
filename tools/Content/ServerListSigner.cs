using System.Security.Cryptography;
using System.Text;
using NSec.Cryptography;

namespace Content;

/// <summary>
/// Signs the packed server lists with Ed25519: the signature covers the exact bytes of the packed list and is the
/// raw 64 signature bytes, the form <c>openssl pkeyutl -sign -rawin</c> writes and checks. The private key is a PEM
/// "PRIVATE KEY" block (PKCS #8, as <c>openssl genpkey -algorithm ed25519</c> writes it; text around the block is
/// ignored) from the file given with <c>--signing-key</c>, else from the file named by the environment variable
/// <see cref="KeyFileVariable"/>, else the sample's development key <see cref="DevelopmentKey"/> (with a warning).
/// The public keys the client is to trust are the "*.public.pem" files of content/keys/, written together into the
/// built-in resource "UpdateKeys.pem"; the signing key must be one of them, so a list the client would refuse is
/// never written.
/// </summary>
public sealed class ServerListSigner
{
    public const string KeyFileVariable = "VESSARN_SIGNING_KEY_FILE";
    public const string KeysFolder = "keys";
    public const string DevelopmentKey = "keys/development.private.pem";
    public const string PublicKeySuffix = ".public.pem";

    /// <summary>The built-in resource file of the trusted public keys (loaded by the client as "UpdateKeys").</summary>
    public const string BuiltinKeysFile = "UpdateKeys.pem";

    private static readonly SignatureAlgorithm s_algorithm = SignatureAlgorithm.Ed25519;
    private readonly Key _key;

    private ServerListSigner(Key key) => _key = key;

    /// <summary>The PEM text of every trusted public key, in file name order ("" when there is none).</summary>
    public string TrustedKeysText { get; private init; } = "";

    /// <summary>Signs <paramref name="packed"/>: 64 bytes.</summary>
    public byte[] Sign(ReadOnlySpan<byte> packed) => s_algorithm.Sign(_key, packed);

    /// <summary>A signer with the private key of a PEM text (tests and tools); null with the reason otherwise.</summary>
    public static ServerListSigner? FromPem(string pem, out string error)
    {
        Key? key = ImportPrivate(pem, out error);
        return key == null ? null : new ServerListSigner(key);
    }

    /// <summary>
    /// The signer of a build: the key chosen as described above, checked against the trusted public keys of
    /// <paramref name="contentDir"/>/keys. Null with the problem added to <paramref name="result"/>.
    /// </summary>
    public static ServerListSigner? ForBuild(string contentDir, string? keyFile, BuildResult result)
    {
        string? file = string.IsNullOrEmpty(keyFile) ? Environment.GetEnvironmentVariable(KeyFileVariable) : keyFile;
        if (string.IsNullOrEmpty(file))
        {
            file = Path.Combine(contentDir, DevelopmentKey);
            result.Warnings.Add($"the server lists are signed with the DEVELOPMENT key {DevelopmentKey}; give a release key with --signing-key or {KeyFileVariable}");
        }
        string pem;
        try
        {
            pem = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            result.Errors.Add($"the signing key {file} cannot be read: {e.Message}");
            return null;
        }
        Key? key = ImportPrivate(pem, out string error);
        if (key == null)
        {
            result.Errors.Add($"the signing key {file}: {error}");
            return null;
        }

        var trusted = new StringBuilder();
        bool matches = false;
        byte[] own = key.PublicKey.Export(KeyBlobFormat.RawPublicKey);
        string keys = Path.Combine(contentDir, KeysFolder);
        IEnumerable<string> files = Directory.Exists(keys)
            ? Directory.EnumerateFiles(keys, "*" + PublicKeySuffix).Order(StringComparer.Ordinal)
            : [];
        foreach (string publicFile in files)
        {
            string text = File.ReadAllText(publicFile);
            PublicKey? pub = ImportPublic(text, out error);
            if (pub == null)
            {
                result.Errors.Add($"{KeysFolder}/{Path.GetFileName(publicFile)}: {error}");
                return null;
            }
            matches |= pub.Export(KeyBlobFormat.RawPublicKey).AsSpan().SequenceEqual(own);
            trusted.Append(text.TrimEnd()).Append('\n');
        }
        if (!matches)
        {
            result.Errors.Add($"the signing key {file} is not one the client trusts: its public key is not among {KeysFolder}/*{PublicKeySuffix}");
            return null;
        }
        return new ServerListSigner(key) { TrustedKeysText = trusted.ToString() };
    }

    private static Key? ImportPrivate(string pem, out string error)
    {
        byte[]? der = PemBlock(pem, "PRIVATE KEY");
        if (der == null)
        {
            error = "no PEM \"PRIVATE KEY\" block (make one with: openssl genpkey -algorithm ed25519)";
            return null;
        }
        var parameters = new KeyCreationParameters { ExportPolicy = KeyExportPolicies.None };
        if (!Key.TryImport(s_algorithm, der, KeyBlobFormat.PkixPrivateKey, out Key? key, in parameters) || key == null)
        {
            error = "the PRIVATE KEY block is not an Ed25519 key";
            return null;
        }
        error = "";
        return key;
    }

    private static PublicKey? ImportPublic(string pem, out string error)
    {
        byte[]? der = PemBlock(pem, "PUBLIC KEY");
        if (der == null || !PublicKey.TryImport(s_algorithm, der, KeyBlobFormat.PkixPublicKey, out PublicKey? key) || key == null)
        {
            error = "no Ed25519 PEM \"PUBLIC KEY\" block (make one with: openssl pkey -in KEY -pubout)";
            return null;
        }
        error = "";
        return key;
    }

    private static byte[]? PemBlock(string text, string label)
    {
        ReadOnlySpan<char> rest = text;
        while (PemEncoding.TryFind(rest, out PemFields fields))
        {
            if (rest[fields.Label].SequenceEqual(label))
                return Convert.FromBase64String(rest[fields.Base64Data].ToString());
            rest = rest[fields.Location.End..];
        }
        return null;
    }
}
