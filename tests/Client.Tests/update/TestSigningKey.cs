using NSec.Cryptography;

namespace Client.Tests.Update;

/// <summary>An Ed25519 key pair made for the tests: signs packed server lists the way the content tool does and
/// gives its public half as the PEM text the client trusts.</summary>
public sealed class TestSigningKey
{
    private readonly Key _key = Key.Create(SignatureAlgorithm.Ed25519, new KeyCreationParameters { ExportPolicy = KeyExportPolicies.None });

    /// <summary>The key the test worlds trust.</summary>
    public static TestSigningKey Trusted { get; } = new();

    /// <summary>A key nobody trusts.</summary>
    public static TestSigningKey Stranger { get; } = new();

    public string PublicPem => "-----BEGIN PUBLIC KEY-----\n" + Convert.ToBase64String(_key.PublicKey.Export(KeyBlobFormat.PkixPublicKey)) + "\n-----END PUBLIC KEY-----\n";

    public byte[] Sign(byte[] packed) => SignatureAlgorithm.Ed25519.Sign(_key, packed);
}
