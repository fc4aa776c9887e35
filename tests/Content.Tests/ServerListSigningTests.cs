/*
 * Builds the sample content and verifies the Ed25519 signatures of the server lists with the
 * public key the build itself puts among the built-in files. Further tests pass signing keys that
 * must be refused, by option and by environment variable, and check how the options are parsed.
 * The key tests depend on no earlier build having created the output folder.
 */
using System.Security.Cryptography;
using Content;
using Engine;
using NSec.Cryptography;

namespace Content.Tests;

/// <summary>The signatures of the server lists: what the tool signs, the keys it puts in the built-in resources,
/// and the keys it refuses.</summary>
public sealed class ServerListSigningTests : IDisposable
{
    private readonly ContentFolder _content = new ContentFolder().Sample();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Reaches the folders directly under the output folder, such as the built-in files and the
    /// served folder, which lie outside the packaged one.
    /// </summary>
    private string OutFile(string folder, string relative) => Path.Combine(_content.OutDir, folder, relative);

    [Fact]
    public void The_served_list_and_the_seed_carry_signatures_the_built_in_keys_verify()
    {
        BuildResult result = _content.Build();
        Assert.True(result.Success, string.Join("\n", result.Errors));

        string pem = File.ReadAllText(OutFile(ContentLayout.BuiltinFolder, ServerListSigner.BuiltinKeysFile));
        Assert.True(PemEncoding.TryFind(pem, out PemFields fields));
        // The first PEM block found must start where the last BEGIN marker stands, which proves
        // that the file holds exactly one key.
        Assert.Equal(pem.LastIndexOf("-----BEGIN", StringComparison.Ordinal), fields.Location.Start.Value);
        var trusted = PublicKey.Import(SignatureAlgorithm.Ed25519, Convert.FromBase64String(pem[fields.Base64Data]), KeyBlobFormat.PkixPublicKey);
        byte[] packed = File.ReadAllBytes(OutFile(ResourceServerFolder.FolderName, ResourceServerFolder.ListFile));
        byte[] signature = File.ReadAllBytes(OutFile(ResourceServerFolder.FolderName, ResourceServerFolder.ListSignatureFile));
        Assert.True(SignatureAlgorithm.Ed25519.Verify(trusted, packed, signature));
        // Flipping one bit of the last byte must break the signature, which shows that it covers
        // the list up to its end.
        packed[^1] ^= 1;
        Assert.False(SignatureAlgorithm.Ed25519.Verify(trusted, packed, signature));

        AssetBundle seed = AssetBundle.LoadFromFile(_content.Out(ContentLayout.ServerList))!;
        // The seed inside the packaged folder carries its list and signature as two assets, and
        // the same public key must verify them.
        byte[] seedPacked = seed.LoadAsset<TextAsset>(ContentLayout.ServerListAsset)!.bytes;
        byte[] seedSignature = seed.LoadAsset<TextAsset>(ContentLayout.ServerListSignatureAsset)!.bytes;
        Assert.True(SignatureAlgorithm.Ed25519.Verify(trusted, seedPacked, seedSignature));
        Assert.Contains(result.Warnings, w => w.Contains("DEVELOPMENT key"));
    }

    [Fact]
    public void A_signing_key_the_client_would_not_trust_or_cannot_read_fails_the_build_and_writes_nothing()
    {
        // The key goes into a sibling of the output folder. Inside it, the key would create the
        // folder whose absence is checked below.
        string other = Path.Combine(_content.OutDir + "-keys", "other.pem");
        Directory.CreateDirectory(Path.GetDirectoryName(other)!);
        // NSec keys cannot be exported unless the policy allows it at creation, and this one has
        // to be written to a file.
        using (var key = Key.Create(SignatureAlgorithm.Ed25519,
                   new KeyCreationParameters { ExportPolicy = KeyExportPolicies.AllowPlaintextExport }))
            File.WriteAllBytes(other, key.Export(KeyBlobFormat.PkixPrivateKeyText));

        foreach ((string file, string expected) in new[] { (other, "is not one the client trusts"), (other + ".missing", "cannot be read") })
        {
            BuildResult result = ContentBuilder.Build(new ContentOptions { ContentDir = _content.ContentDir, OutDir = _content.OutDir, SigningKey = file });
            Assert.False(result.Success);
            Assert.Contains(result.Errors, e => e.Contains(expected));
            Assert.False(Directory.Exists(_content.OutDir));
        }

        // Named through the environment, the same key is refused the same way.
        Environment.SetEnvironmentVariable(ServerListSigner.KeyFileVariable, other);
        // The variable applies to the whole process, so the finally block removes it by setting
        // null; otherwise later builds would pick up this key.
        try
        {
            Assert.Contains(_content.Build().Errors, e => e.Contains("is not one the client trusts"));
        }
        finally
        {
            Environment.SetEnvironmentVariable(ServerListSigner.KeyFileVariable, null);
        }
    }

    [Fact]
    public void The_options_take_a_signing_key_and_a_server_overlay()
    {
        // The two folders are given by position and the named options follow them.
        Assert.True(ContentOptions.TryParse(["c", "o", "--signing-key", "k.pem", "--server-overlay", "newer"], out ContentOptions options, out _));
        Assert.Equal(("k.pem", "newer"), (options.SigningKey, options.ServerOverlay));
        Assert.False(ContentOptions.TryParse(["c", "o", "--signing-key"], out _, out string error));
        Assert.Equal("--signing-key needs a file", error);
    }
}
